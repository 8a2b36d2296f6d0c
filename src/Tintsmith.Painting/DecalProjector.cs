using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Tintsmith.Engine;

namespace Tintsmith.Painting;

/// <summary>
/// One stamp of a sticker, projected along the view onto the texels near the centre (model
/// space). The sticker faces the viewer, turned counter-clockwise on screen by the angle, and
/// keeps its aspect ratio: the radius is half its longer side. Only texels whose surface faces
/// the viewer and lies within a radius in depth of the centre are painted, so the stamp never
/// comes through on the far side of the model.
/// </summary>
public static class DecalProjector
{
    public static void Stamp(PaintTarget target, TexelMap map, Vector3 center, Vector3 viewDirection, Vector3 viewUp,
        float radius, float angleDegrees, Texture2D? sticker, Color color)
    {
        if (!(radius > 0) || !float.IsFinite(radius) || map.width != target.width || map.height != target.height) return;
        if (!float.IsFinite(angleDegrees)) angleDegrees = 0;
        var forward = Vector3.Normalize(viewDirection);
        var right = Vector3.Cross(viewUp, forward);
        if (!(right.LengthSquared() > 1e-12f)) right = Vector3.Cross(MathF.Abs(forward.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, forward);
        right = Vector3.Normalize(right);
        var up = Vector3.Cross(forward, right);
        float a = angleDegrees * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        (right, up) = (right * cos + up * sin, up * cos - right * sin);

        int sw = sticker?.width ?? 1, sh = sticker?.height ?? 1;
        float longer = Math.Max(sw, sh);
        float halfW = radius * sw / longer, halfH = radius * sh / longer;
        // Texel offsets to sticker pixels: u along right, v down the sticker's rows.
        var toU = right * (sw / (2 * halfW));
        var toV = -up * (sh / (2 * halfH));
        float u0 = sw * 0.5f - 0.5f, v0 = sh * 0.5f - 0.5f;
        uint rgba = color.ToRgba32();
        if (rgba >> 24 == 0) return;
        if (!target.stepOpen) target.BeginStep();
        // The box the sticker sweeps through (its rectangle, a radius deep either way), axis aligned.
        var box = Vector3.Abs(right) * halfW + Vector3.Abs(up) * halfH + Vector3.Abs(forward) * radius;
        map.CellRange(center, box, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        var job = new Job(target, map, center, forward, toU, toV, u0, v0, radius, sticker, sw, sh, rgba);
        int total = job.Cells(x0, x1, y0, y1, z0, z1);
        // The texels of the cells kept, cut into equal shares: they sit on a few layers of the
        // grid (a thin model's two sides), so shares by grid row would leave most threads idle.
        int shares = Math.Max(1, Math.Min(64, total / 4096));
        PaintWork.For(shares, total, c => job.Share((int)((long)total * c / shares), (int)((long)total * (c + 1) / shares)));
    }

    sealed class Job(PaintTarget target, TexelMap map, Vector3 center, Vector3 forward, Vector3 toU, Vector3 toV,
        float u0, float v0, float radius, Texture2D? sticker, int sw, int sh, uint rgba)
    {
        // Texel index ranges of the groups that may hold painted texels, the cell of each (a run
        // never crosses cells: positions are kept from their cell's corner), and their running
        // sizes; filled by Cells.
        int[] runStart = [], runEnd = [], runBefore = [], runCell = [];

        /// <summary>
        /// Keeps the groups of texels in the box that can reach the sticker and face the viewer;
        /// returns their texel count. The rows of cells are cut into parts on several threads:
        /// the work is mostly waiting for the map's cell and group entries to come from memory.
        /// </summary>
        public int Cells(int x0, int x1, int y0, int y1, int z0, int z1)
        {
            int rowsY = y1 - y0 + 1, rows = rowsY * (z1 - z0 + 1);
            int parts = Math.Clamp(rows / 16, 1, 64);
            var found = new List<int>[parts];
            // The cells' worth of texels tells the size of the job, as for the painting after it.
            PaintWork.For(parts, map.TexelsIn(x0, x1, y0, y1, z0, z1),
                p => found[p] = CellRows(x0, x1, y0, z0, rowsY, rows * p / parts, rows * (p + 1) / parts));
            int count = 0;
            foreach (var runs in found) count += runs.Count / 3;
            runStart = new int[count]; runEnd = new int[count]; runBefore = new int[count]; runCell = new int[count];
            int total = 0, k = 0;
            foreach (var runs in found)
                for (int i = 0; i < runs.Count; i += 3, k++)
                {
                    runStart[k] = runs[i]; runEnd[k] = runs[i + 1]; runCell[k] = runs[i + 2]; runBefore[k] = total;
                    total += runs[i + 1] - runs[i];
                }
            return total;
        }

        /// <summary>The kept groups of the rows of cells numbered from..to, as start, end and cell of runs of texel indices.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        List<int> CellRows(int x0, int x1, int y0, int z0, int rowsY, int from, int to)
        {
            var runs = new List<int>();
            var groupFirst = map.groupFirst; var groupStart = map.groupStart;
            // A cell is skipped when its box, projected on each axis of the sticker, misses the sticker.
            float size = map.cellSize, half = size * 0.5f;
            var f = forward;
            float slackD = half * (MathF.Abs(f.X) + MathF.Abs(f.Y) + MathF.Abs(f.Z)) * 1.01f;
            float slackU = half * (MathF.Abs(toU.X) + MathF.Abs(toU.Y) + MathF.Abs(toU.Z)) * 1.01f;
            float slackV = half * (MathF.Abs(toV.X) + MathF.Abs(toV.Y) + MathF.Abs(toV.Z)) * 1.01f;
            // Along a row of cells each of the three tests is linear in x: the cells kept are
            // those between two bounds, give or take a hundredth of a cell for rounding.
            float stepD = f.X * size, stepU = toU.X * size, stepV = toV.X * size;
            for (int r = from; r < to; r++)
            {
                int y = y0 + r % rowsY, z = z0 + r / rowsY;
                var first = map.gridMin + new Vector3(0.5f, y + 0.5f, z + 0.5f) * size - center; // cell x = 0
                float lo = x0, hi = x1;
                Within(Vector3.Dot(first, f), stepD, -radius - slackD, radius + slackD, ref lo, ref hi);
                Within(Vector3.Dot(first, toU) + u0, stepU, -0.5f - slackU, sw - 0.5f + slackU, ref lo, ref hi);
                Within(Vector3.Dot(first, toV) + v0, stepV, -0.5f - slackV, sh - 0.5f + slackV, ref lo, ref hi);
                if (!(lo <= hi + 0.02f)) continue;
                int row = (z * map.ny + y) * map.nx;
                for (int x = (int)MathF.Ceiling(lo - 0.01f), xe = (int)MathF.Floor(hi + 0.01f); x <= xe; x++)
                {
                    int cell = row + x;
                    for (int g = groupFirst[cell], ge = groupFirst[cell + 1]; g < ge; g++)
                    {
                        if (map.GroupFacesAway(g, f)) continue;
                        int gs = groupStart[g], gn = groupStart[g + 1];
                        // The next group of the same cell in memory lengthens the run.
                        if (runs.Count > 0 && runs[^2] == gs && runs[^1] == cell) runs[^2] = gn;
                        else { runs.Add(gs); runs.Add(gn); runs.Add(cell); }
                    }
                }
            }
            return runs;
        }

        /// <summary>Narrows lo..hi to the x where at0 + x * step lies within min..max.</summary>
        static void Within(float at0, float step, float min, float max, ref float lo, ref float hi)
        {
            if (step == 0)
            {
                if (!(at0 >= min && at0 <= max)) hi = float.NegativeInfinity;
                return;
            }
            float a = (min - at0) / step, b = (max - at0) / step;
            if (step < 0) (a, b) = (b, a);
            lo = MathF.Max(lo, a);
            hi = MathF.Min(hi, b);
        }

        /// <summary>Paints the kept texels numbered from..to in the order <see cref="Cells"/> kept them.</summary>
        public void Share(int from, int to)
        {
            int r = Array.BinarySearch(runBefore, from);
            if (r < 0) r = ~r - 1;
            while (from < to)
            {
                int offset = from - runBefore[r], start = runStart[r] + offset;
                int n = Math.Min(to - from, runEnd[r] - start);
                Texels(start, start + n, runCell[r]);
                from += n;
                r++;
            }
        }

        // Texels a batch holds at most.
        const int Batch = 256;

        /// <summary>
        /// Paints the texels start..end, a batch at a time: first the texels the sticker reaches
        /// and that face the viewer, with their sticker positions, then those texels. Two short
        /// loops keep their values in registers where one long loop spilled most of them.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        unsafe void Texels(int start, int end, int cell)
        {
            // The centre counted from the cell's corner, as the cell's texels are kept.
            var c = map.ToSteps(center) - map.CellSteps(cell);
            int* hits = stackalloc int[Batch], us = stackalloc int[Batch], vs = stackalloc int[Batch];
            bool vector = Sse41.IsSupported && (sticker == null || (sw >= 2 && sh >= 2));
            for (int from = start; from < end;)
            {
                int n = Select(from, end, c, hits, us, vs, out int consumed);
                from += consumed;
                if (n == 0) continue;
                if (vector) PaintVector(n, hits, us, vs);
                else Paint(n, hits, us, vs);
            }
        }

        /// <summary>
        /// The texels from <paramref name="from"/> on that the sticker covers and that face the viewer, with
        /// their sticker positions in 1/256 pixel, until a batch is full or <paramref name="to"/> is reached;
        /// <paramref name="consumed"/> says how many of the map's texels that took.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        unsafe int Select(int from, int to, Vector3 c, int* hits, int* us, int* vs, out int consumed)
        {
            // Positions are kept in steps from their cell's corner, as is the centre c: the axes
            // are scaled by the step, so the dots come out in model units and pixels.
            var f = forward;
            float q = map.quantum;
            var fq = f * q; var tu = toU * q; var tv = toV * q;
            float r = radius, pu = u0, pv = v0, uEnd = sw - 0.5f, vEnd = sh - 0.5f, uMax = sw - 1, vMax = sh - 1;
            int n = 0, i = from;
            fixed (byte* qx = map.qx, qy = map.qy, qz = map.qz) fixed (uint* nrm = map.normal)
            {
                if (Avx2.IsSupported)
                {
                    // Eight at a time: the same sums in the same order as the loop below, so the same texels.
                    var cx = Vector256.Create(c.X); var cy = Vector256.Create(c.Y); var cz = Vector256.Create(c.Z);
                    var fx = Vector256.Create(fq.X); var fy = Vector256.Create(fq.Y); var fz = Vector256.Create(fq.Z);
                    var ux = Vector256.Create(tu.X); var uy = Vector256.Create(tu.Y); var uz = Vector256.Create(tu.Z);
                    var vx = Vector256.Create(tv.X); var vy = Vector256.Create(tv.Y); var vz = Vector256.Create(tv.Z);
                    var nx = Vector256.Create(f.X); var ny = Vector256.Create(f.Y); var nz = Vector256.Create(f.Z);
                    var rr = Vector256.Create(r); var nr = Vector256.Create(-r);
                    var pu8 = Vector256.Create(pu); var pv8 = Vector256.Create(pv);
                    var low = Vector256.Create(-0.5f); var uHigh = Vector256.Create(uEnd); var vHigh = Vector256.Create(vEnd);
                    float* uu = stackalloc float[8], vv = stackalloc float[8];
                    for (; i + 8 <= to && n + 8 <= Batch; i += 8)
                    {
                        var dx = Avx.ConvertToVector256Single(Avx2.ConvertToVector256Int32(qx + i)) - cx;
                        var dy = Avx.ConvertToVector256Single(Avx2.ConvertToVector256Int32(qy + i)) - cy;
                        var dz = Avx.ConvertToVector256Single(Avx2.ConvertToVector256Int32(qz + i)) - cz;
                        var depth = dx * fx + dy * fy + dz * fz;
                        var u = dx * ux + dy * uy + dz * uz + pu8;
                        var v = dx * vx + dy * vy + dz * vz + pv8;
                        var m = Avx.LoadVector256(nrm + i).AsInt32();
                        var sx = Avx.ConvertToVector256Single(Avx2.ShiftRightArithmetic(Avx2.ShiftLeftLogical(m, 24), 24));
                        var sy = Avx.ConvertToVector256Single(Avx2.ShiftRightArithmetic(Avx2.ShiftLeftLogical(m, 16), 24));
                        var sz = Avx.ConvertToVector256Single(Avx2.ShiftRightArithmetic(Avx2.ShiftLeftLogical(m, 8), 24));
                        var facing = sx * nx + sy * ny + sz * nz;
                        var keep = Avx.CompareLessThanOrEqual(depth, rr) & Avx.CompareGreaterThanOrEqual(depth, nr)
                            & Avx.CompareGreaterThanOrEqual(u, low) & Avx.CompareLessThan(u, uHigh)
                            & Avx.CompareGreaterThanOrEqual(v, low) & Avx.CompareLessThan(v, vHigh)
                            & Avx.CompareLessThan(facing, Vector256<float>.Zero);
                        uint bits = keep.ExtractMostSignificantBits();
                        if (bits == 0) continue;
                        Avx.Store(uu, u); Avx.Store(vv, v);
                        while (bits != 0)
                        {
                            int k = BitOperations.TrailingZeroCount(bits);
                            bits &= bits - 1;
                            hits[n] = i + k;
                            us[n] = (int)(Math.Clamp(uu[k], 0, uMax) * 256);
                            vs[n] = (int)(Math.Clamp(vv[k], 0, vMax) * 256);
                            n++;
                        }
                    }
                }
                for (; i < to && n < Batch; i++)
                {
                    float dx = qx[i] - c.X, dy = qy[i] - c.Y, dz = qz[i] - c.Z;
                    float depth = dx * fq.X + dy * fq.Y + dz * fq.Z;
                    if (depth > r || depth < -r) continue;
                    float u = dx * tu.X + dy * tu.Y + dz * tu.Z + pu, v = dx * tv.X + dy * tv.Y + dz * tv.Z + pv;
                    if (!(u >= -0.5f && u < uEnd && v >= -0.5f && v < vEnd)) continue;
                    if (TexelMap.Facing(nrm[i], f) >= 0) continue;
                    hits[n] = i;
                    // Exact: scaling by 256 and cutting off the whole part lose nothing in a float.
                    us[n] = (int)(Math.Clamp(u, 0, uMax) * 256);
                    vs[n] = (int)(Math.Clamp(v, 0, vMax) * 256);
                    n++;
                }
            }
            consumed = i - from;
            return n;
        }

        /// <summary>Paints the texels <see cref="Select"/> picked; the plain loop, for processors without SSE4.1 and stickers a pixel wide or high.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        unsafe void Paint(int n, int* hits, int* us, int* vs)
        {
            int cr = (byte)rgba, cg = (byte)(rgba >> 8), cb = (byte)(rgba >> 16), ca = (byte)(rgba >> 24);
            // (v * 255 + 127) / 255 is v: a white colour leaves the sticker as it is.
            bool white = cr == 255 && cg == 255 && cb == 255, plain = sticker == null;
            var tileStamp = target.tileStamp;
            int stamp = target.stamp, width = target.width, tilesX = target.tilesX, w = sw, h = sh;
            fixed (byte* pb = target.texture.pixels) fixed (byte* sb8 = sticker?.pixels) fixed (int* tex = map.texel)
            {
                uint* px = (uint*)pb, sp = (uint*)sb8;
                for (int k = 0; k < n; k++)
                {
                    uint s = plain ? 0xFFFFFFFFu : Sample(sp, w, h, us[k], vs[k]);
                    int al = ((int)(s >> 24) * ca + 127) / 255;
                    if (al == 0) continue;
                    int t = tex[hits[k]], tx = t & 0xFFFF, ty = t >> 16;
                    int tile = (ty >> PaintTarget.TileShift) * tilesX + (tx >> PaintTarget.TileShift);
                    if (Volatile.Read(ref tileStamp[tile]) != stamp) target.TouchShared(tile);
                    int sr = (int)(s & 0xFF), sg = (int)((s >> 8) & 0xFF), sb = (int)((s >> 16) & 0xFF);
                    if (!white) { sr = (sr * cr + 127) / 255; sg = (sg * cg + 127) / 255; sb = (sb * cb + 127) / 255; }
                    uint* o = px + (ty * width + tx);
                    if (al == 255) { *o = (uint)sr | ((uint)sg << 8) | ((uint)sb << 16) | 0xFF000000u; continue; }
                    uint old = *o;
                    int oa = (int)(old >> 24);
                    *o = SphereBrush.Mix((int)(old & 0xFF), sr, al) | ((uint)SphereBrush.Mix((int)((old >> 8) & 0xFF), sg, al) << 8)
                        | ((uint)SphereBrush.Mix((int)((old >> 16) & 0xFF), sb, al) << 16) | ((uint)(oa + ((255 - oa) * al + 127) / 255) << 24);
                }
            }
        }

        /// <summary>
        /// <see cref="Paint"/> with a pixel's four channels in the four lanes of a vector: the same
        /// integer sums and roundings, so the same bits. Bilinear weights as 16-bit pairs, each row's
        /// two neighbours blended by one multiply-add; a division by 255 rounded to nearest as a
        /// multiply and a shift, exact over the range a blend reaches.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        unsafe void PaintVector(int n, int* hits, int* us, int* vs)
        {
            int cr = (byte)rgba, cg = (byte)(rgba >> 8), cb = (byte)(rgba >> 16), ca = (byte)(rgba >> 24);
            bool white = cr == 255 && cg == 255 && cb == 255, plain = sticker == null;
            var colour = Vector128.Create(cr, cg, cb, 0);
            var plainPixel = Vector128.Create(cr, cg, cb, 255);
            // A pixel's two neighbours in a row (8 bytes) as 16-bit pairs, channel by channel.
            var pairs = Vector128.Create((byte)0, 0x80, 4, 0x80, 1, 0x80, 5, 0x80, 2, 0x80, 6, 0x80, 3, 0x80, 7, 0x80);
            var tileStamp = target.tileStamp;
            int stamp = target.stamp, width = target.width, tilesX = target.tilesX, w = sw, h = sh;
            fixed (byte* pb = target.texture.pixels) fixed (byte* sb8 = sticker?.pixels) fixed (int* tex = map.texel)
            {
                uint* px = (uint*)pb, sp = (uint*)sb8;
                for (int k = 0; k < n; k++)
                {
                    Vector128<int> s;
                    int al;
                    if (plain) { s = plainPixel; al = ca; }
                    else
                    {
                        // The last column or row at weight 0 is the one before it at weight 256:
                        // the same sum, and both neighbours are always there to read.
                        int x0 = Math.Min(us[k] >> 8, w - 2), y0 = Math.Min(vs[k] >> 8, h - 2);
                        int fx = us[k] - (x0 << 8), fy = vs[k] - (y0 << 8);
                        uint* p = sp + y0 * w + x0;
                        var wx = Vector128.Create((256 - fx) | (fx << 16)).AsInt16();
                        var h0 = Sse2.MultiplyAddAdjacent(Ssse3.Shuffle(Vector128.CreateScalar(*(ulong*)p).AsByte(), pairs).AsInt16(), wx);
                        var h1 = Sse2.MultiplyAddAdjacent(Ssse3.Shuffle(Vector128.CreateScalar(*(ulong*)(p + w)).AsByte(), pairs).AsInt16(), wx);
                        var sum = Sse2.Add(Sse2.ShiftLeftLogical(h0, 8), Sse41.MultiplyLow(Sse2.Subtract(h1, h0), Vector128.Create(fy)));
                        var c = Sse2.ShiftRightArithmetic(Sse2.Add(sum, Vector128.Create(1 << 15)), 16);
                        al = (Sse41.Extract(c, 3) * ca + 127) / 255;
                        if (!white) c = Divide255(Sse41.MultiplyLow(c, colour));
                        s = Sse41.Insert(c, 255, 3);
                    }
                    if (al == 0) continue;
                    int t = tex[hits[k]], tx = t & 0xFFFF, ty = t >> 16;
                    int tile = (ty >> PaintTarget.TileShift) * tilesX + (tx >> PaintTarget.TileShift);
                    if (Volatile.Read(ref tileStamp[tile]) != stamp) target.TouchShared(tile);
                    uint* o = px + (ty * width + tx);
                    if (al < 255)
                    {
                        // Alpha too moves towards the sticker's 255 by al/255.
                        var d = Sse41.ConvertToVector128Int32(Vector128.CreateScalar(*o).AsByte());
                        var m = Sse41.MultiplyLow(Sse2.Subtract(s, d), Vector128.Create(al));
                        s = Sse2.Add(d, Ssse3.Sign(Divide255(Ssse3.Abs(m).AsInt32()), m));
                    }
                    var narrow = Sse41.PackUnsignedSaturate(s, s).AsInt16();
                    *o = Sse2.PackUnsignedSaturate(narrow, narrow).AsUInt32().ToScalar();
                }
            }
        }

        /// <summary>(v + 127) / 255 lane by lane, for v from 0 to 255 * 255.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        static Vector128<int> Divide255(Vector128<int> v) =>
            Sse2.ShiftRightLogical(Sse41.MultiplyLow(Sse2.Add(v, Vector128.Create(127)), Vector128.Create(32897)), 23);
    }

    /// <summary>
    /// Bilinear sample at a position in 1/256 pixel (centres at whole pixels), inside the picture;
    /// RGBA, red lowest. The right and lower neighbours repeat the last column and row.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static unsafe uint Sample(uint* p, int w, int h, int u, int v)
    {
        int x0 = u >> 8, y0 = v >> 8, fx = u & 255, fy = v & 255;
        uint* row0 = p + y0 * w + x0;
        int dx = x0 + 1 < w ? 1 : 0;
        uint* row1 = y0 + 1 < h ? row0 + w : row0;
        uint p00 = row0[0], p10 = row0[dx], p01 = row1[0], p11 = row1[dx];
        int w00 = (256 - fx) * (256 - fy), w10 = fx * (256 - fy), w01 = (256 - fx) * fy, w11 = fx * fy;
        // Red and blue in one long, green and alpha in another, 32 bits apart: each lane's sum of
        // four weighted bytes stays below 2^24, so the lanes never carry into each other.
        ulong rb = Spread(p00) * (ulong)w00 + Spread(p10) * (ulong)w10 + Spread(p01) * (ulong)w01 + Spread(p11) * (ulong)w11;
        ulong ga = Spread(p00 >> 8) * (ulong)w00 + Spread(p10 >> 8) * (ulong)w10 + Spread(p01 >> 8) * (ulong)w01 + Spread(p11 >> 8) * (ulong)w11;
        const ulong Half = 0x0000800000008000UL;
        rb = ((rb + Half) >> 16) & 0x000000FF000000FFUL;
        ga = ((ga + Half) >> 16) & 0x000000FF000000FFUL;
        return (uint)rb | (uint)(rb >> 16) | ((uint)ga << 8) | ((uint)(ga >> 16) << 8);
    }

    /// <summary>Bytes 0 and 2 of a pixel into the low bits of two 32-bit lanes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static ulong Spread(uint p) => (p & 0xFF) | ((ulong)(p & 0xFF0000) << 16);
}
