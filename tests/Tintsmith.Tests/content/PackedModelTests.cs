using System.Numerics;
using Tintsmith.Content.Tests;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith.Tests;

/// <summary>A creator's own glTF model, not made by the model kit: packed, served, downloaded, run and painted.</summary>
public sealed class PackedModelTests
{
    [Fact]
    public void AModelFromAnotherToolIsPackedDownloadedAndRunWithItsParts()
    {
        using var temp = new TempDir();
        var glb = Path.Combine(temp.path, "blaster.glb");
        TestGltf.Write(glb, "Blaster", new("Body", Vector3.Zero), new("Barrel", new Vector3(2, 0, 0)), new("Grip", new Vector3(0, -1, 0)));
        var dlc = Path.Combine(temp.path, "blaster.dlc");
        Assert.Equal(0, Tintsmith.Content.Catalog.PackCommand.Run(glb, "Blaster X", dlc, autoPaintMesh: true, TextWriter.Null, TextWriter.Null));

        using var server = new ServedContent(Catalogs.Of(("Blaster X", "blaster_x.dlc", "gun")));
        server.Put("blaster_x.dlc", File.ReadAllBytes(dlc));
        using var d = new DownloadApp(server.BaseUrl);
        d.ui._click256resButton.onClick.Invoke();
        d.app.Run(0.5f);
        d.Download("Blaster X");
        Assert.Equal(new[] { "blaster_x.dlc" }, d.PackageFiles);

        d.ui._runDownloadSecButton.onClick.Invoke();
        d.Until(() => GameStatics.bundleAsset != GameStatics.defaultAsset, "the packed gun loads");
        d.app.Run(1f);

        Assert.Equal("Blaster X", d.ui.referenceString);
        var parts = d.ui._catalogParent.gameObject.GetComponentsInChildren<Button>()
            .Select(b => b.GetComponentInChildren<Text>(true).text).ToList();
        Assert.Equal(new[] { "Body", "Barrel", "Grip" }, parts);
        var paint = GameManager.instance.noRenderComponent;
        Assert.NotNull(paint);
        Assert.Equal((256, 256), (paint.texture.width, paint.texture.height));

        // The three boxes share one UV square: the gun paints through an atlas, whose layout is
        // kept beside its painting, and every part shows the paint texture.
        Assert.NotNull(paint.atlas);
        var kept = AtlasFiles.PathOf(Path.Combine(d.dataDir, PaintingKeeper.FolderName), "Blaster X");
        d.Until(() => File.Exists(kept), "the atlas is kept beside the painting");
        Assert.Equal(paint.atlas.islands, AtlasFiles.Read(Path.Combine(d.dataDir, PaintingKeeper.FolderName), "Blaster X").islands);
        var material = paint.GetComponent<MeshRenderer>().sharedMaterial;
        Assert.All(GameManager.instance.mainModel.GetComponentsInChildren<MeshRenderer>(true), r => Assert.Same(material, r.sharedMaterial));
        Assert.Same(paint.texture, material.mainTexture);

        // A saved skin is the atlas, and its layout goes beside the model's skins.
        d.ui._saveTexData.ifield.text = "red one";
        d.ui.SaveSkin();
        var skins = d.ui.RootDirectory + UIManager.SavedFolderPart + SkinFileNames.SafeFolderName("Blaster X");
        d.Until(() => File.Exists(Path.Combine(skins, "red one.png")), "the skin is saved");
        d.Until(() => File.Exists(Path.Combine(skins, AtlasFiles.FileName)), "the atlas goes beside the saved skin");
        Assert.Equal(File.ReadAllBytes(kept), File.ReadAllBytes(Path.Combine(skins, AtlasFiles.FileName)));
    }
}
