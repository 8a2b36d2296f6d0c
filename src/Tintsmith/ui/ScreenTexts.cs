/*
 * Maps string keys to the words on screen. The constants are the keys, and the English table is
 * the reference that the other languages fall back on. Get picks a language's table through
 * ByLanguage and then falls back to English; Now, All and LanguageTooltip reach the tables through
 * Get. All feeds LanguageVariable, which stores one text per language and indexes it by the
 * numeric value of AppLanguage, so the enum, the table map and LanguageCount have to agree. A new
 * key needs a constant and an English entry; a translation may follow later.
 */
namespace Tintsmith;

/// <summary>
/// The words on the screens' controls, one entry per control text, looked up by key. Each
/// language is one table; a language without an entry for a key shows the English text.
/// </summary>
public static partial class ScreenTexts
{
    /// <summary>
    /// Lookups compare the whole string exactly, including case; the part before the dot only
    /// groups keys for the reader. Since these are constants, code that lists them, such as the
    /// hint array in TutorialBuilder, does not cause the tables to be built.
    /// </summary>
    public const string ReferenceEmpty = "topBar.reference";
    public const string Reposition = "topBar.reposition";
    public const string PartsOpen = "topBar.parts";
    /// <summary>
    /// DownloadOpen, DownloadTitle and SidebarMoreModels all read "More guns" in English but are
    /// separate keys, so a language can word the button, the heading and the menu entry
    /// differently. Changing the English wording everywhere means editing three entries.
    /// </summary>
    public const string DownloadOpen = "topBar.download";

    public const string PartsTitle = "parts.title";
    public const string PartsClose = "parts.close";
    public const string PartsHint = "parts.hint";
    public const string PartTemplate = "parts.template";

    public const string DownloadTitle = "download.title";
    public const string DownloadClose = "download.close";
    public const string DownloadPick = "download.pick";
    public const string DownloadRun = "download.run";

    /// <summary>
    /// Only the heading and the note come from the tables. The size buttons use SizeLabel, which is
    /// made from the enum's number: a value of 2048 would read "2048 × 2048" in each language.
    /// </summary>
    public const string SizeTitle = "size.title";
    public const string SizeSubtitle = "size.subtitle";

    public const string TutorialTitle = "tutorial.title";
    public const string TutorialClose = "tutorial.close";
    /// <summary>
    /// TutorialBuilder names these five keys one by one in its array. A sixth hint needs a
    /// constant, an English entry and a place in that array, otherwise it is never drawn there.
    /// </summary>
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
    /// <summary>
    /// The phrase is completed by the three choices that follow it: "The brush paints", then
    /// "Colour", "Wear +" or "Wear −". A translation should read as one sentence with each of them.
    /// </summary>
    public const string FinishBrushPaints = "finish.brushPaints";
    public const string FinishBrushColour = "finish.brushColour";
    public const string FinishBrushMoreWear = "finish.brushMoreWear";
    public const string FinishBrushLessWear = "finish.brushLessWear";
    /// <summary>
    /// The unit is part of the translated text, so code showing a width beside this label need not
    /// add "px" again.
    /// </summary>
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
    /// <summary>
    /// The English texts name the file format, here and again in SaveTitle and ExportTitle: PNG for
    /// saving, TGA for exporting. If a format changes, the button and the title both have to
    /// follow.
    /// </summary>
    public const string ToolsSave = "tools.save";
    public const string ToolsExport = "tools.export";
    public const string ToolsImport = "tools.import";

    public const string SlotsStickers = "slots.stickers";
    public const string SlotsBase = "slots.base";
    public const string SlotsColour = "slots.colour";

