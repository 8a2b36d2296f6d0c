/*
 * Measures what thumbnails of very large pictures cost, in tiles held and in resident memory.
 * ZeroPng, with Chunk and Crc, builds small files that unpack to huge ones, and Halves makes
 * two-coloured pictures whose thumbnails can be checked by colour. The loader is tested directly
 * first, then through an open chooser that is scrolled, and last over several picks in a row.
 * ResidentBytes reads the process as a whole, which is why the class belongs to a collection that
 * does not run in parallel with others.
 */
using System.IO.Compression;
using System.Buffers.Binary;
using Tintsmith.Engine.UI;
using Tintsmith.Engine.UI.Dialogs;
using SkiaSharp;
using Xunit.Abstractions;

namespace Tintsmith.Engine.Tests.UI.Dialogs;

/// <summary>
/// Thumbnails of pictures far larger than a thumbnail: made at thumbnail size without unpacking
/// the picture whole, and a folder of them keeps the chooser's memory bounded, also pick after pick.
/// </summary>
[Collection(nameof(ProcessMemory))]
public sealed class ThumbnailMemoryTests(ITestOutputHelper output)
{
    /// <summary>A PNG of <paramref name="side"/> squared RGBA texels, all zero: a few hundred KiB that unpack to 4 bytes a texel.</summary>
    static byte[] ZeroPng(int side)
    {
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, side);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), side);
        // Eight bits a channel and colour type 6, which is RGBA, give the four bytes a texel that
        // the row length below relies on.
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        using (var idat = new MemoryStream())
        {
            // The compressor must be disposed before idat is read, since that writes its last
            // bytes; leaveOpen keeps idat usable afterwards.
            using (var z = new ZLibStream(idat, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                // A PNG row starts with one filter byte, and zero means unfiltered. One row buffer
                // serves all the rows, so building the file never needs the unpacked picture in
                // memory.
                var row = new byte[1 + side * 4];
                for (int y = 0; y < side; y++) z.Write(row);
            }
            Chunk(png, "IDAT", idat.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes the length, the type, the data and a checksum, with numbers in big-endian order as
    /// PNG requires. The length counts the data alone, so the empty IEND chunk has length 0.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(data);
        var crc = new byte[4];
        // The checksum covers the type and the data but not the length, so the first four bytes of
        // head are left out.
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(head.AsSpan(4), data));
        s.Write(crc);
    }

    /// <summary>
    /// CRC-32 worked out bit by bit over the two spans as if they were one run of bytes, starting
    /// from all ones and inverted at the end.
    /// </summary>
    static uint Crc(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        uint c = 0xFFFFFFFF;
        foreach (var span in new[] { a.ToArray(), b.ToArray() })
            foreach (byte x in span)
            {
                c ^= x;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
        return ~c;
    }

    /// <summary>
    /// Takes the VmRSS line, whose second word is a number of KiB, and returns bytes. It depends on
    /// Linux's /proc.
    /// </summary>
    static long ResidentBytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:")) return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
        throw new InvalidOperationException("no VmRSS in /proc/self/status");
    }

    /// <summary>Left half magenta, right half green, as PNG or as a baseline JPEG.</summary>
    static byte[] Halves(int w, int h, bool jpeg)
    {
        using var bitmap = new SKBitmap(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // The canvas is closed before the bitmap is made into an image, so the drawing is finished
        // by then.
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(new SKColor(0, 255, 0));
            using var paint = new SKPaint { Color = new SKColor(255, 0, 255) };
            canvas.DrawRect(0, 0, w / 2, h, paint);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(jpeg ? SKEncodedImageFormat.Jpeg : SKEncodedImageFormat.Png, 95);
        return data.ToArray();
    }

    [Theory]
    [InlineData(3000, 1500, false, 96, 48)]
    [InlineData(1500, 3000, false, 48, 96)]
    [InlineData(6000, 4000, true, 96, 64)] // above the budget whole, an eighth of it at the codec's scale
    [InlineData(500, 250, true, 96, 48)]
    public void A_large_picture_gives_a_thumbnail_of_its_colours_at_thumbnail_size(int w, int h, bool jpeg, int tw, int th)
    {
        var path = Path.Combine(Path.GetTempPath(), $"tintsmith-thumb-{Guid.NewGuid():N}.{(jpeg ? "jpg" : "png")}");
        File.WriteAllBytes(path, Halves(w, h, jpeg));
        try
        {
            // Follows two steps: LoadThumbnail decodes within the pixel budget, possibly at a
            // reduced scale, and Fit brings the result to the final side.
            var small = ThumbnailLoader.Fit(ImageCodec.LoadThumbnail(path, ThumbnailLoader.Side, ThumbnailLoader.MaxPixels), ThumbnailLoader.Side);
            Assert.NotNull(small);
            Assert.Equal((tw, th), (small.width, small.height));
            // The samples lie two texels in from the left and right edges, far from the middle
            // where the colours blend, and the loose limits leave room for JPEG loss.
            var left = small.GetPixel(2, th / 2);
            var right = small.GetPixel(tw - 3, th / 2);
            Assert.True(left.r > 0.9f && left.g < 0.1f && left.b > 0.9f, $"left is {left}");
            Assert.True(right.r < 0.1f && right.g > 0.9f && right.b < 0.1f, $"right is {right}");
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Only_the_tiles_near_the_view_hold_thumbnails_and_a_scroll_moves_them()
    {
        using var run = new ChooserRun();
        var many = Path.Combine(run.root, "many");
        Directory.CreateDirectory(many);
        var png = ChooserRun.Png(8, 8);
        for (int i = 0; i < 120; i++) File.WriteAllBytes(Path.Combine(many, $"p{i:000}.png"), png);
        run.places = new ChooserPlaces(many);
        int loads = 0;
        run.Open(path =>
        {
            // The loader runs off the frame thread, so the count has to be atomic.
            Interlocked.Increment(ref loads);
            return ImageCodec.Load(path);
        }, ".png");
        // Counts the tiles that hold a thumbnail now, not those that ever had one.
        int Shown() => Enumerable.Range(0, 120).Count(i => run.Item($"p{i:000}.png/Icon/Thumbnail") != null);

        run.StepUntil(() => run.Item("p000.png/Icon/Thumbnail") != null);
        // The first thumbnail can arrive before its neighbours, so further frames give the others
        // near the view time to load.
        run.host.Step(20);
        int first = Shown();
        // At least six must show, and no more than half of the 120, which would mean that tiles
        // far from the view are loaded too.
        Assert.InRange(first, 6, 60);
        Assert.Null(run.Item("p119.png/Icon/Thumbnail"));

        // Zero is the bottom of the list.
        run.chooser.GetComponentInChildren<ScrollRect>()!.verticalNormalizedPosition = 0;
        // The first tile must go back to the plain sheet, which shows that its thumbnail was given
        // up once it was far out of view.
        run.StepUntil(() => run.Item("p119.png/Icon/Thumbnail") != null && run.Item("p000.png/Icon/Sheet") != null);
        run.host.Step(20);
        Assert.Null(run.Item("p000.png/Icon/Thumbnail"));
        Assert.InRange(Shown(), 6, 60);
        Assert.True(loads < 120, $"{loads} of 120 pictures were read for a view that shows a fraction of them");
    }

    [Fact]
    public void A_folder_of_picture_bombs_stays_under_300MB_above_idle_and_gives_it_back_pick_after_pick()
    {
        using var run = new ChooserRun();
        var bombs = Path.Combine(run.root, "bombs");
        Directory.CreateDirectory(bombs);
        // Half of them the largest picture there is, half the largest a thumbnail unpacks whole.
        var bomb = ZeroPng(ImageCodec.MaxSide);
        var budget = ZeroPng(4096);
        for (int i = 0; i < 12; i++) File.WriteAllBytes(Path.Combine(bombs, $"bomb{i:00}.png"), i % 2 == 0 ? bomb : budget);
        run.places = new ChooserPlaces(bombs);
        // The file bytes are on disk now; dropping the arrays and collecting keeps them out of the
        // idle figure that the later ones are compared with.
        bomb = budget = null;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long idle = ResidentBytes(), peak = idle;

        // Repeating the pick shows whether memory adds up from one chooser to the next, which a
        // single pick could not tell.
        for (int pick = 0; pick < 4; pick++)
        {
            run.Open(".png");
            run.StepUntilLong(() =>
            {
                // Memory is sampled each time the condition is polled, so the peak is caught while
                // pictures are being decoded and not just at the end.
                peak = Math.Max(peak, ResidentBytes());
                // Even numbers are the pictures of the largest side and must end as placeholders;
                // odd ones, 4096 a side and 64 MiB unpacked, must get thumbnails.
                return Enumerable.Range(0, 12).All(i => run.Item($"bomb{i:00}.png/Icon/" + (i % 2 == 0 ? "Placeholder" : "Thumbnail")) != null);
            });
            var thumb = run.Item("bomb01.png/Icon/Thumbnail").gameObject.GetComponent<Image>().sprite.texture;
            Assert.Equal((ThumbnailLoader.Side, ThumbnailLoader.Side), (thumb.width, thumb.height));
            run.Close();
            // Drops the run's reference to the closed chooser, so that the collection below can
            // free what it held.
            run.chooser = null;
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long after = ResidentBytes();
        output.WriteLine($"idle {idle >> 20} MiB, peak {peak >> 20} MiB, after {after >> 20} MiB");
        // The shift binds tighter than the comparison, so the limit is 300 MiB, or 314,572,800
        // bytes.
        Assert.True(peak - idle < 300L << 20, $"resident memory rose {(peak - idle) >> 20} MiB above idle");
        Assert.True(after - idle < 100L << 20, $"{(after - idle) >> 20} MiB stayed after the chooser closed");
    }
}

/// <summary>
/// Tests that read the process's resident memory: other tests allocating beside them would count
/// as theirs, so xUnit runs this collection after the others, on its own.
/// </summary>
[CollectionDefinition(nameof(ProcessMemory), DisableParallelization = true)]
public sealed class ProcessMemory { }
