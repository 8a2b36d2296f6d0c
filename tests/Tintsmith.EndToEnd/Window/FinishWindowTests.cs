using System.Globalization;
using Tintsmith.EndToEnd.Harness;

namespace Tintsmith.EndToEnd.Window;

/// <summary>
/// A finish chosen and the wear slider dragged from new to battle-worn change the model as a
/// worn finish does (the model's look moves with the slider, more at 1 than at 0.5), and Save
/// picture writes a PNG of the asked width, opaque on the studio, transparent round the gun.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FinishWindowTests
{
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);
    readonly XvfbFixture display;

    public FinishWindowTests(XvfbFixture display) => this.display = display;

    /// <summary>Pixels in the middle of the view that differ clearly between two captures.</summary>
    static int Changed(PngImage a, PngImage b)
    {
        int changed = 0;
        for (int y = 200; y < 560; y += 2)
            for (int x = 520; x < 1060; x += 2)
            {
                var p = a.Pixel(x, y);
                var q = b.Pixel(x, y);
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 45) changed++;
            }
        return changed;
    }

    static float SliderValue(IReadOnlyList<UiEntry> ui, string path) =>
        float.Parse(ui.Find(path).Value, CultureInfo.InvariantCulture);

    const string Body = "FinishPanel/FinishBody/";
    const string WearSlider = Body + "WearRow/WearSlider";

    static string[] Pictures(AppRun run) =>
        Directory.Exists(run.DataDir) ? Directory.GetFiles(run.DataDir, "picture-*.png", SearchOption.AllDirectories) : [];

    /// <summary>Taps Save picture and waits for the new file (written on a worker, through a rename) to be in.</summary>
    static string SavePicture(AppRun run, XTestInput input)
    {
        var before = Pictures(run).ToHashSet();
        input.Tap(run.ReadUi().Find(Body + "SavePictureButton"));
        string made = null;
        Assert.True(SpinWait.SpinUntil(() => (made = Pictures(run).FirstOrDefault(p => !before.Contains(p))) != null, Wait),
            "no picture was written\n" + run.ReadLog());
        return made;
    }

    [WindowFact]
    public void Wear_shows_from_the_slider_and_a_picture_is_saved_at_the_asked_size()
    {
        using var run = AppRun.Start(display, new AppRunOptions { ScreenshotAfter = -1, QuitAfter = -1 });
        using var input = FirstRun.PastPromptAndTutorial(run, display);
        if (!FirstRun.ChooseSize(run, input, "1024")) return;
        input.Tap(run.ReadUi().Find("FinishPanel/FinishHeader"));
        Assert.True(run.WaitForUi(ui => FirstRun.Shows(ui, WearSlider), Wait), "the finish panel did not open");
        input.Tap(run.ReadUi().Find(Body + "KindRow1/MetallicPaintButton"));
        Assert.True(SpinWait.SpinUntil(() => run.ReadLog().Contains("wear map 1024x1024 computed"), Wait), "no wear map\n" + run.ReadLog());
        Thread.Sleep(500);

        var slider = run.ReadUi().Find(WearSlider);
        float start = slider.Rect.x + 2, end = slider.Rect.xMax - 2, y = slider.Rect.center.Y;
        float from = start;
        PngImage At(float x, float value)
        {
            input.Drag(from, y, x, y);
            from = x;
            Assert.True(run.WaitForUi(ui => Math.Abs(SliderValue(ui, WearSlider) - value) < 0.08f, Wait),
                $"the slider is at {SliderValue(run.ReadUi(), WearSlider)}, not {value}");
            input.MoveTo(1200, 680); // the pointer off the model
            Thread.Sleep(400);
            var shot = input.Capture(1280, 720);
            shot.Save(Path.Combine(run.WorkDir, $"wear-{value.ToString(CultureInfo.InvariantCulture)}.png"));
            return shot;
        }
        var none = At(start, 0f);
        var half = At((start + end) / 2, 0.5f);
        var full = At(end, 1f);
        int toHalf = Changed(none, half), toFull = Changed(none, full);
        Assert.True(toHalf > 200, $"wear 0.5 changed only {toHalf} pixels of the model");
        Assert.True(toFull > toHalf * 1.3, $"wear 1 changed {toFull} pixels, wear 0.5 {toHalf}");

        // A picture at 2048 on the studio, then one with a transparent background.
        input.Tap(run.ReadUi().Find(Body + "PictureSizeRow/Picture2048"));
        var studioPath = SavePicture(run, input);
        var studio = PngImage.Load(studioPath);
        Assert.Equal((2048, 1152), (studio.Width, studio.Height));
        Assert.Equal(255, studio.Pixel(3, 3).a);
        File.Copy(studioPath, Path.Combine(run.WorkDir, "picture-studio.png"), true);

        input.Tap(run.ReadUi().Find(Body + "PictureTransparent"));
        Thread.Sleep(300);
        var clearPath = SavePicture(run, input);
        var clear = PngImage.Load(clearPath);
        File.Copy(clearPath, Path.Combine(run.WorkDir, "picture-transparent.png"), true);
        Assert.Equal((2048, 1152), (clear.Width, clear.Height));
        Assert.Equal(0, clear.Pixel(3, 3).a);
        Assert.Equal(0, clear.Pixel(2044, 1148).a);
        // The gun is opaque, a fair part of the picture, and framed: it spans most of the width.
        int opaque = 0, left = clear.Width, right = 0;
        for (int yy = 0; yy < clear.Height; yy += 8)
            for (int xx = 0; xx < clear.Width; xx += 8)
                if (clear.Pixel(xx, yy).a == 255) { opaque++; left = Math.Min(left, xx); right = Math.Max(right, xx); }
        Assert.True(opaque > 256 * 144 / 40, $"only {opaque} opaque samples");
        Assert.True(right - left > clear.Width / 2, $"the gun spans {left}..{right} of {clear.Width}: not framed");
    }
}
