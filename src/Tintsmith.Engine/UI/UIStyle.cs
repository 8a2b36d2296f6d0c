namespace Tintsmith.Engine.UI;

/// <summary>The look: a quiet dark palette with one warm accent, and the sizes at 1280x720.</summary>
public static class UIStyle
{
    public static readonly Color viewTop = Color.Hex("#2B2D31");
    public static readonly Color viewBottom = Color.Hex("#1E1F22");
    public static readonly Color panel = Color.Hex("#1E1F22", 0.96f);
    public static readonly Color border = Color.Hex("#3A3C42");
    public static readonly Color face = Color.Hex("#34363C");
    public static readonly Color faceHover = Color.Hex("#40434A");
    public static readonly Color facePressed = Color.Hex("#2A2C31");
    public static readonly Color text = Color.Hex("#E8E9EB");
    public static readonly Color textSecondary = Color.Hex("#A7AAB0");
    public static readonly Color textDisabled = Color.Hex("#6C7077");
    public static readonly Color accent = Color.Hex("#F2A93B");
    public static readonly Color danger = Color.Hex("#E5534B");
    public static readonly Color confirm = Color.Hex("#3FB950");
    /// <summary>Text selection in an input: the accent, see-through.</summary>
    public static readonly Color selection = Color.Hex("#F2A93B", 0.35f);

    public const float textSize = 18f;
    public const float secondaryTextSize = 15f;
    public const float titleTextSize = 24f;
    public const float cornerRadius = 6f;
    public const float hitTarget = 36f;
    public const float iconButton = 44f;
    public const float grid = 8f;
    public const float panelPadding = 16f;
    public const float borderWidth = 1f;
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float lineHeight = 1.3f;

    public static readonly Font uiFont = new("ui", "ui");
    public static readonly Font boldFont = new("ui-bold", "ui-bold");
    public static readonly Font jpFont = new("jp", "jp");

    /// <summary>Control face colours for each state; the face image itself stays white.</summary>
    public static ColorBlock faceColors => new()
    {
        normalColor = face,
        highlightedColor = faceHover,
        pressedColor = facePressed,
        // Disabled faces stay visible, just flatter.
        disabledColor = face.WithAlpha(0.6f),
    };

    /// <summary>State colours around a base face colour (a confirm or danger button).</summary>
    public static ColorBlock FaceColors(Color baseColor) => new()
    {
        normalColor = baseColor,
        highlightedColor = Color.Lerp(baseColor, Color.white, 0.15f).WithAlpha(baseColor.a),
        pressedColor = Color.Lerp(baseColor, Color.black, 0.2f).WithAlpha(baseColor.a),
        disabledColor = baseColor.WithAlpha(baseColor.a * 0.45f),
    };

    /// <summary>Multiplier that turns the text colour into the disabled text colour.</summary>
    public static Color disabledLabelTint => new(textDisabled.r / text.r, textDisabled.g / text.g, textDisabled.b / text.b, 1f);
}
