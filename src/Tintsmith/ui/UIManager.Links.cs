using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>Sharing the app and the sidebar's four pages: privacy policy, user guide, rating and feedback, and the developer's.</summary>
public sealed partial class UIManager
{
    public static string APP_LINK => AppPages.Resolve(BuildSettings.APP_LINK);
    public static string YOUTUBE_TUTORIAL_LINK => AppPages.Resolve(BuildSettings.YOUTUBE_TUTORIAL_LINK);
    public static string PRIVACY_POLICY_LINK => AppPages.Resolve(BuildSettings.PRIVACY_POLICY_LINK);
    public static string STEAM_LINK => AppPages.Resolve(BuildSettings.STEAM_LINK);
    public static string RATE_LINK => AppPages.Resolve(BuildSettings.RATE_LINK);

    public Button _shareSidebarButton, _privacySidebarButton, _tutorialSidebarButton, _rateAppSidebarButton, _addSteamSidebarButton;

    void WireLinks()
    {
        _privacySidebarButton.onClick.AddListener(() => OpenLink(PRIVACY_POLICY_LINK));
        _tutorialSidebarButton.onClick.AddListener(() => OpenLink(YOUTUBE_TUTORIAL_LINK));
        _rateAppSidebarButton.onClick.AddListener(() => OpenLink(RATE_LINK));
        _addSteamSidebarButton.onClick.AddListener(() => OpenLink(STEAM_LINK));
        _shareSidebarButton.onClick.AddListener(ShareText);
    }

    /// <summary>Opens a page; when nothing on the desktop takes it, the user is told rather than only the log.</summary>
    static void OpenLink(string address) => Application.OpenURL(address, opened =>
    {
        if (opened) return;
        Debug.LogWarning($"no program opened '{address}'");
        DynamicUI.iMessageCore.AlertMessage(ScreenTexts.Now(ScreenTexts.LinkFailed));
    });

    /// <summary>
    /// Shares the app in the interface language. The desktop has no share sheet: the mail
    /// composer opens with the subject and the text; without one the user is told.
    /// </summary>
    public void ShareText()
    {
        var (subject, body) = ShareTexts.For(GameStatics.saveData.appLanguage, BuildSettings.SHARE_WEB_LINK);
        Application.OpenURL(ShareTexts.MailTo(subject, body), opened =>
        {
            if (opened) return;
            Debug.LogWarning("sharing: no mail program took the message");
            DynamicUI.iMessageCore.AlertMessage(ScreenTexts.Get(ScreenTexts.ShareNoMailApp, GameStatics.saveData.appLanguage));
        });
    }
}
