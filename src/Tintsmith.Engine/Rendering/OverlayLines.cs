using System.Numerics;

namespace Tintsmith.Engine;

/// <summary>
/// Line segments in world space that the 3D renderer draws over the scene, after the models and
/// without depth test (a brush outline on the surface under the pointer). The owner refills
/// <see cref="points"/> (pairs of ends) whenever it changes, and hides the set when it is done.
/// </summary>
public sealed class OverlayLines
{
    /// <summary>The sets the installed context shows now, in the order they were shown.</summary>
    public static List<OverlayLines> shown => EngineContext.current.overlayLines;

    // Where it was shown, so hiding it later (from any host state) takes it off that list.
    List<OverlayLines>? shownIn;

    /// <summary>Segment ends, two per segment.</summary>
    public readonly List<Vector3> points = new();
    public Color color = Color.white;

    /// <summary>A picture shown under the lines (a sticker's preview), or null for lines only.</summary>
    public Texture2D? picture;
    /// <summary>The picture's corners in world space: top left, top right, bottom right, bottom left.</summary>
    public readonly Vector3[] pictureCorners = new Vector3[4];
    /// <summary>The picture's tint; its alpha makes it see-through.</summary>
    public Color pictureTint = new(1, 1, 1, 0.6f);

    public bool visible => shownIn != null && shownIn.Contains(this);

    public void Show()
    {
        var list = shown;
        if (shownIn != null && shownIn != list) shownIn.Remove(this);
        if (!list.Contains(this)) list.Add(this);
        shownIn = list;
    }

    public void Hide()
    {
        shownIn?.Remove(this);
        shownIn = null;
        points.Clear();
    }

    /// <summary>A closed loop through the given points (replacing what the set held).</summary>
    public void SetLoop(ReadOnlySpan<Vector3> loop)
    {
        points.Clear();
        for (int i = 0; i < loop.Length; i++)
        {
            points.Add(loop[i]);
            points.Add(loop[(i + 1) % loop.Length]);
        }
    }
}
