using System.Collections;
using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>The download section: its transitions, the detail panel and the progress of downloads.</summary>
public sealed partial class UIManager
{
    public const string DownloadIncomingClip = "DownloadCanvasIncoming";
    public const string DownloadOutgoingClip = "DownloadCanvasOutgoing";

    public static string StatusDownloaded => ScreenTexts.Now(ScreenTexts.StatusDownloaded);
    public static string StatusComplete => ScreenTexts.Now(ScreenTexts.StatusComplete);
    public static string StatusDownloading => ScreenTexts.Now(ScreenTexts.StatusDownloading);
    public static string StatusNotDownloaded => ScreenTexts.Now(ScreenTexts.StatusNotDownloaded);

    static readonly Color DeleteRed = new(1, 0, 0, 1);
    static readonly Color CancelMagenta = new(1, 0, 1, 1);
    static readonly Color DownloadGreen = new(0, 1, 0, 1);

    /// <summary>Seconds a button that took another's place ignores the pointer's clicks: longer than a double click.</summary>
    public const float ReplacedButtonHold = 0.6f;

    DownloadItem shownItem;

    /// <summary>Picture checks start this long after the section moves, once its slide is over.</summary>
    const float ImageCheckDelay = 0.5f;

    public GameObject _downloadSecCanvas;
    public Button _openDownloadSecButton, _closeDownloadSecButton, _runDownloadSecButton, _variableDownloadSecButton;
    public Text _assetTitleTxt, _downloadStatusTxt, _creditsTxt;
    public Image _downloadAssetEnlargedImage;
    public ScrollRect _downloadScrollRect;
    public float _oldYValue = 1f;

    void WireDownloadSection()
    {
        _openDownloadSecButton.onClick.AddListener(OpenDownloadSection);
        _closeDownloadSecButton.onClick.AddListener(CloseDownloadSection);
        _variableDownloadSecButton.onClick.AddListener(() => DownloadManager.instance.VariableButton());
        _runDownloadSecButton.onClick.AddListener(RunDownloadSection);
        _downloadScrollRect.onValueChanged.AddListener(scrollRectCallBack);
        eLanguageChange += DetailFollowsLanguage;
    }

    // The detail panel's words are set in code, not by labels: they are set again in the new language.
    void DetailFollowsLanguage()
    {
        if (DownloadManager.activeItem == null)
        {
            _assetTitleTxt.text = ScreenTexts.Now(ScreenTexts.DownloadPick);
            _variableDownloadSecButton.GetComponentInChildren<Text>(true).text = ScreenTexts.Now(ScreenTexts.DownloadGet);
        }
        else if (DownloadManager.activeItem.downloadStatus != DownloadStatus.Downloading) DownloadableAssetClicked();
    }

    void OpenDownloadSection()
    {
        GameManager.instance.ModelVisibility(false);
        GameStatics.appStage = AppStage.DownloadMenu;
        CheckImages();
        _downloadSecCanvas.GetComponent<Animation>().Play(DownloadIncomingClip);
    }

    void CloseDownloadSection()
    {
        GameManager.instance.ModelVisibility(true);
        GameStatics.appStage = AppStage.MainScreen;
        CheckImages();
        _downloadSecCanvas.GetComponent<Animation>().Play(DownloadOutgoingClip);
        GameStatics.mainCamera?.GetComponent<CameraMovement>()?.Reset();
    }

    void RunDownloadSection()
    {
        var item = DownloadManager.activeItem;
        if (item == null) return;
        if (item.downloadableAssetData.modelType != DownloadAssetClass.DefaultModelType)
            DownloadManager.instance.StartCoroutine(DownloadManager.instance.LoadCachedPackages());
        else if (GameStatics.defaultAsset != null)
            GameManager.instance.LoadAssetIntoScene(GameStatics.defaultAsset);
        else
            Debug.LogWarning("the built-in model is not ready yet; nothing is loaded");
        GameStatics.appStage = AppStage.MainScreen;
        CheckImages();
        _downloadSecCanvas.GetComponent<Animation>().Play(DownloadOutgoingClip);
    }

