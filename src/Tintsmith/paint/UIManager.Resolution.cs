using Tintsmith.Engine;

namespace Tintsmith;

public sealed partial class UIManager
{
    public static string MissingModelText => ScreenTexts.Now(ScreenTexts.MissingModel, AppFiles.LogFileName);

    void WireResolutionButtons()
    {
        _click4096resButton.onClick.AddListener(() => ResolutionButtonClick(ResolutionSize.PX4096));
        _click2048resButton.onClick.AddListener(() => ResolutionButtonClick(ResolutionSize.PX2048));
        _click1024resButton.onClick.AddListener(() => ResolutionButtonClick(ResolutionSize.PX1024));
        _click512resButton.onClick.AddListener(() => ResolutionButtonClick(ResolutionSize.PX512));
        _click256resButton.onClick.AddListener(() => ResolutionButtonClick(ResolutionSize.PX256));
        _click128resButton.onClick.AddListener(() => ResolutionButtonClick(ResolutionSize.PX128));
    }

    /// <summary>Disables the paint sizes that the device's memory rules out; sizes stay visible.</summary>
    public void RestrictHighResoultion()
    {
        foreach (var size in DisabledSizes(SystemInfo.systemMemorySize))
            ResolutionButton(size).interactable = false;
    }

    /// <summary>The sizes a device of this much memory (MB) may not choose; the first matching row wins.</summary>
    public static ResolutionSize[] DisabledSizes(int memoryMB)
    {
        if (memoryMB >= 2000 && memoryMB <= 3999) return new[] { ResolutionSize.PX4096, ResolutionSize.PX2048 };
        if (memoryMB >= 1000 && memoryMB <= 1999) return new[] { ResolutionSize.PX4096, ResolutionSize.PX2048, ResolutionSize.PX1024 };
        // 4096 paints with about four times the memory of 2048 (texture, undo tiles, texel map and
        // the driver's copy): only where that is a small share of the whole.
        if (memoryMB >= 4000 && memoryMB <= Paint4096MinMemoryMB - 1) return new[] { ResolutionSize.PX4096 };
        if (memoryMB >= Paint4096MinMemoryMB) return Array.Empty<ResolutionSize>();
        return new[] { ResolutionSize.PX4096, ResolutionSize.PX2048, ResolutionSize.PX1024, ResolutionSize.PX512 };
    }

    /// <summary>The least device memory (MB) that may paint at 4096.</summary>
    public const int Paint4096MinMemoryMB = 8000;

    Engine.UI.Button ResolutionButton(ResolutionSize size) => size switch
    {
        ResolutionSize.PX4096 => _click4096resButton,
        ResolutionSize.PX2048 => _click2048resButton,
        ResolutionSize.PX1024 => _click1024resButton,
        ResolutionSize.PX512 => _click512resButton,
        ResolutionSize.PX256 => _click256resButton,
        _ => _click128resButton,
    };

    public void ResolutionButtonClick(ResolutionSize rs)
    {
        if (!Enum.IsDefined(rs)) return;
        _resolutionSelectionParent.SetActive(false);
        GameManager.instance.ResolutionSize = rs;
        // A model opened from a file comes instead of the rifle.
        if (ModelOpener.instance != null && ModelOpener.instance.LoadsInsteadOfDefault()) return;
        if (GameManager.instance.DefaultAssetPending)
        {
            StartCoroutine(LoadDefaultWhenMade());
            return;
        }
        LoadDefault();
    }

    System.Collections.IEnumerator LoadDefaultWhenMade()
    {
        yield return new WaitUntil(() => !GameManager.instance.DefaultAssetPending);
        LoadDefault();
    }

    void LoadDefault()
    {
        if (GameStatics.defaultAsset == null)
        {
            // The shipped model file is missing or damaged; the log line of its import says which.
            Debug.LogError("the built-in gun model is not available; nothing to load");
            _ = new DynamicUI.PopupCreator(MissingModelText, () => { }, ScreenTexts.Now(ScreenTexts.Ok));
            return;
        }
        GameManager.instance.LoadAssetIntoScene(GameStatics.defaultAsset);
    }
}
