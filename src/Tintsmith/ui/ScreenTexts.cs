namespace Tintsmith;

/// <summary>
/// The words on the screens' controls, one entry per control text, looked up by key. Each
/// language is one table; a language without an entry for a key shows the English text.
/// </summary>
public static partial class ScreenTexts
{
    public const string ReferenceEmpty = "topBar.reference";
    public const string Reposition = "topBar.reposition";
    public const string PartsOpen = "topBar.parts";
    public const string DownloadOpen = "topBar.download";

    public const string PartsTitle = "parts.title";
    public const string PartsClose = "parts.close";
    public const string PartsHint = "parts.hint";
    public const string PartTemplate = "parts.template";

    public const string DownloadTitle = "download.title";
    public const string DownloadClose = "download.close";
    public const string DownloadPick = "download.pick";
    public const string DownloadRun = "download.run";

    public const string SizeTitle = "size.title";
    public const string SizeSubtitle = "size.subtitle";

    public const string TutorialTitle = "tutorial.title";
    public const string TutorialClose = "tutorial.close";
    public const string TutorialHint1 = "tutorial.hint1";
    public const string TutorialHint2 = "tutorial.hint2";
    public const string TutorialHint3 = "tutorial.hint3";
    public const string TutorialHint4 = "tutorial.hint4";
    public const string TutorialHint5 = "tutorial.hint5";

    public const string ModeCamera = "mode.camera";
    public const string ModeBrush = "mode.brush";
    public const string ModeSticker = "mode.sticker";
    public const string ModeHint = "mode.hint";

    public const string FinishTitle = "finish.title";
    public const string FinishMatte = "finish.matte";
    public const string FinishGloss = "finish.gloss";
    public const string FinishMetallic = "finish.metallic";
    public const string FinishBareMetal = "finish.bareMetal";
    public const string FinishRoughness = "finish.roughness";
    public const string FinishWear = "finish.wear";
    public const string FinishBrushPaints = "finish.brushPaints";
    public const string FinishBrushColour = "finish.brushColour";
    public const string FinishBrushMoreWear = "finish.brushMoreWear";
    public const string FinishBrushLessWear = "finish.brushLessWear";
    public const string PictureWidth = "picture.width";
    public const string PictureTransparent = "picture.transparent";
    public const string PictureSave = "picture.save";
    public const string PictureFailed = "picture.failed";

    public const string ToolsTitle = "tools.title";
    public const string ToolsStickerPaints = "tools.stickerPaints";
    public const string ToolsTypeSticker = "tools.typeSticker";
    public const string ToolsTypeBase = "tools.typeBase";
    public const string ToolsSize = "tools.size";
    public const string ToolsAngle = "tools.angle";
    public const string ToolsSave = "tools.save";
    public const string ToolsExport = "tools.export";
    public const string ToolsImport = "tools.import";

    public const string SlotsStickers = "slots.stickers";
    public const string SlotsBase = "slots.base";
    public const string SlotsColour = "slots.colour";

    public const string SaveTitle = "skin.saveTitle";
    public const string ExportTitle = "skin.exportTitle";
    public const string SkinNamePlaceholder = "skin.namePlaceholder";
    public const string SkinOverwrite = "skin.overwrite";
    public const string SkinCancel = "skin.cancel";
    public const string SkinSave = "skin.save";
    public const string SkinExport = "skin.export";

    public const string SidebarTitle = "sidebar.title";
    public const string SidebarClose = "sidebar.close";
    public const string SidebarMoreModels = "sidebar.more";
    public const string SidebarSettings = "sidebar.settings";
    public const string SidebarShare = "sidebar.share";
    public const string SidebarGuide = "sidebar.guide";
    public const string SidebarRate = "sidebar.rate";
    public const string SidebarProfile = "sidebar.profile";
    public const string SidebarPrivacy = "sidebar.privacy";
    public const string SidebarQuit = "sidebar.quit";
    public const string PaintingBack = "toast.paintingBack";
    public const string PaintingNotSaved = "toast.paintingNotSaved";

    public const string SettingsTitle = "settings.title";
    public const string SettingsClose = "settings.close";
    public const string SettingsCamera = "settings.camera";
    public const string SettingsRotation = "settings.rotation";
    public const string SettingsZoom = "settings.zoom";
    public const string SettingsPan = "settings.pan";
    public const string SettingsLanguage = "settings.language";
    public const string SettingsQuality = "settings.quality";
    public const string SettingsQualityLow = "settings.quality.low";
    public const string SettingsQualityHigh = "settings.quality.high";
    public const string SettingsSearch = "settings.search";
    public const string SettingsSearchNote = "settings.search.note";

    public const string ShareNoMailApp = "share.noMailApp";

    /// <summary>A kept package that cannot be opened; {0} is the model's name.</summary>
    public const string PackageBroken = "download.packageBroken";

    public const string TipMenu = "tip.menu";
    public const string TipSlotRemove = "tip.slotRemove";
    public const string TipRecentColour = "tip.recentColour";

