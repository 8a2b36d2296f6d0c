namespace Tintsmith;

/// <summary>
/// The settings record. Field order is the key order of the settings file; a new record is all
/// zero and false, only <see cref="SaveDataController.SetDefaultValues"/> gives the defaults.
/// </summary>
public sealed class SaveData
{
    public float rotSensitivity;
    public float scaleSensitivity;
    public float panSensitivity;
    public AppLanguage appLanguage;
    public SearchEngine searchEngine;
    public GraphicsQuality graphicsQuality;
    public bool isRateMessageAsked;
    public bool isTutMessageAsked;
}
