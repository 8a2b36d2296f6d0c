using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>
/// One entry of the download list: its catalog record, a picture that is loaded only while the
/// entry is on screen, and a bar that shows the download's progress and status.
/// </summary>
public sealed class DownloadItem : Component
{
    public static readonly Color BarYellow = new(1f, 235f / 255f, 4f / 255f, 1f);
    public static readonly Color BarGreen = new(0f, 1f, 0f, 1f);

    public DownloadAssetClass downloadableAssetData;
    public Button _clickable;
    public Image _downloadBar;
    public Image _displayImage;
    /// <summary>Shown while the entry is off screen.</summary>
    public Sprite _defaultSprite;
    /// <summary>Shown on screen when the app ships no picture at the entry's path.</summary>
    public Sprite _missingSprite;
    public Text _nameTxt;

    public int downloadPercentage { get; set; }
    public DownloadStatus downloadStatus;
    /// <summary>While downloading: waiting for a free place among the running downloads.</summary>
    public bool queued;
    /// <summary>The user asked to stop this download.</summary>
    public bool cancelled;
    /// <summary>The running request, null while queued or idle.</summary>
    public WebRequest request;

    public void Init()
    {
        downloadStatus = DownloadStatus.NotDownloaded;
        _downloadBar.color = BarYellow;
        if (_nameTxt != null) _nameTxt.text = downloadableAssetData.fileName;
        if (File.Exists(DownloadManager.instance.PackagePath(downloadableAssetData)))
        {
            _downloadBar.color = BarGreen;
            downloadStatus = DownloadStatus.Downloaded;
            downloadPercentage = 100;
            _downloadBar.fillAmount = 1f;
        }
        _clickable.onClick.AddListener(() =>
        {
            DownloadManager.activeItem = this;
            UIManager.instance.DownloadableAssetClicked();
        });
    }

    public void UpdateDownloadBar()
    {
        _downloadBar.fillAmount = Math.Clamp(downloadPercentage, 0, 100) / 100f;
        if (_downloadBar.color != BarYellow) _downloadBar.color = BarYellow;
        if (downloadStatus == DownloadStatus.Downloaded)
        {
            _downloadBar.color = BarGreen;
            _downloadBar.fillAmount = 1f;
        }
    }

    /// <summary>On screen: the entry's picture, loaded once; off screen: the shared placeholder.</summary>
    public void DisplayImageVisibility()
    {
        if (!IsRectScreenVisible.IsFullyVisibleFrom(_displayImage.rectTransform, null))
        {
            _displayImage.sprite = _defaultSprite;
            return;
        }
        if (_displayImage.sprite != _defaultSprite) return;
        _displayImage.sprite = CatalogPictures.Load(downloadableAssetData.displayImageLoc) ?? _missingSprite;
    }
}
