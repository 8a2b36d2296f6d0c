using System.Numerics;

namespace Tintsmith.Content.Kit;

/// <summary>
/// Composes named kit shapes into a gun model: places each part, packs one UV atlas for all of
/// them and paints the base texture. Every part's node ends up at the centre of its own bounds,
/// which is where the app turns and highlights it.
/// </summary>
public sealed class ModelBuilder
{
    /// <summary>Texels kept clear round every island; two neighbours are twice this apart.</summary>
    public const int Padding = 3;

    readonly string _name;
    readonly int _textureSize;
    readonly List<(string Name, IPartShape Shape, Vector3 At, float Tilt, Finish Finish)> _parts = new();

    public ModelBuilder(string name, int textureSize = 1024)
    {
        _name = name;
        _textureSize = textureSize;
    }

    /// <summary>
    /// Adds a part whose shape origin sits at <paramref name="at"/>, turned by
    /// <paramref name="tiltDegrees"/> about Z (counter-clockwise in the side view, muzzle to the right).
    /// </summary>
    public ModelBuilder Add(string name, IPartShape shape, Vector3 at, float tiltDegrees = 0, Finish finish = Finish.Metal)
    {
        if (_parts.Any(p => p.Name == name)) throw new ArgumentException($"part '{name}' is already there", nameof(name));
        _parts.Add((name, shape, at, tiltDegrees, finish));
        return this;
    }

    public BuiltModel Build()
    {
        var parts = new List<ModelPart>();
        foreach (var (name, shape, at, tilt, finish) in _parts)
        {
            var charts = shape.BuildCharts();
            var centre = Centre(charts);
            foreach (var c in charts) c.Transform(Matrix4x4.CreateTranslation(-centre));
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt * MathF.PI / 180);
            parts.Add(new ModelPart
            {
                Name = name,
                Finish = finish,
                Rotation = rotation,
                Translation = at + Vector3.Transform(centre, rotation),
                Charts = charts,
            });
        }
        float density = Atlas.Layout(parts.SelectMany(p => p.Charts).ToList(), _textureSize, Padding);
        return new BuiltModel
        {
            Name = _name,
            Parts = parts,
            TextureSize = _textureSize,
            TexelDensity = density,
            Texture = BaseTexture.Render(parts, _textureSize),
        };
    }

    static Vector3 Centre(List<Chart> charts)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in charts.SelectMany(c => c.Positions))
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min + max) / 2;
    }
}
