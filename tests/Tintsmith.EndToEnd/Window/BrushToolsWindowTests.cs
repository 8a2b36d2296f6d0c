using Tintsmith.EndToEnd.Harness;

namespace Tintsmith.EndToEnd.Window;

/// <summary>
/// The brush's straight line and the sticker's preview in the real window, with quick taps: a tap
/// on the rifle, then a Shift+tap further along paints the whole way between; in sticker mode the
/// chosen slot is marked and the sticker's picture shows under the pointer before it is stamped.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BrushToolsWindowTests
{
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    readonly XvfbFixture display;

    public BrushToolsWindowTests(XvfbFixture display) => this.display = display;

    /// <summary>A quick tap at a window point: press and release back to back.</summary>
    static void TapAt(XTestInput input, float x, float y)
    {
        input.MoveTo(x, y);
        Thread.Sleep(80);
        input.Button(1, true);
        input.Button(1, false);
        Thread.Sleep(150);
    }

    static bool Differs(PngImage a, PngImage b, int x, int y)
    {
        int i = (y * a.Width + x) * 4;
        return Math.Abs(a.Rgba[i] - b.Rgba[i]) + Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) + Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2]) > 24;
    }

    static string Keep(AppRun run, PngImage shot, string name)
    {
        var keep = Path.Combine(Path.GetTempPath(), "tintsmith-e2e-brush-tools");
        Directory.CreateDirectory(keep);
        var path = Path.Combine(keep, name);
        shot.Save(path);
        return path;
    }

    [WindowFact]
    public void A_shift_tap_draws_a_straight_line_from_the_last_dab()
    {
        using var run = AppRun.Start(display, new AppRunOptions { ScreenshotAfter = -1, QuitAfter = -1 });
        using var input = FirstRun.PastPromptAndTutorial(run, display);
        Assert.True(FirstRun.ChooseSize(run, input, "512"));
        input.Tap(run.ReadUi().Find("ModeBar/BrushModeButton"));
        Assert.True(run.WaitForUi(ui => ui.Find("Toast/Block/Text") is { Text: "Paint Mode: You can paint with the left mouse button" }, Wait));
        Thread.Sleep(2500); // the toast goes
        input.MoveTo(640, 650);
        Thread.Sleep(200);
        var before = input.Capture(1280, 720);

        TapAt(input, 520, 295); // on the framed rifle's handguard
        input.Hold("Shift_L", true);
        Thread.Sleep(50);
        TapAt(input, 760, 295); // where its stock begins
        input.Hold("Shift_L", false);
        input.MoveTo(640, 650); // the outline off the line
        Thread.Sleep(400);
        var after = input.Capture(1280, 720);
        Keep(run, after, "line.png");

        // The row under the line is painted all the way, well clear of the two taps' own dabs.
        int painted = 0, columns = 0;
        for (int x = 540; x <= 740; x++, columns++)
            if (Differs(before, after, x, 295)) painted++;
        Assert.True(painted >= columns * 9 / 10, $"the line covers {painted} of {columns} columns");
        // Above it, nothing changed.
        int above = 0;
        for (int x = 540; x <= 740; x++) if (Differs(before, after, x, 240)) above++;
        Assert.True(above < 10, $"{above} columns changed above the line");

        // One undo takes the line back and leaves the first dab.
        input.Key("z", "Control_L");
        Thread.Sleep(400);
        var undone = input.Capture(1280, 720);
        Assert.False(Differs(before, undone, 640, 295), "the undo left the line");
        Assert.True(Differs(before, undone, 520, 295), "the undo took the first dab too");

        input.RequestClose();
        Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(15)));
        Assert.DoesNotContain("[error]", run.ReadLog());
    }

    [WindowFact]
    public void The_chosen_slot_is_marked_and_the_sticker_shows_where_it_will_land()
    {
        using var run = AppRun.Start(display, new AppRunOptions { ScreenshotAfter = -1, QuitAfter = -1 });
        using var input = FirstRun.PastPromptAndTutorial(run, display);
        Assert.True(FirstRun.ChooseSize(run, input, "512"));
        input.Tap(run.ReadUi().Find("ModeBar/StickerModeButton"));
        Assert.True(run.WaitForUi(ui => ui.Find("Toast/Block/Text") is { Text: "Sticker Mode: You can add stickers now" }, Wait));
        input.Tap(run.ReadUi().Find("SlotPanel/StickerSlots/Slot3"));
        Assert.True(run.WaitForUi(ui => FirstRun.Shows(ui, "SlotPanel/StickerSlots/Slot3/Chosen"), Wait), "the chosen slot is not marked");
        Assert.False(FirstRun.Shows(run.ReadUi(), "SlotPanel/StickerSlots/Slot1/Chosen"));
        Thread.Sleep(2500); // the toasts go
        input.MoveTo(640, 650);
        Thread.Sleep(300);
        var away = input.Capture(1280, 720);
        input.MoveTo(640, 290); // over the framed rifle's receiver
        Thread.Sleep(400);
        var over = input.Capture(1280, 720);
        var path = Keep(run, over, "sticker-preview.png");

        // The picture covers a patch around the pointer, not only an outline.
        int changed = 0, total = 0;
        for (int y = 270; y <= 310; y += 2)
            for (int x = 620; x <= 660; x += 2, total++)
                if (Differs(away, over, x, y)) changed++;
        Assert.True(changed > total / 4, $"{changed} of {total} pixels under the pointer changed ({path})");

        // The preview is no paint: with the pointer away again the rifle is as it was.
        input.MoveTo(640, 650);
        Thread.Sleep(400);
        var again = input.Capture(1280, 720);
        int left = 0;
        for (int y = 270; y <= 310; y += 2)
            for (int x = 620; x <= 660; x += 2)
                if (Differs(away, again, x, y)) left++;
        Assert.True(left < total / 20, $"{left} pixels stayed changed after the pointer left");

        input.RequestClose();
        Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(15)));
        Assert.DoesNotContain("[error]", run.ReadLog());
    }
}
