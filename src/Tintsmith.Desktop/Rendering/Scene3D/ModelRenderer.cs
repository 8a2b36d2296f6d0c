using System.Numerics;
using Raylib_cs;
using Tintsmith.Engine;
using EngineColor = Tintsmith.Engine.Color;
using Material = Raylib_cs.Material;
using Texture2D = Raylib_cs.Texture2D;

namespace Tintsmith.Desktop.Rendering.Scene3D;

/// <summary>
/// The 3D pass: every enabled camera in increasing depth draws the enabled mesh renderers on
/// its layers into its viewport, over what is already on screen (only depth is cleared, and for
/// the first camera not even that: the frame's clear did it).
/// Walks the scene into reused lists, so an unchanged scene allocates nothing per frame.
/// </summary>
public sealed class ModelRenderer : IDisposable
{
    /// <summary>Where the light comes from in camera space: upper left, in front of the model.</summary>
    static readonly Vector3 LightInView = Vector3.Normalize(new Vector3(-0.35f, 0.45f, -0.82f));

    readonly GpuTextures textures;
    readonly GpuMeshes meshes = new();
    readonly LitShader lit = new();
    readonly FinishShader finishShader = new();
    readonly List<Camera> cameras = new();
    readonly List<MeshRenderer> renderers = new();
    readonly List<Engine.Transform> waiting = new();
    readonly Texture2D white;
    Material material;
    Material finishMaterial;

    public ModelRenderer(GpuTextures textures)
    {
        this.textures = textures;
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        material = Raylib.LoadMaterialDefault();
        material.Shader = lit.shader;
        if (!lit.compiled) Engine.Debug.LogWarning("model shader did not compile; models draw unlit");
        finishMaterial = Raylib.LoadMaterialDefault();
        finishMaterial.Shader = finishShader.compiled ? finishShader.shader : lit.shader;
        if (!finishShader.compiled) Engine.Debug.LogWarning("finish shader did not compile; finishes draw plainly lit");
    }

