namespace Tintsmith.Engine.UI;

public enum UIDrawKind { Rect, Text }

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// One thing the UI asks the backend to draw this frame. Coordinates are window pixels with
/// the origin at the top left and y down. Colours carry the alpha of every enclosing group.
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind kind;
    public Rect rect;
    /// <summary>Scissor rectangle; width below zero means no clipping.</summary>
    public Rect clip;
    public Color color;

    // Rect
    public Texture2D? texture;     // null: a flat colour
    public Rect uv;                // normalised texture rectangle (0..1, origin top left)
    public float cornerRadius;
    public float borderWidth;
    public Color borderColor;
    /// <summary>Horizontal fill from the left, 0 to 1 (1: whole rect).</summary>
    public float fillAmount;

    // Text
    public string text;
    public string fontFamily;
    public float fontSize;
    public TextAnchor alignment;
    public bool wrap;
}

/// <summary>The UI's drawing for one frame, back to front.</summary>
public sealed class UIDrawList
{
    public readonly List<UIDrawCommand> commands = new();
    public void Clear() => commands.Clear();
    public void Add(in UIDrawCommand c) => commands.Add(c);
}
