/*
 * Drives a real FileChooser through ChooserRun, which supplies a folder tree on disk, a simulated
 * host and helpers for clicks, keys and typing. A test usually opens the chooser, sends input,
 * then checks the folder, the chosen path, the status text or the tiles found by name. Files and
 * start places must be set up before Open, since that is when the folder is first listed.
 * Thumbnails arrive from a worker some frames later, so tests that need them step the host until
 * the tile changes. Opening the same run again shows what one pick leaves for the next.
 */
using Tintsmith.Engine.UI;
using Tintsmith.Engine.UI.Dialogs;

namespace Tintsmith.Engine.Tests.UI.Dialogs;

/// <summary>The file chooser driven as a user drives it: clicks, keys, typing and pasting, over real files.</summary>
public sealed class FileChooserTests
{
    static readonly string[] Pictures = ["png", "jpg", "jpeg"];

    /// <summary>
    /// A filterButton of -1 clicks nothing and so checks the filter in force at the start, which
    /// with several groups takes the files of both.
    /// </summary>
    [Theory]
    // A plain list is one filter: no filter buttons.
    [InlineData(new[] { "png" }, -1, "Alpha sub A.PNG b.png broken.png")]
    [InlineData(new[] { "Pictures:png,jpg", "Models:glb,gltf" }, -1, "Alpha sub A.PNG b.png broken.png c.jpg gun.glb")]
    [InlineData(new[] { "Pictures:png,jpg", "Models:glb,gltf" }, 1, "Alpha sub A.PNG b.png broken.png c.jpg")]
    [InlineData(new[] { "Pictures:png,jpg", "Models:glb,gltf" }, 2, "Alpha sub gun.glb")]
    public void Folders_come_first_then_the_files_the_chosen_filter_takes_by_name(string[] extensions, int filterButton, string expected)
    {
        using var run = new ChooserRun().Open(extensions);
        // The Filters object must be absent, not just empty, when there is one group.
        Assert.Equal(extensions.Length > 1, run.chooser.transform.Find("Panel/Filters") != null);
        if (filterButton >= 0) run.Click("Filters/Filter" + filterButton);

        Assert.Equal(expected.Split(' '), run.Names);
        Assert.Equal(run.pics, run.chooser.pathInput.text);
        // The first two expected names are the folders Alpha and sub. "Alpha sub gun.glb" has
        // three names, so one file, and the status must read "1 file, 2 folders" with the
        // singular.
        int files = expected.Split(' ').Length - 2;
        Assert.Equal($"{files} file{(files == 1 ? "" : "s")}, 2 folders", run.chooser.statusText);
    }

