namespace Tintsmith;

/// <summary>
/// What the settings controls can set. The settings file is held to the same bounds when it is
/// read, so a value no control could have made never reaches the camera.
/// </summary>
public static class SettingsLimits
{
    /// <summary>
    /// The rotation, zoom and pan sensitivities are factors on the camera's own speeds: from a tenth
    /// of it (slow, but the control still moves) to five times (one wheel notch or a short drag
    /// already crosses most of the view).
    /// </summary>
    public const float MinSensitivity = 0.1f;
    public const float MaxSensitivity = 5f;
    /// <summary>The sensitivity sliders' step: round values, and exactly 1 (the camera's own speed) among them.</summary>
    public const float SensitivityStep = 0.05f;

    /// <summary>A settings file larger than this is refused unread; a whole record is about 250 bytes.</summary>
    public const int MaxFileBytes = 64 * 1024;
}
