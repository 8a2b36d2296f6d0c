/*
 * Writes GLB and PNG files byte by byte, so that tests control each header field and can make it
 * disagree with the data. ZeroPng and RawPng compress their rows and pass them to Png, which
 * frames them with Chunk; Chunk can also be called directly to declare a false length.
 */
using System.IO.Compression;
using System.Text;

namespace Tintsmith.Engine.Tests.Assets;

/// <summary>Byte-exact model and picture files written by the tests themselves.</summary>
internal static class TestFiles
{
    /// <summary>The binary glTF form: header, JSON chunk and, when there is one, the binary chunk.</summary>
    public static byte[] Glb(string json, byte[] bin)
    {
        var jsonBytes = Encoding.UTF8.GetBytes(json);
        // Rounds up to a multiple of four, as GLB chunks require: 45 becomes 48, and 48 stays. The
        // gap is filled with spaces, which JSON ignores. The binary part is not padded here, so
        // callers must pass it already aligned.
        int jsonLen = (jsonBytes.Length + 3) & ~3;
        var glb = new MemoryStream();
        void U(uint u) => glb.Write(BitConverter.GetBytes(u));
        U(0x46546C67); U(2); U((uint)(12 + 8 + jsonLen + (bin == null ? 0 : 8 + bin.Length)));
        U((uint)jsonLen); U(0x4E4F534A); glb.Write(jsonBytes);
        for (int i = jsonBytes.Length; i < jsonLen; i++) glb.WriteByte((byte)' ');
        if (bin != null) { U((uint)bin.Length); U(0x004E4942); glb.Write(bin); }
        return glb.ToArray();
    }

    /// <summary>
    /// A PNG whose every row is zeros, streamed through the compressor so that even a picture of
    /// gigabytes costs only a few megabytes of work here.
    /// </summary>
    public static byte[] ZeroPng(int width, int height, byte bitDepth = 1, byte colorType = 0)
    {
        int channels = colorType switch { 2 => 3, 4 => 2, 6 => 4, _ => 1 };
        // Rounds bits up to whole bytes, in long so that wide pictures cannot overflow: 16384
        // one-bit pixels take 2048 bytes. Each row gets one extra byte for its filter type.
        long rowBytes = ((long)width * channels * bitDepth + 7) / 8;
        var idat = new MemoryStream();
        // The compressor must be disposed before idat is read, since closing it writes the last
        // block and the checksum; leaveOpen keeps the memory stream usable.
        using (var z = new ZLibStream(idat, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[1 + rowBytes];
            for (int y = 0; y < height; y++) z.Write(row);
        }
        return Png(width, height, bitDepth, colorType, idat.ToArray());
    }

    /// <summary>A PNG of the given raw (filter byte per row) pixel rows.</summary>
    public static byte[] RawPng(int width, int height, byte bitDepth, byte colorType, byte[] rows)
    {
        var idat = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionLevel.Fastest, leaveOpen: true)) z.Write(rows);
        return Png(width, height, bitDepth, colorType, idat.ToArray());
    }

    public static byte[] Png(int width, int height, byte bitDepth, byte colorType, byte[] idat)
    {
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BigEndian(ihdr, 0, (uint)width);
        BigEndian(ihdr, 4, (uint)height);
        ihdr[8] = bitDepth;
        ihdr[9] = colorType;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", idat);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// A given length replaces only the declared number; the data is still written whole.
    /// </summary>
    public static void Chunk(Stream png, string type, byte[] data, uint? length = null)
    {
        var head = new byte[8];
        BigEndian(head, 0, length ?? (uint)data.Length);
        Encoding.ASCII.GetBytes(type, 0, 4, head, 4);
        png.Write(head);
        png.Write(data);
        var crc = new byte[4];
        // The checksum covers type and data but not the length, so it stays correct even when the
        // length is false.
        BigEndian(crc, 0, Crc32(head.AsSpan(4), data));
        png.Write(crc);
    }

    static void BigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    static uint Crc32(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        void Add(ReadOnlySpan<byte> bytes)
        {
            foreach (byte b in bytes)
            {
                c ^= b;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
        }
        Add(type);
        Add(data);
        return ~c;
    }
}
