/*
 * These tests check that a model's painting is saved as a picture in the data folder, restored
 * when the model loads again, and never replaced by a broken one. Most follow one path: Load
 * settles a host, a fill or dabs change the paint target inside a step, something triggers the
 * keeper's save, UntilIdle waits for it, and the kept file or a second host on the same folder is
 * compared with the painted pixels. Other cases plant unreadable files, fill a small mounted disk,
 * or kill child processes while they save. The helpers reach the running host through
 * GameManager.instance, so two hosts must not be alive at once.
 */
using System.Diagnostics;
using DynamicUI;
using Tintsmith.Engine;
using Tintsmith.Painting;
using Debug = Tintsmith.Engine.Debug;

namespace Tintsmith.Tests;

/// <summary>The painting of a model is written to the data folder and comes back when the model loads again.</summary>
public sealed class KeptPaintingTests
{
    static readonly Color Red = new(1, 0, 0, 1);

    /// <summary>
    /// Waits for the keeper as well as the paint, since a kept painting may be put on the model
    /// only after the paint itself is ready.
    /// </summary>
    static void Load(AppHost app, ResolutionSize size)
    {
        app.ui.ResolutionButtonClick(size);
        app.Run(0.4f);
        app.UntilPaintReady();
        UntilIdle(app);
    }

    /// <summary>
    /// Each pass sleeps a millisecond and then steps a frame, so work off the frame loop and work
    /// inside it can both move on. Past 20 seconds of real time it fails.
    /// </summary>
    static void UntilIdle(AppHost app)
    {
        var give = DateTime.UtcNow.AddSeconds(20);
        while (!GameManager.instance.keeper.idle)
        {
            Assert.True(DateTime.UtcNow < give, "the kept painting was not written or read in time");
            Thread.Sleep(1);
            app.Step();
        }
    }

    static PaintableTexture Paint => GameManager.instance.noRenderComponent;

    static string KeptPath(AppHost app) => GameManager.instance.keeper.PathOf("ak-47");

    /// <summary>A whole-texture fill with a picture whose every texel differs from its neighbours: one undo step.</summary>
    static byte[] PaintPattern(int seed)
    {
        var target = Paint.paintTarget;
        var picture = new Texture2D(target.width, target.height);
        var random = new Random(seed);
        random.NextBytes(picture.pixels);
        // Makes every texel opaque (byte 3 of each group of four is alpha), so the fill puts down
        // the random colours without blending them with what lies below.
        for (int i = 3; i < picture.pixels.Length; i += 4) picture.pixels[i] = 255;
        target.BeginStep();
        TextureFill.Fill(target, picture, Color.white);
        target.EndStep();
        // Returns a copy, because later painting and undo change the live pixel array.
        return (byte[])Paint.texture.pixels.Clone();
    }

    /// <summary>
    /// Compares decoded pixels rather than file bytes, so the tests don't depend on how the picture
    /// was compressed.
    /// </summary>
    static byte[] KeptPixels(string path)
    {
        var t = ImageCodec.Decode(File.ReadAllBytes(path));
        Assert.NotNull(t);
        return t.pixels;
    }

