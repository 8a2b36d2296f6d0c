using System.Numerics;

namespace Tintsmith.Engine.UI;

/// <summary>
/// Something the UI draws in its object's rect. A graphic that is a raycast target catches the
/// pointer: the control it belongs to (on the same object or above it) gets the events.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    public Color color = Color.white;
    bool raycastTargetValue = true;

    public bool raycastTarget { get => raycastTargetValue; set => LayoutVersion.Set(ref raycastTargetValue, value); }

    /// <summary>State colour multiplied in by the control that drives this graphic (hover, pressed, disabled).</summary>
    public Color tint { get; internal set; } = Color.white;

    /// <summary>The colour drawn, before the groups' alpha: <see cref="color"/> times <see cref="tint"/>.</summary>
    public Color drawColor => color * tint;

    /// <summary>Hit test of a window point (pixels, y down); the rect by default.</summary>
    public virtual bool Raycast(Vector2 windowPoint)
    {
        var rt = rectTransform;
        return rt != null && rt.laidOut && rt.screenRect.Contains(windowPoint);
    }

    internal abstract void Draw(UIDrawContext ctx);

    internal override void DrawUnder(UIDrawContext ctx) => Draw(ctx);
}
