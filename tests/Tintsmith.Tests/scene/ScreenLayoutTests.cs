/*
 * Measures the real layout at several window sizes, using a fresh AppHost for each case.
 * AssertInside and Overlaps work on screenRect, in window pixels, while AssertFits compares text
 * with its rect in canvas units. The app must be stepped after a text, panel or clip changes,
 * since the rects are read from the laid-out result. One test covers the top bar, one the start
 * panels and the parts dialog, and one the panels that slide in and out.
 */
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith.Tests;

/// <summary>The screens' panels fit every window from the smallest allowed up to 4K: no control covers another, no text runs out of its rect.</summary>
public sealed class ScreenLayoutTests
{
    /// <summary>
    /// Too long for the reference button at each tested window size, which forces the label to be
    /// shortened.
    /// </summary>
    const string LongName = "Extra long model name from the download catalogue, version two";

    public static TheoryData<int, int> WindowSizes => new()
    {
        { Look.minWindowWidth, Look.minWindowHeight },
        { 1280, 720 },
        { 960, 1440 },   // tall and narrow: scaling by height alone left a 480 unit wide canvas
        { 1366, 2160 },
        { 2560, 1440 },
        { 3840, 1080 },
        { 3840, 2160 },
    };

    /// <summary>
    /// Measures visibleText, the string as drawn, so a label that was shortened to fit passes. Half
    /// a unit is allowed for rounding.
    /// </summary>
    static void AssertFits(Text label)
    {
        var rect = label.rectTransform.rect;
        float width = label.Measure(label.visibleText);
        Assert.True(width <= rect.width + 0.5f, $"'{label.visibleText}' ({label.name} of {label.transform.parent.name}) needs {width:0} of {rect.width:0} units");
    }

    /// <summary>
    /// Each edge may stick out by half a pixel, which absorbs rounding in the scaled layout.
    /// </summary>
    static void AssertInside(Rect outer, Rect inner, string what) =>
        Assert.True(inner.x >= outer.x - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.y >= outer.y - 0.5f && inner.yMax <= outer.yMax + 0.5f,
            $"{what} {inner} lies outside {outer}");

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void TopBarControlsStayApartAndTheirTextsFit(int width, int height)
    {
        using var app = new AppHost(width: width, height: height);
        var window = new Rect(0, 0, width, height);
        // The long name has to come last: the check for the ellipsis after the loop reads the
        // label as the final round left it.
        foreach (var name in new[] { ScreenTexts.Get(ScreenTexts.ReferenceEmpty), "ak-47", LongName })
        {
            app.ui.referenceString = name;
            app.Step();
            Button[] controls = { app.ui._openDownloadSecButton, app.ui._openReferenceButton, app.ui._gunPartsDialogOpen, app.ui._repositionButton };
            foreach (var c in controls)
            {
                AssertInside(window, c.rectTransform.screenRect, c.name);
                AssertFits(c.GetComponentInChildren<Text>(true));
            }
            // Starting j at i + 1 compares each pair once and no control with itself, which makes
            // 6 pairs for the 4 controls.
            for (int i = 0; i < controls.Length; i++)
                for (int j = i + 1; j < controls.Length; j++)
                    Assert.False(controls[i].rectTransform.screenRect.Overlaps(controls[j].rectTransform.screenRect),
                        $"{controls[i].name} and {controls[j].name} overlap at {width}x{height} with '{name}'");
            // Only the drawing is cut short: the label keeps the whole name.
            Assert.Equal(name, app.ui.referenceString);
        }
        Assert.EndsWith("\u2026", app.ui._openReferenceTxt.visibleText);
    }

