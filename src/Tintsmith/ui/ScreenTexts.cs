namespace Tintsmith;

/// <summary>
/// The words on the screens' controls, one entry per control text, looked up by key. Each
/// language is one table; a language without an entry for a key shows the English text.
/// </summary>
public static class ScreenTexts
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
    };

    static readonly Dictionary<AppLanguage, Dictionary<string, string>> ByLanguage = new()
    {
        [AppLanguage.English] = English,
    };

    /// <summary>The text of a key in a language; English where that language has none.</summary>
    public static string Get(string key, AppLanguage language = AppLanguage.English)
    {
        if (ByLanguage.TryGetValue(language, out var table) && table.TryGetValue(key, out var text)) return text;
        return English.TryGetValue(key, out var english) ? english : throw new KeyNotFoundException($"no screen text '{key}'");
    }

    /// <summary>The size button's label: the side in pixels, twice.</summary>
    public static string SizeLabel(ResolutionSize size) => $"{(int)size} × {(int)size}";
}
