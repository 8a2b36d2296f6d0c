using System.Numerics;
using Tintsmith.Engine;

namespace Tintsmith.Painting;

/// <summary>
/// The wear mask a painting is shown and exported with: per texel 0 (never wears) to 255 (wears
/// first). It starts as the computed <see cref="WearMap"/>; the wear brush raises or lowers it
/// within a sphere, and the eraser puts the computed values back there. The mask also lives in
/// <see cref="texture"/> (red channel) for the shader, which shows a texel worn when
/// <see cref="IsWorn"/> says so: moving the wear slider changes one uniform, not the texture.
/// </summary>
public sealed class WearMask
{
    public readonly WearMap map;
    public readonly byte[] values;
    public readonly Texture2D texture;
    /// <summary>Moves on every change, so a keeper knows to write the painting again.</summary>
    public int version { get; private set; }

    public int width => map.width;
    public int height => map.height;

    public WearMask(WearMap map, byte[]? kept = null)
    {
        this.map = map;
        values = kept != null && kept.Length == map.exposure.Length ? (byte[])kept.Clone() : (byte[])map.exposure.Clone();
        texture = new Texture2D(map.width, map.height, "wear mask");
        var px = texture.pixels;
        for (int i = 0; i < values.Length; i++) { px[i * 4] = px[i * 4 + 1] = px[i * 4 + 2] = values[i]; px[i * 4 + 3] = 255; }
        texture.MarkAllDirty();
    }

    /// <summary>A kept mask of this size takes the place of the values; false (nothing changes) for another size.</summary>
    public bool Load(byte[] kept)
    {
        if (kept == null || kept.Length != values.Length) return false;
        Array.Copy(kept, values, values.Length);
        Upload(0, 0, width, height);
        return true;
    }

    /// <summary>
    /// The shader's rule, kept here for tests and for pictures drawn on the CPU: at wear 0 nothing
    /// is worn, at 1 every texel whose mask is above 0; in between, the higher masks first.
    /// </summary>
    public static bool IsWorn(byte mask, float wear) => wear > 0 && mask / 255f > 1f - wear;

    /// <summary>
    /// Makes the texels within <paramref name="radius"/> of <paramref name="center"/> (model space)
    /// wear earlier (<paramref name="amount"/> &gt; 0) or later (&lt; 0), by up to amount × 255
    /// at the centre, fading to nothing at the edge. Works by blocks of the map.
    /// </summary>
    public void Paint(Vector3 center, float radius, float amount)
    {
        if (!(radius > 0) || !float.IsFinite(amount) || amount == 0) return;
        Visit(center, radius, (t, falloff) =>
        {
            int v = values[t];
            if (v == 0 && map.exposure[t] == 0) return false; // not on the model
            values[t] = (byte)Math.Clamp((int)MathF.Round(v + amount * falloff * 255f), 1, 255);
            return true;
        });
    }

    /// <summary>The eraser on the wear target: the computed values come back within the sphere.</summary>
    public void Reset(Vector3 center, float radius)
    {
        if (!(radius > 0)) return;
        Visit(center, radius, (t, _) => { values[t] = map.exposure[t]; return true; });
    }

    public void ResetAll()
    {
        Array.Copy(map.exposure, values, values.Length);
        Upload(0, 0, width, height);
    }

    void Visit(Vector3 center, float radius, Func<int, float, bool> change)
    {
        if (!float.IsFinite(center.X + center.Y + center.Z)) return;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        int b = map.block;
        for (int j = 0; j < map.blocksY; j++)
            for (int i = 0; i < map.blocksX; i++)
            {
                var p = map.blockPoint[j * map.blocksX + i];
                if (float.IsNaN(p.X)) continue;
                float d = Vector3.Distance(p, center);
                if (d >= radius) continue;
                float s = 1f - d / radius;
                float falloff = s * s * (3 - 2 * s);
                bool any = false;
                for (int y = j * b; y < Math.Min(height, (j + 1) * b); y++)
                    for (int x = i * b; x < Math.Min(width, (i + 1) * b); x++)
                        any |= change(y * width + x, falloff);
                if (!any) continue;
                x0 = Math.Min(x0, i * b); y0 = Math.Min(y0, j * b);
                x1 = Math.Max(x1, Math.Min(width, (i + 1) * b)); y1 = Math.Max(y1, Math.Min(height, (j + 1) * b));
            }
        if (x1 > x0) Upload(x0, y0, x1 - x0, y1 - y0);
    }

    void Upload(int x, int y, int w, int h)
    {
        var px = texture.pixels;
        for (int yy = y; yy < y + h; yy++)
            for (int xx = x; xx < x + w; xx++)
            {
                int t = yy * width + xx;
                px[t * 4] = px[t * 4 + 1] = px[t * 4 + 2] = values[t];
            }
        texture.MarkDirty(x, y, w, h);
        version++;
    }
}
