using System.Numerics;

namespace Tintsmith.Engine.UI;

/// <summary>
/// The pointer over the 3D view as the router hands it to a handler: which button, where (window
/// pixels, origin bottom left, y up), how far it moved since the last frame, the modifiers, and
/// the camera with the ray through the pointer. One instance is reused; copy what you keep.
/// </summary>
public sealed class ViewPointerEvent
{
    /// <summary>0 left, 1 right, 2 middle; -1 for hovering and the wheel.</summary>
    public int button;
    public Vector2 position;
    /// <summary>Movement since the last call for this drag (or the press); zero in the call of the press.</summary>
    public Vector2 delta;
    /// <summary>
    /// For a drag: every position the window reported since the last call, in order, the last
    /// being <see cref="position"/>; a painter follows them all, not just the frame's last.
    /// </summary>
    public IReadOnlyList<Vector2> path = Array.Empty<Vector2>();
    /// <summary>Where the press that is being dragged began.</summary>
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public bool shift;
    /// <summary>The pointer is over the view, not over a UI control.</summary>
    public bool overView;
    /// <summary>The camera the view is seen through; null when the scene has none.</summary>
    public Camera? camera;
    /// <summary>The ray from the camera through <see cref="position"/>.</summary>
    public Ray ray;
}
