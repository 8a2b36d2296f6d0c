namespace Tintsmith.Content.Kit;

/// <summary>A model ready to write: parts with packed UVs and the base texture they map into.</summary>
public sealed class BuiltModel
{
    public string Name { get; init; }
    public IReadOnlyList<ModelPart> Parts { get; init; }
    public int TextureSize { get; init; }
    /// <summary>Texels per model unit, the same for every island.</summary>
    public float TexelDensity { get; init; }
    /// <summary>RGB, rows from the top, TextureSize square.</summary>
    public byte[] Texture { get; init; }

    public int TriangleCount => Parts.Sum(p => p.TriangleCount);
}
