namespace Tintsmith.Engine.UI;

/// <summary>
/// What the controls are drawn with: the colours and the default font start as plain neutral
/// greys, and an app gives its own look at start, before it builds any control. The sizes are
/// the controls' metrics at a 720 px high canvas.
/// </summary>
public static class UIStyle
{
    /// <summary>The 3D view's backdrop, a vertical gradient from top to bottom.</summary>
    public static Color viewTop = Color.Hex("#303030");
    public static Color viewBottom = Color.Hex("#202020");
    public static Color panel = Color.Hex("#202020", 0.95f);
    public static Color border = Color.Hex("#404040");
    public static Color face = Color.Hex("#383838");
    public static Color faceHover = Color.Hex("#444444");
    public static Color facePressed = Color.Hex("#2C2C2C");
    public static Color text = Color.Hex("#EEEEEE");
    public static Color textSecondary = Color.Hex("#AAAAAA");
    public static Color textDisabled = Color.Hex("#707070");
    public static Color accent = Color.Hex("#8AB4F8");
    /// <summary>Text selection in an input: usually the accent, see-through.</summary>
    public static Color selection = Color.Hex("#8AB4F8", 0.35f);

    /// <summary>The face a text without a font of its own is drawn with.</summary>
    public static Font defaultFont = new("default", "ui");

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
