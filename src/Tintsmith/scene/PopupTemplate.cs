/*
 * Builds the popup as a switchable template object rather than as part of the main canvas;
 * MainScene registers the result under PopupCreator.TemplateName. The PopupEntity on the backdrop
 * is handed the panel, message and both buttons, so code that shows a popup can reach them without
 * searching by name.
 */
using System.Numerics;
using DynamicUI;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>The popup template "PopUpBG": a dimmed backdrop that catches the pointer, a panel, a message and two buttons.</summary>
public static class PopupTemplate
{
    public static GameObject Build() => Scene.BuildTemplate(() =>
    {
        var backdrop = UIFactory.CreateImage(null, PopupCreator.TemplateName, null, new Color(0, 0, 0, 0.7f));
        backdrop.rectTransform.Stretch();
        var entity = backdrop.gameObject.AddComponent<PopupEntity>();

        var panel = UIFactory.CreatePanel(backdrop.transform, "Panel");
        panel.rectTransform.Place(Anchors.Center, Vector2.Zero, new Vector2(560, 232));
        entity._popupPanel = panel;

        var message = UIFactory.CreateText(panel.transform, "Message", "", UIStyle.textSize, TextAnchor.MiddleCenter);
        message.wrap = true;
        // The last value keeps the text above the buttons: they start 24 up and are 44 tall,
        // ending at 68, which leaves 16 free below the message.
        message.rectTransform.Stretch(UIStyle.panelPadding * 2, UIStyle.panelPadding * 2, UIStyle.panelPadding * 2, 84);
        entity._messageTxt = message;

        var negative = UIFactory.CreateButton(panel.transform, "NegativeButton", "No");
        // Centres at -96 and 96 with a width of 176 leave 16 between the two buttons.
        negative.rectTransform.Place(Anchors.Bottom, new Vector2(-96, 24), new Vector2(176, 44));
        entity._negativeButton = negative;

        var positive = UIFactory.CreateButton(panel.transform, "PositiveButton", "Yes", null, Look.boldFont);
        positive.rectTransform.Place(Anchors.Bottom, new Vector2(96, 24), new Vector2(176, 44));
        positive.GetComponentInChildren<Text>(true).color = Look.accent;
        entity._positiveButton = positive;
        return backdrop.gameObject;
    });
}
