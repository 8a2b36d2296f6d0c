using Tintsmith.EndToEnd.Harness;
using Tintsmith.EndToEnd.Window;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith.EndToEnd.Desktop;

/// <summary>The screen tour's checks find what they are for: built headless from real controls and read through the dump.</summary>
public sealed class ScreenTourChecksTests
{
    static readonly Rect Window = new(0, 0, 1280, 720);

    static List<UiEntry> Dump(Action<Transform> build)
    {
        using var host = new HeadlessHost(Path.GetTempPath());
        host.scene.Build(() => build(UIFactory.CreateCanvas("Canvas").transform));
        host.Step();
        return UiEntry.Parse(UIDump.ToJson(host.scene));
    }

    static void Label(Transform parent, string name, string text, float x, float y) =>
        UIFactory.CreateText(parent, name, text).rectTransform.Place(Anchors.TopLeft, x, -y, 400, 30);

    [Theory]
    [InlineData("Do you want to quit Tintsmith?", true)]          // a whole English text of the tables
    [InlineData("Close this now", true)]                           // English words outside the tables
    [InlineData("Möchten Sie Tintsmith beenden?", false)]        // the German table's text
    [InlineData("Fortschritt: 42 %", false)]                      // a German format, filled in
    [InlineData("2048 × 2048", false)]                            // numbers
    [InlineData("OK", false)]                                      // German says OK too
    public void English_left_in_a_German_screen_is_found(string text, bool english)
    {
        var ui = Dump(root => Label(root, "Message", text, 10, 10));
        Assert.Equal(english, ScreenTourWindowTests.EnglishLeft(ui, Window, AppLanguage.Deutsch).Count > 0);
        Assert.Empty(ScreenTourWindowTests.EnglishLeft(ui, Window, AppLanguage.English));
    }

    [Fact]
    public void Model_and_language_names_are_names_in_every_language()
    {
        var ui = Dump(root =>
        {
            var toggles = UIFactory.CreateRect(root, "LanguageToggles");
            Label(toggles.transform, "English", "English", 10, 10);
            var top = UIFactory.CreateButton(root, "ReferenceButton", "Sniper Rifle");
            top.rectTransform.Place(Anchors.TopLeft, 10, -60, 300, 40);
        });
        Assert.Empty(ScreenTourWindowTests.EnglishLeft(ui, Window, AppLanguage.Japanese));
    }

    [Theory]
    [InlineData(1f, 0f, false)]     // an opaque panel over a button it covers whole
    [InlineData(0.9f, 0f, true)]    // see-through
    [InlineData(1f, 300f, true)]    // half over a mode bar button
    public void A_panel_must_hide_what_it_covers_and_cover_a_bar_button_whole(float alpha, float buttonX, bool problem)
    {
        var ui = Dump(root =>
        {
            var bar = UIFactory.CreateRect(root, "ModeBar");
            bar.Stretch();
            UIFactory.CreateButton(bar.transform, "BrushModeButton", "Brush").rectTransform.Place(Anchors.TopLeft, 400 + buttonX, -400, 124, 44);
            var panel = UIFactory.CreatePanel(root, "Section", Color.Hex("#1E1F22", alpha));
            panel.rectTransform.Place(Anchors.TopLeft, 300, -100, 480, 500);
            // Decoration on the panel is part of it.
            UIFactory.CreateImage(panel.transform, "Detail", null, Color.Hex("#34363C", 0.35f)).rectTransform.Place(Anchors.TopLeft, 10, -10, 400, 400);
        });
        Assert.Equal(problem, ScreenTourWindowTests.PanelProblems(ui, Window).Count > 0);
    }
}
