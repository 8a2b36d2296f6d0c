using Raylib_cs;
using Tintsmith.Desktop.Rendering.Scene3D;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith.Desktop.Rendering;

/// <summary>Draws one frame of the scene: the 3D view's backdrop, the 3D pass, then the UI over it.</summary>
public sealed class SceneRenderer : IDisposable
{
    readonly UIDrawList uiList = new();
    readonly UIDrawList probeList = new();
    readonly FrameSignature signature = new();
    readonly UIPainter painter;
    readonly ModelRenderer models;
    public readonly GpuTextures textures;

    /// <summary>Needs the window's GL context: the model shader is compiled here.</summary>
    public SceneRenderer(Lazy<Text.TextRasterizer> text, int quality)
    {
        textures = new GpuTextures(quality);
        painter = new UIPainter(text, textures);
        models = new ModelRenderer(textures);
    }

    /// <param name="overlay">a scene whose UI goes over this one's (a chooser over the paused main scene); may be null</param>
    public void Draw(Scene scene, Scene overlay = null)
    {
        textures.BeginFrame();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // Read each frame: the app sets its backdrop when it builds its scene, after this renderer exists.
        var top = UIPainter.ToRaylib(UIStyle.viewTop);
        var bottom = UIPainter.ToRaylib(UIStyle.viewBottom);
        Raylib.ClearBackground(bottom);
        // Opaque, so drawn without blending: the same pixels, without reading each sample back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawRectangleGradientV(0, 0, w, h, top, bottom);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();

        models.Render(scene);

        UIRenderer.Collect(scene, uiList);
        painter.Draw(uiList.commands);
        if (overlay != null)
        {
            UIRenderer.Collect(overlay, uiList);
            painter.Draw(uiList.commands);
        }
        textures.EndFrame();
        if (++framesDrawn == WarmUpFrame)
        {
            textures.WarmUp();
            WarmHeap.Reserve(WarmHeapBytes);
        }
    }

    /// <summary>
    /// The digest of what drawing the scene now would show (<see cref="FrameSignature"/>); the
    /// frame's layout must be done. The same digest as the last drawn frame's, with no texture
    /// work left, means drawing would change nothing on screen.
    /// </summary>
    public ulong Signature(Scene scene, Scene overlay = null)
    {
        UIRenderer.Collect(scene, probeList);
        ulong digest = signature.Of(scene, probeList.commands, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (overlay == null) return digest;
        UIRenderer.Collect(overlay, probeList);
        return signature.With(probeList.commands);
    }

    /// <summary>The last frame left texture uploads or mipmaps to finish, or skipped a model whose textures were not ready.</summary>
    public bool workLeft => textures.workLeft || framesDrawn <= WarmUpFrame;
    /// <summary>The models alone, off screen: see <see cref="ModelRenderer.RenderPicture"/>.</summary>
    public Engine.Texture2D RenderPicture(Scene scene, PictureShot shot) =>
        models.RenderPicture(scene, shot, UIPainter.ToRaylib(UIStyle.viewTop), UIPainter.ToRaylib(UIStyle.viewBottom));

    int framesDrawn;
    const int WarmUpFrame = 3;
    // Room for the largest paint texture, 2048 with its mipmaps, and some to spare.
    const int WarmHeapBytes = 24 << 20;

    public void Dispose()
    {
        painter.Dispose();
        models.Dispose();
        textures.Dispose();
    }
}
