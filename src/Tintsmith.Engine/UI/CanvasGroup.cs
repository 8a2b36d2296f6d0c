namespace Tintsmith.Engine.UI;

/// <summary>Settings for a whole subtree: its alpha multiplies into every descendant's colour.</summary>
public sealed class CanvasGroup : UIBehaviour
{
    float alphaValue = 1f;
    bool interactableValue = true, blocksRaycastsValue = true;
    internal bool alphaQueued;

    /// <summary>
    /// Only drawing follows the alpha, so a change is not a change of the layout: the next
    /// layout puts the new alpha into the subtree alone (a fade costs no whole pass).
    /// </summary>
    public float alpha
    {
        get => alphaValue;
        set
        {
            bool changed = !LayoutVersion.SameBits(alphaValue, value);
            alphaValue = value;
            if (!changed) return;
            var scene = gameObject?.scene;
            if (scene == null) LayoutVersion.Changed();
            else if (!alphaQueued)
            {
                alphaQueued = true;
                SceneUI.Of(scene).alphaChanges.Add(this);
            }
        }
    }

    /// <summary>False: the controls below ignore input and show their disabled state.</summary>
    public bool interactable { get => interactableValue; set => LayoutVersion.Set(ref interactableValue, value); }
    /// <summary>False: the subtree is invisible to the pointer; what lies below it gets the hits.</summary>
    public bool blocksRaycasts { get => blocksRaycastsValue; set => LayoutVersion.Set(ref blocksRaycastsValue, value); }

    // A copy is in no scene's list of changed alphas.
    protected internal override void OnCloned() => alphaQueued = false;
}
