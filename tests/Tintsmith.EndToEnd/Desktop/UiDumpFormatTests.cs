/*
 * Builds small scenes in a HeadlessHost, steps the host once, turns the scene into JSON with
 * UIDump.ToJson and reads it back with UiEntry.Parse. The assertions then look entries up by path,
 * so a change to one side of the format that the other does not follow fails here. Each test makes
 * its own host, and the expected numbers follow from the rects and texts placed in its Build
 * callback.
 */
using Tintsmith.EndToEnd.Harness;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith.EndToEnd.Desktop;

/// <summary>The harness reads what the engine's UI dump writes: built headless, read back through <see cref="UiEntry"/>.</summary>
public sealed class UiDumpFormatTests
{
    [Fact]
    public void Entries_carry_path_type_rect_text_and_state_of_real_controls()
    {
        using var host = new HeadlessHost(Path.GetTempPath());
        host.scene.Build(() =>
        {
            var canvas = UIFactory.CreateCanvas("Canvas");
            var panel = UIFactory.CreatePanel(canvas.transform, "Sidebar");
            panel.rectTransform.Place(Anchors.TopLeft, 16, -16, 280, 400);
            var save = UIFactory.CreateButton(panel.transform, "Save", "Save \"skin\" 設定");
            save.GetComponent<RectTransform>().Place(Anchors.TopLeft, 16, -16, 248, 36);
            var off = UIFactory.CreateButton(panel.transform, "Off", "Off");
            off.GetComponent<RectTransform>().Place(Anchors.TopLeft, 16, -60, 248, 36);
            off.interactable = false;
            UIFactory.CreateToggle(panel.transform, "Mirror", "Mirror", isOn: true).gameObject.SetActive(false);
        });
        host.Step();

        var ui = UiEntry.Parse(UIDump.ToJson(host.scene));

        var save = ui.Find("Save");
        Assert.Equal(("Canvas/Sidebar/Save", "Button", "Save \"skin\" 設定"), (save.Path, save.Type, save.Text));
        // Place takes y upwards and the dump gives it downwards from the top, so the offsets of
        // panel and button add up: x is 16 + 16 = 32 and y is 16 + 16 = 32.
        Assert.Equal(new Rect(32, 32, 248, 36), save.Rect);
        Assert.True(save.Visible && save.Interactable);
        // Half the size past the corner: 32 + 248 / 2 = 156 and 32 + 36 / 2 = 50.
        Assert.Equal((156f, 50f), (save.Center.X, save.Center.Y));

        var off = ui.Find("Sidebar/Off");
        Assert.True(off.Visible);
        Assert.False(off.Interactable);

        // The deactivated toggle still has an entry, and its value is compared as raw JSON text,
        // hence the string.
        var mirror = ui.Find("Mirror");
        Assert.False(mirror.Visible);
        Assert.Equal("true", mirror.Value);
        Assert.Null(ui.Find("Nope"));
    }

    [Fact]
    public void Texts_carry_the_size_their_glyphs_need_and_whether_they_are_cut_short()
    {
        using var host = new HeadlessHost(Path.GetTempPath());
        const string words = "a label far too long for its little rect";
        host.scene.Build(() =>
        {
            var canvas = UIFactory.CreateCanvas("Canvas");
            UIFactory.CreateText(canvas.transform, "Fits", "Save").rectTransform.Place(Anchors.TopLeft, 0, 0, 200, 30);
            UIFactory.CreateText(canvas.transform, "Over", words).rectTransform.Place(Anchors.TopLeft, 0, -40, 60, 30);
            var cut = UIFactory.CreateText(canvas.transform, "Cut", words);
            cut.ellipsis = true;
            cut.rectTransform.Place(Anchors.TopLeft, 0, -80, 60, 30);
            var block = UIFactory.CreateText(canvas.transform, "Block", words);
            block.wrap = true;
            block.rectTransform.Place(Anchors.TopLeft, 0, -120, 100, 30);
        });
        host.Step();

        var ui = UiEntry.Parse(UIDump.ToJson(host.scene));
        float px = UIStyle.textSize, line = px * UIStyle.lineHeight;
        var fits = ui.Find("Fits");
        Assert.Equal(TextMeasure.Width("Save", UIStyle.defaultFont.family, px), fits.TextWidth, 1);
        Assert.Equal(line, fits.TextHeight, 1);
        Assert.False(fits.Shortened || fits.Wraps);
        // Without wrap or ellipsis the text runs past its 60 pixel rect: TextWidth reports what
        // the glyphs need, and overflow alone does not count as shortened.
        Assert.True(ui.Find("Over").TextWidth > 60);
        Assert.False(ui.Find("Over").Shortened);
        Assert.True(ui.Find("Cut").Shortened);
        var block = ui.Find("Block");
        // Wrapping keeps the width within 100 pixels, while the height is that of the wrapped
        // lines, here at least three, whatever the rect's own height of 30.
        Assert.True(block.Wraps && block.TextWidth <= 100 && block.TextHeight >= 3 * line, $"{block.TextWidth} x {block.TextHeight}");
    }
}
