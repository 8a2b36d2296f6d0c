using DynamicUI;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>
/// The screens: the sidebar and the settings section move over the main screen by their clips
/// (never by switching them on and off), the model hides while a panel covers it, the back key
/// leads back from every stage, and quitting asks once for a rating, then for confirmation.
/// Escape closes what is on top first (a field's edit, a prompt, a dialog); only with nothing
/// open is it the back key.
/// </summary>
public sealed partial class UIManager
{
    public const string SideBarInClip = "SideBarClickAnim";
    public const string SideBarOutClip = "SideBarDefocusAnim";
    // The settings section's clips carry the download section's names.
    public const string SettingsInClip = "DownloadCanvasIncoming";
    public const string SettingsOutClip = "DownloadCanvasOutgoing";

    public static string QuitPromptText => ScreenTexts.Now(ScreenTexts.QuitPrompt);
    public static string RatePromptText => ScreenTexts.Now(ScreenTexts.RatePrompt);
    public static string RatePromptYes => ScreenTexts.Now(ScreenTexts.RateYes);
    public static string RatePromptNo => ScreenTexts.Now(ScreenTexts.NotNow);

    public GameObject _sidebarCanvas;
    public GameObject _settingsSecCanvas;
    public Button _openSidebarButton;
    public Button _closeSidebarButton, _more3DSidebarButton, _toSettingsSidebarButton, _closeAppSidebarButton;
    public Button _closeSettingsSecButton;

    // The download section's own steps (check its pictures, play its clip) live with that section.
    partial void DownloadSectionComesIn();
    partial void DownloadSectionGoesOut();

    void WireScreens()
    {
        _openSidebarButton.onClick.AddListener(OpenSidebar);
        _closeSidebarButton.onClick.AddListener(CloseSidebar);
        _more3DSidebarButton.onClick.AddListener(SidebarToDownloads);
        _toSettingsSidebarButton.onClick.AddListener(SidebarToSettings);
        _closeSettingsSecButton.onClick.AddListener(CloseSettingsSection);
        _closeAppSidebarButton.onClick.AddListener(QuitLogic);
    }

    void OpenSidebar()
    {
        Model(false);
        GameStatics.appStage = AppStage.SideMenu;
        Play(_sidebarCanvas, SideBarInClip);
    }

    void CloseSidebar()
    {
        Model(true);
        GameStatics.appStage = AppStage.MainScreen;
        Play(_sidebarCanvas, SideBarOutClip);
    }

    void SidebarToDownloads()
    {
        Model(false);
        GameStatics.appStage = AppStage.DownloadMenu;
        Play(_sidebarCanvas, SideBarOutClip);
        DownloadSectionComesIn();
    }

    void SidebarToSettings()
    {
        Model(false);
        GameStatics.appStage = AppStage.SettingsMenu;
        Play(_sidebarCanvas, SideBarOutClip);
        Play(_settingsSecCanvas, SettingsInClip);
    }

    void CloseSettingsSection()
    {
        Model(true);
        GameStatics.appStage = AppStage.MainScreen;
        SaveSettings();
        Play(_settingsSecCanvas, SettingsOutClip);
    }

    protected override void Update()
    {
        // Enter and Escape that end a field's edit are the field's; Escape in a dialog's own
        // field closes that dialog, as its Cancel does.
        var field = EventSystem.For(gameObject.scene)?.KeyboardOwner;
        bool escape = Input.GetKeyDown(KeyCode.Escape);
        if (field != null)
        {
            if (escape && OpenSkinDialogOf(field) is { } d)
            {
                CloseSkinDialog(d);
                SaveSettings();
            }
            return;
        }
        if (escape) Escape();
        else if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            // A prompt is over everything; else Enter confirms an open skin dialog, as in its name field.
            if (!PopupCreator.Confirm() && OpenSkinDialogOf(null) is { } d) Gun2Local(d == _saveTexData ? EncodeImage.PNG : EncodeImage.TGA);
        }
        // The Ctrl held when S went down: a quick chord may have let go of it by this frame.
        else if (Input.GetKeyDown(KeyCode.S, out var m) && (m & KeyModifiers.Control) != 0) QuickSave();
    }

    /// <summary>
    /// Escape: closes the top-most thing open as its Cancel or Close does; with nothing open, the
    /// back key. Either way the settings are written, as the back key always has.
    /// </summary>
    public void Escape()
    {
        if (CloseTopmost()) SaveSettings();
        else BackKey();
    }

    bool CloseTopmost()
    {
        if (PopupCreator.Cancel()) return true;
        foreach (var d in new[] { _saveTexData, _exportTexData })
            if (d.parentobject.activeSelf) { CloseSkinDialog(d); return true; }
        if (PartsDialogShown) { ShowPartsDialog(false); return true; }
        if (TutorialPlacement.gameObject.activeSelf) { CloseTutorial(); return true; }
        return false;
    }

    /// <summary>The open skin dialog whose name field this is; with no field, the one open.</summary>
    SaveTextureData OpenSkinDialogOf(InputField field)
    {
        foreach (var d in new[] { _saveTexData, _exportTexData })
            if (d.parentobject.activeSelf && (field == null || d.ifield == field)) return d;
        return null;
    }

    /// <summary>The back key: one step back from the stage in front, and the settings are written every time.</summary>
    public void BackKey()
    {
        switch (GameStatics.appStage)
        {
            case AppStage.MainScreen:
            case AppStage.TutorialPlay:
                QuitLogic();
                SaveSettings();
                break;
            case AppStage.SideMenu:
                Model(true);
                GameStatics.appStage = AppStage.MainScreen;
                Play(_sidebarCanvas, SideBarOutClip);
                SaveSettings();
                break;
            case AppStage.DownloadMenu:
                Model(true);
                GameStatics.appStage = AppStage.MainScreen;
                DownloadSectionGoesOut();
                SaveSettings();
                break;
            case AppStage.SettingsMenu:
                Model(true);
                GameStatics.appStage = AppStage.MainScreen;
                SaveSettings();
                Play(_settingsSecCanvas, SettingsOutClip);
                SaveSettings();
                break;
            default:
                SaveSettings();
                break;
        }
    }

    /// <summary>
    /// The first time ever: the rate prompt (its flag saved before it opens); from then on: the quit
    /// prompt. Both quit as the window's close button does, so the painting and the settings are kept.
    /// </summary>
    public void QuitLogic()
    {
        var saveData = GameStatics.saveData;
        if (saveData.isRateMessageAsked)
        {
            _ = new PopupCreator(QuitPromptText, Application.Close, () => { }, ScreenTexts.Now(ScreenTexts.QuitYes), ScreenTexts.Now(ScreenTexts.Cancel));
            return;
        }
        saveData.isRateMessageAsked = true;
        SaveSettings();
        var rate = new PopupCreator(RatePromptText, () => OpenLink(RATE_LINK), Application.Close, RatePromptYes, RatePromptNo);
        // Escape only puts the question away; it is no answer to quit on.
        rate.cancelAction = PopupCreator.JustClose;
    }

    /// <summary>The window's close button: no prompt, but what is in memory is written before the app goes.</summary>
    void OnWindowClosing() => SaveSettings();

    static void SaveSettings() => SaveDataController.instance?.Save();

    static void Model(bool visible) => GameManager.instance?.ModelVisibility(visible);

    static void Play(GameObject panel, string clip) => panel.GetComponent<Animation>().Play(clip);
}
