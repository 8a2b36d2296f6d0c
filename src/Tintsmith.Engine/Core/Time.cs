namespace Tintsmith.Engine;

/// <summary>Timing of the frame now running, for the system's per-frame routines.</summary>
public static class Time
{
    static FrameClock? clock => EngineContext.current.clock;

    public static float deltaTime => clock?.deltaTime ?? 0f;
    public static float time => clock?.time ?? 0f;
    public static int frameCount => clock?.frameCount ?? 0;
}
