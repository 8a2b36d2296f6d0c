namespace Tintsmith.Engine.UI;

/// <summary>Settings for a whole subtree: its alpha multiplies into every descendant's colour.</summary>
public sealed class CanvasGroup : UIBehaviour
{
    public float alpha = 1f;
    /// <summary>False: the controls below ignore input and show their disabled state.</summary>
    public bool interactable = true;
    /// <summary>False: the subtree is invisible to the pointer; what lies below it gets the hits.</summary>
    public bool blocksRaycasts = true;
}
