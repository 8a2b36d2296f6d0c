using System.Runtime.CompilerServices;
using Tintsmith.Engine;

namespace Tintsmith.Desktop.Rendering.Scene3D;

/// <summary>
/// Entry point of the 3D pass for the scene renderer: one model renderer per texture cache
/// (that is, per window and GL context), made on first use.
/// </summary>
public static class ModelPass
{
    static readonly ConditionalWeakTable<GpuTextures, ModelRenderer> renderers = new();

    public static void Draw(Scene scene, GpuTextures textures)
    {
        if (!renderers.TryGetValue(textures, out var r))
        {
            r = new ModelRenderer(textures);
            renderers.Add(textures, r);
        }
        r.Render(scene);
    }

    /// <summary>The renderer serving a texture cache, or null before its first frame.</summary>
    public static ModelRenderer For(GpuTextures textures)
        => renderers.TryGetValue(textures, out var r) ? r : null;

    /// <summary>Frees the GPU side of the pass; call while the GL context is still alive.</summary>
    public static void Release(GpuTextures textures)
    {
        if (!renderers.TryGetValue(textures, out var r)) return;
        renderers.Remove(textures);
        r.Dispose();
    }
}
