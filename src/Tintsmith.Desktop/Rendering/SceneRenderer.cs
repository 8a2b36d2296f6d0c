using Raylib_cs;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith.Desktop.Rendering;

/// <summary>Draws one frame of the scene: the 3D view's backdrop, the 3D pass, then the UI over it.</summary>
public sealed class SceneRenderer : IDisposable
{
    static readonly Raylib_cs.Color ViewTop = UIPainter.ToRaylib(Engine.Color.Hex("#2B2D31"));
    static readonly Raylib_cs.Color ViewBottom = UIPainter.ToRaylib(Engine.Color.Hex("#1E1F22"));

    readonly UIDrawList uiList = new();
    readonly UIPainter painter;
    public readonly GpuTextures textures;

    public SceneRenderer(Lazy<Text.TextRasterizer> text, int quality)
    {
        textures = new GpuTextures(quality);
        painter = new UIPainter(text, textures);
    }

    /// <summary>Number of UI commands drawn last frame.</summary>
    public int LastUiCommandCount => uiList.commands.Count;

    public void Draw(Scene scene)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.ClearBackground(ViewBottom);
        Raylib.DrawRectangleGradientV(0, 0, w, h, ViewTop, ViewBottom);

        Render3D(scene);

        uiList.Clear();
        UIRenderer.Collect(scene, uiList);
        painter.Draw(uiList.commands);
        textures.EndFrame();
    }

    /// <summary>The model view. Meshes are not drawn yet; the backdrop stands in for the empty view.</summary>
    void Render3D(Scene scene)
    {
    }

    public void Dispose()
    {
        painter.Dispose();
        textures.Dispose();
    }
}
