using System.Runtime.InteropServices;
using Raylib_cs;
using Tintsmith.Desktop.Rendering;
using Tintsmith.EndToEnd.Harness;
using EngineTexture = Tintsmith.Engine.Texture2D;

namespace Tintsmith.EndToEnd.Desktop;

/// <summary>
/// GPU copies made in a real GL context (a hidden window on the test display): a texture still
/// being written is left out rather than waited for, and once ready its pixels arrive whole,
/// through immutable storage where it may get mipmaps and through raylib otherwise.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GpuTexturesTests
{
    readonly XvfbFixture display;

    public GpuTexturesTests(XvfbFixture display) => this.display = display;

    // GLFW reads the display from the process's own environment, which Environment does not set.
    [DllImport("libc")] static extern int setenv(string name, string value, int overwrite);

    static byte[] Noise(int w, int h, int seed)
    {
        var b = new byte[w * h * 4];
        new Random(seed).NextBytes(b);
        for (int i = 3; i < b.Length; i += 4) b[i] = 255;
        return b;
    }

    static unsafe byte[] ReadBack(Texture2D texture)
    {
        var p = (byte*)Rlgl.ReadTexturePixels(texture.Id, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8);
        try { return new ReadOnlySpan<byte>(p, texture.Width * texture.Height * 4).ToArray(); }
        finally { Raylib.MemFree(p); }
    }

    [WindowTheory]
    [InlineData(64, 64, true, 1)]  // storage, then processor-made mipmaps
    [InlineData(256, 128, true, 1)] // storage, driver-made mipmaps (not square)
    [InlineData(64, 64, true, 0)]  // storage, sampled without mipmaps
    [InlineData(40, 24, false, 1)] // raylib's own texture
    public void A_texture_being_written_is_skipped_and_arrives_whole_once_ready(int width, int height, bool mipmaps, int quality)
    {
        setenv("DISPLAY", display.Display, 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "gpu textures");
        try
        {
            Assert.True(Raylib.IsWindowReady(), "no window on " + display.Display);
            Assert.NotEqual(0, GlProcAddress.Find("glTexStorage2D", 4, 2, "GL_ARB_texture_storage"));
            using var textures = new GpuTextures(quality);
            var pixels = Noise(width, height, width + height);
            var t = EngineTexture.Adopting(width, height, pixels, "noise");
            t.mipmaps = mipmaps;

            t.pixelsPending = true;
            Assert.False(textures.TryGet(t, out _));
            Assert.Null(t.gpuHandle); // nothing half-written went up

            t.pixelsPending = false;
            Assert.True(textures.TryGet(t, out var texture));
            Assert.Equal((width, height), (texture.Width, texture.Height));
            Assert.Equal(pixels, ReadBack(texture));

            // A copy already complete keeps showing while the pixels are written again.
            t.pixelsPending = true;
            Assert.True(textures.TryGet(t, out var kept));
            Assert.Equal(texture.Id, kept.Id);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [WindowFact]
    public void At_an_idle_moment_a_large_copy_the_last_frame_did_not_use_is_freed_and_comes_back_whole()
    {
        setenv("DISPLAY", display.Display, 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "gpu textures");
        try
        {
            using var textures = new GpuTextures(1);
            var unseenPixels = Noise(1024, 1024, 7);
            var unseen = EngineTexture.Adopting(1024, 1024, unseenPixels, "unseen");
            var seen = EngineTexture.Adopting(1024, 1024, Noise(1024, 1024, 8), "seen");
            var small = EngineTexture.Adopting(256, 256, Noise(256, 256, 9), "small");
            foreach (var t in new[] { unseen, seen, small }) Assert.True(textures.TryGet(t, out _));
            textures.EndFrame();
            Assert.True(textures.TryGet(seen, out var kept));
            textures.EndFrame();

            textures.DropUnseen();
            Assert.Null(unseen.gpuHandle);
            Assert.NotNull(seen.gpuHandle); // on screen in the last frame
            Assert.NotNull(small.gpuHandle); // too small to be worth an upload again
            Assert.True(textures.TryGet(seen, out var still));
            Assert.Equal(kept.Id, still.Id);

            Assert.True(textures.TryGet(unseen, out var back));
            Assert.Equal(unseenPixels, ReadBack(back));
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
