/*
 * Checks that a file whose name is not valid UTF-8 survives the trip from listing to loading.
 * RawFileNames.Decode turns the bytes into a string that Encode can turn back exactly, and
 * FolderListing.Printable gives the form for display. Such files are made and removed through libc
 * calls that take the name as bytes, and the names written are kept so that Dispose can unlink
 * them before it deletes the folder.
 */
using System.Runtime.InteropServices;
using Tintsmith.Engine.UI.Dialogs;

namespace Tintsmith.Engine.Tests.UI.Dialogs;

/// <summary>A picture whose file name is not UTF-8 is listed, shown with a mark for the bad bytes, and opens by its bytes.</summary>
public sealed class RawFileNameTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("tintsmith-raw-").FullName;

    public void Dispose()
    {
        // .NET cannot name the raw file to delete it; its bytes can.
        foreach (var name in written) unlink([.. System.Text.Encoding.UTF8.GetBytes(dir + "/"), .. name, 0]);
        Directory.Delete(dir, recursive: true);
    }

    readonly List<byte[]> written = new();

    [DllImport("libc", SetLastError = true)] static extern int unlink(byte[] path);

    [DllImport("libc", SetLastError = true)] static extern int open(byte[] path, int flags, int mode);
    [DllImport("libc", SetLastError = true)] static extern nint write(int fd, byte[] bytes, nint count);
    [DllImport("libc")] static extern int close(int fd);

    /// <summary>Writes a file under a name given as bytes, which .NET cannot name.</summary>
    void WriteRaw(byte[] name, byte[] bytes)
    {
        // The name goes to libc as a C string, so a zero byte has to follow it.
        int fd = open([.. System.Text.Encoding.UTF8.GetBytes(dir + "/"), .. name, 0], 0x41 | 0x80000, 0b110_100_100);
        Assert.True(fd >= 0, $"open failed: errno {Marshal.GetLastPInvokeError()}");
        // Recorded as soon as the file exists, so that Dispose removes it even if the write below
        // fails.
        written.Add(name);
        try { Assert.Equal(bytes.Length, (int)write(fd, bytes, bytes.Length)); }
        finally { close(fd); }
    }

    public static TheoryData<byte[]> Names => new()
    {
        "plain.png"u8.ToArray(),
        "Grüße 🎨.png"u8.ToArray(),
        new byte[] { (byte)'a', 0xFF, 0xFE, (byte)'.', (byte)'p', (byte)'n', (byte)'g' },
        new byte[] { 0xC0, 0xAF, (byte)'x' }, // an overlong '/'
        new byte[] { 0x80, (byte)'y', 0xE2, 0x82 }, // a lone continuation byte and a cut-short sequence
    };

    [Theory, MemberData(nameof(Names))]
    public void A_name_goes_back_to_its_very_bytes(byte[] bytes)
    {
        var name = RawFileNames.Decode(bytes);
        Assert.Equal(bytes, RawFileNames.Encode(name));
        // Decoding puts U+FFFD in place of bad bytes, and no valid sample contains that character
        // itself, so its absence means the name was proper UTF-8.
        bool valid = System.Text.Encoding.UTF8.GetString(bytes) is var s && !s.Contains('\uFFFD');
        Assert.Equal(!valid, RawFileNames.HasRawBytes(name));
        // Surrogates are allowed in a valid name because the emoji is a surrogate pair; in an
        // invalid one, none may reach the screen.
        Assert.DoesNotContain(FolderListing.Printable(name), c => char.IsSurrogate(c) && !valid);
    }

    [Fact]
    public void A_picture_named_in_bytes_that_are_not_UTF8_is_listed_and_opens_by_them()
    {
        byte[] raw = [(byte)'p', (byte)'i', (byte)'c', 0xFF, 0xE9, (byte)'.', (byte)'p', (byte)'n', (byte)'g'];
        // This picture is 12 by 6 and the plain one 4 by 4, so the size checked below proves which
        // file was opened.
        WriteRaw(raw, ChooserRun.Png(12, 6));
        File.WriteAllBytes(Path.Combine(dir, "plain.png"), ChooserRun.Png(4, 4));

        var listed = FolderListing.List(dir, new FileFilter("PNG", ["png"]), out var problem);
        Assert.Null(problem);
        Assert.Equal(2, listed!.Count);
        var entry = listed.Single(e => e.Name != "plain.png");
        Assert.Equal(raw, RawFileNames.Encode(entry.Name));
        // Each of the two bad bytes, 0xFF and 0xE9, gets its own mark.
        Assert.Equal("pic\uFFFD\uFFFD.png", FolderListing.Printable(entry.Name));

        var picture = ImageCodec.Load(entry.Path);
        Assert.NotNull(picture);
        Assert.Equal((12, 6), (picture.width, picture.height));
        Assert.NotNull(ImageCodec.LoadThumbnail(entry.Path, 96, 1 << 20));
    }
}
