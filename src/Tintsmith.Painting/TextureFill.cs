using Tintsmith.Engine;

namespace Tintsmith.Painting;

/// <summary>Fills the whole paint texture with colour times a picture stretched over it (the colour alone without one).</summary>
public static class TextureFill
{
    public static void Fill(PaintTarget target, Texture2D? picture, Color color)
    {
        target.TouchAll();
        ImageResampler.Fit(picture, target.texture, color);
    }
}
