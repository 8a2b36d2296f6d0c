namespace Tintsmith.Engine;

/// <summary>Frame timing of one scene.</summary>
public sealed class FrameClock
{
    public float deltaTime { get; private set; }
    public int frameCount { get; private set; }
    /// <summary>Seconds since the first frame; kept in double so long runs do not drift.</summary>
    public double timeExact { get; private set; }
    public float time => (float)timeExact;

    internal void Advance(float dt)
    {
        if (!(dt >= 0) || float.IsInfinity(dt)) dt = 0;
        deltaTime = dt;
        timeExact += dt;
        frameCount++;
    }
}
