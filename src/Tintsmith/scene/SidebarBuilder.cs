using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>
/// The sidebar: a panel that slides in from the left with the title and close button, then the
/// ways on (more guns, settings), the pages and sharing, and quitting at the bottom.
/// </summary>
public static class SidebarBuilder
{
    public const float Width = 300;
    const float HiddenX = -(Width + 40), ShownX = 0;
    const float Pad = UIStyle.panelPadding, Row = 40;

    public static void Build(UIManager ui, Transform root)
    {
        var panel = UIFactory.CreatePanel(root, "Sidebar");
        panel.rectTransform.SetAnchors(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f));
        panel.rectTransform.sizeDelta = new Vector2(Width, 0);
        panel.rectTransform.anchoredPosition = new Vector2(HiddenX, 0);
        ui._sidebarCanvas = panel.gameObject;
        var anim = panel.gameObject.AddComponent<Animation>();
        anim.AddClip(Slide(UIManager.SideBarInClip, HiddenX, ShownX));
        anim.AddClip(Slide(UIManager.SideBarOutClip, ShownX, HiddenX));

        var header = UIFactory.CreateRect(panel.transform, "Header");
        header.StretchTop(UIStyle.hitTarget, Pad, Pad, Pad);
        var title = UIFactory.CreateText(header.transform, "Title", "", UIStyle.titleTextSize, TextAnchor.MiddleLeft, null, Look.boldFont);
        title.rectTransform.Stretch(0, 0, 118, 0);
        LanguageVariable.Attach(title, ScreenTexts.SidebarTitle);
        ui._closeSidebarButton = Button(header.transform, "CloseButton", ScreenTexts.SidebarClose);
        ui._closeSidebarButton.rectTransform.SetAnchors(new Vector2(1, 0), Vector2.One, new Vector2(1, 0.5f));
        ui._closeSidebarButton.rectTransform.anchoredPosition = Vector2.Zero;
        ui._closeSidebarButton.rectTransform.sizeDelta = new Vector2(110, 0);

        var list = UIFactory.CreateRect(panel.transform, "Items");
        list.StretchTop(0, Pad + UIStyle.hitTarget + Pad, Pad, Pad);
        var rows = list.gameObject.AddComponent<VerticalLayoutGroup>();
        rows.spacing = UIStyle.grid;
        rows.fitContentHeight = true;
        ui._more3DSidebarButton = Item(list, "MoreGunsButton", ScreenTexts.SidebarMoreModels);
        ui._toSettingsSidebarButton = Item(list, "SettingsButton", ScreenTexts.SidebarSettings);
        Gap(list);
        ui._shareSidebarButton = Item(list, "ShareButton", ScreenTexts.SidebarShare);
        ui._tutorialSidebarButton = Item(list, "GuideButton", ScreenTexts.SidebarGuide);
        ui._rateAppSidebarButton = Item(list, "RateButton", ScreenTexts.SidebarRate);
        ui._addSteamSidebarButton = Item(list, "DeveloperButton", ScreenTexts.SidebarProfile);
        ui._privacySidebarButton = Item(list, "PrivacyButton", ScreenTexts.SidebarPrivacy);

        // Quitting stands apart at the bottom, in the danger colour, away from the everyday rows.
        var quit = Button(panel.transform, "QuitButton", ScreenTexts.SidebarQuit);
        quit.rectTransform.SetAnchors(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0));
        quit.rectTransform.offsetMin = new Vector2(Pad, Pad);
        quit.rectTransform.offsetMax = new Vector2(-Pad, Pad + Row);
        quit.colors = UIStyle.FaceColors(Look.danger.WithAlpha(0.85f));
        ui._closeAppSidebarButton = quit;
    }

    internal static AnimationClip Slide(string name, float from, float to) => new AnimationClip(name)
        .Curve("", AnimatedProperty.AnchoredPositionX, Keyframe.EaseOut(0, from), Keyframe.EaseOut(0.25f, to));

    static Button Item(RectTransform list, string name, string key)
    {
        var b = Button(list.transform, name, key);
        b.rectTransform.sizeDelta = new Vector2(0, Row);
        var label = b.GetComponentInChildren<Text>(true);
        label.alignment = TextAnchor.MiddleLeft;
        label.rectTransform.Stretch(Pad, 0, UIStyle.grid, 0);
        return b;
    }

    static void Gap(RectTransform list) => UIFactory.CreateRect(list.transform, "Gap").SetSize(0, UIStyle.grid);

    internal static Button Button(Transform parent, string name, string key)
    {
        var b = UIFactory.CreateButton(parent, name, "");
        LanguageVariable.Attach(b.GetComponentInChildren<Text>(true), key);
        return b;
    }
}
