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
        // The modifiers held when Z or Y went down: a chord typed in one burst may have let go
        // of Ctrl by the frame that shows the key.
        bool z = Input.GetKeyDown(KeyCode.Z, out var zm) && (zm & KeyModifiers.Control) != 0;
        bool y = Input.GetKeyDown(KeyCode.Y, out var ym) && (ym & KeyModifiers.Control) != 0;
        if (!z && !y || Engine.UI.EventSystem.current?.focusedInput != null) return;
        var p = target != null && !target.IsDestroyed ? target : LastPainted();
        if (p == null || p.IsDestroyed) return;
        if (z && (zm & KeyModifiers.Shift) == 0) p.Undo();
        else p.Redo();
    }

    /// <summary>The paintable that the painters of this scene, switched on or off, pressed on last.</summary>
    PaintableTexture? LastPainted()
    {
        // Only on a chord, so the walk over the scene is rare.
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
