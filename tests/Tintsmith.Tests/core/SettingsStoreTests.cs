/*
 * Drives the settings store through loading, repairing and saving its JSON file in a temporary
 * folder. A test first puts something at the settings path, then Start adds the store to a scene
 * and steps one frame, in which the file is read. The outcome is checked in four places: the
 * record in GameStatics.saveData, the file itself, the ".bad" copy beside it and the recent log
 * lines. Record and log are static, so the constructor resets the scene's statics, and tests that
 * judge the log clear it first. The kill test works with child processes instead of this store.
 */
using System.Text.Json;
using Tintsmith.Engine;
using Tintsmith.TestSupport;

namespace Tintsmith.Tests;

/// <summary>
/// Unix file modes and FIFOs are used below, which ties the class to Linux.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so folder, host and store are
    /// not shared between cases.
    /// </summary>
    readonly TempDir dir = new();
    readonly HeadlessHost host;
    /// <summary>
    /// Null until Start, or a test's own Build, has added the component; a test must not call Save
    /// before that.
    /// </summary>
    SaveDataController store;

    public SettingsStoreTests()
    {
        Debug.toStandardError = false;
        // Statics outlive the test instance, so they are reset before the host is made.
        GameStatics.ResetForNewScene();
        host = new HeadlessHost(dir.path);
    }

    public void Dispose()
    {
        host.Dispose();
        // The no-permission tests can leave a file with mode None, so regular files get their
        // owner rights back before the folder is deleted. Folders are skipped because read and
        // write without the execute bit would lock the delete out of their content.
        foreach (var f in Directory.EnumerateFileSystemEntries(dir.path))
            if (AtomicFile.KindOf(f) == FileKind.Regular) File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        dir.Dispose();
    }

    string SettingsPath => dir.File("reqdata2020.json");
    string BadPath => SettingsPath + ".bad";

    void Start()
    {
        // Build alone adds the component without reading the file; the step after it runs the
        // frame that loads the settings.
        host.scene.Build(() => store = new GameObject("Settings").AddComponent<SaveDataController>());
        host.Step();
    }

    /// <summary>Start with a hang guard: a store that waits on a FIFO or reads a huge file fails here instead of hanging the run.</summary>
    void StartWithin(TimeSpan limit)
    {
        // Runs on another thread so that the wait can give up. A timeout fails the test but does
        // not stop the blocked thread, and an exception inside Start comes out of Wait as an
        // AggregateException.
        var start = Task.Run(Start);
        Assert.True(start.Wait(limit), $"loading the settings took longer than {limit.TotalSeconds} s");
    }

    static void AssertRecord(SaveData s, (string key, object value)[] expected)
    {
        // The record in memory is written out as JSON so that the same helper that judges the
        // settings file judges it too, with the same table of expected pairs.
        var json = JsonRecord.ToJson(s);
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, json);
            DefaultSettings.AssertFileHolds(path, expected);
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// With no file at the path, the load itself must create one: nothing here calls Save.
    /// </summary>
    [Fact]
    public void FreshInstallWritesTheDefaultsInKeyOrder()
    {
        Start();

        DefaultSettings.AssertFile(SettingsPath);
        Assert.Contains("\n", File.ReadAllText(SettingsPath)); // pretty-printed
        AssertRecord(GameStatics.saveData, DefaultSettings.Table);
    }

    /// <summary>
    /// A missing key is not a bad value. The file has no panSensitivity, which loads as 0 and is
    /// saved as 0, although the default is 1 and a 0 written in the file would be raised to 0.1.
    /// </summary>
    [Fact]
    public void MissingKeyLoadsAsZeroAndExtraKeyIsDroppedOnSave()
    {
        File.WriteAllText(SettingsPath, """
            { "rotSensitivity": 2.5, "scaleSensitivity": 3, "appLanguage": 5, "searchEngine": 2,
              "graphicsQuality": 0, "isRateMessageAsked": true, "isTutMessageAsked": true, "theme": "dark" }
            """);
        Start();

        var s = GameStatics.saveData;
        Assert.Equal(0f, s.panSensitivity);
        Assert.Equal(2.5f, s.rotSensitivity);
        Assert.Equal(3f, s.scaleSensitivity);
        Assert.Equal(AppLanguage.Japanese, s.appLanguage);
        Assert.Equal(GraphicsQuality.LQ, s.graphicsQuality);
        Assert.False(File.Exists(BadPath)); // nothing was wrong with it

        store.Save();
        DefaultSettings.AssertFile(SettingsPath, ("rotSensitivity", 2.5), ("scaleSensitivity", 3.0), ("panSensitivity", 0.0),
            ("appLanguage", 5), ("searchEngine", 2), ("graphicsQuality", 0), ("isRateMessageAsked", true), ("isTutMessageAsked", true));
    }

    /// <summary>
    /// The cases are text that does not parse, such as the empty file, and valid JSON that is not
    /// an object, such as null or a list. The expected result is the full set of defaults; a file
    /// taken as a record with missing keys would give zeros instead, for example rotSensitivity 0
    /// rather than 1.
    /// </summary>
    [Theory]
    [InlineData("this is not json")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"rotSensitivity\": 1, ")]
    [InlineData("{ \"appLanguage\": NaN }")]
    public void FileThatIsNoRecordFallsBackToDefaultsAndIsRewritten(string content)
    {
        File.WriteAllText(SettingsPath, content);
        Debug.ClearRecent();

        Start();

        AssertRecord(GameStatics.saveData, DefaultSettings.Table);
        Assert.Contains(Debug.RecentLines(), l => l.Contains("[error]") && l.Contains("reqdata2020.json"));
        DefaultSettings.AssertFile(SettingsPath);
        // The rejected content must survive unchanged in the copy, even when it is empty.
        Assert.Equal(content, File.ReadAllText(BadPath));
        // The listing comes in no fixed order, hence the sort. Two entries exactly means that no
        // temporary file is left either.
        Assert.Equal(new[] { "reqdata2020.json", "reqdata2020.json.bad" }, Directory.GetFileSystemEntries(dir.path).Select(Path.GetFileName).Order());
    }

    /// <summary>A file where every value differs from the default, so a value that is kept can be told from one that is reset.</summary>
    static readonly (string key, object value)[] Customised =
    {
        ("rotSensitivity", 2.5), ("scaleSensitivity", 3.0), ("panSensitivity", 0.5), ("appLanguage", 5),
        ("searchEngine", 2), ("graphicsQuality", 0), ("isRateMessageAsked", true), ("isTutMessageAsked", true),
    };

    /// <summary>
    /// Two cases turn on number size. 1e39 is too large for a float but finite as a double, so it
    /// is clamped to 5, while 1e400 overflows a double as well and gives the default 1. 4294967297
    /// is 2^32 + 1 and would wrap to 1, which is also the default, so it is the ".bad" copy and the
    /// log line that tell a refusal from a wrap.
    /// </summary>
    [Theory]
    // The wrong kind of value, or a number no control can set: the default.
    [InlineData("rotSensitivity", "\"fast\"", 1.0)]
    [InlineData("scaleSensitivity", "null", 1.0)]
    [InlineData("panSensitivity", "1e400", 1.0)]
    [InlineData("rotSensitivity", "[2]", 1.0)]
    [InlineData("appLanguage", "2.0", 2)]
    [InlineData("appLanguage", "5e0", 2)]
    [InlineData("appLanguage", "9", 2)]
    [InlineData("appLanguage", "\"Russian\"", 2)]
    [InlineData("searchEngine", "-1", 0)]
    [InlineData("graphicsQuality", "2", 1)]
    [InlineData("graphicsQuality", "4294967297", 1)]
    [InlineData("isTutMessageAsked", "1", false)]
    [InlineData("isRateMessageAsked", "\"true\"", false)]
    // A finite sensitivity outside what the slider can set: the nearest end of its range.
    [InlineData("rotSensitivity", "3e38", 5.0)]
    [InlineData("scaleSensitivity", "1e39", 5.0)]
    [InlineData("panSensitivity", "-2", 0.1)]
    [InlineData("panSensitivity", "0", 0.1)]
    [InlineData("rotSensitivity", "5.5", 5.0)]
    public void OneBadValueIsReplacedAndEveryOtherKept(string key, string bad, object loaded)
    {
        // The bad value is raw JSON text and its key is already in Customised, so the pair added
        // last has to win over the earlier one. The expected table is built the same way with the
        // loaded value last.
        var content = DefaultSettings.Json([.. Customised, (key, bad)]);
        File.WriteAllText(SettingsPath, content);
        Debug.ClearRecent();

        Start();

        var expected = DefaultSettings.With([.. Customised, (key, loaded)]);
        AssertRecord(GameStatics.saveData, expected);
        DefaultSettings.AssertFileHolds(SettingsPath, expected); // repaired on disk at once
        Assert.Equal(content, File.ReadAllText(BadPath));
        // One line has to report the damage, naming the bad key and none of the others.
        var line = Assert.Single(Debug.RecentLines(), l => l.Contains("[error]") && l.Contains("reqdata2020.json"));
        Assert.Contains(key, line);
        Assert.All(Customised.Where(k => k.key != key), k => Assert.DoesNotContain(k.key, line));
    }

    /// <summary>
    /// A damaged key drops out as unknown, so the record keeps its values; damaged text under a
    /// known key costs that key alone its value. In both cases the file counts as bad: it is copied
    /// aside, logged and rewritten.
    /// </summary>
    [Theory]
    // In a key: the key reads as one the record does not have.
    [InlineData("@@", "1", "FF FE", null, null)]
    [InlineData("theme@", "\"dark\"", "C0 AF", null, null)] // an overlong "/"
    // In the text of a key the record does not have: nothing of the record changes.
    [InlineData("theme", "\"da@rk\"", "ED A0 80", null, null)] // an encoded surrogate
    // In the text of a key it has: the default, as for any text there.
    [InlineData("appLanguage", "\"@\"", "FF", "appLanguage", 2)]
    [InlineData("isTutMessageAsked", "\"tr@\"", "E2 82", "isTutMessageAsked", false)] // cut short
    public void BytesThatAreNotUtf8AreABadValueAndEveryGoodOneIsKept(string key, string value, string badHex, string replacedKey, object loaded)
    {
        // "@" marks where the raw bytes go; no other byte of the file is one.
        var json = DefaultSettings.Keys.Contains(key)
            ? DefaultSettings.Json([.. Customised, (key, value)])
            : DefaultSettings.Json(Customised).Replace("{\n", $"{{\n  \"{key}\": {value},\n");
        // Each "@" is replaced by the whole byte sequence, so the key "@@" with FF FE becomes FF
        // FE FF FE.
        var bad = Convert.FromHexString(badHex.Replace(" ", ""));
        var content = System.Text.Encoding.UTF8.GetBytes(json).SelectMany(b => b == (byte)'@' ? bad : [b]).ToArray();
        File.WriteAllBytes(SettingsPath, content);
        Debug.ClearRecent();

        Start();

        var expected = replacedKey == null ? Customised : DefaultSettings.With([.. Customised, (replacedKey, loaded)]);
        AssertRecord(GameStatics.saveData, expected);
        DefaultSettings.AssertFileHolds(SettingsPath, expected);
        Assert.Equal(content, File.ReadAllBytes(BadPath));
        var line = Assert.Single(Debug.RecentLines(), l => l.Contains("[error]") && l.Contains("reqdata2020.json"));
        Assert.Contains("not UTF-8", line);
        if (replacedKey != null) Assert.Contains(replacedKey, line);
        // When no key is replaced the filter lets the whole table through, so the line may then
        // name none of the record's keys.
        Assert.All(Customised.Where(k => k.key != replacedKey), k => Assert.DoesNotContain(k.key, line));
    }

    /// <summary>
    /// Build without a step leaves the store in the state before its load. A save from there would
    /// put unread defaults over the user's values, so it must write nothing and make no ".bad"
    /// copy.
    /// </summary>
    [Fact]
    public void ASaveBeforeTheFileIsReadLeavesItAsItIs()
    {
        // A close that comes before the first frame, such as a signal during start-up.
        var content = DefaultSettings.Json(Customised);
        File.WriteAllText(SettingsPath, content);
        host.scene.Build(() => store = new GameObject("Settings").AddComponent<SaveDataController>());

        store.Save();

        Assert.Equal(content, File.ReadAllText(SettingsPath));
        Assert.False(File.Exists(BadPath));
    }

    /// <summary>
    /// Both ends of the range, 0.1 and 5, are valid values. A load that treated them as out of
    /// range would leave a ".bad" copy and a rewritten file, and both are ruled out below.
    /// </summary>
    [Fact]
    public void TheEndsOfTheSensitivityRangeAreKeptAsTheyAre()
    {
        var content = DefaultSettings.Json([.. Customised, ("rotSensitivity", 0.1), ("panSensitivity", 5.0)]);
        File.WriteAllText(SettingsPath, content);

        Start();

        Assert.Equal(SettingsLimits.MinSensitivity, GameStatics.saveData.rotSensitivity);
        Assert.Equal(SettingsLimits.MaxSensitivity, GameStatics.saveData.panSensitivity);
        Assert.False(File.Exists(BadPath));
        Assert.Equal(content, File.ReadAllText(SettingsPath)); // not rewritten
    }

    /// <summary>
    /// The first size is 65,537 bytes, one more than 64 KB; the second is large enough that reading
    /// it would show in memory use.
    /// </summary>
    [Theory]
    [InlineData(64 * 1024 + 1)]
    [InlineData(1_200_000_000L)]
    public void OversizedFileIsRefusedUnreadAndMovedAside(long size)
    {
        // A record padded with spaces is still valid JSON: only its size is wrong. The large one is sparse.
        using (var f = new FileStream(SettingsPath, FileMode.CreateNew))
        {
            f.Write(System.Text.Encoding.UTF8.GetBytes(DefaultSettings.Json(("isTutMessageAsked", true))));
            // At most 1 MiB is really written. The small file is filled with spaces to its last
            // byte, while SetLength extends the large one without writing the rest, which reads as
            // zeros.
            var padding = new byte[Math.Min(size, 1 << 20) - f.Length];
            Array.Fill(padding, (byte)' ');
            f.Write(padding);
            f.SetLength(size);
        }
        Debug.ClearRecent();
        // The counter covers the whole process, so work on the thread that StartWithin uses is
        // included. The bound is 16 MiB, far below the 1.2 GB that a full read of the large file
        // would need.
        long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);

        StartWithin(TimeSpan.FromSeconds(10));

        Assert.True(GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore < 16 << 20, "the oversized file was read");
        AssertRecord(GameStatics.saveData, DefaultSettings.Table);
        DefaultSettings.AssertFile(SettingsPath);
        // The full length under the new name shows that the file was moved as it was, not cut down
        // or rebuilt.
        Assert.Equal(size, new FileInfo(BadPath).Length);
        Assert.Contains(Debug.RecentLines(), l => l.Contains("[error]") && l.Contains($"{size} bytes"));
    }

    /// <summary>What is at the settings path when the store cannot read it; checked afterwards to be untouched.</summary>
    public enum Unreadable { Directory, Fifo, NoPermission }

    /// <summary>
    /// Puts one kind of unreadable thing at the settings path, each with something to recognise it
    /// by later: a file inside the folder, the FIFO's own kind, or a record whose appLanguage 4
    /// differs from the default 2.
    /// </summary>
    string MakeUnreadable(Unreadable kind)
    {
        switch (kind)
        {
            case Unreadable.Directory:
                Directory.CreateDirectory(SettingsPath);
                File.WriteAllText(Path.Combine(SettingsPath, "inside.txt"), "kept");
                return "directory";
            case Unreadable.Fifo:
                Posix.MakeFifo(SettingsPath);
                return "fifo";
            default:
                File.WriteAllText(SettingsPath, DefaultSettings.Json(("appLanguage", 4), ("isTutMessageAsked", true)));
                File.SetUnixFileMode(SettingsPath, UnixFileMode.None);
                return "file";
        }
    }

    /// <summary>
    /// Counterpart of MakeUnreadable, for the settings path or the ".bad" path. The FIFO is judged
    /// by its kind because opening it to read would block until a writer came. The file without
    /// permission gets its rights back here, since it cannot be read otherwise.
    /// </summary>
    void AssertIsWhatWasMade(string path, Unreadable kind)
    {
        switch (kind)
        {
            case Unreadable.Directory:
                Assert.Equal("kept", File.ReadAllText(Path.Combine(path, "inside.txt")));
                break;
            case Unreadable.Fifo:
                Assert.Equal(FileKind.Other, AtomicFile.KindOf(path));
                break;
            default:
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                DefaultSettings.AssertFile(path, ("appLanguage", 4), ("isTutMessageAsked", true));
                break;
        }
    }

    [Theory]
    [InlineData(Unreadable.Directory)]
    [InlineData(Unreadable.Fifo)]
    public void UnreadableFileIsMovedAsideBeforeTheDefaultsAreWritten(Unreadable kind) => AssertMovedAside(kind);

    /// <summary>
    /// Root can read a file whatever its mode bits say, so this case means something just for an
    /// ordinary user.
    /// </summary>
    [NotAsRootTheory]
    [InlineData(Unreadable.NoPermission)]
    public void FileWithoutReadPermissionIsMovedAsideBeforeTheDefaultsAreWritten(Unreadable kind) => AssertMovedAside(kind);

    /// <summary>
    /// A rename needs rights on the folder, not on the file, so even something that cannot be read
    /// can be moved out of the way. The defaults may take the path after that.
    /// </summary>
    void AssertMovedAside(Unreadable kind)
    {
        MakeUnreadable(kind);
        Debug.ClearRecent();

        StartWithin(TimeSpan.FromSeconds(10));

        AssertRecord(GameStatics.saveData, DefaultSettings.Table);
        DefaultSettings.AssertFile(SettingsPath);
        AssertIsWhatWasMade(BadPath, kind);
        Assert.Contains(Debug.RecentLines(), l => l.Contains("moved to") && l.Contains(BadPath));
    }

    [Theory]
    [InlineData(Unreadable.Fifo)]
    [InlineData(Unreadable.Directory)]
    public void UnreadableFileThatCannotBeMovedIsLeftAndNeverSavedOver(Unreadable kind) => AssertLeftAlone(kind);

    [NotAsRootTheory]
    [InlineData(Unreadable.NoPermission)]
    public void FileWithoutReadPermissionThatCannotBeMovedIsLeftAndNeverSavedOver(Unreadable kind) => AssertLeftAlone(kind);

    /// <summary>
    /// With the ".bad" name blocked there is no place to move the unreadable thing to. The store
    /// then has to run on defaults in memory and refuse to save, because a save would destroy what
    /// it could not read.
    /// </summary>
    void AssertLeftAlone(Unreadable kind)
    {
        MakeUnreadable(kind);
        // A non-empty folder at the bad copy's name: no rename can land there.
        Directory.CreateDirectory(Path.Combine(BadPath, "older"));
        Debug.ClearRecent();

        StartWithin(TimeSpan.FromSeconds(10));
        // A changed value makes the two sides differ: it must be found in memory afterwards, while
        // the settings path still holds what was made there.
        GameStatics.saveData.isRateMessageAsked = true;
        store.Save(); // as the back key would

        AssertRecord(GameStatics.saveData, DefaultSettings.With(("isRateMessageAsked", true)));
        AssertIsWhatWasMade(SettingsPath, kind);
        Assert.True(Directory.Exists(Path.Combine(BadPath, "older")));
        Assert.Contains(Debug.RecentLines(), l => l.Contains("[error]") && l.Contains("not saved"));
        Assert.Equal(new[] { "reqdata2020.json", "reqdata2020.json.bad" }, Directory.GetFileSystemEntries(dir.path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void VanishedFileIsRecreatedWithDefaultsThenTheNextSaveWritesMemory()
    {
        Start();
        GameStatics.saveData.rotSensitivity = 4;
        GameStatics.saveData.appLanguage = AppLanguage.Russian;
        File.Delete(SettingsPath);

        // The first save after the file has vanished writes defaults, not the record in memory,
        // which keeps its 4. The second save finds a file again and writes the memory, so the
        // order of these two calls is what the test is about.
        store.Save();
        DefaultSettings.AssertFile(SettingsPath);
        Assert.Equal(4f, GameStatics.saveData.rotSensitivity);

        store.Save();
        DefaultSettings.AssertFile(SettingsPath, ("rotSensitivity", 4.0), ("appLanguage", 4));
    }

    [Fact]
    public void UnwritableFileIsLoggedAndTheAppGoesOn()
    {
        Start();
        // 7 lies above the slider's end of 5, and it must still be 7 in memory after the failed
        // save.
        GameStatics.saveData.panSensitivity = 7;
        // A folder where the file should be: neither the write nor the rename can succeed.
        File.Delete(SettingsPath);
        Directory.CreateDirectory(SettingsPath);
        Debug.ClearRecent();

        store.Save();

        Assert.Contains(Debug.RecentLines(), l => l.Contains("settings could not be saved"));
        Assert.Equal(7f, GameStatics.saveData.panSensitivity);
        Assert.Equal(new[] { "reqdata2020.json" }, Directory.GetFileSystemEntries(dir.path).Select(Path.GetFileName));
        // One more frame has to run without throwing after the failed save.
        host.Step();
    }

    [Fact]
    public void SaveReplacesTheWholeFileWithoutLeavingATemporaryFile()
    {
        Start();
        GameStatics.saveData.isRateMessageAsked = true;
        store.Save();

        DefaultSettings.AssertFile(SettingsPath, ("isRateMessageAsked", true));
        // A single entry in the folder shows that the save left neither a temporary file nor a
        // ".bad" copy.
        Assert.Equal(new[] { "reqdata2020.json" }, Directory.GetFileSystemEntries(dir.path).Select(Path.GetFileName));
    }

    /// <summary>
    /// Two rounds of eight child processes save into folders of their own and are killed at
    /// slightly different moments. Each folder may then hold no settings file or a complete default
    /// record, but never part of one.
    /// </summary>
    [Fact]
    public async Task AKillDuringFirstSavesLeavesNoFileOrAWholeRecord()
    {
        // The fixed seed repeats the same delays in each run; where a kill lands in the child's
        // work still depends on scheduling.
        var random = new Random(20200);
        for (int round = 0; round < 2; round++)
        {
            var folders = Enumerable.Range(0, 8).Select(i => Directory.CreateDirectory(Path.Combine(dir.path, $"r{round}-{i}")).FullName).ToArray();
            var children = folders.Select(f => ChildProcess.Start("settings-first-saves", f)).ToArray();
            try
            {
                foreach (var child in children)
                {
                    // The delay must count from the child's saving, not from its process start, so
                    // each child has to report ready before a kill is timed.
                    var ready = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
                    if (ready != ChildProcess.Ready)
                    {
                        child.Kill();
                        Assert.Fail($"the child did not start: {await child.StandardError.ReadToEndAsync()}");
                    }
                }
                var delays = children.Select(_ => random.Next(0, 40)).ToArray();
                // Each child gets 0 to 39 ms before its kill. The exit code expected afterwards is
                // 137, which is 128 plus 9, the number of SIGKILL; another code means that the
                // child ended by itself.
                await Task.WhenAll(children.Select(async (c, i) =>
                {
                    await Task.Delay(delays[i]);
                    c.Kill();
                    await c.WaitForExitAsync();
                })).WaitAsync(TimeSpan.FromSeconds(30));
                // Killed while saving, not ended by a failure of its own.
                foreach (var c in children)
                    if (c.ExitCode != 137) Assert.Fail($"the child exited with {c.ExitCode}: {await c.StandardError.ReadToEndAsync()}");
            }
            finally
            {
                // Children that are still running after a failure or timeout are killed here, so
                // none goes on writing while the folder is deleted.
                foreach (var c in children) { if (!c.HasExited) c.Kill(); c.Dispose(); }
            }

            foreach (var folder in folders)
            {
                var path = Path.Combine(folder, "reqdata2020.json");
                if (!File.Exists(path)) continue; // killed between the delete and the rename
                var text = File.ReadAllText(path);
                // A parse error or a failed comparison is turned into a message with the file's
                // text, since the state left by a kill may be hard to produce again.
                try
                {
                    DefaultSettings.AssertFile(path);
                }
                catch (Exception e) when (e is JsonException or Xunit.Sdk.XunitException)
                {
                    Assert.Fail($"after a kill the settings file holds {text.Length} bytes: '{text}' ({e.Message})");
                }
            }
        }
    }
}
