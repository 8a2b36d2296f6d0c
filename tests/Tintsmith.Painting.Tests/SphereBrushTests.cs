using System.Numerics;
using Tintsmith.Engine;

namespace Tintsmith.Painting.Tests;

public sealed class SphereBrushTests
{
    static readonly Color Red = new(1, 0, 0, 1);

    [Theory]
    [InlineData(0.9f, 0.2f, -1f, 0.5f)]     // near the edge of the front and the +X face
    [InlineData(1f, 1f, -1f, 0.6f)]         // on a corner: three faces
    [InlineData(0f, 0f, -1f, 0.3f)]         // the middle of a face: one island only
    public void ADabColoursExactlyTheTexelsWithinTheRadiusOnEverySideOfASeam(float cx, float cy, float cz, float radius)
    {
        var (target, map) = PaintCube.Target();
        var center = new Vector3(cx, cy, cz);
        target.BeginStep();
        SphereBrush.Dab(target, map, center, radius, Red);
        target.EndStep();

        var facesPainted = new HashSet<int>();
        float inner = radius * (1 - SphereBrush.EdgeFalloff);
        foreach (var (x, y) in PaintCube.Texels())
        {
            if (!PaintCube.Surface(x, y, out int face, out var p)) continue;
            float d = Vector3.Distance(p, center);
            var c = target.texture.GetPixel(x, y);
            if (d <= inner) { Assert.Equal(Red, c); facesPainted.Add(face); }
            else if (d >= radius) Assert.Equal(PaintCube.Grey, c);
            else Assert.InRange(c.r, 0.5f, 1f); // the soft edge: between the two
        }
        int expectedFaces = (MathF.Abs(cx) + inner > 1 ? 1 : 0) + (MathF.Abs(cy) + inner > 1 ? 1 : 0) + 1;
        Assert.Equal(expectedFaces, facesPainted.Count);
    }

    /// <summary>
    /// At a size where the grid's cells hold many texels the brush tests them eight at a time:
    /// every mapped texel still gets the colour inside the inner radius, keeps its own outside the
    /// radius and lies between the two on the soft edge, on both sides of a seam.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0.2f, -1f, 0.5f)]
    [InlineData(0.1f, -0.3f, -1f, 0.37f)]
    public void A_dab_at_a_large_size_colours_exactly_the_texels_within_its_radius(float cx, float cy, float cz, float radius)
    {
        const int Scale = 8;
        var mesh = PaintCube.Mesh();
        var map = TexelMap.Build(mesh, PaintCube.Width * Scale, PaintCube.Height * Scale);
        var texture = new Texture2D(PaintCube.Width * Scale, PaintCube.Height * Scale);
        texture.Fill(PaintCube.Grey);
        var target = new PaintTarget(texture);
        var center = new Vector3(cx, cy, cz);
        target.BeginStep();
        SphereBrush.Dab(target, map, center, radius, Red);
        target.EndStep();
        float inner = radius * (1 - SphereBrush.EdgeFalloff);
        int painted = 0;
        for (int y = 0; y < texture.height; y++)
            for (int x = 0; x < texture.width; x++)
            {
                if (!map.TryGetPoint(x, y, out var p, out _)) continue;
                float d = Vector3.Distance(p, center);
                var c = texture.GetPixel(x, y);
                if (d <= inner - 1e-3f) { Assert.Equal(Red, c); painted++; }
                else if (d >= radius + 1e-3f) Assert.Equal(PaintCube.Grey, c);
                else if (d > inner + 1e-3f && d < radius - 0.05f * radius) Assert.InRange(c.r, 0.5f, 1f);
            }
        Assert.True(painted > 2000, $"only {painted} texels painted");
    }

