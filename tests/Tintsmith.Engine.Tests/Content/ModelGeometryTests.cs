/*
 * Checks the shape of the generated models from their vertex data. One test walks a model's parts
 * and combines three signs of correct winding: faces against stored normals, signed volume, and
 * directed edges that cancel out. The other pins the rifle's size, centring and part order in
 * model units, using the paint mesh for extents and node translations for part positions.
 */
using System.Numerics;
using SharpGLTF.Schema2;

namespace Tintsmith.Engine.Tests.Content;

/// <summary>Faces point out, shading agrees with winding, and the rifle sits where the orbit camera expects it.</summary>
[Collection(GeneratedModelsCollection.Name)]
public class ModelGeometryTests(GeneratedModels models)
{
    public static TheoryData<string> Names => new(GeneratedModels.Names);

    [Theory, MemberData(nameof(Names))]
    public void Every_part_is_closed_counter_clockwise_outward_with_matching_normals(string name)
    {
        foreach (var part in Parts(models.Load(name)))
        {
            var mesh = MeshData.Of(part.Mesh);
            double volume = 0;
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                var (a, b, c) = (mesh.Positions[mesh.Indices[t]], mesh.Positions[mesh.Indices[t + 1]], mesh.Positions[mesh.Indices[t + 2]]);
                // Signed volume of the tetrahedron from the origin to this triangle; over a closed
                // surface the origin's place cancels out. Corners (1,0,0), (0,1,0), (0,0,1) give
                // +1/6, and swapping two gives -1/6.
                volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
                var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                // A limit of 0.3 allows about 72 degrees, leaving room for smooth shading. A
                // zero-area triangle normalizes to NaN and fails the comparison.
                for (int k = 0; k < 3; k++)
                    Assert.True(Vector3.Dot(face, mesh.Normals[mesh.Indices[t + k]]) > 0.3f, $"{part.Name}: triangle {t / 3} faces against its normal");
            }
            // Positive only when the front faces look outward all round.
            Assert.True(volume > 0, $"{part.Name}: signed volume {volume}");
            Assert.Equal(0, EdgeBalance(mesh));
        }
    }

    [Fact]
    public void Rifle_lies_along_x_with_the_muzzle_forward_and_the_magazine_ahead_of_the_grip()
    {
        var model = models.Load("ak-47");
        var paint = MeshData.Of(model.LogicalNodes.Single(n => n.Name == "noRender").Mesh);
        var min = paint.Positions.Aggregate(Vector3.Min);
        var max = paint.Positions.Aggregate(Vector3.Max);
        Assert.InRange(max.X - min.X, 80, 90);
        Assert.True(max.X - min.X > 2 * (max.Y - min.Y), "longest along X");
        Assert.True(max.Z - min.Z < 8, "thin across Z");
        Assert.InRange((min.X + max.X) / 2, -5, 5);
        Assert.InRange((min.Y + max.Y) / 2, -10, 5);

        // Reads the node's own position, not the centre of its geometry, and needs the exact name:
        // Single throws on none or two.
        Vector3 At(string part) => model.LogicalNodes.Single(n => n.Name == part).LocalTransform.Translation;
        Assert.True(At("Barrel").X > At("Receiver").X && At("Receiver").X > At("Stock").X);
        Assert.True(At("Magazine").X > At("PistolGrip").X);
        Assert.True(At("Magazine").Y < At("Receiver").Y && At("PistolGrip").Y < At("Receiver").Y);
        Assert.True(At("GasTube").Y > At("Barrel").Y);
        Assert.True(At("FrontSight").X > At("RearSight").X);
    }

    static IEnumerable<Node> Parts(ModelRoot model) =>
        model.DefaultScene.VisualChildren.Single().VisualChildren.Where(c => c.Name != "noRender");

    /// <summary>
    /// Each directed edge, welded by position, must be matched by its reverse: zero for a closed,
    /// consistently wound surface, whatever the split of vertices for hard edges and UV seams.
    /// </summary>
    static int EdgeBalance(MeshData mesh)
    {
        var weld = new Dictionary<(int, int, int), int>();
        int Key(int i)
        {
            // Rounds to a thousandth of a unit, so the copies of a vertex split for normals or UVs
            // get one id: 1.2341 and 1.2344 both become 1234.
            var p = mesh.Positions[i] * 1000;
            var k = ((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z));
            if (!weld.TryGetValue(k, out int id)) weld[k] = id = weld.Count;
            return id;
        }
        var count = new Dictionary<(int, int), int>();
        for (int t = 0; t < mesh.Indices.Length; t += 3)
            for (int e = 0; e < 3; e++)
            {
                int a = Key(mesh.Indices[t + e]), b = Key(mesh.Indices[t + (e + 1) % 3]);
                // A neighbour that walks the shared edge the other way cancels both entries. A
                // lone triangle leaves 6 non-zero entries, two per edge; an edge whose ends weld
                // together cancels itself.
                count[(a, b)] = count.GetValueOrDefault((a, b)) + 1;
                count[(b, a)] = count.GetValueOrDefault((b, a)) - 1;
            }
        return count.Values.Count(v => v != 0);
    }
}