    /// <summary>
    /// Each script is a list of steps separated by spaces, and the expected text is a kind and a
    /// value. Four Backspaces after End remove "pics" from the end of the current path, so typing
    /// "pics/sub" there leads to the sub folder again. The pasted "../pics/b.png" shows that a
    /// relative path is taken from the open folder.
    /// </summary>
    [Theory]
    // The click selects the old path, so typing or pasting replaces it instead of adding to it.
    [InlineData("click type:sub enter", "open:pics/sub")]
    [InlineData("click type:Alpha kpenter", "open:pics/Alpha")]
    [InlineData("click end type:/sub enter", "open:pics/sub")]
    [InlineData("click end back back back back type:pics/sub enter", "open:pics/sub")]
    [InlineData("click left type:x right ctrl+a paste:{pics}/sub enter", "open:pics/sub")]
    [InlineData("click paste:{pics}/sub/inner.png enter", "chose:pics/sub/inner.png")]
    [InlineData("click end shift+home paste:../pics/b.png enter", "chose:pics/b.png")]
    [InlineData("click type:gun.glb enter", "status:not one of PNG, JPG, JPEG: gun.glb")]
    [InlineData("click type:missing enter", "status:no such folder or file: {pics}/missing")]
    // Typing alone goes nowhere; leaving the field by a click elsewhere does not either.
    [InlineData("click type:sub", "open:pics")]
    public void A_typed_path_opens_a_folder_or_chooses_a_file(string script, string expected)
    {
        using var run = new ChooserRun().Open(Pictures);
        foreach (var step in script.Split(' '))
        {
            // The step is cut at its first colon and {pics} is filled in afterwards, so spaces or
            // colons in the real temporary path cannot break the script apart. A step without a
            // colon, such as "enter", becomes a verb with an empty argument.
            var (verb, arg) = step.IndexOf(':') is int i and >= 0 ? (step[..i], step[(i + 1)..].Replace("{pics}", run.pics)) : (step, "");
            switch (verb)
            {
                case "click": run.Click("PathInput"); break;
                case "type": run.Type(arg); break;
                // The clipboard has to be filled before Ctrl+V is pressed, as the field reads it
                // from the host's platform.
                case "paste": run.host.platform.clipboard = arg; run.Key(KeyCode.V, KeyCode.LeftControl); break;
                case "ctrl+a": run.Key(KeyCode.A, KeyCode.LeftControl); break;
                case "shift+home": run.Key(KeyCode.Home, KeyCode.LeftShift); break;
                case "enter": run.Key(KeyCode.Return); break;
                case "kpenter": run.Key(KeyCode.KeypadEnter); break;
                case "end": run.Key(KeyCode.End); break;
                case "left": run.Key(KeyCode.LeftArrow); break;
                case "right": run.Key(KeyCode.RightArrow); break;
                case "back": run.Key(KeyCode.Backspace); break;
                // A misspelt step fails the test here instead of being skipped and letting the
                // case pass for the wrong reason.
                default: throw new ArgumentException(step);
            }
        }
        // Here too the first colon ends the kind, so "status:no such folder or file:
        // {pics}/missing" keeps the second colon in the message it compares.
        var (kind, what) = (expected[..expected.IndexOf(':')], expected[(expected.IndexOf(':') + 1)..].Replace("{pics}", run.pics));
        switch (kind)
        {
            case "open":
                Assert.False(run.chooser.finished);
                Assert.Equal(Path.Combine(run.root, what), run.chooser.folder);
                break;
            case "chose":
                Assert.True(run.chooser.finished);
                Assert.Equal(Path.Combine(run.root, what), run.chooser.chosen);
                break;
            // A refused path must leave the chooser open on the old folder, with the reason in the
            // status line.
            default:
                Assert.False(run.chooser.finished);
                Assert.Equal(run.pics, run.chooser.folder);
                Assert.Equal(what, run.chooser.statusText);
                break;
        }
    }

    /// <summary>
    /// The expected value has three meanings: a name is the file that must be chosen, an empty
    /// string means the chooser ended without a file, and null means it must still be open.
    /// </summary>
    [Theory]
    [InlineData("double", "b.png")]
    [InlineData("slow-double", null)]
    [InlineData("click-ok", "b.png")]
    [InlineData("click-enter", "b.png")]
    [InlineData("click-escape", "")]
    [InlineData("escape-while-typing", "")]
    [InlineData("cancel", "")]
    [InlineData("double-other", null)]
    public void A_file_is_chosen_by_a_double_click_OK_or_Enter_and_Escape_or_Cancel_end_without_one(string how, string expected)
    {
        using var run = new ChooserRun().Open(Pictures);
        switch (how)
        {
            case "double": run.ClickItem("b.png"); run.ClickItem("b.png"); break;
            // Running the host past DoubleClickSeconds makes the second click count as a new first
            // click, so it selects again and does not choose.
            case "slow-double": run.ClickItem("b.png"); run.host.Run(FileChooser.DoubleClickSeconds + 0.1f); run.ClickItem("b.png"); break;
            case "click-ok": run.ClickItem("b.png"); run.Click("OkButton"); break;
            case "click-enter": run.ClickItem("b.png"); run.Key(KeyCode.Return); break;
            case "click-escape": run.ClickItem("b.png"); run.Key(KeyCode.Escape); break;
            // Escape ends the whole chooser even while the path field has the focus and holds
            // half-typed text.
            case "escape-while-typing": run.Click("PathInput"); run.Type("sub"); run.Key(KeyCode.Escape); break;
            case "cancel": run.ClickItem("b.png"); run.Click("CancelButton"); break;
            // Two quick clicks on different tiles are not a double click; the second one just
            // moves the selection.
            case "double-other": run.ClickItem("A.PNG"); run.ClickItem("b.png"); break;
        }
        Assert.Equal(expected != null, run.chooser.finished);
        // Null and the empty string both mean that no path was chosen; the finished flag checked
        // above tells them apart.
        Assert.Equal(string.IsNullOrEmpty(expected) ? null : Path.Combine(run.pics, expected), run.chooser.chosen);
        // In the cases that stay open a file is still selected, so OK must be ready to take it.
        if (expected == null) Assert.True(run.chooser.okButtonInteractable);
        run.Close();
    }

