using Tintsmith.Engine;

namespace Tintsmith;

/// <summary>The few facts every part of the app reaches: camera, models, screen in front, settings.</summary>
public static class GameStatics
{
    public static Camera mainCamera;
    public static AssetScriptable bundleAsset;
    public static AssetScriptable defaultAsset;
    public static AppStage appStage;
    public static SaveData saveData;

    /// <summary>Back to the state of a fresh process; hosts call it before building a new scene.</summary>
    public static void ResetForNewScene()
    {
        mainCamera = null;
        bundleAsset = null;
        defaultAsset = null;
        appStage = AppStage.MainScreen;
        saveData = null;
        // A settings store in a new scene must not reach the last scene's controls.
        UIManager.instance = null;
    }
}
