using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>
/// The app's look: a quiet dark palette with one warm accent, so the model's colours read true,
/// and its three faces. <see cref="Apply"/> hands it to the engine before any control is built.
/// </summary>
public static class Look
{
    public static readonly Color viewTop = Color.Hex("#2B2D31");
    public static readonly Color viewBottom = Color.Hex("#1E1F22");
    // Opaque: nothing behind a panel may show through its text.
    public static readonly Color panel = Color.Hex("#1E1F22");
    public static readonly Color border = Color.Hex("#3A3C42");
    public static readonly Color face = Color.Hex("#34363C");
    public static readonly Color faceHover = Color.Hex("#40434A");
    public static readonly Color facePressed = Color.Hex("#2A2C31");
    public static readonly Color text = Color.Hex("#E8E9EB");
    public static readonly Color textSecondary = Color.Hex("#A7AAB0");
    public static readonly Color textDisabled = Color.Hex("#6C7077");
    // Warm amber: reads against both the green and the yellow fixed colours of the screens.
    public static readonly Color accent = Color.Hex("#F2A93B");
    // Type on the download button's fixed red, magenta and green: at least 4.5:1 on each.
    public static readonly Color textOnBright = Color.Hex("#000000");
    public static readonly Color danger = Color.Hex("#E5534B");
    public static readonly Color confirm = Color.Hex("#3FB950");

    public static readonly Font uiFont = new("ui", "ui");
    public static readonly Font boldFont = new("ui-bold", "ui-bold");
    public static readonly Font jpFont = new("jp", "jp");

    /// <summary>Smallest window the screens are laid out for; narrower canvases would crowd the top bar.</summary>
    public const int minWindowWidth = 960;
    public const int minWindowHeight = 600;

    public static void Apply()
    {
        UIStyle.viewTop = viewTop;
        UIStyle.viewBottom = viewBottom;
        UIStyle.panel = panel;
        UIStyle.border = border;
        UIStyle.face = face;
        UIStyle.faceHover = faceHover;
        UIStyle.facePressed = facePressed;
        UIStyle.text = text;
        UIStyle.textSecondary = textSecondary;
        UIStyle.textDisabled = textDisabled;
        UIStyle.accent = accent;
        UIStyle.selection = accent.WithAlpha(0.35f);
        UIStyle.defaultFont = uiFont;
    }
}
