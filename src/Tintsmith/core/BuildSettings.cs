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
    public const string STEAM_LINK = "docs/developer.html";
    /// <summary>Where "Rate the app" leads: how to rate the app and send feedback.</summary>
    public const string RATE_LINK = "docs/feedback.html";
    /// <summary>
    /// The app's page on the web that a share mail carries; empty while the app has none, and a
    /// share then goes without a link (a page on the sharer's disk means nothing to the reader).
    /// </summary>
    public const string SHARE_WEB_LINK = "";

    /// <summary>The content server the catalog and the model packages come from.</summary>
    public const string CONTENT_SERVER_BASE_ADDRESS = "http://127.0.0.1:8080/";
}