    public const string SaveTitle = "skin.saveTitle";
    public const string ExportTitle = "skin.exportTitle";
    public const string SkinNamePlaceholder = "skin.namePlaceholder";
    /// <summary>
    /// The English text tells the user that confirming again replaces the file, so a dialog that
    /// shows it must treat the next confirm as consent to overwrite.
    /// </summary>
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
    /// <summary>
    /// The English text holds one placeholder: Now(PaintingBack, "Rifle") gives "Your last painting
    /// of Rifle is back". Called without an argument, Now skips formatting and the braces would
    /// appear on screen.
    /// </summary>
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
    /// <summary>A downloaded package that failed its check and was not kept; {0} is the model's name.</summary>
    public const string PackageDamaged = "download.packageDamaged";
    /// <summary>A package that cannot be saved because its folder is not writable; {0} is the folder.</summary>
    public const string FolderNotWritable = "download.folderNotWritable";
    /// <summary>A download waiting for a free place among those running.</summary>
    public const string DownloadQueued = "download.queued";

    public const string ModeEraser = "mode.eraser";
    public const string ToolsHardness = "tools.hardness";
    public const string ToolsOpacity = "tools.opacity";
    /// <summary>
    /// The number goes in through Now, which formats with the invariant culture: 12.5 gives "12.5 %
    /// of model", with a point as the decimal sign even in languages that write a comma.
    /// </summary>
    public const string ToolsSizeValue = "tools.sizeValue";
    public const string ToolsMirror = "tools.mirror";
    public const string ToolsPickColour = "tools.pickColour";
    /// <summary>
    /// LanguageTooltip looks its key up each time it needs the text, so a tip attached with one of
    /// these keys follows a language change without being attached again. Several English tips
    /// quote shortcuts, such as "C or 1" for the camera, so a changed shortcut means a changed text
    /// too.
    /// </summary>
    public const string TipModeCamera = "tip.modeCamera";
    public const string TipModeBrush = "tip.modeBrush";
    public const string TipModeEraser = "tip.modeEraser";
    public const string TipModeSticker = "tip.modeSticker";
    public const string TipPickColour = "tip.pickColour";
    public const string TipSize = "tip.size";
    public const string TipAngle = "tip.angle";
    public const string TipMirror = "tip.mirror";
    public const string TipHardness = "tip.hardness";
    public const string TipOpacity = "tip.opacity";
    public const string SidebarOpenModel = "sidebar.openModel";
    public const string MyGunsTitle = "myGuns.title";
    public const string ModelPickTitle = "myGuns.pickTitle";
    /// <summary>A model file that cannot be opened; {0} is the file, {1} one of the reasons below.</summary>
    public const string ModelRefused = "myGuns.refused";
    /// <summary>
    /// This and the next three are reasons to be placed in ModelRefused as {1}, which is why the
    /// English texts start in lower case and end with a full stop: "rifle.glb cannot be opened: it
    /// has no meshes." Look the reason up first and pass its text, because formatting would insert
    /// a bare key as it stands.
    /// </summary>
    public const string ModelTooLarge = "myGuns.tooLarge";
    public const string ModelNoMeshes = "myGuns.noMeshes";
    public const string ModelNotGltf = "myGuns.notGltf";
    public const string ModelUnreadable = "myGuns.unreadable";

    public const string TipMenu = "tip.menu";
    public const string TipSlotRemove = "tip.slotRemove";
    public const string TipRecentColour = "tip.recentColour";

