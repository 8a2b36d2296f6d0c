namespace Tintsmith.EndToEnd.Harness;

/// <summary>
/// Where most window tests start: the first-run prompt answered "No", the tutorial closed and a
/// paint size chosen, each with a quick tap, the way a new user gets to the model.
/// </summary>
public static class FirstRun
{
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    public static bool Shows(IReadOnlyList<UiEntry> ui, string path) => ui.Find(path) is { Visible: true };

    /// <summary>Waits for the prompt, answers it and closes the tutorial; the caller disposes the input.</summary>
    public static XTestInput PastPromptAndTutorial(AppRun run, XvfbFixture display)
    {
        Assert.True(run.WaitForUi(ui => Shows(ui, "PopUpBG/Panel/NegativeButton"), Wait), "no tutorial prompt\n" + run.Stderr);
        var input = XTestInput.ForWindow(display);
        run.WaitUntilSettled(Wait);
        input.Tap(run.ReadUi().Find("PopUpBG/Panel/NegativeButton"));
        Assert.True(run.WaitForUi(ui => !Shows(ui, "PopUpBG/Panel"), Wait), "the prompt did not close");
        input.Tap(run.ReadUi().Find("TutorialPlacement/Panel/CloseTutorialButton"));
        Assert.True(run.WaitForUi(ui => !Shows(ui, "TutorialPlacement"), Wait), "the tutorial did not close");
        return input;
    }

    /// <summary>
    /// Chooses a paint size ("512") and waits for the model; false when this machine's memory
    /// rules the size out (its button is shown disabled).
    /// </summary>
    public static bool ChooseSize(AppRun run, XTestInput input, string size)
    {
        var button = run.ReadUi().Find($"ResolutionChooser/Panel/Size{size}Button");
        if (!button.Interactable) return false;
        input.Tap(button);
        Assert.True(run.WaitForUi(ui => ui.Find("Toast/Block/Text") is { Visible: true, Text: "Gun Model Loaded" }, Wait), run.Stderr);
        return true;
    }

    /// <summary>Opens the download section and taps the catalog entry named, until its detail says "Not Downloaded".</summary>
    public static void OpenDownloadEntry(AppRun run, XTestInput input, string name)
    {
        static UiEntry Entry(IReadOnlyList<UiEntry> ui, string name) =>
            ui.FirstOrDefault(e => e.Path.Contains("/DownloadList/") && e.Path.EndsWith("/Text") && e.Text == name);
        input.Tap(run.ReadUi().Find("TopBar/DownloadButton"));
        Assert.True(run.WaitForUi(ui => Entry(ui, name) is { } e && e.Rect.xMax <= 1280 && e.Rect.x > 0, Wait), "the section did not open\n" + run.Stderr);
        run.WaitUntilSettled(Wait);
        input.Tap(Entry(run.ReadUi(), name));
        Assert.True(run.WaitForUi(ui => ui.Find("DownloadSection/Detail/Status") is { Text: "Not Downloaded" }, Wait));
    }

    /// <summary>
    /// Saves the skin as <paramref name="name"/> through the save dialog with quick taps, and
    /// waits for the file of <paramref name="model"/>; its path.
    /// </summary>
    public static string SaveSkin(AppRun run, XTestInput input, string name, string model = "ak-47")
    {
        input.Tap(run.ReadUi().Find("ToolPanel/SaveButton"));
        Assert.True(run.WaitForUi(ui => Shows(ui, "SaveSkinDialog/Panel/NameInput"), Wait), "the save dialog did not open");
        input.Type(name);
        Assert.True(run.WaitForUi(ui => ui.Find("SaveSkinDialog/Panel/NameInput") is { } f && f.Text == name, Wait), "the name did not arrive");
        input.Tap(run.ReadUi().Find("SaveSkinDialog/Panel/Buttons/ConfirmButton"));
        Assert.True(run.WaitForUi(ui => !Shows(ui, "SaveSkinDialog"), Wait), "the save dialog stayed open");
        var path = Path.Combine(run.DataDir, "DCIM", "ZORV_TintsmithImages", "SavedTextures", model, name + ".png");
        Assert.True(SpinWait.SpinUntil(() => File.Exists(path), Wait), $"{name} was not saved\n" + run.ReadLog());
        Thread.Sleep(200); // past the write
        return path;
    }

    /// <summary>The paint colour typed into the picker's hex field (RRGGBB), as a user replaces what it holds.</summary>
    public static void TypeHex(AppRun run, XTestInput input, string hex)
    {
        const string field = "SlotPanel/ColorPicker/HexRow/Hex";
        input.Tap(run.ReadUi().Find(field));
        input.Key("End");
        for (int i = 0; i < 10; i++) input.Key("BackSpace");
        input.Type(hex);
        input.Key("Return");
        Assert.True(run.WaitForUi(ui => ui.Find(field) is { } f && f.Text == hex, Wait), $"the hex field did not take {hex}");
    }
}
