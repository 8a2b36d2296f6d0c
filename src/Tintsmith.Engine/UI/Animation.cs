using System.Numerics;

namespace Tintsmith.Engine.UI;

/// <summary>
/// Plays named clips on its object and the objects below it, advancing with the frame time in
/// the update step. A clip that ends holds its last frame; <see cref="Play(string)"/> on a clip
/// that is playing starts it again from the beginning.
/// </summary>
public sealed class Animation : Component
{
    /// <summary>The clip <see cref="Play()"/> and <see cref="playAutomatically"/> use.</summary>
    public AnimationClip? clip;
    public readonly List<AnimationClip> clips = new();
    public bool playAutomatically;
    public float speed = 1f;

    AnimationClip? playing;
    float time;
    // The objects of one clip's curves; sampling another clip re-resolves them.
    Transform?[] targets = Array.Empty<Transform?>();
    AnimationClip? resolvedFor;

    public bool isPlaying => playing != null;
    public bool IsPlaying(string name) => playing != null && playing.name == name;
    /// <summary>Seconds into the clip now playing (or last played).</summary>
    public float playTime => time;

    public void AddClip(AnimationClip c)
    {
        if (c == null) return;
        clips.RemoveAll(x => x.name == c.name);
        clips.Add(c);
        // A clip that replaces the default one by name becomes the default.
        if (clip == null || clip.name == c.name) clip = c;
    }

    public AnimationClip? GetClip(string name)
    {
        foreach (var c in clips) if (c.name == name) return c;
        return clip != null && clip.name == name ? clip : null;
    }

    public bool Play() => clip != null && Play(clip);

    public bool Play(string name)
    {
        var c = GetClip(name);
        if (c == null)
        {
            Debug.LogWarning($"{gameObject.name}: no animation clip \"{name}\"");
            return false;
        }
        return Play(c);
    }

    bool Play(AnimationClip c)
    {
        playing = c;
        time = 0;
        Resolve(c);
        Apply(c, 0);
        return true;
    }

    public void Stop() => playing = null;

    /// <summary>Puts the objects where the clip has them at a time, without playing it.</summary>
    public void Sample(string name, float t)
    {
        var c = GetClip(name);
        if (c == null) return;
        Resolve(c);
        Apply(c, t);
    }

    protected internal override void OnEnable()
    {
        if (playAutomatically && clip != null) Play(clip);
    }

    protected internal override void OnDisable() => playing = null;

    protected internal override void OnCloned()
    {
        targets = Array.Empty<Transform?>();
        resolvedFor = null;
        playing = null;
    }

    protected internal override void Update()
    {
        if (playing == null) return;
        var c = playing;
        if (resolvedFor != c) Resolve(c);
        time += Time.deltaTime * speed;
        float len = c.length;
        if (c.loop && len > 0)
        {
            if (time >= len) time %= len;
            Apply(c, time);
            return;
        }
        if (time >= len)
        {
            time = len;
            playing = null;
        }
        Apply(c, time);
    }

    void Resolve(AnimationClip c)
    {
        if (targets.Length < c.curves.Count) targets = new Transform?[c.curves.Count];
        for (int i = 0; i < c.curves.Count; i++)
        {
            var p = c.curves[i].path;
            targets[i] = string.IsNullOrEmpty(p) ? transform : transform.Find(p);
            if (targets[i] == null) Debug.LogWarning($"{gameObject.name}: animation path \"{p}\" not found");
        }
        resolvedFor = c;
    }

    void Apply(AnimationClip c, float t)
    {
        for (int i = 0; i < c.curves.Count; i++)
        {
            var target = targets[i];
            if (target == null || target.gameObject.destroyed) continue;
            var curve = c.curves[i];
            float v = curve.Evaluate(t);
            var go = target.gameObject;
            switch (curve.property)
            {
                case AnimatedProperty.AnchoredPositionX:
                {
                    var rt = go.GetComponent<RectTransform>();
                    if (rt != null) rt.anchoredPosition = new Vector2(v, rt.anchoredPosition.Y);
                    break;
                }
                case AnimatedProperty.AnchoredPositionY:
                {
                    var rt = go.GetComponent<RectTransform>();
                    if (rt != null) rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, v);
                    break;
                }
                case AnimatedProperty.ScaleX:
                    target.localScale = new Vector3(v, target.localScale.Y, target.localScale.Z);
                    break;
                case AnimatedProperty.ScaleY:
                    target.localScale = new Vector3(target.localScale.X, v, target.localScale.Z);
                    break;
                case AnimatedProperty.Alpha:
                    (go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>()).alpha = v;
                    break;
                case AnimatedProperty.Active:
                    go.SetActive(v > 0.5f);
                    break;
            }
        }
    }
}
