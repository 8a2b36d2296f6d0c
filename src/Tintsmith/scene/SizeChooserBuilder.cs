/*
 * Builds the size chooser's card and hands the UIManager its shade and one button for each of six
 * sizes. The buttons are only created and stored here, with no click action bound to them.
 */
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>The paint texture size chooser: a dimmed screen with a panel of a title, a note and the six size buttons.</summary>
public static class SizeChooserBuilder
{
    const float PanelWidth = 440, ButtonWidth = 260, ButtonHeight = 44;

    public static void Build(UIManager ui, Transform root)
    {
        const float pad = UIStyle.panelPadding;
        var card = PanelFactory.CreateCard(root, "ResolutionChooser", PanelWidth, RectOffset.All(pad), 12, centredRows: true);
        ui._resolutionSelectionParent = card.shade.gameObject;
        var panel = card.panel;

        PanelFactory.CreateTitle(panel.transform, "Title", ScreenTexts.SizeTitle, PanelWidth - 2 * pad, 36, TextAnchor.MiddleCenter);
        // Narrower than the title by one more pad on each side; as the note wraps, this width
        // decides where its lines break.
        var sub = PanelFactory.CreateLabel(panel.transform, "Subtitle", ScreenTexts.SizeSubtitle, PanelWidth - 4 * pad, 44,
            UIStyle.secondaryTextSize, TextAnchor.MiddleCenter, Look.textSecondary);
        sub.wrap = true;

        Button Size(ResolutionSize size)
        {
            // The object's name carries the enum's numeric value, so changing that value renames
            // the button, while the caption comes from ScreenTexts.
            var b = UIFactory.CreateButton(panel.transform, $"Size{(int)size}Button", ScreenTexts.SizeLabel(size));
            b.rectTransform.SetSize(ButtonWidth, ButtonHeight);
            return b;
        }
        // Created from the largest size to the smallest, each kept in its own field.
        ui._click4096resButton = Size(ResolutionSize.PX4096);
        ui._click2048resButton = Size(ResolutionSize.PX2048);
        ui._click1024resButton = Size(ResolutionSize.PX1024);
        ui._click512resButton = Size(ResolutionSize.PX512);
        ui._click256resButton = Size(ResolutionSize.PX256);
        ui._click128resButton = Size(ResolutionSize.PX128);
    }
}
