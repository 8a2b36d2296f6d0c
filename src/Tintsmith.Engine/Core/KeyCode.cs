namespace Tintsmith.Engine;

/// <summary>Keys the system and the text inputs care about. Escape doubles as the back key.</summary>
public enum KeyCode
{
    None,
    Escape, Backspace, Delete, Return, KeypadEnter, Tab, Space,
    LeftArrow, RightArrow, UpArrow, DownArrow, Home, End,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F11,
    A, C, V, X, Y, Z,
    S,
    F,
}