    /// <summary>
    /// Eight at a time the brush works out each texel's coverage and blend in vectors: over a noisy
    /// picture, along two strokes of overlapping dabs across a seam, it paints every byte as the
    /// one-at-a-time path does, soft and hard, faint and translucent, painting and erasing. On the
    /// cube a grid cell holds a few texels of a row; on the strip, long runs of a row side by side.
    /// </summary>
    [Theory]
    [InlineData("cube", 0.8f, 1f, 1f, false)]
    [InlineData("cube", 0.3f, 0.45f, 1f, false)]
    [InlineData("cube", 0f, 1f, 0.6f, false)]
    [InlineData("cube", 1f, 0.7f, 0.35f, false)]
    [InlineData("cube", 0.5f, 0.6f, 1f, true)]
    [InlineData("strip", 0.8f, 1f, 1f, false)]
    [InlineData("strip", 0.3f, 0.45f, 0.6f, false)]
    [InlineData("strip", 0.5f, 0.6f, 1f, true)]
    public void Eight_texels_at_a_time_paint_the_same_bytes_as_one_at_a_time(string model, float hardness, float opacity, float alpha, bool erase)
    {
        var (map, first, along, radius) = model == "cube"
            ? (TexelMap.Build(PaintCube.Mesh(), PaintCube.Width * 8, PaintCube.Height * 8), new Vector3(0.4f, 0.3f, -1), new Vector3(0.06f, 0, 0), 0.35f)
            : (TexelMap.Build(Strip(), 512, 512), new Vector3(0.1f, 9.5f, 0), new Vector3(0.07f, 0.05f, 0), 0.3f);
        byte[] Paint(bool vectors)
        {
            var texture = new Texture2D(map.width, map.height);
            new Random(7).NextBytes(texture.pixels);
            var basePixels = new byte[texture.pixels.Length];
            new Random(8).NextBytes(basePixels);
            var target = new PaintTarget(texture);
            for (int stroke = 0; stroke < 2; stroke++)
            {
                target.BeginStep();
                for (int i = 0; i < 12; i++)
                {
                    var center = first + along * i - new Vector3(0, 0.1f * stroke, 0);
                    SphereBrush.Dab(target, map, center, radius, new Color(0.9f, 0.25f, 0.6f, alpha), hardness, opacity, erase ? basePixels : null, vectors);
                    target.Flush();
                }
                target.EndStep();
            }
            return texture.pixels;
        }
        var one = Paint(vectors: false);
        var eight = Paint(vectors: true);
        var start = new byte[one.Length];
        new Random(7).NextBytes(start);
        int changed = 0;
        for (int i = 0; i < one.Length; i += 4) if (BitConverter.ToUInt32(one, i) != BitConverter.ToUInt32(start, i)) changed++;
        Assert.True(changed > 5000, $"only {changed} texels painted");
        Assert.Equal(one, eight);
    }

