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
    // The paint modes' shortcuts.
    B, E, Alpha1, Alpha2, Alpha3, Alpha4, LeftBracket, RightBracket, Comma, Period,
    F,
}
