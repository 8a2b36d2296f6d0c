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
    const float Pad = UIStyle.panelPadding, Row = 40;

    public static void Build(UIManager ui, Transform root)
    {
        var panel = PanelFactory.CreateSlidingPanel(root, "Sidebar", Edge.Left, Width, UIManager.SideBarInClip, UIManager.SideBarOutClip);
        // It covers the menu and the download button whole; the mode bar it leaves whole.
        PanelFactory.KeepAboveModeBar(panel);
        ui._sidebarCanvas = panel.gameObject;
        ui._closeSidebarButton = PanelFactory.CreatePanelHeader(panel, ScreenTexts.SidebarTitle, ScreenTexts.SidebarClose, 110).close;

        var list = PanelFactory.CreatePanelBody(panel, "Items", UIStyle.grid).rectTransform;
        ui._more3DSidebarButton = Item(list, "MoreGunsButton", ScreenTexts.SidebarMoreModels);
        ui._openModelSidebarButton = Item(list, "OpenModelButton", ScreenTexts.SidebarOpenModel);
        ui._openModelSidebarButton.onClick.AddListener(ui.OpenModelFromSidebar);
        ui._toSettingsSidebarButton = Item(list, "SettingsButton", ScreenTexts.SidebarSettings);
        Gap(list);
        ui._shareSidebarButton = Item(list, "ShareButton", ScreenTexts.SidebarShare);
        ui._tutorialSidebarButton = Item(list, "GuideButton", ScreenTexts.SidebarGuide);
        ui._rateAppSidebarButton = Item(list, "RateButton", ScreenTexts.SidebarRate);
        ui._addSteamSidebarButton = Item(list, "DeveloperButton", ScreenTexts.SidebarProfile);
        ui._privacySidebarButton = Item(list, "PrivacyButton", ScreenTexts.SidebarPrivacy);

        // Quitting stands apart at the bottom, in the danger colour, away from the everyday rows.
        var quit = PanelFactory.CreateTextButton(panel.transform, "QuitButton", ScreenTexts.SidebarQuit);
        quit.rectTransform.SetAnchors(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0));
        quit.rectTransform.offsetMin = new Vector2(Pad, Pad);
        quit.rectTransform.offsetMax = new Vector2(-Pad, Pad + Row);
        quit.colors = UIStyle.FaceColors(Look.danger.WithAlpha(0.85f));
        ui._closeAppSidebarButton = quit;
    }

    static Button Item(RectTransform list, string name, string key)
    {
        var b = PanelFactory.CreateTextButton(list.transform, name, key);
        b.rectTransform.sizeDelta = new Vector2(0, Row);
        var label = b.GetComponentInChildren<Text>(true);
        label.alignment = TextAnchor.MiddleLeft;
        label.rectTransform.Stretch(Pad, 0, UIStyle.grid, 0);
        return b;
    }

    static void Gap(RectTransform list) => UIFactory.CreateRect(list.transform, "Gap").SetSize(0, UIStyle.grid);
}