    /// <summary>
    /// Each case is a different trigger for the same save. The text is both the name of the case
    /// and the key of the switch below; "the window is closed" is the one that falls to its default
    /// branch.
    /// </summary>
    [Theory]
    [InlineData("a few seconds after the change")]
    [InlineData("another model is run")]
    [InlineData("the window is closed")]
    [InlineData("the quit prompt is answered yes")]
    [InlineData("the rate prompt is answered later")]
    public void ThePaintingIsKeptAndComesBackAsOneUndoStep(string when)
    {
        using var dir = new TempDir();
        byte[] clean, painted;
        using (var app = new AppHost(dir.path, frameSeconds: 0.05f))
        {
            Load(app, ResolutionSize.PX256);
            clean = (byte[])Paint.texture.pixels.Clone();
            painted = PaintPattern(1);
            app.Run(1f);
            UntilIdle(app);
            Assert.False(File.Exists(KeptPath(app))); // still within the quiet time
            switch (when)
            {
                case "a few seconds after the change": app.Run(PaintingKeeper.QuietSeconds); break;
                case "another model is run": GameManager.instance.LoadAssetIntoScene(GameStatics.defaultAsset); break;
                case "the quit prompt is answered yes":
                    // This flag picks the prompt that quitting brings up: true leads to the quit
                    // prompt, false to the rate prompt in the next case. Each case sets it, so no
                    // earlier state decides.
                    GameStatics.saveData.isRateMessageAsked = true;
                    app.ui.QuitLogic();
                    app.Step(2);
                    Assert.Equal(UIManager.QuitPromptText, app.Popup._messageTxt.text);
                    app.Click(app.Popup._positiveButton);
                    break;
                case "the rate prompt is answered later":
                    GameStatics.saveData.isRateMessageAsked = false;
                    app.ui.QuitLogic();
                    app.Step(2);
                    Assert.Equal(UIManager.RatePromptText, app.Popup._messageTxt.text);
                    app.Click(app.Popup._negativeButton);
                    break;
                default: Application.Close(); break;
            }
            UntilIdle(app);
            // The save must already hold the whole painting here, before the host is disposed, so
            // disposal can't be what wrote it.
            Assert.Equal(painted, KeptPixels(KeptPath(app)));

            if (when == "another model is run")
            {
                // Back in the same run: the painting is on the new copy of the model.
                app.Run(0.4f);
                app.UntilPaintReady();
                UntilIdle(app);
                Assert.Equal("Your last painting of ak-47 is back", iMessageCore.currentMessage);
                Assert.Equal(painted, Paint.texture.pixels);
            }
        }

        using (var again = new AppHost(dir.path, frameSeconds: 0.05f))
        {
            Load(again, ResolutionSize.PX256);
            Assert.Equal(painted, Paint.texture.pixels);
            Assert.Equal("Your last painting of ak-47 is back", iMessageCore.currentMessage);
            // Nothing changed since it was read: nothing is written again.
            var written = File.GetLastWriteTimeUtc(KeptPath(again));
            // Runs longer than the quiet time, so a restore that was wrongly counted as a change
            // would have been saved by now and moved the file's write time.
            again.Run(PaintingKeeper.QuietSeconds + 0.5f);
            UntilIdle(again);
            Assert.Equal(written, File.GetLastWriteTimeUtc(KeptPath(again)));
            // One undo must lead straight back to the unpainted model, which shows that the
            // restored painting went in as a single step on top of it.
            Assert.True(Paint.Undo());
            Assert.Equal(clean, Paint.texture.pixels);
        }
    }

    /// <summary>
    /// Saves repeatedly after small changes and compares the full picture each time, so a save that
    /// missed a changed tile, or one changed back by an undo, would show up. The first save of a
    /// full noise pattern gives every tile content that can't be mistaken for a blank one.
    /// </summary>
    [Fact]
    public void EachSaveAfterDabsAndUndoesHoldsTheWholePaintingAsItIs()
    {
        using var app = new AppHost(frameSeconds: 0.05f);
        Load(app, ResolutionSize.PX512);
        PaintPattern(3);
        var keeper = GameManager.instance.keeper;
        keeper.SaveNow();
        UntilIdle(app);
        var random = new Random(9);
        var vertices = Paint.paintMesh.vertices;
        var map = Paint.texelMap;
        for (int round = 0; round < 6; round++)
        {
            // A few dabs (a handful of tiles), sometimes one taken back, then a save.
            var target = Paint.paintTarget;
            for (int d = 0; d < 3; d++)
            {
                // Each dab is a step of its own, so the undo below takes back only the last of the
                // three. Rounds 1, 3 and 5 therefore save two new dabs, and rounds 0, 2 and 4 save
                // three.
                target.BeginStep();
                SphereBrush.Dab(target, map, vertices[random.Next(vertices.Length)], 0.05f, new Color((float)random.NextDouble(), 0.2f, 0.9f, 1));
                target.EndStep();
            }
            if (round % 2 == 1) Paint.Undo();
            keeper.SaveNow();
            UntilIdle(app);
            Assert.Equal(Paint.texture.pixels, KeptPixels(KeptPath(app)));
        }
    }

    /// <summary>
    /// Covers scaling down by 2, up by 2 and up by 16. A single flat colour is used because scaling
    /// must leave it exactly as it was, whatever filter is applied, so the texels can be compared
    /// without a tolerance.
    /// </summary>
    [Theory]
    [InlineData(ResolutionSize.PX256, ResolutionSize.PX128)]
    [InlineData(ResolutionSize.PX256, ResolutionSize.PX512)]
    [InlineData(ResolutionSize.PX128, ResolutionSize.PX2048)]
    public void APaintingKeptAtAnotherSizeIsScaledToTheChosenOne(ResolutionSize keptAt, ResolutionSize loadAt)
    {
        using var dir = new TempDir();
        using (var app = new AppHost(dir.path, frameSeconds: 0.05f))
        {
            Load(app, keptAt);
            var target = Paint.paintTarget;
            target.BeginStep();
            TextureFill.Fill(target, null, Red);
            target.EndStep();
            // The fill is too recent for the quiet time to have passed, so closing is what makes
            // the keeper save it.
            Application.Close();
            UntilIdle(app);
        }
        using var again = new AppHost(dir.path, frameSeconds: 0.05f);
        Load(again, loadAt);
        Assert.Equal((int)loadAt, Paint.texture.width);
        var px = Paint.texture.pixels;
        // Checked in a plain loop since the largest case has 2048 x 2048 x 4 = 16,777,216 bytes;
        // dividing the byte index by 4 names the texel that failed.
        for (int i = 0; i < px.Length; i += 4)
            if (px[i] != 255 || px[i + 1] != 0 || px[i + 2] != 0 || px[i + 3] != 255)
                Assert.Fail($"texel {i / 4} is not the kept red");
    }