    /// <summary>
    /// The last resort of each lookup, so a key used anywhere needs an entry here. Entries are set
    /// through the indexer: if two constants held the same string, the later text would silently
    /// replace the earlier one instead of failing. Placeholders are a contract with the caller of
    /// Now: a text asking for {1} when one argument is passed throws a FormatException. A literal
    /// brace must be doubled in texts that are formatted, but left single in those shown without
    /// arguments.
    /// </summary>
    static readonly Dictionary<string, string> English = new()
    {
        [ReferenceEmpty] = "No model yet",
        [Reposition] = "Reposition",
        [PartsOpen] = "Parts",
        [DownloadOpen] = "More guns",

        [PartsTitle] = "Parts",
        [PartsClose] = "Close",
        [PartsHint] = "Click a part to hide or show it.",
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
        [TutorialHint4] = "Click an axis arrow (bottom left) to look along it.",
        [TutorialHint5] = "Parts hides or shows single parts of the gun.",

        [ModeCamera] = "Camera",
        [ModeBrush] = "Brush",
        [ModeSticker] = "Sticker",
        [ModeHint] = "Click Brush to paint",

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
        [PackageDamaged] = "{0} arrived damaged and was not kept. Please try again later.",
        [FolderNotWritable] = "The model could not be saved: the folder {0} cannot be written.",
        [DownloadQueued] = "Queued",
        [PaintingBack] = "Your last painting of {0} is back",
        [PaintingNotSaved] = "Your painting could not be saved",

        [TipMenu] = "Menu",
        [TipSlotRemove] = "Remove this picture",
        [TipRecentColour] = "Use this colour again",
        [ModeEraser] = "Eraser",
        [ToolsHardness] = "Hardness",
        [ToolsOpacity] = "Opacity",
        [ToolsSizeValue] = "{0} % of model",
        [ToolsMirror] = "Mirror",
        [ToolsPickColour] = "Pick colour",
        [TipModeCamera] = "Camera: turn and move the view (C or 1)",
        [TipModeBrush] = "Brush: paint on the model (B or 2)",
        [TipModeEraser] = "Eraser: paint the original texture back (E or 3)",
        [TipModeSticker] = "Sticker: stamp a picture or fill the base (S or 4)",
        [TipPickColour] = "Take a colour from the model (or Alt+click on it)",
        [TipSize] = "Width as a part of the model's length ([ and ])",
        [TipAngle] = "Sticker angle in degrees (, and . turn it)",
        [TipMirror] = "Mirror across this plane of the model",
        [TipHardness] = "How much of the brush paints fully; the rest fades out",
        [TipOpacity] = "How far one stroke covers; strokes on top build up",
        [SidebarOpenModel] = "Open a model...",
        [MyGunsTitle] = "My guns",
        [ModelPickTitle] = "Open a gun model",
        [ModelRefused] = "{0} cannot be opened: {1}",
        [ModelTooLarge] = "the file is too large.",
        [ModelNoMeshes] = "it has no meshes.",
        [ModelNotGltf] = "it is not a glTF model (.glb or .gltf).",
        [ModelUnreadable] = "it is damaged or cannot be read.",

        [Yes] = "Yes",
        [No] = "No",
        [Ok] = "OK",
        [Cancel] = "Cancel",
        [NotNow] = "Not now",
        [QuitPrompt] = "Do you want to quit Tintsmith?",
        [QuitYes] = "Quit",
        [RatePrompt] = "Enjoying Tintsmith? The button opens a page in your browser where you can rate the app and send feedback.",
        [RateYes] = "Open the page",
        [GuidePrompt] = "Is this your first time? The button opens the user guide in your browser.",
        [GuideYes] = "Open the guide",
        [LinkFailed] = "The page could not be opened: no browser or mail app found",
        [ServerIssues] = "Server issues. Please try again later.",
        [NetworkIssues] = "Network issues. Check connectivity to internet.",
        [ModelNotSaved] = "The model could not be saved. Check the free storage space and try again.",
        [StatusDownloaded] = "Downloaded",
        [StatusComplete] = "Download Complete",
        [StatusDownloading] = "Downloading...",
        [StatusNotDownloaded] = "Not Downloaded",
        [StatusProgress] = "Progress: {0} %",
        [DownloadDelete] = "Delete",
        [DownloadCancel] = "Cancel",
        [DownloadGet] = "Download",
        [DownloadBuiltIn] = "Built in",
        [DeletePrompt] = "Delete {0}? Its download is removed; you can download it again later.",
        [MissingModel] = "The built-in gun model could not be loaded. Reinstalling the app brings it back; {0} says what went wrong.",
        [ModelLoaded] = "Gun Model Loaded",
        [ToastCameraMode] = "Camera Mode: You can rotate, pan and scale the gun",
        [ToastBrushMode] = "Paint Mode: You can paint with the left mouse button",
        [ToastStickerMode] = "Sticker Mode: You can add stickers now",
        [ToastStickerType] = "Sticker Paint Selected",
        [ToastBaseType] = "Fill Paint Selected",
        [ToastColour] = "Color Changed",
        [ToastSize] = "Paint Size Changed",
        [ToastAngle] = "Decal Angle Changed",
        [ToastSkinLoaded] = "Skin Loaded",
        [ToastSkinUnreadable] = "That file could not be read as a picture",
        [ToastSaved] = "File saved to: {0}",
        [NameEmpty] = "Type a name for the file.",
        [NameSeparator] = "The name cannot contain / or \\.",
        [NameDots] = "The name cannot contain \"..\".",
        [NameControl] = "The name cannot contain control characters.",
        [NameRefused] = "The name cannot contain any of : * ? \" < > |",
        [NameTooLong] = "The name is too long.",
        [FolderNotMade] = "The folder cannot be made; the log says why.",
        [FileNotWritten] = "The file cannot be written; the log says why.",
        [PickTitle] = "Select a PNG image",
        [ChooserUp] = "Up",
        [ChooserRecent] = "Recent",
        [ChooserCount] = "Files: {0}, folders: {1}",
        [ChooserEmpty] = "No {0} files here",
        [ChooserNoPath] = "that is not a path",
        [ChooserNotFound] = "no such folder or file: {0}",
        [ChooserWrongType] = "not one of {0}: {1}",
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
    /// <summary>
    /// The first read builds the map and later reads return the same one. It stores references to
    /// the tables as they are at that moment, so a static initialiser that called Get too early
    /// could capture a null table and keep it for the rest of the run. A new language needs an enum
    /// value, its table, an entry here and a higher LanguageCount.
    /// </summary>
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
        // Two misses lead on to English: a language value that has no table, such as a number cast
        // from damaged settings, and a table that lacks the key. An entry that exists wins
        // whatever it contains. A null key does not fall back, since the dictionary lookup throws
        // on it.
        if (ByLanguage.TryGetValue(language, out var table) && table.TryGetValue(key, out var text)) return text;
        // A key missing in English too is a programming mistake and throws, with the key in the
        // message: Get("size.titel") fails with "no screen text 'size.titel'". When English itself
        // was asked for, this repeats the failed lookup and ends in the same exception.
        return English.TryGetValue(key, out var english) ? english : throw new KeyNotFoundException($"no screen text '{key}'");
    }

