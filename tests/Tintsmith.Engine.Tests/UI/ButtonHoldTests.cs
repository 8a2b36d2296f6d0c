using System.Numerics;
using Tintsmith.Engine.UI;

namespace Tintsmith.Engine.Tests.UI;

/// <summary>A button held after taking another's place ignores the pointer's clicks for that long, and only those.</summary>
public sealed class ButtonHoldTests
{
    [Theory]
    [InlineData(0.6f, 0, 0)]    // the second click of a double click, in the same frames
    [InlineData(0.6f, 20, 0)]   // a third of a second later: still held
    [InlineData(0.6f, 40, 1)]   // two thirds of a second later: past the hold
    [InlineData(0f, 0, 1)]      // no hold
    public void Clicks_within_the_hold_are_ignored(float hold, int framesLater, int clicks)
    {
        using var ui = new UIScene();
        Button button = null;
        int clicked = 0;
        ui.Build(root =>
        {
            button = UIFactory.CreateButton(root, "Button", "Download", () => clicked++);
            button.rectTransform.Place(Anchors.TopLeft, 100, -100, 200, 60);
        });
        button.HoldClicks(hold);
        ui.Step(framesLater);
        ui.Click(UIScene.Center(button));
        Assert.Equal(clicks, clicked);

        // The code's own call is no pointer click: a hold never stops it.
        button.HoldClicks(10);
        button.onClick.Invoke();
        Assert.Equal(clicks + 1, clicked);
    }
}
