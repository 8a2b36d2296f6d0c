using System.Numerics;
using Tintsmith.Engine;

namespace Tintsmith.Painting.Tests;

/// <summary>
/// Models made of flat quads, each its own UV island in a grid of 32-texel cells (inset by 4),
/// so every texel's quad is known: a cube, and a block with a square pit sunk into its top.
/// </summary>
internal sealed class QuadModel
{
    public const int Cell = 32, Margin = 4, Face = 24;
    public readonly List<(Vector3 a, Vector3 b, Vector3 c, Vector3 d, string name)> quads = new();
    public int columns = 4;

    public int width => columns * Cell;
    public int height => (quads.Count + columns - 1) / columns * Cell;

    /// <summary>Corners counter-clockwise seen from outside: a, b, c, d.</summary>
    public void Add(string name, Vector3 a, Vector3 b, Vector3 c, Vector3 d) => quads.Add((a, b, c, d, name));

    public Mesh Mesh()
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var tri = new List<int>();
        for (int q = 0; q < quads.Count; q++)
        {
            var (a, b, c, d, _) = quads[q];
            var normal = Vector3.Normalize(Vector3.Cross(b - a, d - a));
            int s = v.Count;
            var corners = new[] { a, b, c, d };
            var st = new[] { (0f, 0f), (1f, 0f), (1f, 1f), (0f, 1f) };
            for (int k = 0; k < 4; k++)
            {
                v.Add(corners[k]); n.Add(normal);
                uv.Add(new Vector2((q % columns * Cell + Margin + st[k].Item1 * Face) / width, (q / columns * Cell + Margin + st[k].Item2 * Face) / height));
            }
            tri.AddRange(new[] { s, s + 2, s + 1, s, s + 3, s + 2 });
        }
        return new Mesh { name = "quads", vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray(), triangles = tri.ToArray() };
    }

    /// <summary>The texels inside quad <paramref name="q"/>'s island, with how far each is from its border (in texels, 0 at the rim).</summary>
    public IEnumerable<(int x, int y, int rim)> Texels(int q)
    {
        int x0 = q % columns * Cell + Margin, y0 = q / columns * Cell + Margin;
        for (int y = 0; y < Face; y++)
            for (int x = 0; x < Face; x++)
                yield return (x0 + x, y0 + y, Math.Min(Math.Min(x, Face - 1 - x), Math.Min(y, Face - 1 - y)));
    }

    public int Index(string name) => quads.FindIndex(q => q.name == name);

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>Box from lo to hi; faces named +x, -x, +y, -y, +z, -z. The top may be left out.</summary>
    public void Box(Vector3 lo, Vector3 hi, bool top = true, string prefix = "")
    {
        float x0 = lo.X, y0 = lo.Y, z0 = lo.Z, x1 = hi.X, y1 = hi.Y, z1 = hi.Z;
        Add(prefix + "+x", V(x1, y0, z0), V(x1, y1, z0), V(x1, y1, z1), V(x1, y0, z1));
        Add(prefix + "-x", V(x0, y0, z1), V(x0, y1, z1), V(x0, y1, z0), V(x0, y0, z0));
        if (top) Add(prefix + "+y", V(x0, y1, z0), V(x0, y1, z1), V(x1, y1, z1), V(x1, y1, z0));
        Add(prefix + "-y", V(x0, y0, z1), V(x0, y0, z0), V(x1, y0, z0), V(x1, y0, z1));
        Add(prefix + "+z", V(x1, y0, z1), V(x1, y1, z1), V(x0, y1, z1), V(x0, y0, z1));
        Add(prefix + "-z", V(x0, y0, z0), V(x0, y1, z0), V(x1, y1, z0), V(x1, y0, z0));
    }

    public static QuadModel Cube()
    {
        var m = new QuadModel { columns = 3 };
        m.Box(V(-1, -1, -1), V(1, 1, 1));
        return m;
    }

    /// <summary>A 2-unit block whose top has a 1-unit square pit, 1.5 deep: its floor is deep inside.</summary>
    public static QuadModel Pit()
    {
        var m = new QuadModel();
        m.Box(V(-1, -1, -1), V(1, 1, 1), top: false);
        float h = 0.5f, y = 1;
        // The top as a ring around the pit.
        m.Add("top-z", V(-1, y, -1), V(-h, y, -h), V(h, y, -h), V(1, y, -1));
        m.Add("top+z", V(1, y, 1), V(h, y, h), V(-h, y, h), V(-1, y, 1));
        m.Add("top-x", V(-1, y, 1), V(-h, y, h), V(-h, y, -h), V(-1, y, -1));
        m.Add("top+x", V(1, y, -1), V(h, y, -h), V(h, y, h), V(1, y, 1));
        // The pit's walls face inwards, its floor up.
        float f = -0.5f;
        m.Add("wall+x", V(h, f, -h), V(h, f, h), V(h, y, h), V(h, y, -h));
        m.Add("wall-x", V(-h, f, h), V(-h, f, -h), V(-h, y, -h), V(-h, y, h));
        m.Add("wall+z", V(h, f, h), V(-h, f, h), V(-h, y, h), V(h, y, h));
        m.Add("wall-z", V(-h, f, -h), V(h, f, -h), V(h, y, -h), V(-h, y, -h));
        m.Add("floor", V(-h, f, -h), V(-h, f, h), V(h, f, h), V(h, f, -h));
        return m;
    }
}