    /// <summary>
    /// The first arrow press selects the first tile whatever its direction, and later moves stop at
    /// the ends of the list. "Down Down" goes from Alpha at index 0 towards 6, past the last index
    /// 5, and so lands on c.jpg; Up from there would be -1 and lands on Alpha.
    /// </summary>
    [Theory]
    // Six tiles to a row here: Alpha sub A.PNG b.png broken.png c.jpg.
    [InlineData("Right Right Enter", "open:pics/sub")]
    [InlineData("Right Left Left Enter", "open:pics/Alpha")]
    [InlineData("Right Right Right Right Enter", "chose:pics/b.png")]
    [InlineData("Down Down Enter", "chose:pics/c.jpg")]
    [InlineData("Down Down Up Enter", "open:pics/Alpha")]
    [InlineData("Right Right Right Right Left", "open:pics")]
    public void The_arrows_move_the_selection_and_Enter_opens_or_chooses_it(string keys, string expected)
    {
        using var run = new ChooserRun().Open(Pictures);
        // The short words become key names: "Right" turns into RightArrow, and "Enter" into
        // Return.
        foreach (var k in keys.Split(' ')) run.Key(Enum.Parse<KeyCode>(k == "Enter" ? "Return" : k + "Arrow"));
        var (kind, what) = (expected[..expected.IndexOf(':')], Path.Combine(run.root, expected[(expected.IndexOf(':') + 1)..]));
        // Opening a folder must leave the chooser running, so finished is true for the "chose"
        // cases alone.
        Assert.Equal(kind == "chose", run.chooser.finished);
        if (kind == "chose") Assert.Equal(what, run.chooser.chosen);
        else Assert.Equal(what, run.chooser.folder);
    }

    [Fact]
    public void The_list_scrolls_to_keep_the_selection_in_view()
    {
        using var run = new ChooserRun();
        // The names are padded to two digits so that they sort in number order, and the files can
        // be empty because the test needs their tiles, not their pictures. They must exist before
        // Open lists the folder.
        for (int i = 0; i < 60; i++) File.WriteAllBytes(Path.Combine(run.pics, $"many {i:00}.png"), []);
        run.Open(Pictures);
        var view = run.Find("List/Viewport").gameObject.GetComponent<RectTransform>();
        // The first press selects the first tile, each next one goes a row of six down.
        for (int i = 0; i < 9; i++) run.Key(KeyCode.DownArrow);
        // Nine presses give index 0 and then eight rows of six, which is 48. Six entries (Alpha,
        // sub, A.PNG, b.png, broken.png, c.jpg) come before the "many" files, so index 48 is
        // number 42.
        var tile = run.chooser.entries[48].Name;
        Assert.Equal("many 42.png", tile);
        var rect = run.Item(tile).gameObject.GetComponent<RectTransform>().screenRect;
        // The half unit on either side allows for rounding in the layout and the scroll position.
        Assert.True(rect.y >= view.screenRect.y - 0.5f && rect.yMax <= view.screenRect.yMax + 0.5f, $"{rect} is not inside {view.screenRect}");

        // Eight of these presses lead from index 48 back to 0, and the ninth has to stay on the
        // first tile.
        for (int i = 0; i < 9; i++) run.Key(KeyCode.UpArrow);
        rect = run.Item("Alpha").gameObject.GetComponent<RectTransform>().screenRect;
        Assert.True(rect.y >= view.screenRect.y - 0.5f, $"{rect} is not inside {view.screenRect}");
    }

    /// <summary>
    /// Besides the folder itself, the path field, the tiles and the OK button have to follow each
    /// move, or the user would act on what the previous folder showed.
    /// </summary>
    [Fact]
    public void A_folder_opens_with_one_click_and_Up_goes_back()
    {
        using var run = new ChooserRun().Open(Pictures);
        // A file the filter does not take has no tile at all.
        Assert.Null(run.Item("notes.txt"));
        run.ClickItem("sub");
        Assert.Equal(Path.Combine(run.pics, "sub"), run.chooser.folder);
        Assert.Equal(["inner.png"], run.Names);
        Assert.Equal(run.chooser.folder, run.chooser.pathInput.text);
        // The old folder's tiles are gone, not just hidden.
        Assert.Null(run.Item("b.png"));
        run.Click("UpButton");
        Assert.Equal(run.pics, run.chooser.folder);
        Assert.NotNull(run.Item("b.png"));
        // Coming back does not restore a selection, so there is nothing for OK to take.
        Assert.False(run.chooser.okButtonInteractable);
    }

