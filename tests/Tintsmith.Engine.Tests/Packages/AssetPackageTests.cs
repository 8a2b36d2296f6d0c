/*
 * Runs packages through the whole path from bytes to a loaded record: a test builds an archive
 * with the PackageFiles helpers, Write puts it in the instance's temporary folder, Open waits for
 * the package and LoadRecord waits for a record from it. Finish does the waiting for both, so a
 * load that never ends becomes a failed assertion. A refusal shows as a null package or asset plus
 * a line in Debug.RecentLines, and the tests check both. The log and the record types are static
 * state, so the constructor prepares them before a test body runs.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using static Tintsmith.Engine.Tests.Packages.PackageFiles;

namespace Tintsmith.Engine.Tests.Packages;

/// <summary>Opening packages, loading their records and unloading them; packages from outside that must come to nothing.</summary>
public sealed class AssetPackageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the twelve hex digits of a fresh GUID give
    /// every case its own folder, even when the file names repeat.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "tintsmith-packages-" + Guid.NewGuid().ToString("N")[..12]);

    /// <summary>
    /// The log is cleared so that lines left by an earlier test cannot satisfy an assertion here.
    /// The record type must be registered before a record is loaded, or the load ends as none.
    /// </summary>
    public AssetPackageTests()
    {
        Directory.CreateDirectory(dir);
        Debug.toStandardError = false;
        Debug.ClearRecent();
        RegisterTestType();
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>Waits like a coroutine would, with a hang guard: a bad file must not stall a load.</summary>
    static T Finish<T>(AsyncOperation op, Func<T> result)
    {
        // No frame loop runs here, so the operation has to complete without one. The result is
        // read only once isDone is true, and a load that hangs fails after ten seconds.
        var clock = Stopwatch.StartNew();
        while (!op.isDone)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the operation did not finish");
            Thread.Sleep(1);
        }
        return result();
    }

    /// <summary>
    /// Gives null when the package is refused, which is what the refusal tests assert. The default
    /// open is used, without the check of all entries.
    /// </summary>
    static AssetPackage Open(string path)
    {
        var op = AssetPackage.LoadFromFileAsync(path);
        return Finish(op, () => op.assetPackage);
    }

    /// <summary>
    /// Returns a plain object so that a caller can assert either the built type or null; the
    /// failure reason is found in the log.
    /// </summary>
    static object LoadRecord(AssetPackage package, string name)
    {
        var op = package.LoadAssetAsync<TestRecord>(name);
        return Finish(op, () => op.asset);
    }

    [Fact]
    public void A_record_loads_with_its_fields_and_model_and_stays_after_the_package_is_unloaded()
    {
        var package = Open(Write("good.dlc", Good()));
        Assert.NotNull(package);
        // The names are those of the manifest's records; the model's own entry, thing.glb, is not
        // among them.
        Assert.Equal(["thing.asset"], package.GetAllAssetNames());

        var record = Assert.IsType<TestRecord>(LoadRecord(package, "thing.asset"));
        package.Unload(unloadAllLoadedObjects: false);

        // These checks come after the unload on purpose: with false passed, the record and its
        // model must outlive the package they came from.
        Assert.Equal("a label", record.label);
        Assert.True(EngineObject.Exists(record.model));
        Assert.Equal("quad", record.model.name);
        Assert.NotNull(record.model.transform.Find("Part").gameObject.GetComponent<MeshFilter>().sharedMesh);
        // The file is closed: it can be replaced, as a new download would.
        File.WriteAllBytes(Path.Combine(dir, "good.dlc"), [1, 2, 3]);
        // A load asked of an unloaded package still finishes, and gives null, although a file
        // exists at the path again.
        Assert.Null(LoadRecord(package, "thing.asset"));
    }

    [Fact]
    public void An_unload_while_a_record_loads_lets_the_load_finish()
    {
        var package = Open(Write("good.dlc", Good()));
        // Nothing waits between starting the load and unloading, so the unload may come at any
        // stage of the load; the record must arrive in either case.
        var op = package.LoadAssetAsync<TestRecord>("thing.asset");
        package.Unload(false);
        Assert.IsType<TestRecord>(Finish(op, () => op.asset));
    }

    /// <summary>
    /// In the first case the record exists under another name. In the second the name is right but
    /// no builder is registered for its type, which stops the record and not the opening of the
    /// package.
    /// </summary>
    [Theory]
    [InlineData("other.asset", RecordType, "has no record")]
    [InlineData("thing.asset", "NoSuchType", "which nothing can build")]
    public void A_record_that_is_missing_or_of_an_unknown_type_loads_as_none(string asked, string type, string logged)
    {
        var bytes = AssetPackageWriter.Write(Manifest("thing.asset", "thing.glb", type: type), [("thing.glb", QuadGlb())]);
        var package = Open(Write("p.dlc", bytes));
        Assert.Null(LoadRecord(package, asked));
        Assert.Contains(Debug.RecentLines(), l => l.Contains(logged));
    }

    [Fact]
    public void A_record_of_another_type_than_asked_loads_as_none()
    {
        var package = Open(Write("p.dlc", Good()));
        // The record itself can be built, as a TestRecord; only the type asked for differs. The
        // mismatch gives null and a log line, not a cast exception.
        var op = package.LoadAssetAsync<string>("thing.asset");
        Assert.Null(Finish(op, () => op.asset));
        Assert.Contains(Debug.RecentLines(), l => l.Contains("not a String"));
    }

    [Theory]
    [InlineData("garbage", "cannot be read")]
    [InlineData("truncated", "cannot be read")]
    [InlineData("longer than declared", "cannot be read")] // read only as far as it declares, so the model comes out cut short
    public void A_broken_model_loads_as_none_with_a_log_line(string kind, string logged)
    {
        var glb = QuadGlb();
        // The first two archives are well formed, with CRCs that fit the bad model bytes, so the
        // failure comes from reading the model. The last keeps the whole model but declares only
        // 100 bytes of it in the headers.
        byte[] bytes = kind switch
        {
            "garbage" => AssetPackageWriter.Write(Manifest("thing.asset", "thing.glb"), [("thing.glb", "not a model at all"u8.ToArray())]),
            "truncated" => AssetPackageWriter.Write(Manifest("thing.asset", "thing.glb"), [("thing.glb", glb[..(glb.Length / 2)])]),
            _ => WithDeclaredSize(AssetPackageWriter.Write(Manifest("thing.asset", "thing.glb"), [("thing.glb", glb)]), "thing.glb", 100),
        };
        var package = Open(Write("p.dlc", bytes));
        // A bad model does not stop the package from opening, since its entry is not read until
        // the record is loaded.
        Assert.NotNull(package);
        Assert.Null(LoadRecord(package, "thing.asset"));
        Assert.Contains(Debug.RecentLines(), l => l.Contains("[error]") && l.Contains(logged));
    }

    /// <summary>
    /// Pairs a kind with a piece of the log line it must cause. The kind has to match an arm of the
    /// switch in the test below, or that test throws.
    /// </summary>
    public static TheoryData<string, string> Hostile => new()
    {
        { "not a zip", "" },
        { "empty file", "" },
        { "no manifest", "no \"manifest.json\"" },
        { "manifest not JSON", "" },
        { "manifest field not text", "" },
        { "manifest names a missing entry", "not in the package" },
        { "entry climbs out", "outside the package" },
        { "entry is absolute", "outside the package" },
        { "entry has a backslash", "outside the package" },
        { "entry has a drive", "outside the package" },
        { "inflates past the budget", "inflate to more than 256 MiB" },
        { "manifest too large", "more than the 1048576 read" },
    };

    [Theory, MemberData(nameof(Hostile))]
    public void A_hostile_package_does_not_open(string kind, string reason)
    {
        var glb = QuadGlb();
        var manifest = Json(Manifest("thing.asset", "thing.glb"));
        // Each bad entry name comes beside a valid manifest and model, so the name is the only
        // ground for refusal. The sizes are claims in the headers: 300u << 20 is 300 MiB against
        // the 256 MiB budget, and 2u << 20 is 2097152 bytes against the 1048576 read for a
        // manifest.
        byte[] bytes = kind switch
        {
            "not a zip" => "just some text, as a server's error page might be"u8.ToArray(),
            "empty file" => [],
            "no manifest" => Zip(("thing.glb", glb)),
            "manifest not JSON" => Zip(("manifest.json", "{ records: ["u8.ToArray()), ("thing.glb", glb)),
            "manifest field not text" => Zip(("manifest.json", """{"format":1,"records":[{"name":"a","type":"t","fields":{"modelName":7}}]}"""u8.ToArray())),
            "manifest names a missing entry" => Zip(("manifest.json", manifest)),
            "entry climbs out" => Zip(("manifest.json", manifest), ("thing.glb", glb), ("../../evil.sh", [1])),
            "entry is absolute" => Zip(("manifest.json", manifest), ("thing.glb", glb), ("/etc/evil", [1])),
            "entry has a backslash" => Zip(("manifest.json", manifest), ("thing.glb", glb), ("..\\evil", [1])),
            "entry has a drive" => Zip(("manifest.json", manifest), ("thing.glb", glb), ("C:evil", [1])),
            "inflates past the budget" => WithDeclaredSize(Zip(("manifest.json", manifest), ("thing.glb", glb)), "thing.glb", 300u << 20),
            "manifest too large" => WithDeclaredSize(Zip(("manifest.json", manifest), ("thing.glb", glb)), "manifest.json", 2u << 20),
            _ => throw new ArgumentException(kind),
        };
        var path = Write("hostile.dlc", bytes);
        Assert.Null(Open(path));
        Assert.Contains(Debug.RecentLines(), l => l.Contains("[error]") && l.Contains("package \"hostile.dlc\" cannot be opened") && l.Contains(reason));
        // The folder must still hold just the package, which shows that the opening unpacked
        // nothing into it.
        Assert.Equal(["hostile.dlc"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// A spoilt model is found at record load by default, or at opening when checkEntries is set. A
    /// spoilt manifest is found at opening even without the check, as the manifest has to be read
    /// then.
    /// </summary>
    [Theory]
    [InlineData("thing.glb", false)]
    [InlineData("thing.glb", true)]
    [InlineData("manifest.json", false)]
    public void An_entry_whose_CRC_does_not_match_is_refused_when_it_is_read(string spoilt, bool checkEntries)
    {
        // The data stays intact and only the declared CRC changes, so unpacking succeeds and the
        // comparison alone can refuse the entry.
        var path = Write("p.dlc", WithCrc(Good(), spoilt, 0x12345678));
        var op = AssetPackage.LoadFromFileAsync(path, checkEntries);
        var package = Finish(op, () => op.assetPackage);
        if (spoilt == "thing.glb" && !checkEntries)
        {
            // Opening reads only the manifest; the model's entry is checked as the record loads.
            Assert.NotNull(package);
            Assert.Null(LoadRecord(package, "thing.asset"));
        }
        else Assert.Null(package);
        Assert.Contains(Debug.RecentLines(), l => l.Contains("[error]") && l.Contains($"entry \"{spoilt}\" is damaged"));
    }

    [Fact]
    public void A_checking_open_passes_a_good_package()
    {
        // Guards against a check that refuses everything, and shows that the entries can still be
        // read after it has gone through them.
        var op = AssetPackage.LoadFromFileAsync(Write("p.dlc", Good()), checkEntries: true);
        var package = Finish(op, () => op.assetPackage);
        Assert.NotNull(package);
        Assert.NotNull(LoadRecord(package, "thing.asset"));
    }

    /// <summary>Rewrites the CRC an entry declares, in its local and its central header.</summary>
    static byte[] WithCrc(byte[] zip, string entryName, uint crc)
    {
        // Works on a copy, so the caller's array keeps its CRCs.
        var bytes = (byte[])zip.Clone();
        var name = System.Text.Encoding.UTF8.GetBytes(entryName);
        // Tries every offset as a possible header. The bound keeps the fixed part of the longer
        // header, 46 bytes, inside the array; the end record that follows the last central header
        // means that none is missed.
        for (int i = 0; i + 46 < bytes.Length; i++)
        {
            uint sig = BitConverter.ToUInt32(bytes, i);
            // In a local header the CRC is at 14, the name length at 26 and the name at 30. The
            // prefix test alone would also accept a longer name, so the length must match too: 9
            // for "thing.glb".
            if (sig == 0x04034b50 && bytes.AsSpan(i + 30).StartsWith(name) && BitConverter.ToUInt16(bytes, i + 26) == name.Length)
                BitConverter.TryWriteBytes(bytes.AsSpan(i + 14), crc);
            // The central header holds the same fields at other offsets: CRC at 16, name length at
            // 28, name at 46. Both copies are changed so that they agree whichever one a reader
            // uses.
            if (sig == 0x02014b50 && bytes.AsSpan(i + 46).StartsWith(name) && BitConverter.ToUInt16(bytes, i + 28) == name.Length)
                BitConverter.TryWriteBytes(bytes.AsSpan(i + 16), crc);
        }
        return bytes;
    }

    [Fact]
    public void A_path_that_is_no_regular_file_does_not_open_and_does_not_wait()
    {
        Assert.Null(Open(Path.Combine(dir, "missing.dlc")));
        Assert.Null(Open(dir));
        if (!OperatingSystem.IsLinux()) return;
        // Opening a FIFO for reading normally blocks until a writer appears, and none does here.
        // The file's kind must therefore be checked without such a wait.
        var fifo = Path.Combine(dir, "fifo.dlc");
        // 0x1B6 is octal 666, read and write for all before the umask; C# has no octal literals. A
        // result of 0 means the FIFO was made.
        Assert.Equal(0, mkfifo(fifo, 0x1B6));
        Assert.Null(Open(fifo));
        Assert.Contains(Debug.RecentLines(), l => l.Contains("not a regular file"));
    }

    [Fact]
    public void The_writer_gives_the_same_bytes_for_the_same_content_and_refuses_unsafe_names()
    {
        // The two calls build separate archives, so anything that varies between calls, such as
        // the current time, would break the equality.
        Assert.Equal(Good(), Good());
        // The manifest names no model, so the entry's name is the only thing to refuse. The next
        // line refuses "manifest.json" because the writer makes that entry itself from its first
        // argument.
        Assert.Throws<ArgumentException>(() => AssetPackageWriter.Write(Manifest("a", null), [("../x", [1])]));
        Assert.Throws<ArgumentException>(() => AssetPackageWriter.Write(Manifest("a", null), [("manifest.json", [1])]));
    }

    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, int mode);
}