    /// <summary>A flat strip 1 wide and 20 long, one island over the whole texture: texel x runs across it.</summary>
    static Mesh Strip() => new()
    {
        name = "strip",
        vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 20, 0), new(0, 20, 0)],
        normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
        uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
        triangles = [0, 2, 1, 0, 3, 2],
    };

    /// <summary>
    /// A texel keeps the strongest coverage of a stroke's dabs, so their order changes nothing:
    /// a stronger dab still paints over cells a fainter one has covered all over, and a fainter
    /// one leaves a stronger one's be.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1f, 1f, 0.8f, false)]  // faint and hard, then full and soft
    [InlineData(0.6f, 0.2f, 0.9f, 1f, false)] // soft, then hard and stronger
    [InlineData(0.4f, 1f, 1f, 0.5f, true)]   // erasing
    public void The_order_of_a_strokes_dabs_changes_no_byte(float opacityA, float hardnessA, float opacityB, float hardnessB, bool erase)
    {
        const int Scale = 8;
        var map = TexelMap.Build(PaintCube.Mesh(), PaintCube.Width * Scale, PaintCube.Height * Scale);
        var basePixels = new byte[map.width * map.height * 4];
        new Random(8).NextBytes(basePixels);
        var dabs = new (Vector3 center, float radius, float opacity, float hardness)[]
        {
            (new Vector3(0.2f, 0, -1), 0.6f, opacityA, hardnessA),
            (new Vector3(0.25f, 0.05f, -1), 0.6f, opacityA, hardnessA),
            (new Vector3(0.35f, 0.1f, -1), 0.4f, opacityB, hardnessB),
        };
        byte[] Paint(IEnumerable<int> order)
        {
            var texture = new Texture2D(map.width, map.height);
            new Random(7).NextBytes(texture.pixels);
            var target = new PaintTarget(texture);
            target.BeginStep();
            foreach (int d in order)
                SphereBrush.Dab(target, map, dabs[d].center, dabs[d].radius, new Color(0.1f, 0.8f, 0.4f, 1), dabs[d].hardness, dabs[d].opacity, erase ? basePixels : null);
            target.EndStep();
            return texture.pixels;
        }
        var forward = Paint([0, 1, 2]);
        Assert.NotEqual(Paint([0, 1]), forward);
        Assert.Equal(forward, Paint([2, 1, 0]));
        Assert.Equal(forward, Paint([1, 2, 0]));
    }

    [Fact]
    public void PaintReachesTheDilatedBorderSoNoHairlineShows()
    {
        var (target, map) = PaintCube.Target();
        target.BeginStep();
        SphereBrush.Dab(target, map, new Vector3(1, 0, -1), 0.5f, Red); // on the seam of two faces
        var (x, y) = PaintCube.Texel(PaintCube.FrontFace, 0.999f, 0.5f); // last texel of the front face
        for (int k = 1; k <= TexelMap.Dilation; k++) Assert.Equal(Red, target.texture.GetPixel(x + k, y));
        Assert.Equal(PaintCube.Grey, target.texture.GetPixel(x + TexelMap.Dilation + 1, y));
    }

    [Fact]
    public void OverlappingDabsOfOneStrokeDoNotStackButANewStrokeDoes()
    {
        var (target, map) = PaintCube.Target();
        var halfRed = new Color(1, 0, 0, 0.5f);
        var (x, y) = PaintCube.Texel(PaintCube.FrontFace, 0.5f, 0.5f);
        target.BeginStep();
        SphereBrush.Dab(target, map, new Vector3(0, 0, -1), 0.4f, halfRed);
        var once = target.texture.GetPixel(x, y);
        for (int i = 0; i < 5; i++) SphereBrush.Dab(target, map, new Vector3(0.01f * i, 0, -1), 0.4f, halfRed);
        Assert.Equal(once, target.texture.GetPixel(x, y));
        Assert.InRange(once.r, 0.7f, 0.8f);
        target.EndStep();

        target.BeginStep();
        SphereBrush.Dab(target, map, new Vector3(0, 0, -1), 0.4f, halfRed);
        Assert.True(target.texture.GetPixel(x, y).r > once.r + 0.05f);
    }

    [Fact]
    public void A_stroke_whose_step_number_came_round_again_still_builds_on_the_last()
    {
        // The step number takes a byte: after 255 strokes it comes round, and what the first of
        // them left in the coverage must not hold the new stroke back.
        var (target, map) = PaintCube.Target();
        var halfRed = new Color(1, 0, 0, 0.5f);
        var (x, y) = PaintCube.Texel(PaintCube.FrontFace, 0.5f, 0.5f);
        float before = target.texture.GetPixel(x, y).r;
        for (int stroke = 0; stroke < 600; stroke++)
        {
            target.BeginStep();
            if (stroke % 255 == 0) SphereBrush.Dab(target, map, new Vector3(0, 0, -1), 0.4f, halfRed);
            target.EndStep();
            float now = target.texture.GetPixel(x, y).r;
            if (stroke % 255 == 0) Assert.True(now > before + 0.01f || now > 0.99f, $"stroke {stroke} did not paint: {before} then {now}");
            before = now;
        }
    }

    [Fact]
    public void AFastStrokeLeavesNoGap()
    {
        var (host, paint, cam) = PaintCube.Scene();
        using var _ = host;
        var brush = new GameObject("brush").AddComponent<BrushPainter>();
        brush.radius = 0.08f;
        brush.color = Red;

        // Across the front face from left to right in a single frame, then released.
        host.MoveTo(PaintCube.WindowPoint(host, cam, new Vector3(-0.8f, 0, -1)));
        host.input.QueueMouseButton(0, true);
        host.Step();
        host.MoveTo(PaintCube.WindowPoint(host, cam, new Vector3(0.8f, 0, -1)));
        host.Step();
        host.input.QueueMouseButton(0, false);
        host.Step();

        var tex = paint.texture;
        var (x0, y) = PaintCube.Texel(PaintCube.FrontFace, 0.1f, 0.5f);
        var (x1, _) = PaintCube.Texel(PaintCube.FrontFace, 0.9f, 0.5f);
        for (int x = x0; x <= x1; x++) Assert.Equal(Red, tex.GetPixel(x, y));
        Assert.Equal(PaintCube.Grey, tex.GetPixel(x0, y - 5)); // a thin line, not the whole face
        Assert.Equal(1, paint.paintTarget.history.undoCount);
    }
}
