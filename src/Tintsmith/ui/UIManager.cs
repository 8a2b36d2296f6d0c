using System.Collections;
using DynamicUI;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>
/// The UI controller: holds every control of the screen (the scene fills the fields in),
/// starts the app's UI and, at the end of the first frame, wires the controls.
/// </summary>
public sealed partial class UIManager : Component
{
    public static UIManager instance;

    public const string SkinFolder = "/DCIM/ZORV_TintsmithImages";
    public static string TutorialPromptText => ScreenTexts.Now(ScreenTexts.GuidePrompt);

    static readonly string[] AndroidStorageRoots =
        { "/sdcard", "/mnt/sdcard", "/storage/sdcard0", "/storage/sdcard1", "/storage/emulated/0" };

    /// <summary>The skin directory; set once when the controller is created.</summary>
    public string RootDirectory { get; private set; }

    public GameObject _resolutionSelectionParent;
    public Button _click4096resButton, _click2048resButton, _click1024resButton, _click512resButton, _click256resButton, _click128resButton;
    public Button _closeTutorialButton;
    public Button _openReferenceButton;
    public Button _repositionButton;
    public Text _openReferenceTxt;
    public Image TutorialPlacement;
    public Button _gunPartsDialogOpen, _gunPartsDialogClose;
    public GameObject _gunPartsDialogPanel;
    public Button _catalogButtonInstance;
    public Transform _catalogParent;
    public Font iosFont, globalFont;

    /// <summary>The text of the reference button, which shows the current model's name.</summary>
    public string referenceString
    {
        get => _openReferenceTxt.text;
        set => _openReferenceTxt.text = value;
    }

    public void ReferenceButtonInteractibility(bool makeInteractable) => _openReferenceButton.interactable = makeInteractable;

    protected override void Awake()
    {
        instance = this;
        ForgetLanguageLabels();
        Application.closing += OnWindowClosing;
        Application.filesDropped += OnFilesDropped;
        Screen.fullScreen = true;
        RootDirectory = GetAndroidInternalFilesDir() + SkinFolder;
        StartCoroutine(AssignUIValues());
        RestrictHighResoultion();
    }

    protected override void Start()
    {
        var saveData = GameStatics.saveData;
        if (!saveData.isTutMessageAsked)
        {
            _ = new PopupCreator(TutorialPromptText,
                () => OpenLink(YOUTUBE_TUTORIAL_LINK), () => { }, ScreenTexts.Now(ScreenTexts.GuideYes), ScreenTexts.Now(ScreenTexts.NotNow));
            saveData.isTutMessageAsked = true;
            SaveDataController.instance.Save();
        }
        QualitySettings.SetQualityLevel((int)saveData.graphicsQuality);
    }

    /// <summary>The storage root: the first Android card folder that exists, else the persistent data directory.</summary>
    public static string GetAndroidInternalFilesDir() => GetAndroidInternalFilesDir(Application.isAndroid, Directory.Exists);

    internal static string GetAndroidInternalFilesDir(bool onAndroid, Func<string, bool> directoryExists)
    {
        if (onAndroid)
            foreach (var root in AndroidStorageRoots)
                if (directoryExists(root)) return root;
        return Application.persistentDataPath;
    }

    /// <summary>
    /// Wires the controls at the end of the first frame, once every component has started. Each
    /// feature area adds its own listeners in its own file; the calls keep the areas' order.
    /// </summary>
    IEnumerator AssignUIValues()
    {
        yield return WaitForEndOfFrame.Instance;
        WireStickerTypeButtons();
        WireResolutionButtons();
        WireModeButtons();
        WireTutorial();
        WirePartsDialog();
        WireDownloadSection();
        WireCameraButtons();
        WireToolInputs();
        WireBrushControls();
        WireStickerSlots();
        WireScreens();
        WireLinks();
        WireSettingsSliders();
    }

    void WireTutorial()
    {
        _closeTutorialButton.onClick.AddListener(CloseTutorial);
    }

    void CloseTutorial()
    {
        GameStatics.appStage = AppStage.MainScreen;
        TutorialPlacement.gameObject.SetActive(false);
    }
}
