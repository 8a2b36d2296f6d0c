using System.Numerics;

namespace Tintsmith.Painting;

/// <summary>
/// Points sorted into a uniform 3D grid of cells at least <c>reach</c> wide, so the points within
/// reach of a point are all in the 27 cells around it. Points with NaN are left out.
/// </summary>
internal sealed class PointGrid
{
    const int MaxCells = 1 << 21;
    readonly Vector3 min;
    readonly float cell;
    readonly int nx, ny, nz;
    readonly int[] start;   // cells + 1 entries
    readonly int[] order;   // point indices in cell order

    public PointGrid(Vector3[] points, float reach)
    {
        var lo = new Vector3(float.MaxValue); var hi = new Vector3(float.MinValue);
        foreach (var p in points) if (!float.IsNaN(p.X)) { lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p); }
        if (lo.X > hi.X) lo = hi = Vector3.Zero;
        min = lo;
        var size = hi - lo;
        cell = MathF.Max(reach, 1e-6f);
        // Too fine a grid for the bounds: coarser cells, still at least the reach.
        while ((long)Dim(size.X) * Dim(size.Y) * Dim(size.Z) > MaxCells) cell *= 1.5f;
        nx = Dim(size.X); ny = Dim(size.Y); nz = Dim(size.Z);
        start = new int[nx * ny * nz + 1];
        var key = new int[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            key[i] = float.IsNaN(points[i].X) ? -1 : Key(points[i]);
            if (key[i] >= 0) start[key[i] + 1]++;
        }
        for (int c = 0; c < nx * ny * nz; c++) start[c + 1] += start[c];
        order = new int[start[^1]];
        var fill = (int[])start.Clone();
        for (int i = 0; i < points.Length; i++) if (key[i] >= 0) order[fill[key[i]]++] = i;
    }

    int Dim(float extent) => Math.Max(1, (int)(extent / cell) + 1);

    int Key(Vector3 p)
    {
        var q = (p - min) / cell;
        int x = Math.Clamp((int)q.X, 0, nx - 1), y = Math.Clamp((int)q.Y, 0, ny - 1), z = Math.Clamp((int)q.Z, 0, nz - 1);
        return (z * ny + y) * nx + x;
    }

    /// <summary>Calls <paramref name="visit"/> with every point index in the cells around <paramref name="p"/>.</summary>
    public void Near<TVisit>(Vector3 p, ref TVisit visit) where TVisit : struct, IVisit
    {
        var q = (p - min) / cell;
        int cx = (int)MathF.Floor(q.X), cy = (int)MathF.Floor(q.Y), cz = (int)MathF.Floor(q.Z);
        for (int z = Math.Max(0, cz - 1); z <= Math.Min(nz - 1, cz + 1); z++)
            for (int y = Math.Max(0, cy - 1); y <= Math.Min(ny - 1, cy + 1); y++)
            {
                int row = (z * ny + y) * nx;
                int x0 = Math.Max(0, cx - 1), x1 = Math.Min(nx - 1, cx + 1);
                if (x0 > x1) continue;
                for (int i = start[row + x0]; i < start[row + x1 + 1]; i++) visit.Visit(order[i]);
            }
    }

    public interface IVisit { void Visit(int index); }
}
