using Tintsmith.Engine;

namespace Tintsmith.Painting;

/// <summary>
/// Ctrl+Z takes back the last paint step of <see cref="target"/>; Ctrl+Y and Ctrl+Shift+Z put it
/// back. Without a target it acts on the texture painted last. Keys typed into a text input are
/// left to the input.
/// </summary>
public sealed class PaintUndoKeys : Component
{
    public PaintableTexture target;

    protected override void Update()
    {
        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        if (!ctrl || Engine.UI.EventSystem.current?.focusedInput != null) return;
        var p = target != null && !target.IsDestroyed ? target : Painter.lastPainted;
        if (p == null || p.IsDestroyed) return;
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        if (Input.GetKeyDown(KeyCode.Z) && !shift) p.Undo();
        else if (Input.GetKeyDown(KeyCode.Y) || (Input.GetKeyDown(KeyCode.Z) && shift)) p.Redo();
    }
}
