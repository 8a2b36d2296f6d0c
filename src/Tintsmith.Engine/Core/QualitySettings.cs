/*
 * Keeps the quality level in the current engine context; setting it also calls the platform, even
 * when unchanged.
 */
namespace Tintsmith.Engine;

public static class QualitySettings
{
    public static int level => EngineContext.current.qualityLevel;

    public static void SetQualityLevel(int index)
    {
        EngineContext.current.qualityLevel = index;
        Application.platform.SetQualityLevel(index);
    }
}
