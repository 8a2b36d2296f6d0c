/*
 * Checks popups and toasts in a running app that has been stepped twice. Creating a PopupCreator
 * is enough to show a popup; the tests reach it through PopupCreator.instance or app.Popup and
 * press its buttons with app.Click. A frame is stepped after creation before anything is clicked
 * or measured. Toasts go through the static iMessageCore, whose block is active only while a
 * message shows.
 */
using DynamicUI;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith.Tests;

/// <summary>Popups (one shown at a time, buttons run then close) and toasts (shown, then gone).</summary>
public sealed class DialogTests : IDisposable
{
    readonly AppHost app = new();

    public DialogTests() => app.Step(2);

    public void Dispose() => app.Dispose();

    [Fact]
    public void ANewPopupReplacesTheOldOneWithoutRunningItsActions()
    {
        var ran = new List<string>();
        _ = new PopupCreator("first", () => ran.Add("first+"), () => ran.Add("first-"), "A", "B");
        var first = PopupCreator.instance;
        _ = new PopupCreator("second", () => ran.Add("second+"), () => ran.Add("second-"), "C", "D");
        app.Step();

        Assert.False(EngineObject.Exists(first));
        // Neither of the first popup's actions may run, since being replaced is not an answer.
        Assert.Empty(ran);
        Assert.Single(app.scene.FindAll<PopupEntity>());
        app.Click(app.Popup._negativeButton);
        Assert.Equal(new[] { "second-" }, ran);
        Assert.Null(app.Popup);
        // Passing true widens the search to inactive objects, so a popup that was merely hidden
        // would fail here.
        Assert.Empty(app.scene.FindAll<PopupEntity>(true));
    }

    [Fact]
    public void OneButtonPopupShowsOnlyTheNegativeButtonWithTheLabel()
    {
        int runs = 0;
        // The single action belongs to the negative button: runs stays 0 after the click on the
        // positive one and becomes 1 after the other.
        _ = new PopupCreator("Download failed", () => runs++, "OK");
        app.Step();
        var p = app.Popup;
        Assert.False(p._positiveButton.gameObject.activeInHierarchy);
        Assert.Equal("OK", p._negativeButtonTxt.text);
        // Alone, the button is centred under the message.
        Assert.Equal(p._popupPanel.rectTransform.screenRect.center.X, p._negativeButton.GetComponent<RectTransform>().screenRect.center.X, 0.5f);
        app.Click(p._positiveButton); // where the hidden button would be: nothing there reacts
        Assert.Equal(0, runs);
        app.Click(p._negativeButton);
        Assert.Equal(1, runs);
        Assert.Null(app.Popup);
    }

    [Fact]
    public void TheCallersActionRunsToItsEndBeforeThePopupGoes()
    {
        bool existedDuringAction = false;
        // The action looks at the popup while it runs, which is the only moment that shows whether
        // closing comes after it.
        _ = new PopupCreator("q", () => existedDuringAction = EngineObject.Exists(PopupCreator.instance), () => { }, "Y", "N");
        app.Step();
        app.Click(app.Popup._positiveButton);
        Assert.True(existedDuringAction);
        Assert.Null(app.Popup);
    }

    [Fact]
    public void PopupIsDrawnAboveEverythingElseOnTheCanvas()
    {
        _ = new PopupCreator("q", () => { }, () => { }, "Y", "N");
        app.Step();
        var canvas = app.scene.FindFirst<Canvas>();
        Assert.Same(canvas.transform, app.Popup.transform.parent);
        // Later siblings are drawn over earlier ones, so the popup has to be the canvas's last
        // child.
        Assert.Equal(canvas.transform.childCount - 1, app.Popup.transform.GetSiblingIndex());
    }

    [Fact]
    public void ToastShowsThenHidesByItself()
    {
        Assert.False(iMessageCore.block.activeSelf);
        iMessageCore.AlertMessage("Skin Loaded");
        app.Run(1f);
        Assert.True(iMessageCore.block.activeSelf);
        // Three seconds have now passed since the message, and the block must have hidden without
        // any call.
        app.Run(2f);
        Assert.False(iMessageCore.block.activeSelf);
    }

    [Fact]
    public void TwoToastsInOneFrameShowTheSecond()
    {
        iMessageCore.AlertMessage("first message here");
        iMessageCore.AlertMessage("second");
        app.Step();
        Assert.Equal("second", iMessageCore.currentMessage);
        Assert.Equal("second", iMessageCore.shownMessage);
    }
}
