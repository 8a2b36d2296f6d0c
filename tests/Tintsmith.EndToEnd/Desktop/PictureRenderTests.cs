/*
 * Draws one box twice in a hidden window, first through the window's normal render path and then
 * off screen as a picture, and compares the two pixel by pixel. The window image is read back and
 * converted to RGBA bytes, so one index addresses the same pixel in both buffers. Each pixel is
 * then counted as clear or model, and the counts are held against tolerances rather than exact
 * equality. The theory repeats this for three surface finishes. Further pictures check a different
 * size and one wider than the limit.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tintsmith.Desktop.Rendering;
using Tintsmith.Desktop.Rendering.Scene3D;
using Tintsmith.EndToEnd.Harness;
using Tintsmith.Engine;
using EngineColor = Tintsmith.Engine.Color;
using Material = Tintsmith.Engine.Material;
using Camera = Tintsmith.Engine.Camera;

namespace Tintsmith.EndToEnd.Desktop;

/// <summary>
/// Pictures drawn off screen in a real GL context (a hidden window on the test display): the asked
/// size, transparent where no model is, and the same pixels as the window's own view of the
/// model where both show it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PictureRenderTests
{
    const int W = 320, H = 180;
    readonly XvfbFixture display;

    public PictureRenderTests(XvfbFixture display) => this.display = display;

    /// <summary>
    /// Calls libc directly because on Unix .NET's Environment changes only its own copy of the
    /// variables, which native code does not see.
    /// </summary>
    [DllImport("libc")] static extern int setenv(string name, string value, int overwrite);

    [WindowTheory]
    [InlineData(FinishKind.Matte)]
    [InlineData(FinishKind.Gloss)]
    [InlineData(FinishKind.BareMetal)]
    public void A_picture_has_its_size_is_clear_round_the_model_and_matches_the_window(FinishKind kind)
    {
        // This must come before InitWindow, which opens the display named in the environment at
        // that moment.
        setenv("DISPLAY", display.Display, 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(W, H, "pictures");
        var dir = Directory.CreateTempSubdirectory("tintsmith-picture-");
        try
        {
            using var host = new HeadlessHost(dir.FullName, 1f / 60f, W, H);
            Camera cam = null;
            host.scene.Build(() =>
            {
                var eye = new GameObject("Eye");
                cam = eye.AddComponent<Camera>();
                cam.fieldOfView = 45;
                eye.transform.position = new Vector3(0, 0, -6);
                var box = new GameObject("Box");
                box.AddComponent<MeshFilter>().sharedMesh = ShapeMeshes.Box(new Vector3(2, 1.2f, 1.5f));
                box.AddComponent<MeshRenderer>().sharedMaterial = new Material("box")
                {
                    color = new EngineColor(0.8f, 0.3f, 0.2f),
                    finish = new SurfaceFinish { kind = kind },
                };
                box.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.45f, 0.1f);
            });
            host.Step();
            // Declared inside the try, so the renderer and then the textures are disposed before
            // the finally block closes the window and takes the GL context with it.
            using var textures = new GpuTextures(1);
            using var models = new ModelRenderer(textures);

            Raylib.BeginDrawing();
            // The backdrop has to be pure black, because the comparison below takes any pixel
            // whose channels sum to more than zero as model.
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            models.Render(host.scene);
            // Raylib queues its draws, so the batch is flushed before the screen is read;
            // otherwise queued geometry could be missing from the image.
            Rlgl.DrawRenderBatchActive();
            var screen = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            byte[] window;
            unsafe
            {
                var converted = Raylib.ImageCopy(screen);
                Raylib.ImageFormat(ref converted, PixelFormat.UncompressedR8G8B8A8);
                // ToArray copies the pixels into managed memory, so they outlive the unloading of
                // the native image on the next line.
                window = new ReadOnlySpan<byte>(converted.Data, converted.Width * converted.Height * 4).ToArray();
                Raylib.UnloadImage(converted);
            }
            Raylib.UnloadImage(screen);

            // The shot repeats the camera's pose, field of view and clip planes at the window's
            // own size; a difference in any of them would shift the model and spoil the
            // comparison.
            var shot = new PictureShot(cam.transform.position, cam.transform.rotation, cam.fieldOfView, cam.nearClipPlane, cam.farClipPlane,
                W, H, transparent: true);
            var picture = models.RenderPicture(host.scene, shot, default, default);
            Assert.Equal((W, H), (picture.width, picture.height));

            int model = 0, close = 0, clear = 0, background = 0;
            for (int i = 0; i < W * H; i++)
            {
                var p = picture.pixels;
                bool onModel = window[i * 4] + window[i * 4 + 1] + window[i * 4 + 2] > 0;
                // Only alpha 0 counts as clear, so a partly transparent edge pixel is judged as
                // model and its colour compared.
                if (p[i * 4 + 3] == 0) { clear++; if (!onModel) background++; continue; }
                model++;
                int d = Math.Abs(p[i * 4] - window[i * 4]) + Math.Abs(p[i * 4 + 1] - window[i * 4 + 1]) + Math.Abs(p[i * 4 + 2] - window[i * 4 + 2]);
                // The limit is on the sum of the three channel differences: 5, 4 and 3 make 12 and
                // pass, 5, 4 and 4 make 13 and do not.
                if (d <= 12) close++;
            }
            // Of 57,600 pixels more than 2,880 must be model and, below, more than 19,200 clear,
            // so an empty or a filled picture cannot pass the ratio checks by default.
            Assert.True(model > W * H / 20, $"the model covers only {model} pixels of the picture");
            Assert.True(clear > W * H / 3, $"only {clear} clear pixels round the model");
            // Where the window shows the backdrop, the picture is clear; where it shows the model, the same colours.
            Assert.True(background >= clear * 0.98, $"{clear - background} clear pixels of the picture are on the window's model");
            Assert.True(close >= model * 0.97, $"{model - close} of {model} model pixels differ from the window's");

            // Another size and shape: that size, whatever the window's.
            var wide = models.RenderPicture(host.scene, shot with { width = 500, height = 120, transparent = false }, default, default);
            Assert.Equal((500, 120), (wide.width, wide.height));
            // One pixel beyond the maximum width gives null instead of a picture scaled down or
            // cut to fit.
            Assert.Null(models.RenderPicture(host.scene, shot with { width = PictureShot.MaxWidth + 1 }, default, default));
        }
        finally
        {
            Raylib.CloseWindow();
            dir.Delete(recursive: true);
        }
    }
}
