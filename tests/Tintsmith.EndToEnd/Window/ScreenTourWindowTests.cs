using Tintsmith.EndToEnd.Harness;
using Tintsmith.Engine;

namespace Tintsmith.EndToEnd.Window;

/// <summary>
/// Every screen in every language at the smallest window, and in two languages (long German
/// words, Japanese script) at 1280x720, 1600x900 and 2560x1440, English and Japanese at 1920x1080
/// (the README's pictures): one run per size,
/// the language switched through the settings section, a screenshot of each screen, and checks
/// from the UI dump (texts measured by the real rasteriser) that no text is cut or runs into a
/// neighbour, that no text is left in English when another language is chosen, and that a panel
/// hides what it covers and covers a bar's button whole or not at all. Set TINTSMITH_E2E_SHOTS
/// to a folder to keep the pictures.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenTourWindowTests
{
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    static readonly string[] Controls = ["Button", "Toggle", "Slider", "InputField", "Text"];
    readonly XvfbFixture display;

    public ScreenTourWindowTests(XvfbFixture display) => this.display = display;

    static bool OnScreen(IReadOnlyList<UiEntry> ui, string path, int width) =>
        ui.Find(path) is { Visible: true } e && e.Rect.x >= -0.5f && e.Rect.xMax <= width + 0.5f;

    static bool Inside(Rect outer, Rect inner) =>
        inner.x >= outer.x - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.y >= outer.y - 0.5f && inner.yMax <= outer.yMax + 0.5f;

    static Rect Shrunk(Rect r) => new(r.x + 0.5f, r.y + 0.5f, r.width - 1, r.height - 1);

    /// <summary>What is wrong with the shown texts and controls: cut texts, texts out of their control, siblings on top of each other.</summary>
    internal static List<string> Problems(IReadOnlyList<UiEntry> ui, Rect window)
    {
        var problems = new List<string>();
        // Copies of a template share their paths: the parent of an entry is the nearest one before it with its parent's path.
        var parentOf = new Dictionary<UiEntry, UiEntry>(ReferenceEqualityComparer.Instance);
        var lastAt = new Dictionary<string, UiEntry>();
        foreach (var e in ui)
        {
            if (lastAt.TryGetValue(e.ParentPath, out var p)) parentOf[e] = p;
            lastAt[e.Path] = e;
        }
        var shown = ui.Where(e => e.Visible && e.Rect.Overlaps(window)).ToList();
        foreach (var t in shown.Where(e => e.Type == "Text" && !string.IsNullOrEmpty(e.Text)))
        {
            if (t.Shortened)
                problems.Add($"'{t.Text}' ({t.Path}) is cut short to fit {t.Rect.width:0} px");
            else if (!t.Wraps && t.TextWidth > t.Rect.width + 1)
                problems.Add($"'{t.Text}' ({t.Path}) needs {t.TextWidth:0} of {t.Rect.width:0} px");
            if (t.TextHeight > t.Rect.height + 2)
                problems.Add($"'{t.Text}' ({t.Path}) needs {t.TextHeight:0} of {t.Rect.height:0} px in height");
            if (parentOf.TryGetValue(t, out var parent) && parent.Visible && parent.Type is "Button" or "Toggle" && !Inside(parent.Rect, t.Rect))
                problems.Add($"'{t.Text}' ({t.Path}) {t.Rect} sticks out of its control {parent.Rect}");
        }
        // An empty text (a field's value under its placeholder) shows nothing to run into.
        foreach (var siblings in shown.Where(e => Controls.Contains(e.Type) && !(e.Type == "Text" && string.IsNullOrEmpty(e.Text))).GroupBy(e => parentOf.TryGetValue(e, out var p) ? (object)p : e.ParentPath))
        {
            var list = siblings.ToList();
            for (int i = 0; i < list.Count; i++)
                for (int j = i + 1; j < list.Count; j++)
                    if (Shrunk(list[i].Rect).Overlaps(Shrunk(list[j].Rect)))
                        problems.Add($"{list[i].Path} {list[i].Rect} and {list[j].Name} {list[j].Rect} overlap");
        }
        return problems;
    }

    /// <summary>Texts that are names or numbers, the same in every language: languages, search engines, models, parts, catalog credits.</summary>
    static readonly string[] NamePaths = ["LanguageToggles/", "SearchToggles/", "ReferenceButton", "PartsList/Viewport/Content/", "DownloadList/", "/Credits", "ResolutionChooser/"];
    static readonly System.Text.RegularExpressions.Regex NumberLike = new(@"^[\d\s.,:%×x+\-/()]*$");
    // Words of the English interface that no other table uses as they stand.
    static readonly string[] EnglishWords = ["the", "to", "and", "of", "is", "you", "your", "yes", "cancel", "close", "delete", "download", "run", "save", "file",
        "name", "model", "part", "parts", "settings", "quit", "click", "share", "rate", "guide", "camera", "brush", "tools", "size", "angle", "colour", "color",
        "picture", "stickers", "export", "import", "low", "high", "language", "turn", "paint", "more", "guns", "reposition", "pick", "welcome", "not", "downloaded", "open", "page"];

    /// <summary>Shown texts still in English while another language is chosen (names and numbers aside).</summary>
    internal static List<string> EnglishLeft(IReadOnlyList<UiEntry> ui, Rect window, AppLanguage language)
    {
        var problems = new List<string>();
        if (language == AppLanguage.English) return problems;
        // What this language's table says, its placeholders taking anything.
        var own = ScreenTexts.Keys.Select(k => ScreenTexts.Get(k, language)).ToList();
        var ownPatterns = own.Where(t => t.Contains('{')).Select(t => new System.Text.RegularExpressions.Regex(
            "^" + System.Text.RegularExpressions.Regex.Replace(System.Text.RegularExpressions.Regex.Escape(t), @"\\\{\d\}", ".*") + "$",
            System.Text.RegularExpressions.RegexOptions.Singleline)).ToList();
        var english = ScreenTexts.Keys.Where(k => ScreenTexts.Get(k) != ScreenTexts.Get(k, language)).Select(k => ScreenTexts.Get(k)).ToHashSet();
        foreach (var t in ui.Where(e => e.Type == "Text" && e.Visible && e.Rect.Overlaps(window) && !string.IsNullOrWhiteSpace(e.Text)))
        {
            if (NamePaths.Any(n => t.Path.Contains(n)) || NumberLike.IsMatch(t.Text)) continue;
            if (own.Contains(t.Text) || ownPatterns.Any(p => p.IsMatch(t.Text))) continue;
            var words = System.Text.RegularExpressions.Regex.Matches(t.Text.ToLowerInvariant(), @"[a-z]+").Select(m => m.Value);
            if (english.Contains(t.Text) || words.Any(w => EnglishWords.Contains(w)))
                problems.Add($"'{t.Text}' ({t.Path}) is English");
        }
        return problems;
    }

    /// <summary>
    /// Panels (large images short of the whole window, which a modal's shade fills) over controls
    /// drawn before them: each must be opaque there, and a section must cover a button of the top
    /// bar or the mode bar whole or leave it whole. An image on an opaque panel is part of it.
    /// </summary>
    internal static List<string> PanelProblems(IReadOnlyList<UiEntry> ui, Rect window)
    {
        var problems = new List<string>();
        static float Area(Rect r) => MathF.Max(0, r.width) * MathF.Max(0, r.height);
        bool Large(Rect r) => Area(r.Intersect(window)) >= 0.06f * Area(window);
        bool Shade(UiEntry e) => e.Type == "Image" && e.Visible && e.Opaque != null && Area(e.Rect.Intersect(window)) > 0.98f * Area(window);
        for (int i = 0; i < ui.Count; i++)
        {
            var p = ui[i];
            if (p.Type != "Image" || !p.Visible || p.Opaque is not { } opaque || !Large(p.Rect) || Shade(p)) continue;
            var above = ui.Take(i).Where(a => p.Path.StartsWith(a.Path + "/", StringComparison.Ordinal)).ToList();
            if (above.Any(a => a.Visible && a.Opaque == true && Inside(a.Rect, p.Rect))) continue;
            // Over a modal's shade everything behind is dimmed and out of reach: only its opacity counts.
            bool modal = above.Any(Shade);
            var r = p.Rect.Intersect(window);
            for (int j = 0; j < i; j++)
            {
                var c = ui[j];
                if (!c.Visible || !Controls.Contains(c.Type) || (c.Type == "Text" && string.IsNullOrEmpty(c.Text))) continue;
                if (p.Path.StartsWith(c.Path + "/", StringComparison.Ordinal)) continue;
                if (Area(Shrunk(c.Rect).Intersect(r)) <= 0) continue;
                if (!opaque)
                    problems.Add($"{p.Path} shows {c.Path} through it");
                bool barButton = c.Type == "Button" && (c.Path.Contains("TopBar/") || c.Path.Contains("ModeBar/") || c.Path.EndsWith("/MenuButton", StringComparison.Ordinal));
                if (!modal && barButton && !Inside(r, c.Rect))
                    problems.Add($"{p.Path} {p.Rect} covers part of {c.Path} {c.Rect}");
            }
        }
        return problems;
    }

    [WindowTheory]
    [InlineData(960, 600, "")]
    [InlineData(1920, 1080, "ja,en")]
    [InlineData(1280, 720, "de,ja")]
    [InlineData(1600, 900, "de,ja")]
    [InlineData(2560, 1440, "de,ja")]
    public void Every_screen_in_every_language_has_no_cut_or_overlapping_text(int width, int height, string only)
    {
        // In the order given: the README's English pictures come second, with the list's pictures loaded.
        var languages = only.Length == 0 ? Enum.GetValues<AppLanguage>().ToList()
            : only.Split(',').Select(code => Enum.GetValues<AppLanguage>().Single(l => l.ToString()[..2].ToLowerInvariant() == code)).ToList();
        var dataDir = Path.Combine(Path.GetTempPath(), "tintsmith-e2e-tour-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "reqdata2020.json"),
            """{"rotSensitivity":1,"scaleSensitivity":1,"panSensitivity":1,"appLanguage":2,"searchEngine":0,"graphicsQuality":1,"isRateMessageAsked":true,"isTutMessageAsked":true}""");
        var shots = Environment.GetEnvironmentVariable("TINTSMITH_E2E_SHOTS");
        var problems = new List<string>();
        try
        {
            using var run = AppRun.Start(display, new AppRunOptions { Size = $"{width}x{height}", DataDir = dataDir, ScreenshotAfter = -1, QuitAfter = -1 });
            var window = new Rect(0, 0, width, height);
            Assert.True(run.WaitForUi(ui => ui.Find("TutorialPlacement/Panel/CloseTutorialButton") is { Visible: true }, Wait), run.Stderr);
            using var input = XTestInput.ForWindow(display);
            run.WaitUntilSettled(Wait);
            input.Tap(run.ReadUi().Find("TutorialPlacement/Panel/CloseTutorialButton"));
            Assert.True(run.WaitForUi(ui => ui.Find("TutorialPlacement") is { Visible: false }, Wait), "the tutorial overlay did not close");
            input.Tap(run.ReadUi().Find("ResolutionChooser/Panel/Size256Button"));
            Assert.True(run.WaitForUi(ui => ui.Count(e => e.Type == "Button" && e.Path.Contains("PartsList/Viewport/Content/")) >= 6, Wait), "the model did not load");
            Assert.True(run.WaitForUi(ui => ui.Find("Toast/Block") is not { Visible: true }, Wait), "the toast stayed");

            // A slide takes a quarter of a second, longer on a loaded machine: the UI as soon as the dump holds still.
            // A tap sent while a panel is still on its way out would land on the panel.
            IReadOnlyList<UiEntry> Settle()
            {
                var end = DateTime.UtcNow + TimeSpan.FromSeconds(5);
                string before = File.ReadAllText(run.UiDumpPath);
                do
                {
                    Thread.Sleep(250);
                    var now = File.ReadAllText(run.UiDumpPath);
                    if (now == before) break;
                    before = now;
                } while (DateTime.UtcNow < end);
                return UiEntry.Parse(before);
            }
            void Look(string screen, AppLanguage chosen)
            {
                var language = chosen.ToString()[..2].ToLowerInvariant();
                var ui = Settle();
                problems.AddRange(Problems(ui, window).Concat(EnglishLeft(ui, window, chosen)).Concat(PanelProblems(ui, window))
                    .Select(p => $"{language} {screen} {width}x{height}: {p}"));
                var folder = shots ?? run.WorkDir;
                Directory.CreateDirectory(folder);
                input.Capture(width, height).Save(Path.Combine(folder, $"{screen}-{language}-{width}x{height}.png"));
            }
            void Open(string button, string shows, string what)
            {
                input.Tap(run.ReadUi().Find(button));
                Assert.True(run.WaitForUi(ui => OnScreen(ui, shows, width), Wait), $"{button} did not bring {what} in");
            }
            void Back(string gone)
            {
                input.Key("Escape");
                Assert.True(run.WaitForUi(ui => !OnScreen(ui, gone, width), Wait), $"Escape left {gone} in");
                Settle();
            }

            foreach (var language in languages)
            {
                var code = language;
                Open("Canvas/MenuButton", "Sidebar/Items/SettingsButton", "the sidebar");
                Open("Sidebar/Items/SettingsButton", "SettingsSection/Header/CloseButton", "the settings");
                input.Tap(run.ReadUi().Find($"SettingsSection/Body/LanguageToggles/Toggle{(int)language}"));
                var title = ScreenTexts.Get(ScreenTexts.SettingsTitle, language);
                Assert.True(run.WaitForUi(ui => ui.Find("SettingsSection/Header/Title") is { } t && t.Text == title, Wait), $"no switch to {language}");
                Look("settings", code);
                Back("SettingsSection/Header/CloseButton");
                Look("main", code);
                Open("PartsButton", "GunPartsDialog/Header/TitleRow/CloseButton", "the parts dialog");
                Look("parts", code);
                input.Tap(run.ReadUi().Find("GunPartsDialog/Header/TitleRow/CloseButton"));
                Assert.True(run.WaitForUi(ui => !OnScreen(ui, "GunPartsDialog/Header/TitleRow/CloseButton", width), Wait), "the parts dialog stayed");
                Settle();

                Open("TopBar/DownloadButton", "DownloadSection/Header/CloseButton", "the download section");
                Look("download", code);
                Back("DownloadSection/Header/CloseButton");

                Open("Canvas/MenuButton", "Sidebar/QuitButton", "the sidebar");
                Look("sidebar", code);
                Back("Sidebar/QuitButton");

                // Escape on the main screen asks whether to quit (the rating was asked before).
                input.Key("Escape");
                Assert.True(run.WaitForUi(ui => ui.Find("PopUpBG/Panel/PositiveButton") is { Visible: true }, Wait), "Escape brought no quit prompt");
                Look("quit", code);
                input.Key("Escape");
                Assert.True(run.WaitForUi(ui => ui.Find("PopUpBG/Panel/PositiveButton") is not { Visible: true }, Wait), "Escape left the quit prompt");
                Settle();

                Open("SaveButton", "SaveSkinDialog/Panel/Buttons/CancelButton", "the save dialog");
                Look("save", code);
                input.Tap(run.ReadUi().Find("SaveSkinDialog/Panel/Buttons/CancelButton"));
                Assert.True(run.WaitForUi(ui => !OnScreen(ui, "SaveSkinDialog/Panel/Buttons/CancelButton", width), Wait), "the save dialog stayed");
                Settle();
            }

            input.RequestClose();
            Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(15)));
            Assert.DoesNotContain("[error]", run.ReadLog());
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct().Take(60)));
    }
}
