namespace Tintsmith.Engine.UI.Dialogs;

/// <summary>
/// The words of the file chooser, in the language of the app that opens it; the defaults are
/// English. The counts and messages are formats: {0} and {1} are filled in as their comments say.
/// </summary>
public sealed record ChooserWords
{
    public string Up { get; init; } = "Up";
    public string Recent { get; init; } = "Recent";
    public string Cancel { get; init; } = "Cancel";
    public string Ok { get; init; } = "OK";
    /// <summary>{0} files, {1} folders; null is the English plural rule.</summary>
    public string? Count { get; init; }
    /// <summary>{0} is the filter's name.</summary>
    public string Empty { get; init; } = "No {0} files here";
    public string NoPath { get; init; } = "that is not a path";
    /// <summary>{0} is the path.</summary>
    public string NoFolder { get; init; } = "no such folder: {0}";
    /// <summary>{0} is the path.</summary>
    public string NotFound { get; init; } = "no such folder or file: {0}";
    /// <summary>{0} is the filter's name, {1} the file's.</summary>
    public string WrongType { get; init; } = "not one of {0}: {1}";

    public static readonly ChooserWords English = new();

    internal string Files(int files, int folders) => Count != null
        ? Format(Count, files, folders)
        : $"{files} file{(files == 1 ? "" : "s")}, {folders} folder{(folders == 1 ? "" : "s")}";

    internal static string Format(string format, params object[] args) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
}