    public void Render(Scene scene)
    {
        meshes.EndFrame();
        cameras.Clear();
        renderers.Clear();
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i]);
        if (cameras.Count == 0) return;
        SortByDepth(cameras);
        PrepareTextures();

        int renderW = Raylib.GetRenderWidth(), renderH = Raylib.GetRenderHeight();
        float sx = Screen.width > 0 ? renderW / (float)Screen.width : 1f;
        float sy = Screen.height > 0 ? renderH / (float)Screen.height : 1f;

        // Whatever 2D drawing is still in raylib's batch must go out under the 2D matrices.
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableScissorTest();
        try
        {
            // The frame's clear left depth clear: only the cameras after the first clear it again.
            for (int i = 0; i < cameras.Count; i++) DrawCamera(cameras[i], sx, sy, renderW, renderH, clearDepth: i > 0);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(CullBack);
            Rlgl.DisableScissorTest();
            Rlgl.DisableDepthTest();
            Rlgl.Viewport(0, 0, renderW, renderH);
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedView);
        }
    }

    const int CullFront = 0, CullBack = 1;

    /// <summary>
    /// Moves the GPU copies of the models' textures on within the frame's upload budget. A model
    /// whose textures are not all complete waits, whole, until they are: it appears in one piece
    /// a few frames after it was made, and the frames in between stay short.
    /// </summary>
    void PrepareTextures()
    {
        waiting.Clear();
        foreach (var r in renderers)
        {
            var t = r.sharedMaterial?.mainTexture;
            if (t == null) continue;
            if (!t.mipmaps) t.mipmaps = true; // see TryTextureFor
            if (textures.Prepare(t)) continue;
            var root = r.transform.root;
            if (!waiting.Contains(root)) waiting.Add(root);
        }
    }

    void Collect(GameObject go)
    {
        if (!go.activeSelf) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Camera c when c.enabled && !c.IsDestroyed: cameras.Add(c); break;
                case MeshRenderer r when r.enabled && !r.IsDestroyed: renderers.Add(r); break;
            }
        }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i).gameObject);
    }

    /// <summary>Stable, so cameras of equal depth keep scene order.</summary>
    static void SortByDepth(List<Camera> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].depth > c.depth) { list[j + 1] = list[j]; j--; }
            list[j + 1] = c;
        }
    }

    unsafe void DrawCamera(Camera cam, float sx, float sy, int renderW, int renderH, bool clearDepth)
    {
        var px = cam.pixelRect; // origin bottom left, like GL's viewport
        int x0 = Math.Clamp((int)MathF.Round(px.x * sx), 0, renderW);
        int y0 = Math.Clamp((int)MathF.Round(px.y * sy), 0, renderH);
        int x1 = Math.Clamp((int)MathF.Round(px.xMax * sx), 0, renderW);
        int y1 = Math.Clamp((int)MathF.Round(px.yMax * sy), 0, renderH);
        if (x1 <= x0 || y1 <= y0) return;

        Rlgl.Viewport(x0, y0, x1 - x0, y1 - y0);
        Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
        if (clearDepth)
        {
            // Depth only: the camera underneath stays.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }

        float near = MathF.Max(cam.nearClipPlane, 1e-4f);
        float far = MathF.Max(cam.farClipPlane, near * 1.001f);
        float fov = Math.Clamp(cam.fieldOfView, 0.01f, 179f);
        var t = cam.transform;
        var rotation = t.rotation;
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(fov * MathF.PI / 180f, cam.aspect, near, far));
        Rlgl.SetMatrixModelView(GlFrame.View(t.position, rotation));
        lit.SetLightDirection(GlFrame.Point(Vector3.Transform(LightInView, rotation)));

        finishShader.SetView(GlFrame.Point(Vector3.Transform(LightInView, rotation)), GlFrame.Point(t.position),
            GlFrame.Point(Vector3.Transform(Vector3.UnitX, rotation)));
        DrawRenderers(cam.cullingMask);
        if (cam == Camera.main) DrawOverlayLines();
    }

    unsafe void DrawRenderers(int mask)
    {
        // The model shaders write opaque pixels: blending would change none of them, and costs
        // a read of every sample they cover. Raylib's default shader, standing in for one that
        // did not compile, passes the texture's alpha on, so it keeps blending.
        if (!lit.compiled || !finishShader.compiled) { DrawEach(mask); return; }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        try { DrawEach(mask); }
        finally { Rlgl.EnableColorBlend(); }
    }

    unsafe void DrawEach(int mask)
    {
        foreach (var r in renderers)
        {
            if ((mask & (1 << (r.gameObject.layer & 31))) == 0) continue;
            if (waiting.Count > 0 && waiting.Contains(r.transform.root)) continue;
            var mesh = r.gameObject.GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh == null || !meshes.TryGet(mesh, out var gpuMesh)) continue;

            var m = r.sharedMaterial;
            var texture = white;
            // Not ready (its pixels still on a worker): the part is left out of this frame, not waited for.
            if (m?.mainTexture != null && !TryTextureFor(m.mainTexture, out texture)) continue;
            var drawWith = m?.finish != null ? PrepareFinish(m.finish) : material;
            var map = &drawWith.Maps[(int)MaterialMapIndex.Albedo];
            map->Texture = texture;
            map->Color = UIPainter.ToRaylib(m?.color ?? EngineColor.white);

            var world = r.transform.localToWorldMatrix;
            // A mirrored object turns its faces inside out; cull the other side for it.
            Rlgl.SetCullFace(world.GetDeterminant() < 0 ? CullFront : CullBack);
            Raylib.DrawMesh(gpuMesh, drawWith, GlFrame.Matrix(world));
        }
    }

    /// <summary>The finish material with the finish's values and its wear mask; no wear shows while the mask is not up yet.</summary>
    unsafe Material PrepareFinish(SurfaceFinish f)
    {
        var maskTexture = white;
        bool maskReady = f.wearMask != null && textures.Prepare(f.wearMask) && textures.TryGet(f.wearMask, out maskTexture);
        finishShader.SetFinish(f, maskReady);
        finishMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = maskReady ? maskTexture : white;
        return finishMaterial;
    }

    /// <summary>
    /// The models alone drawn off screen from the shot's camera at its size, over a transparent
    /// or the studio backdrop, and read back (row 0 at the top). Null when the GPU refuses the
    /// size. Runs on the main thread between frames.
    /// </summary>
    public Engine.Texture2D RenderPicture(Scene scene, PictureShot shot, Raylib_cs.Color top, Raylib_cs.Color bottom)
    {
        int w = shot.width, h = shot.height;
        if (w <= 0 || h <= 0 || w > PictureShot.MaxWidth || h > PictureShot.MaxHeight) return null;
        cameras.Clear();
        renderers.Clear();
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i]);
        PrepareTextures();
        var target = Raylib.LoadRenderTexture(w, h);
        if (target.Id == 0) return null;
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(shot.transparent ? new Raylib_cs.Color(0, 0, 0, 0) : bottom);
            if (!shot.transparent) Raylib.DrawRectangleGradientV(0, 0, w, h, top, bottom);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            float near = MathF.Max(shot.near, 1e-4f), far = MathF.Max(shot.far, near * 1.001f);
            Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(Math.Clamp(shot.fieldOfView, 0.01f, 179f) * MathF.PI / 180f, w / (float)h, near, far));
            Rlgl.SetMatrixModelView(GlFrame.View(shot.position, shot.rotation));
            var light = GlFrame.Point(Vector3.Transform(LightInView, shot.rotation));
            lit.SetLightDirection(light);
            finishShader.SetView(light, GlFrame.Point(shot.position), GlFrame.Point(Vector3.Transform(Vector3.UnitX, shot.rotation)));
            DrawRenderers(shot.cullingMask);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(CullBack);
            Rlgl.DisableDepthTest();
            Raylib.EndTextureMode();
            return ReadBack(target.Texture, w, h);
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    /// <summary>GL's rows start at the bottom: turned round into the engine's top-first order.</summary>
    static unsafe Engine.Texture2D ReadBack(Texture2D texture, int w, int h)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            var pixels = GC.AllocateUninitializedArray<byte>(w * h * 4);
            var src = new ReadOnlySpan<byte>(image.Data, w * h * 4);
            int row = w * 4;
            for (int y = 0; y < h; y++) src.Slice((h - 1 - y) * row, row).CopyTo(pixels.AsSpan(y * row, row));
            return Engine.Texture2D.Adopting(w, h, pixels, "picture");
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>The engine's overlay lines (a brush outline) over the models: no depth test, so they are never hidden by the surface they lie on.</summary>
    void DrawOverlayLines()
    {
        var sets = OverlayLines.shown;
        if (sets.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        foreach (var set in sets)
        {
            if (set.picture != null && textures.TryGet(set.picture, out var picture)) DrawPicture(set, picture);
            var color = UIPainter.ToRaylib(set.color);
            var p = set.points;
            for (int i = 0; i + 1 < p.Count; i += 2) Raylib.DrawLine3D(GlFrame.Point(p[i]), GlFrame.Point(p[i + 1]), color);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    /// <summary>A set's picture as one see-through quad on its corners, seen from either side.</summary>
    static void DrawPicture(OverlayLines set, Texture2D picture)
    {
        var c = set.pictureCorners;
        var tint = UIPainter.ToRaylib(set.pictureTint);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(picture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        (float u, float v)[] uv = { (0, 0), (1, 0), (1, 1), (0, 1) };
        for (int i = 0; i < 4; i++)
        {
            var p = GlFrame.Point(c[i]);
            Rlgl.TexCoord2f(uv[i].u, uv[i].v);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    bool TryTextureFor(Engine.Texture2D t, out Texture2D texture)
    {
        // Model textures are seen shrunk and at angles: they ask for mipmaps, which GpuTextures
        // builds and samples trilinear at quality 1 only.
        if (!t.mipmaps) t.mipmaps = true;
        return textures.TryGet(t, out texture);
    }

    public unsafe void Dispose()
    {
        meshes.Dispose();
        // Not UnloadMaterial: it would also unload the texture last bound, which GpuTextures owns.
        Raylib.MemFree(material.Maps);
        material.Maps = null;
        Raylib.MemFree(finishMaterial.Maps);
        finishMaterial.Maps = null;
        finishShader.Dispose();
        lit.Dispose();
    }
}
