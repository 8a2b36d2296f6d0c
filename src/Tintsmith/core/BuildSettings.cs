namespace Tintsmith;

/// <summary>
/// The addresses a build is made with. There is no store page or video for this app, so the
/// page addresses default to the pages that ship with it in "docs/" next to the program; a
/// build with real pages puts their http(s) addresses here.
/// </summary>
public static class BuildSettings
{
    public const string APP_LINK = "docs/about.html";
    public const string YOUTUBE_TUTORIAL_LINK = "docs/guide.html";
    public const string PRIVACY_POLICY_LINK = "docs/privacy.html";
    public const string STEAM_LINK = "docs/about.html";

    /// <summary>The content server the catalog and the model packages come from.</summary>
    public const string CONTENT_SERVER_BASE_ADDRESS = "http://127.0.0.1:8080/";
}
