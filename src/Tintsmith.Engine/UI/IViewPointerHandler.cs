namespace Tintsmith.Engine.UI;

/// <summary>
/// Something on the 3D view that can take a press (a camera pan, a painter, an orbit). The
/// <see cref="ViewPointer"/> offers a press to the handlers that want it, lowest rank first; the
/// first that accepts owns the button until its release and no other handler sees that drag.
/// </summary>
public interface IViewPointerHandler
{
    /// <summary>The rank at which this handler wants the press (lower goes first), or null for not at all.</summary>
    int? ViewPressRank(ViewPointerEvent e);

    /// <summary>The press on offer; true takes the button until its release.</summary>
    bool OnViewPress(ViewPointerEvent e);

    /// <summary>Each later frame the owned button is held.</summary>
    void OnViewDrag(ViewPointerEvent e);

    /// <summary>The owned button went up, or the owner was switched off while holding it.</summary>
    void OnViewRelease(ViewPointerEvent e);
}
