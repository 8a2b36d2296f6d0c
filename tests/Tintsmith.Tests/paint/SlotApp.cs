using Tintsmith.Engine;

namespace Tintsmith.Tests;

/// <summary>The app with the rifle loaded at 512, and a folder for the pictures a test writes.</summary>
public sealed class SlotApp : IDisposable
{
    public readonly TempDir pictures = new();
    public readonly AppHost app = new(frameSeconds: 0.02f);

    public SlotApp()
    {
        app.Step(2);
        app.ui.ResolutionButtonClick(ResolutionSize.PX512);
        app.Run(0.4f);
        app.UntilPaintReady();
    }

    /// <summary>A PNG file of one colour in the pictures folder.</summary>
    public string Png(string name, int w, int h, Color c)
    {
        var t = new Texture2D(w, h);
        t.Fill(c);
        var path = pictures.File(name);
        File.WriteAllBytes(path, ImageCodec.EncodePng(t));
        return path;
    }

    public void Dispose()
    {
        app.Dispose();
        pictures.Dispose();
    }
}
