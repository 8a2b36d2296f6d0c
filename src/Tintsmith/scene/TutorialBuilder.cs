/*
 * Builds the first-run panel once under the given root. Each factory call adds one child, so the
 * order of calls is the order on screen: title, gap, hints, gap, button. Build leaves the shade
 * and the close button in the UIManager and keeps no state of its own.
 */
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>The first-run overlay: a welcome title, five hints and the close button, stacked in a panel.</summary>
public static class TutorialBuilder
{
    const float PanelWidth = 600;

    /// <summary>
    /// Screen text keys, not the texts themselves. Array order is display order, and the loop
    /// numbers from one: index 0 becomes "Hint1".
    /// </summary>
    static readonly string[] Hints =
    {
        ScreenTexts.TutorialHint1, ScreenTexts.TutorialHint2, ScreenTexts.TutorialHint3,
        ScreenTexts.TutorialHint4, ScreenTexts.TutorialHint5,
    };

    public static void Build(UIManager ui, Transform root)
    {
        const float pad = UIStyle.panelPadding;
        // A darker shade than a dialog's: the first run shows the hints before anything else.
        var card = PanelFactory.CreateCard(root, "TutorialPlacement", PanelWidth, new RectOffset(pad, pad, pad, pad + 4), 10,
            centredRows: true, shade: new Color(0.05f, 0.05f, 0.06f, 0.82f));
        ui.TutorialPlacement = card.shade;
        var panel = card.panel;

        PanelFactory.CreateTitle(panel.transform, "Title", ScreenTexts.TutorialTitle, PanelWidth - 2 * pad, 40, TextAnchor.MiddleCenter);
        Gap(panel.transform, "GapAfterTitle");
        for (int i = 0; i < Hints.Length; i++)
            PanelFactory.CreateLabel(panel.transform, $"Hint{i + 1}", Hints[i], PanelWidth - 5 * pad, 30, UIStyle.textSize,
                TextAnchor.MiddleLeft, Look.textSecondary);
        Gap(panel.transform, "GapBeforeClose");

        var close = PanelFactory.CreateTextButton(panel.transform, "CloseTutorialButton", ScreenTexts.TutorialClose, null, Look.boldFont);
        close.rectTransform.SetSize(200, 44);
        close.GetComponentInChildren<Text>(true).color = Look.accent;
        // No listener is added here; the UIManager receives the button to work with.
        ui._closeTutorialButton = close;
    }

    static void Gap(Transform parent, string name) => PanelFactory.CreateRow(parent, name, 4);
}
