/*
 * Tests the tooltips by moving a simulated pointer and letting frames run. One test follows the
 * menu button's tip through rest, leaving, a language change and a press, in that order, each step
 * starting from the state the last one left. The other starts the app in each language and
 * compares the tips' texts with ScreenTexts.
 */
using Tintsmith.Engine;
using Tintsmith.Engine.UI;
using Tintsmith.TestSupport;
using static Tintsmith.Tests.ShellApp;

namespace Tintsmith.Tests;

/// <summary>The icon buttons' tooltips: after a rest of the pointer, in the interface language, gone on a press or on leaving.</summary>
public sealed class TooltipTests
{
    static Tooltip Tip(Component control) => control.GetComponent<Tooltip>();

    [Fact]
    public void TheMenuTipShowsAfterARestFollowsTheLanguageAndGoesOnPressOrExit()
    {
        using var dir = new TempDir();
        using var app = Start(dir);
        var menu = app.ui._openSidebarButton;
        var tip = Tip(menu);
        var centre = menu.rectTransform.screenRect.center;

        app.host.MoveTo(centre);
        app.Run(0.3f);
        // The two runs bracket the delay: no tip after 0.3 seconds of rest, a tip after 0.6.
        Assert.False(tip.isShown, "the tip came before the pointer rested");
        app.Run(0.3f);
        Assert.Equal("Menu", tip.shownText);
        // On top of every other canvas, and never in the pointer's way.
        var canvas = app.scene.FindAll<Canvas>(true).Single(c => c.name == "Tooltip");
        // The comparison is strict, because a canvas with an equal order could still be drawn over
        // the tip.
        Assert.True(app.scene.FindAll<Canvas>(true).Where(c => c != canvas).All(c => c.sortingOrder < canvas.sortingOrder));
        var panel = canvas.transform.GetChild(0).gameObject.GetComponent<RectTransform>().screenRect;
        Assert.True(panel.x >= 0 && panel.yMax <= app.platform.screenHeight && !panel.Contains(centre), $"the tip {panel} covers the pointer or leaves the window");

        app.host.MoveTo(new System.Numerics.Vector2(640, 400));
        app.Step(2);
        Assert.False(tip.isShown, "the tip stayed after the pointer left");

        // The language changes while the tip is hidden, so the next showing must fetch its text
        // and font anew.
        app.ui.LanguageToggleChange((int)AppLanguage.Japanese);
        app.host.MoveTo(centre);
        app.Run(0.6f);
        Assert.Equal(ScreenTexts.Get(ScreenTexts.TipMenu, AppLanguage.Japanese), tip.shownText);
        Assert.Same(Look.jpFont, canvas.GetComponentInChildren<Text>(true).font);

        app.host.input.QueueMouseButton(0, true);
        app.host.input.QueueMouseButton(0, false);
        // Runs longer than the 0.6 seconds that brought the tip up before, to show that resting on
        // after a press does not bring it back.
        app.Run(0.8f);
        Assert.False(tip.isShown, "a press did not hide the tip, or it came back while the pointer stayed");
        Assert.Equal(AppStage.SideMenu, GameStatics.appStage); // the click went through the tip to the button
    }

    [Theory]
    [MemberData(nameof(LanguageLabelTests.Languages), MemberType = typeof(LanguageLabelTests))]
    public void EveryIconButtonTipHasItsTextInEveryLanguage(AppLanguage language)
    {
        using var dir = new TempDir();
        using var app = Start(dir, ("appLanguage", (int)language));
        var tips = app.scene.FindAll<Tooltip>(true);
        Assert.Contains(tips, t => t.gameObject == app.ui._openSidebarButton.gameObject);
        Assert.Contains(tips, t => t.name == UIManager.SlotRemoveChild);
        // Every recent colour slot needs a tip, so the count follows the picker's constant.
        Assert.Equal(ColorPicker.RecentCount, tips.Count(t => t.transform.parent.name == "Recent"));
        foreach (var key in new[] { ScreenTexts.TipMenu, ScreenTexts.TipSlotRemove, ScreenTexts.TipRecentColour })
            Assert.Contains(tips, t => t.text() == ScreenTexts.Get(key, language));
        // Get without a language returns the English text, so in English this check would
        // contradict the one above.
        if (language != AppLanguage.English)
            Assert.DoesNotContain(tips, t => t.text() == ScreenTexts.Get(ScreenTexts.TipSlotRemove));
    }
}