    void CheckImages() => StartCoroutine(DownloadManager.instance.DisplayImageVisibilityTest(ImageCheckDelay));

    // The sidebar's "More guns" and the back key move the section through the screens' steps.
    partial void DownloadSectionComesIn()
    {
        CheckImages();
        _downloadSecCanvas.GetComponent<Animation>().Play(DownloadIncomingClip);
    }

    partial void DownloadSectionGoesOut()
    {
        CheckImages();
        _downloadSecCanvas.GetComponent<Animation>().Play(DownloadOutgoingClip);
    }

    /// <summary>Fills the detail panel from the active entry, by its model type and status.</summary>
    public void DownloadableAssetClicked()
    {
        var item = DownloadManager.activeItem;
        if (item == null) return;
        var status = item.downloadStatus;
        var data = item.downloadableAssetData;
        _assetTitleTxt.text = data.fileName;
        _downloadAssetEnlargedImage.sprite = item._displayImage.sprite;
        _creditsTxt.text = data.modelCredits;

        var caption = _variableDownloadSecButton.gameObject.GetComponentInChildren<Text>(true);
        if (data.modelType == DownloadAssetClass.DefaultModelType)
        {
            _runDownloadSecButton.interactable = true;
            _variableDownloadSecButton.interactable = false;
            caption.text = ScreenTexts.Now(ScreenTexts.DownloadBuiltIn);
            caption.color = Look.textDisabled;
            _downloadStatusTxt.text = StatusDownloaded;
            return;
        }
        (bool run, bool variable, string text, Color colour, string statusText) = status switch
        {
            DownloadStatus.Downloaded => (true, true, ScreenTexts.Now(ScreenTexts.DownloadDelete), DeleteRed, StatusComplete),
            DownloadStatus.Downloading => (false, true, ScreenTexts.Now(ScreenTexts.DownloadCancel), CancelMagenta,
                item.queued ? ScreenTexts.Now(ScreenTexts.DownloadQueued) : StatusDownloading),
            _ => (false, true, ScreenTexts.Now(ScreenTexts.DownloadGet), DownloadGreen, StatusNotDownloaded),
        };
        _runDownloadSecButton.interactable = run;
        _variableDownloadSecButton.interactable = variable;
        // The same entry's button changing under the pointer (Download to Cancel to Delete)
        // lets the rest of a double click pass: the second click of it never deletes.
        if (item == shownItem && caption.text != text) _variableDownloadSecButton.HoldClicks(ReplacedButtonHold);
        shownItem = item;
        caption.text = text;
        // Dark type on the bright state colours (white on the green read at 1.4:1); a disabled button keeps the quiet grey.
        caption.color = variable ? Look.textOnBright : Look.textDisabled;
        var colours = _variableDownloadSecButton.colors;
        colours.normalColor = colour;
        _variableDownloadSecButton.colors = colours;
        _downloadStatusTxt.text = statusText;
    }

    /// <summary>Shows a running download's progress on its entry, and in the detail panel while it is the active one.</summary>
    public IEnumerator DownloadProgress(DownloadItem d, WebRequest w)
    {
        while (!w.isDone)
        {
            ShowProgress(d, w.downloadProgress);
            yield return null;
        }
    }

    /// <summary>One frame of a download's progress on its entry's bar and, for the active entry, in the detail panel.</summary>
    public void ShowProgress(DownloadItem d, float progress)
    {
        d.downloadPercentage = Math.Clamp((int)MathF.Floor(progress * 100f), 0, 100);
        d.UpdateDownloadBar();
        if (d == DownloadManager.activeItem) _downloadStatusTxt.text = ScreenTexts.Now(ScreenTexts.StatusProgress, d.downloadPercentage);
    }

    /// <summary>The list's position changed: a picture check once it has moved a twentieth of its range.</summary>
    public void scrollRectCallBack(Vector2 value)
    {
        if (MathF.Abs(_oldYValue - value.Y) < 0.05f) return;
        StartCoroutine(DownloadManager.instance.DisplayImageVisibilityTest(0));
        _oldYValue = value.Y;
    }
}
