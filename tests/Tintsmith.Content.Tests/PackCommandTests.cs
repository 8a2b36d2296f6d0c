/*
 * Writes small glTF models with TestGltf, packs them through the tool's command line and opens the
 * packages with ModelRecords to see what an app would get. The cases cover where the paint mesh
 * comes from (the model, or its meshes with --paint-mesh auto), what --atlas changes, and which
 * models are refused with exit code 1 and no package. Most runs happen in this process, with the
 * messages caught in two writers. One starts the tool separately, because the layer names it
 * depends on are shared by the whole process. The last test checks the committed packages.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Tintsmith.Engine;
using static Tintsmith.Content.Tests.TestGltf;

namespace Tintsmith.Content.Tests;

/// <summary>Packing glTF models the kit did not make: what becomes the parts and the paint mesh, and the models that are refused.</summary>
public sealed class PackCommandTests : IDisposable
{
    readonly TempDir temp = new();
    readonly StringWriter output = new(), errors = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Returns the exit code. The writers are not cleared between calls, so a test that packs twice
    /// would see both runs' messages.
    /// </summary>
    int Pack(params string[] args) => ContentCli.Run(["pack", .. args], output, errors);

    /// <summary>
    /// Three boxes of size 1 around these centres, 12 triangles each. Grip is put on another layer,
    /// so it belongs to the model but is not listed as a part.
    /// </summary>
    static readonly Part[] Blaster =
    [
        new("Body", new Vector3(0, 0, 0)),
        new("Barrel", new Vector3(1.5f, 0.2f, 0)),
        new("Grip", new Vector3(-0.5f, -1, 0), Extras: new JsonObject { ["layer"] = "Default" }),
    ];

    [Theory]
    [InlineData("Blaster", new[] { "Body", "Barrel" })]      // one root: its children are the parts, one kept off the colour layer
    [InlineData(null, new[] { "Body", "Barrel" })]           // several top nodes, as an exporter writes a scene: a root is made above them
    public void A_model_without_a_paint_mesh_packs_with_one_made_from_its_meshes(string rootName, string[] listed)
    {
        var model = temp.File("blaster.glb");
        Write(model, rootName, Blaster);
        var package = temp.File("out/ray.dlc");

        Assert.Equal(0, Pack(model, "--name", "Ray Blaster 2", "--out", package, "--paint-mesh", "auto"));

        // The record's name is the given name in lower case with underscores for spaces, while
        // modelName keeps it as typed.
        var record = ModelRecords.Load(package, "ray_blaster_2.asset");
        Assert.NotNull(record);
        Assert.Equal("Ray Blaster 2", record.modelName);
        Assert.Equal(listed, ModelRecords.Parts(record));
        var paintable = ModelRecords.Paintable(record);
        Assert.NotNull(paintable);
        // Every part's triangles, in the root's space: the barrel's box sits where the barrel does.
        var paintMesh = paintable.gameObject.GetComponent<MeshFilter>().sharedMesh;
        // Three boxes of 12 triangles, so Grip is paintable although it is not listed.
        Assert.Equal(3 * 12, paintMesh.triangles.Length / 3);
        Assert.Contains(paintMesh.vertices, v => Vector3.Distance(v, new Vector3(2, 0.7f, -0.5f)) < 1e-4f);
        // The paint mesh repeats the visible parts, so it must not be drawn on top of them.
        Assert.False(paintable.gameObject.GetComponent<MeshRenderer>().enabled);
    }

    [Fact]
    public void A_model_without_a_paint_mesh_is_refused_unless_asked_to_make_one()
    {
        var model = temp.File("blaster.glb");
        Write(model, "Blaster", Blaster);
        Assert.Equal(1, Pack(model, "--name", "Ray", "--out", temp.File("ray.dlc")));
        // The message has to give both the reason and the option that helps.
        Assert.Contains("no \"noRender\" child", errors.ToString());
        Assert.Contains("--paint-mesh auto", errors.ToString());
        Assert.False(File.Exists(temp.File("ray.dlc")));
    }

    /// <summary>
    /// The first value selects a case in the test's switch and the second is part of the expected
    /// message. A kind the switch does not know would write no model and so act like "missing
    /// file".
    /// </summary>
    public static TheoryData<string, string> Unusable => new()
    {
        { "no meshes", "has no meshes" },
        { "no UVs", "has no texture coordinates" },
        { "not glTF", "not a usable glTF 2.0 model" },
        { "missing file", "no such file" },
        { "bad name", "cannot name a package file" },
    };

    [Theory, MemberData(nameof(Unusable))]
    public void A_model_that_cannot_be_used_gets_a_clear_error_and_exit_code_1(string kind, string message)
    {
        var model = temp.File("model.glb");
        string name = "Ray";
        // Each case spoils one thing only. For "no UVs" a single bare mesh beside a good one is
        // enough, and "bad name" uses a sound model, so only the name can be to blame.
        switch (kind)
        {
            case "no meshes": Write(model, "Empty", new Part("A", Vector3.Zero, WithMesh: false), new Part("B", Vector3.One, WithMesh: false)); break;
            case "no UVs": Write(model, "Bare", new Part("A", Vector3.Zero), new Part("B", Vector3.One, WithUvs: false)); break;
            case "not glTF": File.WriteAllText(model, "solid cube\nfacet normal 0 0 1\nendsolid"); break;
            case "missing file": break;
            case "bad name": Write(model, "Blaster", Blaster); name = "../../etc/ray"; break;
        }
        // A paint mesh is asked for in each case, so the missing "noRender" child cannot be the
        // reason for the refusal.
        Assert.Equal(1, Pack(model, "--name", name, "--out", temp.File("ray.dlc"), "--paint-mesh", "auto"));
        Assert.Contains(message, errors.ToString());
        Assert.False(File.Exists(temp.File("ray.dlc")));
    }

    [Fact]
    public void A_model_with_its_own_paint_mesh_keeps_it()
    {
        var model = temp.File("own.glb");
        // Body and the paint mesh lie well apart, and the model is packed without --paint-mesh,
        // since it already has the child the tool looks for.
        Write(model, "Own", new Part("Body", Vector3.Zero), new Part("noRender", new Vector3(5, 0, 0)));
        Assert.Equal(0, Pack(model, "--name", "Own", "--out", temp.File("own.dlc")));
        var record = ModelRecords.Load(temp.File("own.dlc"), "own.asset");
        Assert.Equal(["Body"], ModelRecords.Parts(record));
        // The 12 triangles of the one "noRender" box. A mesh merged from both boxes would have 24.
        Assert.Equal(12, ModelRecords.Paintable(record).gameObject.GetComponent<MeshFilter>().sharedMesh.triangles.Length / 3);
    }

    [Fact]
    public void With_atlas_parts_sharing_one_uv_square_are_laid_into_one_atlas_and_the_output_names_size_and_parts()
    {
        var model = temp.File("blaster.glb");
        // Stock has no texture coordinates, which is refused without --atlas; here the atlas
        // supplies them.
        Write(model, "Blaster", [.. Blaster, new Part("Stock", new Vector3(-1.5f, 0, 0), WithUvs: false)]);
        var package = temp.File("ray.dlc");

        Assert.Equal(0, Pack(model, "--name", "Ray", "--out", package, "--paint-mesh", "auto", "--atlas"));

        // Four parts from x = -2 to 2, y = -1.5 to 0.7, z = -0.5 to 0.5.
        Assert.Matches(@"4 parts, size 4 x 2\.2 x 1, paint atlas of \d+ islands", output.ToString());
        var record = ModelRecords.Load(package, "ray.asset");
        // The output counts four parts and this list has three, because Grip is in the model but
        // off the colour layer.
        Assert.Equal(["Body", "Barrel", "Stock"], ModelRecords.Parts(record));
        // Laid out already: the app takes the UVs as they are, and every part has texels of its own.
        Assert.Null(ModelRecords.Paintable(record).atlas);
        // The parts are checked together, since they share one atlas and must not overlap each
        // other. The paint mesh repeats their triangles, so it is left out here and checked by
        // itself below.
        var meshes = record.modelObject.GetComponentsInChildren<MeshFilter>(includeInactive: true)
            .Where(f => f.gameObject.name != "noRender")
            .Select(f => new Tintsmith.Engine.Geometry.AtlasMesh(f.sharedMesh.vertices.Select(v => Vector3.Transform(v, f.transform.localToWorldMatrix)).ToArray(),
                f.sharedMesh.uv, f.sharedMesh.triangles)).ToList();
        // The filter goes by name and not by layer, so Grip is among the four.
        Assert.Equal(4, meshes.Count);
        Assert.True(Tintsmith.Engine.Geometry.UvAtlas.IsClean(meshes));
        var paintMesh = ModelRecords.Paintable(record).gameObject.GetComponent<MeshFilter>().sharedMesh;
        Assert.Equal(4 * 12, paintMesh.triangleCount);
        Assert.True(Tintsmith.Engine.Geometry.UvAtlas.IsClean([new(paintMesh.vertices, paintMesh.uv, paintMesh.triangles)]));
    }

    [Fact]
    public void Packed_without_atlas_the_app_lays_the_overlapping_parts_out_itself()
    {
        var model = temp.File("blaster.glb");
        Write(model, "Blaster", Blaster);
        Assert.Equal(0, Pack(model, "--name", "Ray", "--out", temp.File("ray.dlc"), "--paint-mesh", "auto"));
        // Without Stock the model reaches from x = -1 (Grip) to 2 (Barrel), y = -1.5 to 0.7 and z
        // = -0.5 to 0.5, which gives 3 x 2.2 x 1.
        Assert.Contains("3 parts, size 3 x 2.2 x 1,", output.ToString());
        Assert.DoesNotContain("atlas", output.ToString());
        var paintable = ModelRecords.Paintable(ModelRecords.Load(temp.File("ray.dlc"), "ray.asset"));
        // An atlas on the loaded paintable means the UVs were laid out on loading, in contrast to
        // the null after packing with --atlas.
        Assert.NotNull(paintable.atlas);
        var paintMesh = paintable.gameObject.GetComponent<MeshFilter>().sharedMesh;
        Assert.True(Tintsmith.Engine.Geometry.UvAtlas.IsClean([new(paintMesh.vertices, paintMesh.uv, paintMesh.triangles)]));
    }

    [Fact]
    public async Task The_tool_run_on_its_own_does_not_warn_about_the_colour_layer_it_assigns()
    {
        var model = temp.File("blaster.glb");
        Write(model, "Blaster", Blaster);
        // It has to be a separate process: ModelRecords defines the colour layer for the whole
        // test process, so a run in here could miss the warning.
        var run = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            ArgumentList = { typeof(ContentCli).Assembly.Location, "pack", model, "--name", "Ray", "--out", temp.File("ray.dlc"), "--paint-mesh", "auto" },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        using var process = System.Diagnostics.Process.Start(run)!;
        // Both streams are read from the start and at the same time. Waiting for the exit first
        // could hang once the tool had filled a pipe.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(2));
        Assert.Equal(0, process.ExitCode);
        Assert.Contains("3 parts", await stdout);
        Assert.DoesNotContain("does not exist", await stderr);
    }

    /// <summary>
    /// One case for each package in the committed folder, so a new package is tested without a
    /// change here. Sorting keeps the order of the cases the same on each machine.
    /// </summary>
    public static TheoryData<string> ShippedPackages => new(Directory.GetFiles(Path.Combine(Repo.Assets, "content", "zorvsetup2020"), "*.dlc").Select(Path.GetFileName).Order());

    [Theory, MemberData(nameof(ShippedPackages))]
    public void A_shipped_package_paints_through_its_own_uvs(string file)
    {
        var path = Path.Combine(Repo.Assets, "content", "zorvsetup2020", file);
        // Record and package share their base name: mp-5.dlc holds mp-5.asset.
        var record = ModelRecords.Load(path, Path.GetFileNameWithoutExtension(file) + ".asset");
        Assert.NotNull(record);
        var paintable = ModelRecords.Paintable(record);
        // No atlas made on loading means that the package's own UVs are used, as after packing
        // with --atlas.
        Assert.Null(paintable.atlas);
    }
}