    [Fact]
    public void Pictures_get_thumbnails_off_the_frame_and_one_that_fails_a_placeholder()
    {
        using var run = new ChooserRun().Open(Pictures);
        // The pictures are loaded off the frame and can finish in any order, so the test waits for
        // the good ones and the broken one together before it looks at details.
        run.StepUntil(() => run.Item("b.png/Icon/Thumbnail") != null && run.Item("broken.png/Icon/Placeholder") != null
            && run.Item("A.PNG/Icon/Thumbnail") != null);

        var wide = run.Item("b.png/Icon/Thumbnail").gameObject.GetComponent<Image>().sprite.texture;
        // b.png is twice as wide as it is high, so its width fills the thumbnail side and its
        // height is half of that.
        Assert.Equal((ThumbnailLoader.Side, ThumbnailLoader.Side / 2), (wide.width, wide.height));
        var c = wide.GetPixel(10, 10);
        Assert.Equal((1f, 0f, 1f, 1f), (c.r, c.g, c.b, c.a));
        Assert.Null(run.Item("broken.png/Icon/Thumbnail"));
        // Folders draw their own icon and get no picture.
        Assert.NotNull(run.Item("sub/Icon/Body"));
    }

    /// <summary>
    /// The loader given to Open blocks on a gate, which holds the thumbnails in their loading state
    /// while the test uses the chooser. If loading ran on the frame thread, the steps below would
    /// stall.
    /// </summary>
    [Fact]
    public void Thumbnails_are_read_on_a_worker_while_the_chooser_keeps_running()
    {
        using var run = new ChooserRun();
        using var gate = new ManualResetEventSlim();
        int frameThread = Environment.CurrentManagedThreadId, readOnFrameThread = 0;
        run.Open(path =>
        {
            // The plain increment needs no lock, because the condition lets just the frame thread
            // reach it.
            if (Environment.CurrentManagedThreadId == frameThread) readOnFrameThread++;
            // The time limit keeps a chooser that loads on the frame thread from hanging the test
            // run; it would fail on the count instead.
            gate.Wait(TimeSpan.FromSeconds(10));
            return ImageCodec.Load(path);
        }, Pictures);

        run.host.Step(5);
        run.ClickItem("b.png");
        Assert.True(run.chooser.okButtonInteractable, "the chooser did not take a click while the thumbnails were being read");
        // While its picture is still being read, a tile shows the plain sheet.
        Assert.NotNull(run.Item("b.png/Icon/Sheet"));
        // The gate must open before the wait below, since no thumbnail can appear while the loader
        // is held.
        gate.Set();
        run.StepUntil(() => run.Item("b.png/Icon/Thumbnail") != null);
        Assert.Equal(0, readOnFrameThread);
    }

    [Fact]
    public void Models_and_other_files_keep_a_plain_tile()
    {
        using var run = new ChooserRun().Open("glb");
        // Some frames have to pass first: a tile wrongly sent to the thumbnail loader would get
        // its placeholder later than the first frame.
        run.StepUntil(() => run.host.scene.time.frameCount > 10);
        Assert.NotNull(run.Item("gun.glb/Icon/Sheet"));
        Assert.Null(run.Item("gun.glb/Icon/Placeholder"));
    }

