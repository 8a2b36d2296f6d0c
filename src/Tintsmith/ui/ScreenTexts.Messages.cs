namespace Tintsmith;

/// <summary>
/// Keys of the texts that are not labels of one control: toasts, popups, a dialog's messages,
/// the download section's states and the picture chooser. They are looked up when shown, in
/// the language chosen at that moment.
/// </summary>
public static partial class ScreenTexts
{
    public const string Yes = "common.yes";
    public const string No = "common.no";
    public const string Ok = "common.ok";
    public const string Cancel = "common.cancel";
    public const string NotNow = "common.notNow";

    public const string QuitPrompt = "prompt.quit";
    public const string QuitYes = "prompt.quit.yes";
    public const string RatePrompt = "prompt.rate";
    public const string RateYes = "prompt.rate.yes";
    public const string GuidePrompt = "prompt.guide";
    public const string GuideYes = "prompt.guide.yes";

    public const string LinkFailed = "link.failed";

    public const string ServerIssues = "download.serverIssues";
    public const string NetworkIssues = "download.networkIssues";
    public const string ModelNotSaved = "download.notSaved";
    public const string StatusDownloaded = "download.status.downloaded";
    public const string StatusComplete = "download.status.complete";
    public const string StatusDownloading = "download.status.downloading";
    public const string StatusNotDownloaded = "download.status.notDownloaded";
    /// <summary>{0} is the percentage done.</summary>
    public const string StatusProgress = "download.status.progress";
    public const string DownloadDelete = "download.delete";
    public const string DownloadCancel = "download.cancel";
    public const string DownloadGet = "download.get";
    /// <summary>The second button of the built-in model, which can be neither downloaded nor deleted.</summary>
    public const string DownloadBuiltIn = "download.builtIn";
    /// <summary>{0} is the model's name.</summary>
    public const string DeletePrompt = "download.deletePrompt";

    /// <summary>{0} is the log file's name.</summary>
    public const string MissingModel = "model.missing";
    public const string ModelLoaded = "model.loaded";

    public const string ToastCameraMode = "toast.cameraMode";
    public const string ToastBrushMode = "toast.brushMode";
    public const string ToastStickerMode = "toast.stickerMode";
    public const string ToastStickerType = "toast.stickerType";
    public const string ToastBaseType = "toast.baseType";
    public const string ToastColour = "toast.colour";
    public const string ToastSize = "toast.size";
    public const string ToastAngle = "toast.angle";
    public const string ToastSkinLoaded = "toast.skinLoaded";
    public const string ToastSkinUnreadable = "toast.skinUnreadable";
    /// <summary>{0} is the file's path.</summary>
    public const string ToastSaved = "toast.saved";

    public const string NameEmpty = "skin.name.empty";
    public const string NameSeparator = "skin.name.separator";
    public const string NameDots = "skin.name.dots";
    public const string NameControl = "skin.name.control";
    public const string NameRefused = "skin.name.refused";
    public const string NameTooLong = "skin.name.tooLong";
    public const string FolderNotMade = "skin.folderNotMade";
    public const string FileNotWritten = "skin.fileNotWritten";

    public const string PickTitle = "chooser.title";
    public const string ChooserUp = "chooser.up";
    public const string ChooserRecent = "chooser.recent";
    /// <summary>{0} files, {1} folders.</summary>
    public const string ChooserCount = "chooser.count";
    /// <summary>{0} is the filter's name.</summary>
    public const string ChooserEmpty = "chooser.empty";
    public const string ChooserNoPath = "chooser.noPath";
    /// <summary>{0} is the typed path.</summary>
    public const string ChooserNotFound = "chooser.notFound";
    /// <summary>{0} is the filter's name, {1} the file's.</summary>
    public const string ChooserWrongType = "chooser.wrongType";

    /// <summary>The language the user chose; English before the settings are read.</summary>
    public static AppLanguage Language => GameStatics.saveData?.appLanguage ?? AppLanguage.English;

    /// <summary>A key's text in the language chosen now, its placeholders filled in.</summary>
    public static string Now(string key, params object[] args)
    {
        var text = Get(key, Language);
        return args.Length == 0 ? text : string.Format(System.Globalization.CultureInfo.InvariantCulture, text, args);
    }
}