    [Theory]
    [InlineData("not a picture")]
    [InlineData("")]
    [InlineData("\x89PNG\r\n\x1a\n cut short")]
    public void AnUnreadableKeptPaintingIsMovedAsideAndTheModelLoadsClean(string content)
    {
        using var dir = new TempDir();
        // A keeper built on the folder without a host gives the path where the app will look, so
        // the bad file can be in place before the first load.
        var path = new PaintingKeeper(dir.path).PathOf("ak-47");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Latin-1 turns each character up to 0xFF into one byte, so \x89 stays the single byte
        // that starts a PNG signature; UTF-8 would make two of it.
        var bytes = System.Text.Encoding.Latin1.GetBytes(content);
        File.WriteAllBytes(path, bytes);
        // Empties the log so that the error line found below must come from this load.
        Debug.ClearRecent();

        using var app = new AppHost(dir.path, frameSeconds: 0.05f);
        Load(app, ResolutionSize.PX128);

        Assert.False(File.Exists(path));
        Assert.Equal(bytes, File.ReadAllBytes(path + ".bad"));
        Assert.Contains(Debug.RecentLines(), l => l.Contains("[error]") && l.Contains(".bad"));
        Assert.Equal(0, Paint.paintTarget.history.undoCount);
        Assert.NotEqual("Your last painting of ak-47 is back", iMessageCore.currentMessage);
    }

    /// <summary>
    /// Saves a small picture on a 160 KB disk, fills the disk, then tries a save that can't fit.
    /// The flat red packs into very little, while the noise has 128 x 128 x 3 = 49,152 random
    /// colour bytes that hardly compress, so it needs far more room than is left.
    /// </summary>
    [TmpfsFact]
    public void AFullDiskKeepsTheLastKeptPaintingAndSaysSo()
    {
        using var dir = new TempDir();
        Assert.Equal(0, Run("mount", $"-t tmpfs -o size=160k tmpfs {dir.path}"));
        try
        {
            using var app = new AppHost(dir.path, frameSeconds: 0.05f);
            Load(app, ResolutionSize.PX128);
            var target = Paint.paintTarget;
            target.BeginStep();
            TextureFill.Fill(target, null, Red);
            target.EndStep();
            GameManager.instance.keeper.SaveNow();
            UntilIdle(app);
            var kept = File.ReadAllBytes(KeptPath(app));
            // Then the disk fills up.
            using (var filler = File.Create(Path.Combine(dir.path, "filler")))
            {
                // Writes until the disk refuses. Flushing to disk on each pass makes the failure
                // surface here, inside the try.
                try { while (true) { filler.Write(new byte[4096]); filler.Flush(true); } }
                catch (IOException) { }
            }
            Debug.ClearRecent();
            PaintPattern(7);
            GameManager.instance.keeper.SaveNow();
            UntilIdle(app);
            app.Step();

            Assert.Equal("Your painting could not be saved", iMessageCore.currentMessage);
            Assert.Contains(Debug.RecentLines(), l => l.Contains("[error]") && l.Contains("last kept one stays"));
            var after = File.ReadAllBytes(KeptPath(app));
            Assert.Equal(kept, after);
            // The failed save must also clear up its half-written temporary file, which would
            // otherwise go on taking space on the full disk.
            Assert.DoesNotContain(Directory.GetFiles(Path.GetDirectoryName(KeptPath(app))!), f => f.EndsWith(".tmp"));
        }
        finally { Run("umount", $"-l {dir.path}"); }
    }

    /// <summary>
    /// Runs a command to its end and returns its exit code; its output is redirected to keep it out
    /// of the test log and is not read.
    /// </summary>
    internal static int Run(string file, string args)
    {
        using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
        p.WaitForExit();
        return p.ExitCode;
    }
}

