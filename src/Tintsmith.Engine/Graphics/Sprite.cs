using System.Numerics;

namespace Tintsmith.Engine;

/// <summary>A picture for the UI: a rectangle of a texture (in pixels, origin top left) with a pivot.</summary>
public sealed class Sprite : EngineObject
{
    // None for an empty placeholder picture.
    public Texture2D? texture;
    public Rect rect;
    public Vector2 pivot = new(0.5f, 0.5f);

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, string name = "")
        => new() { texture = texture, rect = rect, pivot = pivot, name = name ?? "" };

    public static Sprite FromTexture(Texture2D texture, string name = "")
        => Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), name);
}
