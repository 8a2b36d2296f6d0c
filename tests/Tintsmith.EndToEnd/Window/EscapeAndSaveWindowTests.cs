using Tintsmith.EndToEnd.Harness;

namespace Tintsmith.EndToEnd.Window;

/// <summary>
/// Escape and Save in the real window with quick taps: Escape on the Save dialog and on the
/// picture chooser closes only that (no quit prompt), and a double tap on Save over a name
/// that exists shows the overwrite notice and leaves the file as it was.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EscapeAndSaveWindowTests
{
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    readonly XvfbFixture display;

    public EscapeAndSaveWindowTests(XvfbFixture display) => this.display = display;

    static bool PromptShown(IReadOnlyList<UiEntry> ui) => ui.Find("PopUpBG/Panel/Message") != null;

    /// <summary>No prompt comes up in the next few frames.</summary>
    static void NoPromptFollows(AppRun run, string after)
    {
        Assert.False(run.WaitForUi(PromptShown, TimeSpan.FromMilliseconds(700)), $"a prompt opened after {after}\n" + run.ReadLog());
    }

    void OpenSaveAndType(AppRun run, XTestInput input, string name)
    {
        input.Tap(run.ReadUi().Find("ToolPanel/SaveButton"));
        Assert.True(run.WaitForUi(ui => FirstRun.Shows(ui, "SaveSkinDialog/Panel/NameInput"), Wait), "the save dialog did not open");
        input.Type(name);
        Assert.True(run.WaitForUi(ui => ui.Find("SaveSkinDialog/Panel/NameInput") is { } f && f.Text == name, Wait),
            $"the name did not arrive: the field holds \"{run.ReadUi().Find("SaveSkinDialog/Panel/NameInput")?.Text}\"\n{run.ReadLog()}");
    }

    [WindowFact]
    public void Escape_closes_the_save_dialog_and_a_double_tap_over_an_existing_name_shows_the_notice()
    {
        using var run = AppRun.Start(display, new AppRunOptions { ScreenshotAfter = -1, QuitAfter = -1 });
        using var input = FirstRun.PastPromptAndTutorial(run, display);
        Assert.True(FirstRun.ChooseSize(run, input, "512"));
        var file = Path.Combine(run.DataDir, "DCIM", "ZORV_TintsmithImages", "SavedTextures", "ak-47", "mine.png");

        // Escape with the name field focused: the dialog goes, and nothing else opens.
        OpenSaveAndType(run, input, "mine");
        input.Key("Escape");
        Assert.True(run.WaitForUi(ui => !FirstRun.Shows(ui, "SaveSkinDialog"), Wait), "Escape left the save dialog open");
        NoPromptFollows(run, "Escape on the save dialog");
        Assert.False(File.Exists(file));

        OpenSaveAndType(run, input, "mine");
        input.Key("Return");
        Assert.True(SpinWait.SpinUntil(() => File.Exists(file), Wait), "Enter did not save\n" + run.ReadLog());
        Assert.True(run.WaitForUi(ui => !FirstRun.Shows(ui, "SaveSkinDialog"), Wait), "the save dialog stayed open");
        var marker = new byte[] { 1, 2, 3 };
        File.WriteAllBytes(file, marker);

        // A double tap: the second tap comes before anyone could read the notice.
        OpenSaveAndType(run, input, "mine");
        var confirm = run.ReadUi().Find("SaveSkinDialog/Panel/Buttons/ConfirmButton");
        input.Tap(confirm);
        input.Tap(confirm);
        Assert.True(run.WaitForUi(ui => FirstRun.Shows(ui, "SaveSkinDialog/Panel/Overwrite"), Wait), "the overwrite notice did not show");
        Thread.Sleep(700);
        Assert.True(FirstRun.Shows(run.ReadUi(), "SaveSkinDialog/Panel/Overwrite"), "the notice went away unanswered");
        Assert.Equal(marker, File.ReadAllBytes(file));
        input.Capture(1280, 720).Save(Path.Combine(run.WorkDir, "notice.png"));

        // A tap once it is up answers it.
        input.Tap(confirm);
        Assert.True(run.WaitForUi(ui => !FirstRun.Shows(ui, "SaveSkinDialog"), Wait), "the answer to the notice did not save");
        Assert.True(SpinWait.SpinUntil(() => File.ReadAllBytes(file).Length > marker.Length, Wait), "the file was not replaced");

        // Escape with nothing open is the back key again: the rate prompt of a first run.
        input.Key("Escape");
        Assert.True(run.WaitForUi(PromptShown, Wait), "Escape on the bare main screen opened nothing");
        input.Key("Escape");
        Assert.True(run.WaitForUi(ui => !PromptShown(ui), Wait), "Escape left the prompt open");

        var keep = Path.Combine(Path.GetTempPath(), "tintsmith-e2e-escape");
        Directory.CreateDirectory(keep);
        File.Copy(Path.Combine(run.WorkDir, "notice.png"), Path.Combine(keep, "notice.png"), true);
        input.RequestClose();
        Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(15)));
        Assert.DoesNotContain("[error]", run.ReadLog());
    }

    [WindowFact]
    public void Escape_on_the_picture_chooser_closes_it_and_no_prompt_follows()
    {
        using var run = AppRun.Start(display, new AppRunOptions { ScreenshotAfter = -1, QuitAfter = -1 });
        using var input = FirstRun.PastPromptAndTutorial(run, display);
        Assert.True(FirstRun.ChooseSize(run, input, "512"));
        input.Tap(run.ReadUi().Find("ModeBar/StickerModeButton"));
        Assert.True(run.WaitForUi(ui => ui.Find("Toast/Block/Text") is { Text: "Sticker Mode: You can add stickers now" }, Wait), "sticker mode did not come on");
        var slot = Enumerable.Range(1, 16).Select(j => $"SlotPanel/StickerSlots/Slot{j}").First(p => FirstRun.Shows(run.ReadUi(), p + "/Empty"));
        input.Tap(run.ReadUi().Find(slot));
        Assert.True(run.WaitForUi(ui => ui.Find("FileChooser/Panel") != null, Wait), "the chooser did not open\n" + run.ReadLog());

        input.Key("Escape");
        Assert.True(run.WaitForUi(ui => ui.Find("FileChooser/Panel") == null && FirstRun.Shows(ui, slot + "/Empty"), Wait), "Escape did not close the chooser");
        NoPromptFollows(run, "Escape on the chooser");
        input.RequestClose();
        Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(15)));
    }
}
