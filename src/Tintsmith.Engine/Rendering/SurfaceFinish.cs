namespace Tintsmith.Engine;

/// <summary>What the paint on a model is like, so a renderer lights it as that.</summary>
public enum FinishKind { Matte = 0, Gloss = 1, MetallicPaint = 2, BareMetal = 3 }

/// <summary>
/// The finish of a painted surface: a material that has one is drawn physically lit, with the
/// paint worn off where <see cref="wearMask"/> (red channel, 0 never to 255 first) is above
/// 1 - <see cref="wear"/>, showing <see cref="metal"/> beneath. Changing the wear is a uniform
/// for the renderer; the mask texture is only uploaded when it is painted.
/// </summary>
public sealed class SurfaceFinish
{
    public FinishKind kind = FinishKind.Matte;
    /// <summary>0 mirror-like to 1 fully rough; used by <see cref="FinishKind.BareMetal"/> (the paints have their own).</summary>
    public float roughness = 0.35f;
    /// <summary>0 new to 1 battle-worn.</summary>
    public float wear;
    public Texture2D? wearMask;
    /// <summary>Colour of the bare metal under the paint.</summary>
    public Color metal = new(0.75f, 0.76f, 0.78f, 1f);

    /// <summary>Metalness and roughness of the paint itself for this finish.</summary>
    public (float metallic, float roughness) Surface() => kind switch
    {
        FinishKind.Matte => (0f, 0.85f),
        FinishKind.Gloss => (0f, 0.18f),
        FinishKind.MetallicPaint => (0.75f, 0.32f),
        _ => (1f, Math.Clamp(roughness, 0.02f, 1f)),
    };
}
