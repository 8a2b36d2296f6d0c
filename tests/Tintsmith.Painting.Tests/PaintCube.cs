using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith.Painting.Tests;

/// <summary>
/// A cube from -1 to 1 whose six faces are separate UV islands on a 96x64 texture: a 3x2 grid of
/// 32-texel cells, each face a 24-texel square inset by 4, so the islands are 8 texels apart (more
/// than the dilation on both sides). Every texel's true surface point is known in closed form.
/// </summary>
internal static class PaintCube
{
    public const int Width = 96, Height = 64, Cell = 32, Margin = 4, Face = 24;

    // Normal, then the directions of texel x and texel y on the face. Face 5 (-Z) looks at a camera on
    // the -Z side with texel x to the screen's right and texel y downwards.
    static readonly (Vector3 n, Vector3 u, Vector3 v)[] faces =
    {
        (Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitY),
        (-Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitY),
        (-Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitY),
    };

    public const int FrontFace = 5, BackFace = 4;

    public static Mesh Mesh()
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var tri = new List<int>();
        for (int f = 0; f < 6; f++)
        {
            int b = v.Count;
            foreach (var (s, t) in new[] { (0f, 0f), (1f, 0f), (1f, 1f), (0f, 1f) })
            {
                v.Add(Point(f, s, t));
                n.Add(faces[f].n);
                uv.Add(new Vector2((f % 3 * Cell + Margin + s * Face) / Width, (f / 3 * Cell + Margin + t * Face) / Height));
            }
            tri.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        return new Mesh { name = "cube", vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray(), triangles = tri.ToArray() };
    }

    public static Vector3 Normal(int face) => faces[face].n;

    static Vector3 Point(int f, float s, float t) => faces[f].n + faces[f].u * (2 * s - 1) + faces[f].v * (2 * t - 1);

    /// <summary>The face a texel lies on and its true surface point; false for texels between the islands.</summary>
    public static bool Surface(int x, int y, out int face, out Vector3 point)
    {
        face = y / Cell * 3 + x / Cell;
        float s = (x + 0.5f - x / Cell * Cell - Margin) / Face, t = (y + 0.5f - y / Cell * Cell - Margin) / Face;
        point = Point(face, s, t);
        return s is > 0 and < 1 && t is > 0 and < 1;
    }

    /// <summary>The texel under a point of a face given by its face coordinates (0 to 1).</summary>
    public static (int x, int y) Texel(int face, float s, float t) =>
        ((int)(face % 3 * Cell + Margin + s * Face), (int)(face / 3 * Cell + Margin + t * Face));

    public static IEnumerable<(int x, int y)> Texels()
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                yield return (x, y);
    }

    public static readonly Color Grey = new(128 / 255f, 128 / 255f, 128 / 255f, 1);

    /// <summary>A grey paint texture and its target, with the cube's texel map.</summary>
    public static (PaintTarget target, TexelMap map) Target()
    {
        var tex = new Texture2D(Width, Height);
        tex.Fill(Grey);
        return (new PaintTarget(tex), TexelMap.Build(Mesh(), Width, Height));
    }

    /// <summary>A scene with the cube (paintable, with a collider) and a camera on the -Z side looking at it.</summary>
    public static (HeadlessHost host, PaintableTexture paint, Camera camera) Scene()
    {
        Debug.toStandardError = false;
        var host = new HeadlessHost(Path.GetTempPath());
        PaintableTexture paint = null; Camera cam = null;
        host.scene.Build(() =>
        {
            var mesh = Mesh();
            var go = new GameObject("noRender");
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            go.AddComponent<MeshCollider>().sharedMesh = mesh;
            paint = go.AddComponent<PaintableTexture>();
            paint.width = Width; paint.height = Height;
            paint.baseColor = Grey;
            var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
            camGo.transform.position = new Vector3(0, 0, -5);
            cam = camGo.AddComponent<Camera>();
            camGo.AddComponent<ViewPointer>();
        });
        host.Step();
        UntilReady(host, paint);
        return (host, paint, cam);
    }

    /// <summary>Steps frames until the paintable's texture and texel map are made on their workers.</summary>
    public static void UntilReady(HeadlessHost host, PaintableTexture paint)
    {
        var give = DateTime.UtcNow.AddSeconds(20);
        while (!paint.isReady)
        {
            Assert.True(DateTime.UtcNow < give, "the paint texture was not made in time");
            Thread.Sleep(1);
            host.Step();
        }
    }

    /// <summary>Window point (origin top left) where a world point shows.</summary>
    public static Vector2 WindowPoint(HeadlessHost host, Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, host.platform.screenHeight - s.Y);
    }
}