    static readonly Dictionary<string, string> English = new()
    {
        [ReferenceEmpty] = "No model yet",
        [Reposition] = "Reposition",
        [PartsOpen] = "Parts",
        [DownloadOpen] = "More guns",

        [PartsTitle] = "Parts",
        [PartsClose] = "Close",
        [PartsHint] = "Tap a part to hide or show it.",
        [PartTemplate] = "Part",

        [DownloadTitle] = "More guns",
        [DownloadClose] = "Close",
        [DownloadPick] = "Pick a model",
        [DownloadRun] = "Run",

        [SizeTitle] = "Paint texture size",
        [SizeSubtitle] = "Chosen once per session. Larger textures hold finer detail and need more memory.",

        [TutorialTitle] = "Welcome to Tintsmith",
        [TutorialClose] = "Got it",
        [TutorialHint1] = "Pick a paint texture size to load the rifle.",
        [TutorialHint2] = "Right-drag turns the model; the wheel zooms.",
        [TutorialHint3] = "Shift + left-drag pans; Reposition recentres.",
        [TutorialHint4] = "Tap an axis arrow (bottom left) to look along it.",
        [TutorialHint5] = "Parts hides or shows single parts of the gun.",

        [ModeCamera] = "Camera",
        [ModeBrush] = "Brush",
        [ModeSticker] = "Sticker",
        [ModeHint] = "Tap Brush to paint",

        [ToolsTitle] = "Tools",
        [ToolsStickerPaints] = "Sticker mode paints",
        [ToolsTypeSticker] = "Sticker",
        [ToolsTypeBase] = "Base",
        [ToolsSize] = "Size",
        [ToolsAngle] = "Angle",
        [ToolsSave] = "Save PNG",
        [ToolsExport] = "Export TGA",
        [ToolsImport] = "Import skin",

        [SlotsStickers] = "Stickers",
        [SlotsBase] = "Base picture",
        [SlotsColour] = "Colour",

        [SaveTitle] = "Save skin as PNG",
        [ExportTitle] = "Export skin as TGA",
        [SkinNamePlaceholder] = "File name",
        [SkinOverwrite] = "This file exists. Confirm again to replace it.",
        [SkinCancel] = "Cancel",
        [SkinSave] = "Save",
        [SkinExport] = "Export",

        [SidebarTitle] = "Menu",
        [SidebarClose] = "Close",
        [SidebarMoreModels] = "More guns",
        [SidebarSettings] = "Settings",
        [SidebarShare] = "Share the app",
        [SidebarGuide] = "User guide",
        [SidebarRate] = "Rate the app",
        [SidebarProfile] = "Developer",
        [SidebarPrivacy] = "Privacy",
        [SidebarQuit] = "Quit",

        [SettingsTitle] = "Settings",
        [SettingsClose] = "Close",
        [SettingsCamera] = "Camera speed",
        [SettingsRotation] = "Turn",
        [SettingsZoom] = "Zoom",
        [SettingsPan] = "Pan",
        [SettingsLanguage] = "Language",
        [SettingsQuality] = "Graphics quality",
        [SettingsQualityLow] = "Low",
        [SettingsQualityHigh] = "High",
        [SettingsSearch] = "Image search",
        [SettingsSearchNote] = "Kept for later; nothing searches yet.",

        [ShareNoMailApp] = "No mail app found",
        [PackageBroken] = "{0} could not be opened. Please delete it and download it again.",
        [PaintingBack] = "Your last painting of {0} is back",
        [PaintingNotSaved] = "Your painting could not be saved",

        [TipMenu] = "Menu",
        [TipSlotRemove] = "Remove this picture",
        [TipRecentColour] = "Use this colour again",
        [FinishTitle] = "Finish",
        [FinishMatte] = "Matte",
        [FinishGloss] = "Gloss",
        [FinishMetallic] = "Metallic",
        [FinishBareMetal] = "Bare metal",
        [FinishRoughness] = "Roughness",
        [FinishWear] = "Wear",
        [FinishBrushPaints] = "The brush paints",
        [FinishBrushColour] = "Colour",
        [FinishBrushMoreWear] = "Wear +",
        [FinishBrushLessWear] = "Wear −",
        [PictureWidth] = "Picture width (px)",
        [PictureTransparent] = "Transparent",
        [PictureSave] = "Save picture",
        [PictureFailed] = "The picture could not be saved; the log says why.",
    };

    // One table per language, each in its own file; a key one of them lacks shows the English text.
    // Built on first use: initialisers in different files of a partial class run in no fixed order.
    static Dictionary<AppLanguage, Dictionary<string, string>> byLanguage;
    static Dictionary<AppLanguage, Dictionary<string, string>> ByLanguage => byLanguage ??= new()
    {
        [AppLanguage.Deutsch] = Deutsch,
        [AppLanguage.Spanish] = Spanish,
        [AppLanguage.English] = English,
        [AppLanguage.Portuguese] = Portuguese,
        [AppLanguage.Russian] = Russian,
        [AppLanguage.Japanese] = Japanese,
    };

    /// <summary>The text of a key in a language; English where that language has none.</summary>
    public static string Get(string key, AppLanguage language = AppLanguage.English)
    {
        if (ByLanguage.TryGetValue(language, out var table) && table.TryGetValue(key, out var text)) return text;
        return English.TryGetValue(key, out var english) ? english : throw new KeyNotFoundException($"no screen text '{key}'");
    }

    /// <summary>A key's text in every language, in the order of <see cref="AppLanguage"/>: what a language label holds.</summary>
    public static string[] All(string key)
    {
        var all = new string[LanguageCount];
        for (int i = 0; i < all.Length; i++) all[i] = Get(key, (AppLanguage)i);
        return all;
    }

    public const int LanguageCount = 6;

    /// <summary>The keys of the English table, which every other table translates.</summary>
    public static IEnumerable<string> Keys => English.Keys;

    internal static bool Has(AppLanguage language, string key) => ByLanguage[language].ContainsKey(key);

    /// <summary>The size button's label: the side in pixels, twice.</summary>
    public static string SizeLabel(ResolutionSize size) => $"{(int)size} × {(int)size}";
}
