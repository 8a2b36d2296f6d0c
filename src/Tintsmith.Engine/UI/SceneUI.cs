namespace Tintsmith.Engine.UI;

/// <summary>
/// The UI's state in one scene: its canvases, its event systems, the groups whose alpha changed,
/// what the last layout pass started from, and the renderer's reused lists. Made on first use
/// and hung on the scene, whose frame calls its phases.
/// </summary>
internal sealed class SceneUI : ISceneUI
{
    readonly Scene scene;
    public readonly List<Canvas> canvases = new();
    public readonly List<EventSystem> eventSystems = new();
    // Groups whose alpha changed since the last layout.
    public readonly List<CanvasGroup> alphaChanges = new();
    // What the last layout pass started from: the change count and the window size.
    public int layoutVersion, layoutWidth = -1, layoutHeight = -1;
    public readonly UIDrawContext drawContext = new();
    public readonly List<Canvas> drawOrder = new();

    SceneUI(Scene scene) => this.scene = scene;

    public static SceneUI Of(Scene scene) => (SceneUI)(scene.ui ??= new SceneUI(scene));

    public void RouteInput()
    {
        for (int i = 0; i < eventSystems.Count; i++)
        {
            try { eventSystems[i].Process(); }
            catch (Exception e) { Debug.LogException(e, "input step"); }
        }
    }

    public void LayOut() => UILayout.UpdateScene(scene);
}
