using System.Numerics;
using System.Runtime.InteropServices;

namespace Tintsmith.Engine;

/// <summary>
/// A count of changes to what the UI's layout pass and pointer hit test read: rects, the
/// hierarchy, active and enabled flags, the settings of the controls that place or tint
/// things. While it stands still the last layout still holds and the last hit is still the
/// hit, so an idle frame can skip both. The count is the installed context's: a host counts
/// its own, and a worker building a template counts into its thread's neutral context, which
/// no one reads (adding the template to a scene counts there).
/// </summary>
internal static class LayoutVersion
{
    public static int current => Volatile.Read(ref EngineContext.current.layoutChanges);

    public static void Changed() => Interlocked.Increment(ref EngineContext.current.layoutChanges);

    /// <summary>
    /// Stores a value, counting a change when its bits differ from the old ones: -0 for 0 is a
    /// change, the same NaN again is none, so what is stored is exactly what was set.
    /// </summary>
    public static void Set<T>(ref T field, T v) where T : unmanaged
    {
        if (!SameBits(field, v)) Changed();
        field = v;
    }

    // The layout pass sets these for every placed child: without the spans.
    public static void Set(ref float field, float v)
    {
        if (!SameBits(field, v)) Changed();
        field = v;
    }

    public static void Set(ref Vector2 field, Vector2 v)
    {
        if (!SameBits(field, v)) Changed();
        field = v;
    }

    /// <summary>Stores a reference (or a string), counting a change when it is another one.</summary>
    public static void SetRef<T>(ref T field, T v) where T : class?
    {
        if (!Equals(field, v)) Changed();
        field = v;
    }

    public static bool SameBits<T>(in T a, in T b) where T : unmanaged
        => MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in b)));

    // The same for what the layout pass compares per rect, without the spans.
    public static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    public static bool SameBits(Vector2 a, Vector2 b) => SameBits(a.X, b.X) && SameBits(a.Y, b.Y);
    public static bool SameBits(Rect a, Rect b) => SameBits(a.x, b.x) && SameBits(a.y, b.y) && SameBits(a.width, b.width) && SameBits(a.height, b.height);
}
