using Tintsmith.EndToEnd.Harness;

namespace Tintsmith.EndToEnd.Window;

/// <summary>
/// Taps whose press and release reach the window together (0 ms apart) still click, at the
/// normal frame rate and on frames slowed to about five a second, also when the pointer moves
/// off the button right after the release.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class QuickTapWindowTests
{
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    readonly XvfbFixture display;

    public QuickTapWindowTests(XvfbFixture display) => this.display = display;

    [WindowTheory]
    [InlineData(0)]
    [InlineData(200)]
    public void Taps_close_the_prompt_and_the_tutorial_and_choose_a_size(int frameDelayMs)
    {
        using var run = AppRun.Start(display, new AppRunOptions
        {
            ScreenshotAfter = -1,
            QuitAfter = -1,
            ExtraArgs = frameDelayMs > 0 ? ["--frame-delay", frameDelayMs.ToString()] : [],
        });
        Assert.True(run.WaitForUi(ui => FirstRun.Shows(ui, "PopUpBG/Panel/NegativeButton"), Wait), "no tutorial prompt\n" + run.Stderr);
        using var input = XTestInput.ForWindow(display);
        run.WaitUntilSettled(Wait);

        input.Tap(run.ReadUi().Find("PopUpBG/Panel/NegativeButton"));
        Assert.True(run.WaitForUi(ui => !FirstRun.Shows(ui, "PopUpBG/Panel"), Wait), "a tap on the prompt's button did nothing\n" + run.Stderr);
        input.Tap(run.ReadUi().Find("TutorialPlacement/Panel/CloseTutorialButton"));
        Assert.True(run.WaitForUi(ui => !FirstRun.Shows(ui, "TutorialPlacement"), Wait), "a tap on the tutorial's close button did nothing");
        input.Tap(run.ReadUi().Find("ResolutionChooser/Panel/Size256Button"));
        Assert.True(run.WaitForUi(ui => ui.Find("Toast/Block/Text") is { Visible: true, Text: "Gun Model Loaded" }, Wait),
            "a tap on a size did not load the model\n" + run.Stderr);
        Assert.Contains("pointer buttons from raw X input events", run.Stderr);

        // A tap whose pointer leaves the button at once, before the frame sees the release, still clicks it.
        Thread.Sleep(2500); // the toast goes
        input.Tap(run.ReadUi().Find("ModeBar/BrushModeButton"));
        input.MoveTo(640, 560);
        Assert.True(run.WaitForUi(ui => ui.Find("Toast/Block/Text") is { Visible: true, Text: "Paint Mode: You can paint with the left mouse button" }, Wait),
            "a tap that moved on at once did not choose brush mode");
    }
}
