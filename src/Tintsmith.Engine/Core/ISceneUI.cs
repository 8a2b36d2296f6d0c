namespace Tintsmith.Engine;

/// <summary>
/// The UI's phases of a scene's frame. The UI hangs one on each scene it has controls in, and
/// the frame loop calls it there and knows nothing else of the UI types.
/// </summary>
public interface ISceneUI
{
    /// <summary>After input is in, before the behaviours: the pointer and the keyboard go to the controls.</summary>
    void RouteInput();

    /// <summary>After the late updates, before drawing: every rect from what the frame's routines left.</summary>
    void LayOut();
}
