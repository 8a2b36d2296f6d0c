using System.Numerics;

namespace Tintsmith.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen: position and movement in pixels, x right and y up.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    /// <summary>Seconds since this touch last changed.</summary>
    public float deltaTime;
    public TouchPhase phase;
}
