using System.Numerics;

namespace Tintsmith.Engine.UI;

/// <summary>
/// Root of a UI tree. Its rect is the whole window in canvas units: the scale factor grows
/// with the window height past the reference height and never drops below 1, so controls
/// keep their minimum size on small windows. With a <see cref="minimumWidth"/> the scale also
/// stops growing where the canvas would get narrower than that, so a tall narrow window keeps
/// room for a row laid out for that width. Higher <see cref="sortingOrder"/> draws on top
/// and gets the pointer first. A canvas inside another canvas is laid out and drawn as a
/// plain part of the outer one.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    int sortingOrderValue;
    float referenceHeightValue = 720f, minimumWidthValue;

    public int sortingOrder { get => sortingOrderValue; set => LayoutVersion.Set(ref sortingOrderValue, value); }
    public float referenceHeight { get => referenceHeightValue; set => LayoutVersion.Set(ref referenceHeightValue, value); }
    /// <summary>Narrowest the canvas gets in canvas units by scaling up; 0: no limit.</summary>
    public float minimumWidth { get => minimumWidthValue; set => LayoutVersion.Set(ref minimumWidthValue, value); }

    /// <summary>Window pixels per canvas unit, as of the last layout pass.</summary>
    public float scaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas' size in canvas units, as of the last layout pass.</summary>
    public Vector2 size { get; internal set; }

    internal static List<Canvas> Of(Scene scene) => SceneUI.Of(scene).canvases;

    internal float ComputeScale()
    {
        float scale = Screen.height / MathF.Max(1f, referenceHeight);
        if (minimumWidth > 0) scale = MathF.Min(scale, Screen.width / minimumWidth);
        return MathF.Max(1f, scale);
    }

    protected internal override void OnEnable()
    {
        // Only the scene the object is in switches it on.
        var list = Of(gameObject.scene!);
        if (!list.Contains(this)) list.Add(this);
        LayoutVersion.Changed();
    }

    protected internal override void OnDisable()
    {
        if (gameObject.scene != null) Of(gameObject.scene).Remove(this);
        LayoutVersion.Changed();
    }

    protected internal override void OnDestroy() => OnDisable();

    /// <summary>True for a canvas with no canvas above it: the ones that start a layout and a draw.</summary>
    internal bool isRoot
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>Lays out every canvas of the active scene now, so rects read in the same frame are current.</summary>
    public static void ForceUpdateCanvases()
    {
        if (Scene.Active != null) UILayout.LayoutAll(Scene.Active);
    }
}
