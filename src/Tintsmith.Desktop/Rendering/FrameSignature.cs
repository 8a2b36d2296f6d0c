using System.Numerics;
using System.Runtime.CompilerServices;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith.Desktop.Rendering;

/// <summary>
/// A 64-bit digest of everything a frame would put on screen: the UI's draw commands, each
/// camera and drawn model with its transform, material and texture versions, the overlay
/// lines and the window's size. Two frames with the same digest look the same, so the loop
/// skips drawing the second; an animation, a toast, a progress bar or a stroke changes it.
/// Walks the scene the way the 3D pass does, without allocating.
/// </summary>
public sealed class FrameSignature
{
    const ulong Prime = 0x100000001B3;
    ulong h;

    public ulong Of(Scene scene, List<UIDrawCommand> ui, int width, int height)
    {
        h = 0xCBF29CE484222325;
        Add(width);
        Add(height);
        Add(ui.Count);
        for (int i = 0; i < ui.Count; i++) Add(ui[i]);
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) Add(roots[i]);
        // Read through the context the frame installed: they are the lines of the scene just run.
        var lines = OverlayLines.shown;
        Add(lines.Count);
        foreach (var set in lines)
        {
            Add(set.color);
            Add(set.points.Count);
            foreach (var p in set.points) Add(p);
        }
        return h;
    }

    /// <summary>Folds the UI of a scene drawn over the main one (a chooser) into the last digest.</summary>
    public ulong With(List<UIDrawCommand> overlay)
    {
        Add(overlay.Count);
        for (int i = 0; i < overlay.Count; i++) Add(overlay[i]);
        return h;
    }

    void Add(in UIDrawCommand c)
    {
        Add((int)c.kind);
        Add(c.rect);
        Add(c.clip);
        Add(c.color);
        Add(c.texture);
        Add(c.uv);
        Add(c.cornerRadius);
        Add(c.borderWidth);
        Add(c.borderColor);
        Add(c.fillAmount);
        Add(c.text);
        Add(c.fontFamily);
        Add(c.fontSize);
        Add((int)c.alignment | (c.wrap ? 16 : 0));
    }

    void Add(GameObject go)
    {
        if (!go.activeSelf) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Camera c when c.enabled && !c.IsDestroyed:
                    Add(1);
                    Add(c.transform.localToWorldMatrix);
                    Add(c.fieldOfView);
                    Add(c.nearClipPlane);
                    Add(c.farClipPlane);
                    Add(c.rect);
                    Add(c.depth);
                    Add(c.cullingMask);
                    Add(c.backgroundColor);
                    break;
                case MeshRenderer r when r.enabled && !r.IsDestroyed:
                    Add(2);
                    Add(go.layer);
                    Add(r.transform.localToWorldMatrix);
                    var m = r.sharedMaterial;
                    Add(m);
                    if (m != null)
                    {
                        Add(m.color);
                        Add(m.mainTexture);
                        if (m.finish is { } f)
                        {
                            Add((int)f.kind);
                            Add(f.roughness);
                            Add(f.wear);
                            Add(f.metal);
                            Add(f.wearMask);
                        }
                    }
                    var mesh = go.GetComponent<MeshFilter>()?.sharedMesh;
                    Add(mesh);
                    if (mesh != null) Add(mesh.version);
                    break;
            }
        }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) Add(t.GetChild(i).gameObject);
    }

    void Add(Texture2D t)
    {
        Add((object)t);
        if (t == null) return;
        Add(t.version);
        Add((t.pixelsPending ? 1 : 0) | (t.mipmapsDeferred ? 2 : 0));
    }

    void Add(object o) => Add(o == null ? 0 : (uint)RuntimeHelpers.GetHashCode(o) | 1L << 40);
    void Add(string s) => Add(s == null ? 0 : (uint)s.GetHashCode() | (long)s.Length << 32);
    void Add(Rect r) { Add(r.x); Add(r.y); Add(r.width); Add(r.height); }
    void Add(Color c) { Add(c.r); Add(c.g); Add(c.b); Add(c.a); }
    void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }

    void Add(Matrix4x4 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M14);
        Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M24);
        Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M34);
        Add(m.M41); Add(m.M42); Add(m.M43); Add(m.M44);
    }

    void Add(float f) => Add(BitConverter.SingleToInt32Bits(f));

    void Add(long v)
    {
        h = (h ^ (ulong)v) * Prime;
        h ^= h >> 29;
    }
}
