namespace Tintsmith.Desktop.Text;

/// <summary>Horizontal placement of each line inside a wrapped block.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