    [Theory]
    [InlineData(960, 600)]
    [InlineData(3840, 2160)]
    public void ChooserTutorialAndOpenPartsDialogFitTheWindow(int width, int height)
    {
        using var app = new AppHost(width: width, height: height, frameSeconds: 0.02f);
        app.Step(2);
        var window = new Rect(0, 0, width, height);
        foreach (var panel in new[] { app.ui.TutorialPlacement.transform.Find("Panel"), app.ui._resolutionSelectionParent.transform.Find("Panel") })
        {
            var panelRect = panel.gameObject.GetComponent<RectTransform>().screenRect;
            AssertInside(window, panelRect, panel.parent.name);
            foreach (var t in panel.gameObject.GetComponentsInChildren<Text>())
            {
                AssertInside(panelRect, t.rectTransform.screenRect, t.name);
                // Wrapped text may be wider than its rect when measured as one line, so only its
                // rect is checked.
                if (!t.wrap) AssertFits(t);
            }
            var buttons = panel.gameObject.GetComponentsInChildren<Button>();
            for (int i = 0; i < buttons.Count; i++)
                for (int j = i + 1; j < buttons.Count; j++)
                    Assert.False(buttons[i].rectTransform.screenRect.Overlaps(buttons[j].rectTransform.screenRect));
        }

        app.ui._click128resButton.onClick.Invoke();
        // The part list gains one button per frame, so a second of 0.02 s frames, 50 in all, is
        // ample for filling it.
        app.Run(1f);
        app.ui._gunPartsDialogOpen.onClick.Invoke();
        app.Run(0.5f);
        // Read only after the slide-in has had its half second; earlier the dialog would be caught
        // on its way.
        var dialog = app.ui._gunPartsDialogPanel.GetComponent<RectTransform>().screenRect;
        AssertInside(window, dialog, "parts dialog");
        foreach (var c in new Button[] { app.ui._openReferenceButton, app.ui._gunPartsDialogOpen, app.ui._repositionButton })
            Assert.False(dialog.Overlaps(c.rectTransform.screenRect), $"the parts dialog covers {c.name}");
        var parts = app.ui._catalogParent.gameObject.GetComponentsInChildren<Button>();
        Assert.True(parts.Count >= 6);
        foreach (var t in app.ui._gunPartsDialogPanel.GetComponentsInChildren<Text>())
        {
            AssertFits(t);
            // The list scrolls, so its rows may run past the bottom; sideways nothing may stick out.
            var r = t.rectTransform.screenRect;
            Assert.True(r.x >= dialog.x && r.xMax <= dialog.xMax, $"{t.name} '{t.text}' sticks out of the dialog");
        }
        var title = app.ui._gunPartsDialogPanel.transform.Find("Header/TitleRow/Title").gameObject.GetComponent<Text>();
        // Takes the end of the letters instead of the end of the rect, so the title's rect may
        // reach behind the close button as long as the text stops before it.
        float titleEnd = title.rectTransform.rect.x + title.Measure(title.text);
        Assert.True(titleEnd <= app.ui._gunPartsDialogClose.rectTransform.rect.x, "the dialog's title runs under its close button");
    }

    // Each sliding panel waits wholly out of the window, border and all, and its in clip brings it
    // wholly into the window against its own edge (the parts dialog a padding in); its out clip takes it out again.
    [Theory]
    [InlineData("Sidebar", UIManager.SideBarInClip, UIManager.SideBarOutClip, 0f, 960, 600)]
    [InlineData("SettingsSection", UIManager.SettingsInClip, UIManager.SettingsOutClip, 0f, 960, 600)]
    [InlineData("DownloadSection", UIManager.DownloadIncomingClip, UIManager.DownloadOutgoingClip, 0f, 960, 600)]
    [InlineData("GunPartsDialog", UIManager.GunPartsIncomingClip, UIManager.GunPartsOutgoingClip, UIStyle.panelPadding, 960, 600)]
    [InlineData("Sidebar", UIManager.SideBarInClip, UIManager.SideBarOutClip, 0f, 2560, 1440)]
    [InlineData("GunPartsDialog", UIManager.GunPartsIncomingClip, UIManager.GunPartsOutgoingClip, UIStyle.panelPadding, 2560, 1440)]
    public void SlidingPanelsWaitOutOfSightAndSlideInAgainstTheirEdge(string name, string inClip, string outClip, float inset, int width, int height)
    {
        using var app = new AppHost(width: width, height: height, frameSeconds: 0.02f);
        app.Step(2);
        var canvas = app.scene.RootObjects.First(o => o.name == "Canvas").GetComponent<Canvas>();
        var panel = canvas.transform.Find(name).gameObject;
        var rt = panel.GetComponent<RectTransform>();
        var window = new Rect(0, 0, width, height);
        // The sidebar is the only panel here that rests against the left edge; the others are
        // measured from the right.
        bool left = name == "Sidebar";
        Assert.False(rt.screenRect.Overlaps(window), $"{name} {rt.screenRect} shows before it slides in");

        var anim = panel.GetComponent<Animation>();
        Assert.True(anim.Play(inClip));
        app.Run(0.5f);
        var shown = rt.screenRect;
        AssertInside(window, shown, name);
        // Distance from the panel to its own edge in pixels. In a window 960 wide, a right-hand
        // panel whose xMax is 950 has a gap of 10.
        float gap = left ? shown.x : width - shown.xMax;
        // The inset is given in canvas units, so it is multiplied by the scale factor before it is
        // compared with pixels.
        Assert.True(MathF.Abs(gap - inset * canvas.scaleFactor) < 0.5f, $"{name} {shown} stands {gap} px from its edge");

        // Play reports whether the clip was found and started, so a wrong clip name fails here and
        // not as a puzzling position later.
        Assert.True(anim.Play(outClip));
        app.Run(0.5f);
        Assert.False(rt.screenRect.Overlaps(window), $"{name} {rt.screenRect} stays in sight after sliding out");
    }
}
