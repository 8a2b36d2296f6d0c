using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using Tintsmith.Engine;

namespace Tintsmith.Bench;

/// <summary>
/// Opening a binary glTF of a million triangles (four parts of 250 000, with UVs) while the
/// rifle is on screen, headless: the wall time from the open to the end of the first frame with
/// the model in the scene and framed (goal: at most 1.5 s), and the longest frame in between
/// (goal: at most 33 ms), beside a plain frame of the same scene with nothing loading. Frames are
/// paced at 60 per second as the window paces them, so the stage's waits take their real time.
/// The figure is the longest frame of each open, so this is a measurement of its own rather than
/// a BenchmarkDotNet job: run it with <c>--open-model [opens] [--verbose]</c>.
/// </summary>
internal static class OpenModelTiming
{
    const float FrameSeconds = 1f / 60f;

    public static void Run(int opens, bool verbose)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tintsmith-open-bench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        var model = Path.Combine(folder, "million.glb");
        WriteMillionTriangles(model);
        Console.WriteLine($"model: {new FileInfo(model).Length >> 20} MiB");

        var (host, dataDir) = BenchScene.Start();
        try
        {
            DynamicUI.PopupCreator.instance._negativeButton.onClick.Invoke();
            UIManager.instance._closeTutorialButton.onClick.Invoke();
            UIManager.instance._click1024resButton.onClick.Invoke();
            Paced(host, 2f, out _);

            var open = new List<double>();
            var longest = new List<double>();
            var plain = new List<double>();
            for (int i = 0; i < opens; i++)
            {
                Paced(host, 0.5f, out double quiet);
                plain.Add(quiet);
                var cam = GameStatics.mainCamera.GetComponent<CameraMovement>();
                float before = cam.zDis_com;
                var sw = Stopwatch.StartNew();
                double worst = 0;
                ModelOpener.instance.Open(model);
                bool Framed() => !ModelOpener.instance.busy && UIManager.instance.referenceString == "million"
                    && GameManager.instance.noRenderComponent is { } p && EngineObject.Exists(p)
                    && p.transform.root == GameManager.instance.mainModel.transform && cam.zDis_com != before;
                while (!Framed())
                {
                    if (sw.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("the model did not load");
                    worst = Math.Max(worst, PacedFrame(host));
                }
                open.Add(sw.Elapsed.TotalMilliseconds);
                longest.Add(worst);
                if (verbose) Console.WriteLine($"open {i}: {open[^1]:0} ms to framed, longest frame {worst:0.0} ms");
                // Back to the rifle, so the next open replaces a small model again.
                GameManager.instance.LoadAssetIntoScene(GameStatics.defaultAsset);
                Paced(host, 1.5f, out _);
                host.context.resources.WaitForBackgroundWork();
            }
            Console.WriteLine($"open to first framed frame: median {Median(open):0} ms (goal 1500)");
            Console.WriteLine($"longest frame while it loads: median {Median(longest):0.0} ms, worst {longest.Max():0.0} ms (goal 33)");
            Console.WriteLine($"plain frame, nothing loading (peer): median {Median(plain):0.00} ms");
        }
        finally
        {
            BenchScene.Stop(host, dataDir);
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    static double Median(List<double> xs)
    {
        var s = xs.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>Steps paced frames for a while; <paramref name="longest"/> is the longest frame's own work.</summary>
    static void Paced(HeadlessHost host, float seconds, out double longest)
    {
        longest = 0;
        for (int i = 0; i < seconds / FrameSeconds; i++) longest = Math.Max(longest, PacedFrame(host));
    }

    /// <summary>One frame, then sleeps out the rest of its sixtieth of a second; returns the frame's own milliseconds.</summary>
    static double PacedFrame(HeadlessHost host)
    {
        var sw = Stopwatch.StartNew();
        host.Step();
        double ms = sw.Elapsed.TotalMilliseconds;
        int rest = (int)(FrameSeconds * 1000 - ms);
        if (rest > 0) Thread.Sleep(rest);
        return ms;
    }

    /// <summary>Four wavy sheets of 250 000 triangles each, side by side, each its own node and mesh with UVs.</summary>
    static void WriteMillionTriangles(string path)
    {
        const int cols = 500, rows = 250;
        var gltf = ModelRoot.CreateModel();
        var scene = gltf.UseScene(0);
        var material = gltf.CreateMaterial("paint");
        material.InitializePBRMetallicRoughness();
        var root = scene.CreateNode("million");
        for (int part = 0; part < 4; part++)
        {
            var positions = new Vector3[(cols + 1) * (rows + 1)];
            var uvs = new Vector2[positions.Length];
            for (int y = 0; y <= rows; y++)
                for (int x = 0; x <= cols; x++)
                {
                    float u = x / (float)cols, v = y / (float)rows;
                    positions[y * (cols + 1) + x] = new Vector3(u * 0.5f, v * 0.1f, 0.01f * MathF.Sin(u * 40 + part));
                    uvs[y * (cols + 1) + x] = new Vector2(u, v);
                }
            var indices = new uint[cols * rows * 6];
            int k = 0;
            for (int y = 0; y < rows; y++)
                for (int x = 0; x < cols; x++)
                {
                    uint a = (uint)(y * (cols + 1) + x), b = a + 1, c = a + cols + 1, d = c + 1;
                    indices[k++] = a; indices[k++] = c; indices[k++] = b;
                    indices[k++] = b; indices[k++] = c; indices[k++] = d;
                }
            var mesh = gltf.CreateMesh($"sheet{part}");
            var prim = mesh.CreatePrimitive();
            prim.SetVertexAccessor("POSITION", Accessor(gltf, positions, DimensionType.VEC3));
            prim.SetVertexAccessor("TEXCOORD_0", Accessor(gltf, uvs, DimensionType.VEC2));
            var index = gltf.CreateAccessor();
            index.SetIndexData(gltf.UseBufferView(Bytes(indices), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER), 0, indices.Length, IndexEncodingType.UNSIGNED_INT);
            prim.SetIndexAccessor(index);
            prim.Material = material;
            var node = root.CreateNode($"Sheet{part}");
            node.LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, new Vector3(part * 0.55f, 0, 0));
            node.Mesh = mesh;
        }
        gltf.SaveGLB(path);
    }

    static Accessor Accessor<T>(ModelRoot model, T[] items, DimensionType dimensions) where T : unmanaged
    {
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(model.UseBufferView(Bytes(items), 0, null, 0, BufferMode.ARRAY_BUFFER), 0, items.Length, new AttributeFormat(dimensions));
        accessor.UpdateBounds();
        return accessor;
    }

    static byte[] Bytes<T>(T[] items) where T : unmanaged => MemoryMarshal.AsBytes(items.AsSpan()).ToArray();
}