    [Fact]
    public void A_later_pick_starts_where_the_last_ended_and_offers_recent_folders()
    {
        using var run = new ChooserRun().Open(Pictures);
        // The first pick has no earlier folder to offer, so the row of recent folders is not
        // built.
        Assert.Null(run.chooser.transform.Find("Panel/Recent"));
        run.ClickItem("sub");
        // The folder opened on one click, so the next click, on inner.png, has to count as a first
        // click and not complete a double click begun on "sub".
        Assert.Equal(["inner.png"], run.Names);
        run.ClickItem("inner.png");
        Assert.True(run.chooser.okButtonInteractable, "the first click did not select");
        run.ClickItem("inner.png");
        Assert.Equal(Path.Combine(run.pics, "sub", "inner.png"), run.chooser.chosen);

        run.Open(Pictures);
        Assert.Equal(Path.Combine(run.pics, "sub"), run.chooser.folder);
        // Two steps up lead from sub through pics to the root, so the recent button has somewhere
        // different to return from.
        run.Click("UpButton");
        run.Click("UpButton");
        Assert.Equal(run.root, run.chooser.folder);
        run.Click("Recent/Recent0");
        Assert.Equal(Path.Combine(run.pics, "sub"), run.chooser.folder);
        run.Key(KeyCode.Escape);

        // A cancelled pick still moves the start.
        run.Open(Pictures);
        Assert.Equal(Path.Combine(run.pics, "sub"), run.chooser.folder);
    }

    [Fact]
    public void Odd_names_show_without_control_characters_and_long_ones_cut_short()
    {
        // The two names need opposite handling: control characters are replaced in what is shown,
        // while a long name is shortened just when drawn. Both must still lead to the real file.
        using var run = new ChooserRun();
        var odd = "line\nbreak\u001b.png";
        var longName = new string('n', 200) + ".png";
        File.WriteAllBytes(Path.Combine(run.pics, odd), ChooserRun.Png(2, 2));
        File.WriteAllBytes(Path.Combine(run.pics, longName), ChooserRun.Png(2, 2));
        run.Open(Pictures);

        // The newline and the escape character each become one U+FFFD, and the tile is found under
        // that shown name.
        var shown = run.Item("line\uFFFDbreak\uFFFD.png/Name").gameObject.GetComponent<Text>();
        Assert.DoesNotContain(shown.visibleText, char.IsControl);
        // The tile of the long file is found by its full 204 characters, so the cut affects the
        // visible text and not the tile's own name.
        var cut = run.Item(longName + "/Name").gameObject.GetComponent<Text>().visibleText;
        Assert.EndsWith("\u2026", cut);
        Assert.True(cut.Length < 40, cut);
        // The real name is what is chosen.
        run.ClickItem("line\uFFFDbreak\uFFFD.png");
        run.ClickItem("line\uFFFDbreak\uFFFD.png");
        Assert.Equal(Path.Combine(run.pics, odd), run.chooser.chosen);
    }

    [Fact]
    public void A_folder_that_cannot_be_opened_says_so_and_the_old_one_stays()
    {
        using var run = new ChooserRun().Open(Pictures);
        // Gone between the listing and the click.
        Directory.Delete(Path.Combine(run.pics, "Alpha"));
        run.ClickItem("Alpha");
        // The chooser tries to list the folder before it leaves the current one, so a failure
        // leaves the old folder and its tiles in place.
        Assert.Equal($"no such folder: {Path.Combine(run.pics, "Alpha")}", run.chooser.statusText);
        Assert.Equal(run.pics, run.chooser.folder);
        Assert.NotNull(run.Item("b.png"));

        // Windows has no Unix file modes, so the locked-folder half of the test ends here.
        if (OperatingSystem.IsWindows() || Environment.UserName == "root") return; // root reads a locked folder anyway
        var locked = Path.Combine(run.pics, "sub");
        // The mode is put back in the finally block even when an assertion fails, because what
        // lies inside a locked folder cannot be listed or deleted.
        File.SetUnixFileMode(locked, UnixFileMode.None);
        try
        {
            run.ClickItem("sub");
            Assert.StartsWith("cannot read this folder", run.chooser.statusText);
            Assert.Equal(run.pics, run.chooser.folder);
        }
        finally { File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
    }

    [Fact]
    public void A_start_folder_that_is_gone_opens_empty_and_says_so()
    {
        using var run = new ChooserRun();
        // The start folder comes from places, so this must be set before Open.
        run.places = new ChooserPlaces(Path.Combine(run.root, "gone"));
        run.Open(Pictures);
        Assert.Empty(run.Names);
        Assert.StartsWith("no such folder", run.chooser.statusText);
        Assert.Equal("No PNG, JPG, JPEG files here", run.Find("List/Empty").gameObject.GetComponent<Text>().text);
        // The parent is worked out from the path alone, so Up leads out of a folder that does not
        // exist.
        run.Click("UpButton");
        Assert.Equal(run.root, run.chooser.folder);
    }
}
