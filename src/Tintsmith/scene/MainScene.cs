using Tintsmith.Engine;

namespace Tintsmith;

/// <summary>Builds the app's one scene in code: every object, its layout and the fields the scene fills in.</summary>
public static class MainScene
{
    public static void Build(Scene scene)
    {
        scene.Build(() => { });
    }
}
