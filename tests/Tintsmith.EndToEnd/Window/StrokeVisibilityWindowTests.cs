using Tintsmith.EndToEnd.Harness;

namespace Tintsmith.EndToEnd.Window;

/// <summary>
/// A brush stroke shows on the model while the button is still held:
/// the mipmaps wait for the stroke's end, and the model must not be drawn from stale ones.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StrokeVisibilityWindowTests
{
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    readonly XvfbFixture display;

    public StrokeVisibilityWindowTests(XvfbFixture display) => this.display = display;

    /// <summary>Pixels along the stroke's line that differ clearly between two captures.</summary>
    static int ChangedAlong(PngImage a, PngImage b, int y, int x0, int x1)
    {
        int changed = 0;
        for (int dy = -6; dy <= 6; dy += 2)
            for (int x = x0; x <= x1; x += 2)
            {
                var p = a.Pixel(x, y + dy);
                var q = b.Pixel(x, y + dy);
                if (Math.Max(Math.Abs(p.r - q.r), Math.Max(Math.Abs(p.g - q.g), Math.Abs(p.b - q.b))) > 40) changed++;
            }
        return changed;
    }

    [WindowTheory]
    [InlineData("512")]
    [InlineData("2048")]
    public void A_held_stroke_shows_before_the_button_is_released(string size)
    {
        using var run = AppRun.Start(display, new AppRunOptions { ScreenshotAfter = -1, QuitAfter = -1 });
        using var input = FirstRun.PastPromptAndTutorial(run, display);
        if (!FirstRun.ChooseSize(run, input, size)) return; // a machine whose memory rules the size out
        input.Tap(run.ReadUi().Find("ModeBar/BrushModeButton"));
        Assert.True(run.WaitForUi(ui => ui.Find("Toast/Block/Text") is { Text: "Paint Mode: You can paint with the left mouse button" }, Wait));
        Thread.Sleep(2500); // the toast has gone
        input.MoveTo(1000, 100); // off the model: no outline in the picture
        Thread.Sleep(200);
        var before = input.Capture(1280, 720);

        const int y = 360, x0 = 520, x1 = 760;
        input.MoveTo(x0, y);
        Thread.Sleep(100);
        input.Button(1, true);
        for (int i = 1; i <= 20; i++)
        {
            input.MoveTo(x0 + (x1 - x0) * i / 20, y);
            Thread.Sleep(30);
        }
        input.MoveTo(1000, 100); // the button still held, the outline away from the stroke
        Thread.Sleep(400);
        var during = input.Capture(1280, 720);
        input.Button(1, false);
        during.Save(Path.Combine(run.WorkDir, $"held-stroke-{size}.png"));

        Assert.True(ChangedAlong(before, during, y, x0 + 20, x1 - 20) > 40, "the held stroke does not show on the model");
    }
}
