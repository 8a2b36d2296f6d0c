/*
 * These tests check that a model's finish (kind, roughness and wear) and a hand-painted wear mask
 * survive from one run of the app to the next through the data folder. A run is an AppHost on a
 * temporary folder: Load brings up the model and waits until painting, wear and the keeper have
 * settled, the test changes or plants files, and a second host on the same folder, or a first host
 * on planted files, reads them. GameManager.instance and PaintFinish.instance are static, so the
 * helpers act on the host that is currently running, and one host is disposed before the next
 * starts.
 */
using System.Numerics;
using Tintsmith.Engine;

namespace Tintsmith.Tests;

/// <summary>The finish, the wear and a painted wear mask are kept with the model's painting and come back when it loads again.</summary>
public sealed class KeptFinishTests
{
    static GameManager gm => GameManager.instance;
    static PaintFinish finish => PaintFinish.instance;

    /// <summary>
    /// The order matters: the size click starts the load, and the keeper is waited for last,
    /// because its reading may still change the finish and mask after the paint and wear are ready.
    /// </summary>
    static void Load(AppHost app)
    {
        app.ui.ResolutionButtonClick(ResolutionSize.PX128);
        app.Run(0.4f);
        app.UntilPaintReady();
        app.UntilWearReady();
        UntilIdle(app);
    }

    /// <summary>
    /// Steps frames until the keeper has no reading or writing left. The 20 second limit is real
    /// time, not frame time, so a stuck keeper fails with a message instead of hanging the run.
    /// </summary>
    static void UntilIdle(AppHost app)
    {
        var give = DateTime.UtcNow.AddSeconds(20);
        while (!gm.keeper.idle)
        {
            Assert.True(DateTime.UtcNow < give, "the kept painting was not written or read in time");
            Thread.Sleep(1);
            app.Step();
        }
    }

    [Theory]
    [InlineData(FinishKind.Gloss, 0.2f, 0.35f)]
    [InlineData(FinishKind.BareMetal, 0.7f, 1f)]
    [InlineData(FinishKind.Matte, 0.35f, 0f)]
    public void TheFinishAndThePaintedWearComeBackInANewRun(FinishKind kind, float roughness, float wear)
    {
        using var data = new TempDir();
        byte[] painted;
        var app = new AppHost(data.path, frameSeconds: 0.02f);
        try
        {
            Load(app);
            Assert.Same(finish.finish, gm.noRenderComponent.GetComponent<MeshRenderer>().sharedMaterial.finish);
            finish.SetKind(kind);
            finish.SetRoughness(roughness);
            finish.SetWear(wear);
            // A dab of "less worn" on the mask, where the model is.
            var map = gm.noRenderComponent.texelMap;
            Vector3 at = default;
            // The empty body is intended: the condition does the work, walking the texels row by
            // row (x is i % width, y is i / width) until one lies on the model and its point lands
            // in at.
            for (int i = 0; i < map.width * map.height && !map.TryGetPoint(i % map.width, i / map.width, out at, out _); i++) { }
            // The radius is a tenth of the diagonal of the model's bounds, so the dab scales with
            // the model.
            finish.mask.Paint(at, (map.boundsMax - map.boundsMin).Length() * 0.1f, -1f);
            painted = (byte[])finish.mask.values.Clone();
            // Without this check a dab that changed nothing would let the last comparison pass
            // even if no mask had been kept.
            Assert.NotEqual(finish.mask.map.exposure, painted);
            // Runs just past the quiet time, so the save comes from waiting and not from closing
            // the app.
            app.Run(PaintFinish.QuietSeconds + 0.1f);
            UntilIdle(app);
        }
        finally { app.Dispose(); }

        var json = File.ReadAllText(Path.Combine(data.path, PaintingKeeper.FolderName, "ak-47", PaintingKeeper.SlotsFileName));
        Assert.Contains("\"finish\"", json);
        Assert.True(File.Exists(Path.Combine(data.path, PaintingKeeper.FolderName, "ak-47", PaintingKeeper.WearFileName)));

        using var again = new AppHost(data.path, frameSeconds: 0.02f);
        Load(again);
        Assert.Equal(kind, finish.finish.kind);
        Assert.Equal(roughness, finish.finish.roughness, 3);
        Assert.Equal(wear, finish.finish.wear, 3);
        Assert.Equal(painted, finish.mask.values);
    }

    /// <summary>
    /// The planted values are wrong in different ways: an unknown kind name, text where a number
    /// belongs, a list in place of the object, a fractional kind, and 1e300, which is beyond the
    /// range of a float. The load must still end with a defined kind and both numbers within 0 to
    /// 1.
    /// </summary>
    [Theory]
    [InlineData("{\"slots\":{},\"finish\":{\"kind\":\"Chrome\",\"roughness\":7,\"wear\":\"lots\"}}")]
    [InlineData("{\"slots\":{},\"finish\":[1,2,3]}")]
    [InlineData("{\"slots\":{},\"finish\":{\"kind\":3.5,\"roughness\":-1,\"wear\":1e300}}")]
    public void AKeptFinishOutOfRangeLoadsWithinRange(string kept)
    {
        using var data = new TempDir();
        var folder = Path.Combine(data.path, PaintingKeeper.FolderName, "ak-47");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, PaintingKeeper.SlotsFileName), kept);
        using var app = new AppHost(data.path, frameSeconds: 0.02f);
        Load(app);
        Assert.True(Enum.IsDefined(finish.finish.kind));
        Assert.InRange(finish.finish.roughness, 0f, 1f);
        Assert.InRange(finish.finish.wear, 0f, 1f);
    }

    [Fact]
    public void AKeptWearMaskThatIsNotAPictureIsMovedAsideAndTheComputedWearIsUsed()
    {
        using var data = new TempDir();
        var folder = Path.Combine(data.path, PaintingKeeper.FolderName, "ak-47");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, PaintingKeeper.WearFileName), "not a picture");
        using var app = new AppHost(data.path, frameSeconds: 0.02f);
        Load(app);
        Assert.Equal(finish.mask.map.exposure, finish.mask.values);
        Assert.True(File.Exists(Path.Combine(folder, PaintingKeeper.WearFileName + ".bad")));
    }
}