/// <summary>A case that mounts a small tmpfs; skipped where mounting is not allowed.</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    /// <summary>
    /// Finds out by trying: it mounts a 16 KB tmpfs on a fresh folder and unmounts it again. Lazy
    /// keeps the answer, so the probe runs once per process however many tests carry the attribute.
    /// A non-zero exit means mounting is refused, and a Win32Exception means the command could not
    /// be started.
    /// </summary>
    static readonly Lazy<bool> canMount = new(() =>
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintsmith-mount-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            using var p = Process.Start(new ProcessStartInfo("mount", $"-t tmpfs -o size=16k tmpfs {dir}") { RedirectStandardError = true })!;
            p.WaitForExit();
            if (p.ExitCode != 0) return false;
            using var u = Process.Start("umount", dir)!;
            u.WaitForExit();
            return true;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
        finally { try { Directory.Delete(dir); } catch (IOException) { } }
    });

    /// <summary>
    /// Setting Skip here, as the attribute is built, makes xUnit report the test as skipped with
    /// this reason instead of running it.
    /// </summary>
    public TmpfsFactAttribute()
    {
        if (!canMount.Value) Skip = "mounting a tmpfs is not allowed here";
    }
}

/// <summary>A process killed at any point of painting and keeping leaves a whole painting, at most one save old.</summary>
public sealed class KeptPaintingKillTests
{
    /// <summary>
    /// Starts 5 rounds of 8 child processes that paint and save in folders of their own, and kills
    /// each after a random delay below 600 ms. Each child prints its progress, and the number read
    /// back from the kept picture is checked against the last "saved" and "painted" lines.
    /// </summary>
    [Fact]
    public async Task AKillAtARandomPointLeavesAReadablePaintingAtMostOneSaveOld()
    {
        using var dir = new TempDir();
        var random = new Random(1515);
        int checkedFiles = 0;
        for (int round = 0; round < 5; round++)
        {
            var folders = Enumerable.Range(0, 8).Select(i => Directory.CreateDirectory(Path.Combine(dir.path, $"r{round}-{i}")).FullName).ToArray();
            var children = folders.Select(f => ChildProcess.Start("painting-saves", f)).ToArray();
            var outputs = new string[children.Length];
            try
            {
                await Task.WhenAll(children.Select(async (c, i) =>
                {
                    var lines = new List<string>();
                    // The delay counts only from the child's ready line, so slow starts don't use
                    // up the time meant for painting and saving.
                    var ready = await c.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
                    if (ready != ChildProcess.Ready)
                    {
                        c.Kill();
                        Assert.Fail($"the child did not start ({ready}): {await c.StandardError.ReadToEndAsync()}");
                    }
                    // Reading begins before the kill, so the child is never blocked on a full pipe
                    // and the lines it had written are still collected.
                    var reading = c.StandardOutput.ReadToEndAsync();
                    await Task.Delay(random.Next(0, 600));
                    c.Kill();
                    await c.WaitForExitAsync();
                    outputs[i] = await reading;
                })).WaitAsync(TimeSpan.FromSeconds(120));
                // 137 is 128 + 9, the exit code of a process ended by SIGKILL. Any other code
                // means the child stopped by itself, and its picture would prove nothing about
                // kills.
                foreach (var c in children)
                    if (c.ExitCode != 137) Assert.Fail($"the child exited with {c.ExitCode}: {await c.StandardError.ReadToEndAsync()}");
            }
            finally
            {
                foreach (var c in children) { if (!c.HasExited) c.Kill(); c.Dispose(); }
            }

            for (int i = 0; i < folders.Length; i++)
            {
                // Gives the number on the last line made of the word and a whole number, or 0 if
                // there is none. With the lines "painted 3", "saved 3", "painted 4" it gives 3 for
                // "saved" and 4 for "painted", so the kept picture may be number 3 or 4.
                int Last(string word) => outputs[i].Split('\n').Select(l => l.Trim().Split(' '))
                    .Where(w => w.Length == 2 && w[0] == word && int.TryParse(w[1], out _)).Select(w => int.Parse(w[1])).DefaultIfEmpty(0).Last();
                int saved = Last("saved"), painted = Last("painted");
                var path = new PaintingKeeper(folders[i]).PathOf("ak-47");
                Assert.False(File.Exists(path + ".bad"));
                if (!File.Exists(path))
                {
                    Assert.Equal(0, saved); // killed before the first save ended
                    continue;
                }
                var kept = ImageCodec.Decode(File.ReadAllBytes(path));
                Assert.True(kept != null, $"after a kill the kept painting of run {round}-{i} cannot be read");
                Assert.Equal((256, 256), (kept.width, kept.height));
                int n = ChildProcess.PaintingNumber(kept.pixels);
                // The last save reported done, or the one under way when the kill came.
                Assert.InRange(n, Math.Max(saved, 1), Math.Max(painted, 1));
                checkedFiles++;
            }
        }
        // Guards against a hollow pass: if most kills came before a first save, the checks above
        // would have been skipped by the continue.
        Assert.True(checkedFiles >= 20, $"only {checkedFiles} of the 40 kills came after a first save");
    }
}
