using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith.Painting;

/// <summary>
/// Takes the painted colour under the pointer: an Alt+press on the model, or the next press on
/// it once <see cref="armed"/> (the picker button). It goes before every other handler of the
/// view, and only for a press that lands on a painted model, so an Alt+drag elsewhere is left
/// to the others. The colour is the paint texture's texel under the hit.
/// </summary>
public sealed class Eyedropper : Component, IViewPointerHandler
{
    /// <summary>Rank among the view's handlers: before the pan and the painters.</summary>
    public const int PressRank = -100;

    /// <summary>Layers the ray may hit.</summary>
    public int layerMask = Physics.DefaultRaycastLayers;
    /// <summary>The next press on the model picks a colour, then this goes off again.</summary>
    public bool armed;
    /// <summary>Raised with the colour taken.</summary>
    public event Action<Color>? Picked;

    protected override void OnEnable() => ViewPointer.Join(this);

    protected override void OnDisable() => ViewPointer.Leave(this);

    static bool altHeld => Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt);

    int? IViewPointerHandler.ViewPressRank(ViewPointerEvent e) =>
        e.button == 0 && (armed || altHeld) && ColourAt(e.ray, out _) ? PressRank : null;

    bool IViewPointerHandler.OnViewPress(ViewPointerEvent e)
    {
        if (!ColourAt(e.ray, out var c)) return false;
        armed = false;
        Picked?.Invoke(c);
        return true;
    }

    void IViewPointerHandler.OnViewDrag(ViewPointerEvent e) { }

    void IViewPointerHandler.OnViewRelease(ViewPointerEvent e) { }

    /// <summary>The painted colour where the ray meets a model whose pixels are in.</summary>
    public bool ColourAt(Ray ray, out Color colour)
    {
        colour = default;
        if (!Physics.Raycast(ray, out var hit, float.PositiveInfinity, layerMask)) return false;
        var p = hit.collider.GetComponent<PaintableTexture>();
        if (p == null || !p.pixelsReady) return false;
        colour = TexelAt(p.texture, hit.textureCoord);
        return true;
    }

    /// <summary>The texel a texture coordinate falls in (wrapped into the texture, v down its rows as the texel map lays them).</summary>
    public static Color TexelAt(Texture2D texture, Vector2 uv)
    {
        float u = uv.X is >= 0 and <= 1 ? uv.X : uv.X - MathF.Floor(uv.X);
        float v = uv.Y is >= 0 and <= 1 ? uv.Y : uv.Y - MathF.Floor(uv.Y);
        if (!float.IsFinite(u) || !float.IsFinite(v)) u = v = 0;
        int x = Math.Clamp((int)(u * texture.width), 0, texture.width - 1);
        int y = Math.Clamp((int)(v * texture.height), 0, texture.height - 1);
        return texture.GetPixel(x, y);
    }
}
