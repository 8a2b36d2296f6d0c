using Tintsmith.Engine;
using Tintsmith.TestSupport;

namespace Tintsmith.Tests;

/// <summary>Half-written files of a killed run, beside the settings, the kept paintings and the skins, are gone after a start; nothing else is.</summary>
public sealed class LeftoverFilesAtStartTests
{
    [Fact]
    public void LeftoversOfDeadRunsGoAndEverythingElseStays()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("reqdata2020.json"), DefaultSettings.Json(("isTutMessageAsked", true)));
        // Process ids above the kernel's largest are never running.
        string[] leftovers =
        [
            ".reqdata2020.json.99999999.tmp",
            ".dlc-list.json.99999998.tmp",
            "Paintings/ak-47/.paint.png.99999997.tmp",
            "DCIM/ZORV_TintsmithImages/SavedTextures/ak-47/.red.png.99999996.tmp",
            "DCIM/ZORV_TintsmithImages/ExportedTextures/ak-47/.red.tga.99999995.tmp",
            "DLC2020Update/.mp-5.dlc.99999994.part.tmp",
        ];
        // A write of a running process (1 is always running), the user's own hidden files and a plain name stay.
        string[] kept =
        [
            ".reqdata2020.json.1.tmp",
            ".keep-me",
            "Paintings/ak-47/paint.png",
            "Paintings/ak-47/.notes.tmp",
            "DCIM/ZORV_TintsmithImages/SavedTextures/ak-47/red.png",
            "DCIM/ZORV_TintsmithImages/SavedTextures/ak-47/.x.12a.tmp",
        ];
        foreach (var f in leftovers.Concat(kept))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(dir.File(f)));
            File.WriteAllText(dir.File(f), "x");
        }

        using var app = new AppHost(dir.path, frameSeconds: 0.02f);
        app.Step(3);

        Assert.All(leftovers, f => Assert.False(File.Exists(dir.File(f)), $"{f} is left"));
        Assert.All(kept, f => Assert.True(File.Exists(dir.File(f)), $"{f} is gone"));
    }
}
