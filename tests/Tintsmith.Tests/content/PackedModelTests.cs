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

        // A dab on the body, through the paint mesh, texel map and texture the app made, leaves the
        // barrel's and the grip's texels as they were (their UVs were the body's before the atlas).
        d.Until(() => paint.isReady, "the gun can be painted");
        var before = paint.texture.pixels.ToArray();
        var target = paint.paintTarget;
        target.BeginStep();
        Tintsmith.Painting.SphereBrush.Dab(target, paint.texelMap, new Vector3(0, 0, 0.5f), 0.3f, new Color(1, 0, 0, 1));
        target.EndStep();
        var mesh = paint.GetComponent<MeshFilter>().sharedMesh;
        int size = paint.texture.width, bodyChanged = 0;
        Vector3[] centres = [Vector3.Zero, new(2, 0, 0), new(0, -1, 0)];
        for (int t = 0; t < mesh.triangles.Length; t += 3)
        {
            var (a, b, c) = (mesh.triangles[t], mesh.triangles[t + 1], mesh.triangles[t + 2]);
            var centre = (mesh.vertices[a] + mesh.vertices[b] + mesh.vertices[c]) / 3;
            bool body = centres.MinBy(p => Vector3.Distance(p, centre)) == Vector3.Zero;
            Tintsmith.Engine.Geometry.UvAtlas.Raster(mesh.uv[a] * size, mesh.uv[b] * size, mesh.uv[c] * size, size, size, (x, y) =>
            {
                int i = (y * size + x) * 4;
                bool same = paint.texture.pixels.AsSpan(i, 4).SequenceEqual(before.AsSpan(i, 4));
                if (body) bodyChanged += same ? 0 : 1;
                else Assert.True(same, $"the dab on the body changed texel {x},{y} of another part");
            });
        }
        Assert.True(bodyChanged > 0, "the dab did not paint the body");

        // A saved skin is the atlas, and its layout goes beside the model's skins.
        d.ui._saveTexData.ifield.text = "red one";
        d.ui.SaveSkin();
        var skins = d.ui.RootDirectory + UIManager.SavedFolderPart + SkinFileNames.SafeFolderName("Blaster X");
        d.Until(() => File.Exists(Path.Combine(skins, "red one.png")), "the skin is saved");
        d.Until(() => File.Exists(Path.Combine(skins, AtlasFiles.FileName)), "the atlas goes beside the saved skin");
        Assert.Equal(File.ReadAllBytes(kept), File.ReadAllBytes(Path.Combine(skins, AtlasFiles.FileName)));
    }
}
