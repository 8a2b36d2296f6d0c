using Tintsmith.Engine;

namespace Tintsmith.Painting;

/// <summary>
/// Ctrl+Z takes back the last paint step of <see cref="target"/>; Ctrl+Y and Ctrl+Shift+Z put it
/// back. Without a target it acts on the texture painted last. Keys typed into a text input are
/// left to the input.
/// </summary>
public sealed class PaintUndoKeys : Component
{
    public PaintableTexture? target;

    protected override void Update()
    {
        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        if (!ctrl || Engine.UI.EventSystem.current?.focusedInput != null) return;
        var p = target != null && !target.IsDestroyed ? target : LastPainted();
        if (p == null || p.IsDestroyed) return;
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        if (Input.GetKeyDown(KeyCode.Z) && !shift) p.Undo();
        else if (Input.GetKeyDown(KeyCode.Y) || (Input.GetKeyDown(KeyCode.Z) && shift)) p.Redo();
    }

    /// <summary>The paintable that the painters of this scene, switched on or off, pressed on last.</summary>
    PaintableTexture? LastPainted()
    {
        // Only with Ctrl held, so the walk over the scene is rare.
        if (!Input.GetKeyDown(KeyCode.Z) && !Input.GetKeyDown(KeyCode.Y)) return null;
        PaintableTexture? last = null;
        int frame = -1;
        foreach (var painter in gameObject.scene?.FindAll<Painter>(includeInactive: true) ?? [])
        {
            if (painter.lastPainted == null || painter.lastPaintedFrame <= frame) continue;
            last = painter.lastPainted;
            frame = painter.lastPaintedFrame;
        }
        return last;
    }
}
