using System.Numerics;
using Raylib_cs;
using EngineMesh = Tintsmith.Engine.Mesh;

namespace Tintsmith.Desktop.Rendering.Scene3D;

/// <summary>
/// GPU copies of engine meshes, kept on <see cref="EngineMesh.gpuHandle"/> and rebuilt when the
/// mesh's version moves. Positions and normals are mirrored into GL's frame and the winding is
/// flipped with them, so front faces stay front faces.
/// </summary>
public sealed class GpuMeshes : IDisposable
{
    sealed class Gpu
    {
        public Mesh mesh;
        public bool uploaded;
        public int version;
        public WeakReference<EngineMesh> owner;
    }

    readonly List<Gpu> all = new();
    int sweepCountdown = SweepFrames;
    const int SweepFrames = 600;

    /// <summary>The raylib mesh for an engine mesh; false when it has nothing to draw.</summary>
    public bool TryGet(EngineMesh m, out Mesh mesh)
    {
        if (m.gpuHandle is not Gpu gpu)
        {
            gpu = new Gpu { owner = new WeakReference<EngineMesh>(m), version = m.version - 1 };
            m.gpuHandle = gpu;
            all.Add(gpu);
        }
        if (gpu.version != m.version)
        {
            Release(gpu);
            Upload(m, gpu);
            gpu.version = m.version;
        }
        mesh = gpu.mesh;
        return gpu.uploaded;
    }

    static unsafe void Upload(EngineMesh src, Gpu gpu)
    {
        var v = src.vertices;
        var t = src.triangles;
        int triCount = t.Length / 3;
        if (v.Length == 0 || triCount == 0) return;

        var n = src.normals.Length == v.Length ? src.normals : FaceNormals(v, t);
        var uv = src.uv;
        // raylib indexes with 16 bits; bigger meshes go up as plain triangle lists.
        bool indexed = v.Length <= ushort.MaxValue + 1;
        int count = indexed ? v.Length : triCount * 3;

        var mesh = new Mesh
        {
            VertexCount = count,
            TriangleCount = triCount,
            Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float))),
        };
        for (int i = 0; i < count; i++)
        {
            int s = indexed ? i : CornerIndex(t, i, v.Length);
            var p = v[s];
            var q = n[s];
            var w = s < uv.Length ? uv[s] : Vector2.Zero;
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = -p.Z;
            mesh.Normals[i * 3] = q.X; mesh.Normals[i * 3 + 1] = q.Y; mesh.Normals[i * 3 + 2] = -q.Z;
            // Both sides take row 0 as the top of the texture, so UVs go up as they are.
            mesh.TexCoords[i * 2] = w.X; mesh.TexCoords[i * 2 + 1] = w.Y;
        }
        if (indexed)
        {
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(triCount * 3 * sizeof(ushort)));
            for (int i = 0; i < triCount * 3; i++) mesh.Indices[i] = (ushort)CornerIndex(t, i, v.Length);
        }

        Raylib.UploadMesh(ref mesh, false);
        gpu.mesh = mesh;
        gpu.uploaded = true;
    }

    /// <summary>
    /// Vertex of corner <paramref name="i"/> in GL winding: corners 1 and 2 of every triangle
    /// swap, because the Z mirror turns the engine's winding around. Bad indices collapse to 0.
    /// </summary>
    static int CornerIndex(int[] t, int i, int vertexCount)
    {
        int corner = i % 3;
        int k = corner == 0 ? i : corner == 1 ? i + 1 : i - 1;
        int s = t[k];
        return (uint)s < (uint)vertexCount ? s : 0;
    }

    /// <summary>Smooth normals for a mesh that came without them; the mesh itself is left alone.</summary>
    static Vector3[] FaceNormals(Vector3[] v, int[] t)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length) continue;
            var f = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    static void Release(Gpu gpu)
    {
        if (!gpu.uploaded) return;
        Raylib.UnloadMesh(gpu.mesh); // frees the CPU arrays too: they came from raylib's allocator
        gpu.mesh = default;
        gpu.uploaded = false;
    }

    /// <summary>Frees GPU copies whose engine meshes are gone; cheap, runs every few seconds.</summary>
    public void EndFrame()
    {
        if (--sweepCountdown > 0) return;
        sweepCountdown = SweepFrames;
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (all[i].owner.TryGetTarget(out var m) && m.gpuHandle == all[i]) continue;
            Release(all[i]);
            all.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var g in all)
        {
            Release(g);
            if (g.owner.TryGetTarget(out var m) && m.gpuHandle == g) m.gpuHandle = null;
        }
        all.Clear();
    }
}