    /// <summary>A key's text in every language, in the order of <see cref="AppLanguage"/>: what a language label holds.</summary>
    public static string[] All(string key)
    {
        // The position in the array is the language's numeric value, because LanguageVariable
        // reads it with the saved language cast to int. The enum therefore has to run from 0
        // upwards without gaps.
        var all = new string[LanguageCount];
        // Gaps are already filled here, since Get supplies English for a missing translation; the
        // label needs no fallback of its own for that. An index without a table also yields
        // English: with a count of 7 and six tables, the last slot would repeat the English text.
        for (int i = 0; i < all.Length; i++) all[i] = Get(key, (AppLanguage)i);
        // A new array on each call, so a label can keep its copy and change it without touching
        // the tables or other labels.
        return all;
    }

    /// <summary>
    /// Must match the number of languages in AppLanguage and in ByLanguage. If it were 5, the
    /// language with value 5 would lie outside the array from All, and LanguageVariable would show
    /// English for it although its table exists.
    /// </summary>
    public const int LanguageCount = 6;

    /// <summary>The keys of the English table, which every other table translates.</summary>
    public static IEnumerable<string> Keys => English.Keys;

    /// <summary>
    /// Looks only in the language's own table, without the English fallback, so it can reveal a
    /// missing translation that Get would cover up. Going through Keys with it lists what a
    /// language still lacks. Unlike Get, it throws for a language that has no table.
    /// </summary>
    internal static bool Has(AppLanguage language, string key) => ByLanguage[language].ContainsKey(key);

    /// <summary>The size button's label: the side in pixels, twice.</summary>
    public static string SizeLabel(ResolutionSize size) => $"{(int)size} × {(int)size}";
}
