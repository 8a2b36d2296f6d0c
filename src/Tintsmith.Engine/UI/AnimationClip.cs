namespace Tintsmith.Engine.UI;

/// <summary>What a curve of a clip drives.</summary>
public enum AnimatedProperty
{
    AnchoredPositionX,
    AnchoredPositionY,
    ScaleX,
    ScaleY,
    /// <summary>The alpha of a <see cref="CanvasGroup"/> (added to the object when it has none).</summary>
    Alpha,
    /// <summary>The object's active flag: a step curve, values above 0.5 are on.</summary>
    Active,
}

public enum KeyInterpolation { Linear, EaseOut }

/// <summary>One key: a value at a time, and how the curve runs from here to the next key.</summary>
public readonly record struct Keyframe(float time, float value, KeyInterpolation interpolation = KeyInterpolation.Linear)
{
    public static Keyframe Linear(float time, float value) => new(time, value);
    public static Keyframe EaseOut(float time, float value) => new(time, value, KeyInterpolation.EaseOut);
}

/// <summary>A property of an object at a path below the animated one ("" itself, "Block", "A/B") over time.</summary>
public sealed class AnimationCurve
{
    public string? path;
    public AnimatedProperty property;
    public readonly List<Keyframe> keys = new();

    public float Evaluate(float t)
    {
        if (keys.Count == 0) return 0;
        if (t <= keys[0].time) return keys[0].value;
        var last = keys[keys.Count - 1];
        if (t >= last.time) return last.value;
        for (int i = 0; i < keys.Count - 1; i++)
        {
            var a = keys[i];
            var b = keys[i + 1];
            if (t >= b.time) continue;
            if (property == AnimatedProperty.Active) return a.value;
            float span = b.time - a.time;
            float u = span > 0 ? (t - a.time) / span : 1f;
            if (a.interpolation == KeyInterpolation.EaseOut) u = 1 - (1 - u) * (1 - u) * (1 - u);
            return a.value + (b.value - a.value) * u;
        }
        return last.value;
    }

    public float endTime => keys.Count == 0 ? 0 : keys[keys.Count - 1].time;
}

/// <summary>A named set of curves played by an <see cref="Animation"/>; clips are shared data, built once.</summary>
public sealed class AnimationClip
{
    public string name;
    public bool loop;
    public readonly List<AnimationCurve> curves = new();

    public AnimationClip(string name) => this.name = name;

    /// <summary>Length in seconds: the time of the last key.</summary>
    public float length
    {
        get
        {
            float l = 0;
            foreach (var c in curves) l = MathF.Max(l, c.endTime);
            return l;
        }
    }

    /// <summary>Adds a curve; keys must come in time order.</summary>
    public AnimationClip Curve(string path, AnimatedProperty property, params Keyframe[] keys)
    {
        var c = new AnimationCurve { path = path ?? "", property = property };
        c.keys.AddRange(keys);
        c.keys.Sort((a, b) => a.time.CompareTo(b.time));
        curves.Add(c);
        return this;
    }

    /// <summary>Adds an active step curve: the object is switched on or off at each key's time.</summary>
    public AnimationClip Active(string path, params (float time, bool active)[] steps)
    {
        var keys = new Keyframe[steps.Length];
        for (int i = 0; i < steps.Length; i++) keys[i] = new Keyframe(steps[i].time, steps[i].active ? 1 : 0);
        return Curve(path, AnimatedProperty.Active, keys);
    }
}
