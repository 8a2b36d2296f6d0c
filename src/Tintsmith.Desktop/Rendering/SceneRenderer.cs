using Raylib_cs;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith.Desktop.Rendering;

/// <summary>Draws one frame of the scene: the 3D view's backdrop, the 3D pass, then the UI over it.</summary>
public sealed class SceneRenderer : IDisposable
{
    static readonly Raylib_cs.Color ViewTop = UIPainter.ToRaylib(UIStyle.viewTop);
    static readonly Raylib_cs.Color ViewBottom = UIPainter.ToRaylib(UIStyle.viewBottom);

    readonly UIDrawList uiList = new();
    readonly UIPainter painter;
    public readonly GpuTextures textures;

    public SceneRenderer(Lazy<Text.TextRasterizer> text, int quality)
    {
        textures = new GpuTextures(quality);
        painter = new UIPainter(text, textures);
    }

    public void Draw(Scene scene)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.ClearBackground(ViewBottom);
        Raylib.DrawRectangleGradientV(0, 0, w, h, ViewTop, ViewBottom);

        Render3D(scene);

        UIRenderer.Collect(scene, uiList);
        painter.Draw(uiList.commands);
        textures.EndFrame();
    }

    /// <summary>The 3D view: every camera draws its meshes over the backdrop.</summary>
    void Render3D(Scene scene)
    {
        Scene3D.ModelPass.Draw(scene, textures);
    }

    public void Dispose()
    {
        painter.Dispose();
        Scene3D.ModelPass.Release(textures);
        textures.Dispose();
    }
}
