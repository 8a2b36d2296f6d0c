/*
 * Packs raw pixels into an in-memory PNG; the two methods differ only in channel count, so the
 * array must hold width * height * 3 or * 4 bytes.
 */
using StbImageWriteSharp;

namespace Tintsmith.Content.Kit;

public static class Png
{
    public static byte[] EncodeRgb(byte[] rgb, int width, int height)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgb, width, height, ColorComponents.RedGreenBlue, stream);
        return stream.ToArray();
    }

    public static byte[] EncodeRgba(byte[] rgba, int width, int height)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }
}
