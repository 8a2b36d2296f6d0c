using System.Numerics;
using SharpGLTF.Schema2;

namespace Tintsmith.Engine.Tests.Content;

/// <summary>The tool writes the same bytes every run, and the committed models are what it writes now.</summary>
[Collection(GeneratedModelsCollection.Name)]
public class ContentToolOutputTests(GeneratedModels models)
{
    public static TheoryData<string> Names => new(GeneratedModels.Names);

    [Fact]
    public void A_second_run_writes_identical_files()
    {
        string again = Path.Combine(Path.GetTempPath(), "tintsmith-models-" + Guid.NewGuid().ToString("N"));
        try
        {
            GeneratedModels.RunTool(models.RepoRoot, again);
            Assert.Equal(GeneratedModels.Names.Select(n => n + ".glb").Order(),
                Directory.GetFiles(again).Select(Path.GetFileName).Order());
            foreach (var name in GeneratedModels.Names)
                Assert.True(File.ReadAllBytes(models.PathOf(name)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(again, name + ".glb"))),
                    $"{name}.glb differs between runs");
        }
        finally
        {
            if (Directory.Exists(again)) Directory.Delete(again, recursive: true);
        }
    }

    // Compared with a tolerance rather than byte for byte, so another machine's last float bit
    // does not fail it; a stale file after a change to the kit or a description does.
    [Theory, MemberData(nameof(Names))]
    public void Committed_model_matches_a_fresh_build(string name)
    {
        var committed = ModelRoot.Load(Path.Combine(models.RepoRoot, "assets", "models", name + ".glb"));
        var fresh = models.Load(name);
        var want = fresh.DefaultScene.VisualChildren.Single().VisualChildren.ToList();
        var have = committed.DefaultScene.VisualChildren.Single().VisualChildren.ToList();
        Assert.Equal(want.Select(n => n.Name), have.Select(n => n.Name));
        for (int i = 0; i < want.Count; i++)
        {
            Assert.True(Vector3.Distance(want[i].LocalTransform.Translation, have[i].LocalTransform.Translation) < 1e-3f, want[i].Name);
            var a = MeshData.Of(want[i].Mesh);
            var b = MeshData.Of(have[i].Mesh);
            Assert.Equal(a.Indices, b.Indices);
            Assert.All(a.Positions.Zip(b.Positions), p => Assert.True(Vector3.Distance(p.First, p.Second) < 1e-3f, want[i].Name));
            Assert.All(a.Uvs.Zip(b.Uvs), p => Assert.True(Vector2.Distance(p.First, p.Second) < 1e-4f, want[i].Name));
        }
    }
}
