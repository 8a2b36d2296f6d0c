/*
 * Defines the command-line tool's command tree and runs it. Each command's action reads its parsed
 * options and passes plain values on: build, stickers and pack go to other classes, while models
 * is handled here. That path builds each gun model, writes it as a .glb, prints a summary line
 * with its UV coverage and, on request, writes two preview pictures. Results go to the writers
 * given by the caller, and each action's integer is its exit code.
 */
using System.CommandLine;
using Tintsmith.Content.Catalog;
using Tintsmith.Content.Kit;
using Tintsmith.Content.Models;
using Tintsmith.Tools;

namespace Tintsmith.Content;

/// <summary>The tool's commands: models, build, stickers and pack (see <c>--help</c>).</summary>
public static class ContentCli
{
    /// <summary>
    /// Blocks until the asynchronous run ends, so the caller gets a plain exit code. The writers
    /// are passed twice: the command actions capture them, and the runner takes them as well.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors) =>
        ToolCommandLine.RunAsync(Commands(output, errors), args, output, errors).GetAwaiter().GetResult();

    static Command Commands(TextWriter output, TextWriter errors)
    {
        var root = ToolCommandLine.Root("Tintsmith.Content", "Builds the built-in models and pictures, writes content folders and packs glTF models.");

        var modelsOut = new Option<string>("--out") { Description = "Folder for NAME.glb", HelpName = "DIR", DefaultValueFactory = _ => "assets/models" };
        var preview = new Option<string>("--preview") { Description = "Also write NAME-side.png and NAME-tex.png here, for a look by eye", HelpName = "DIR" };
        var models = new Command("models", "Writes the built-in gun models") { modelsOut, preview };
        models.SetAction(r => Models(r.GetValue(modelsOut), r.GetValue(preview), output));

        var buildOut = new Option<string>("--out") { Description = "Content folder to write (catalog and packages)", HelpName = "DIR", Required = true };
        var assets = new Option<string>("--assets") { Description = "Assets folder for the built-in catalog text and the entries' pictures", HelpName = "DIR", DefaultValueFactory = _ => "assets" };
        var build = new Command("build", "Writes a content folder and the built-in catalog") { buildOut, assets };
        // Returns 0 whenever ContentBuild.Run returns, so a failed build can only show itself by
        // throwing.
        build.SetAction(r =>
        {
            ContentBuild.Run(r.GetValue(buildOut), r.GetValue(assets), output);
            return 0;
        });

        var stickersOut = new Option<string>("--out") { Description = "Folder for NAME.png", HelpName = "DIR", DefaultValueFactory = _ => "assets/stickers" };
        var stickers = new Command("stickers", "Draws the shipped sticker pictures") { stickersOut };
        stickers.SetAction(r =>
        {
            foreach (var path in Stickers.StickerArt.WriteAll(r.GetValue(stickersOut))) output.WriteLine(path);
            return 0;
        });

        var model = new Argument<string>("MODEL") { Description = "The glTF 2.0 model (.glb or .gltf)" };
        var name = new Option<string>("--name") { Description = "Display name; the package's record is named after it", HelpName = "NAME", Required = true };
        var packOut = new Option<string>("--out") { Description = "Package file to write", HelpName = "FILE.dlc", Required = true };
        var paintMesh = new Option<string>("--paint-mesh") { Description = "Make a paint mesh from the model's meshes when it has none", HelpName = "auto" };
        // With auto as the only accepted value, the pack action can reduce this option to a bool;
        // leaving it out gives null, which compares as false.
        paintMesh.AcceptOnlyFromAmong("auto");
        var atlas = new Option<bool>("--atlas") { Description = "Lay parts whose UVs overlap, mirror, tile or are missing into one paint atlas" };
        var pack = new Command("pack", "Packs a glTF 2.0 model into a package") { model, name, packOut, paintMesh, atlas };
        pack.SetAction(r => PackCommand.Run(r.GetValue(model), r.GetValue(name), r.GetValue(packOut), r.GetValue(paintMesh) == "auto",
            r.GetValue(atlas), output, errors));

        root.Subcommands.Add(models);
        root.Subcommands.Add(build);
        root.Subcommands.Add(stickers);
        root.Subcommands.Add(pack);
        return root;
    }

    static int Models(string outDir, string previewDir, TextWriter output)
    {
        Directory.CreateDirectory(outDir);
        foreach (var describe in GunModels.All)
        {
            var built = describe().Build();
            string path = Path.Combine(outDir, built.Name + ".glb");
            File.WriteAllBytes(path, GlbWriter.Write(built));
            // UVs are fractions of the texture, so the summed triangle areas give the share of it
            // in use: 0.625 prints as about 62.5 percent. Padding and gaps between islands are not
            // counted.
            float coverage = built.Parts.SelectMany(p => p.Charts).Sum(UvArea);
            output.WriteLine($"{path}: {built.Parts.Count} parts, {built.TriangleCount} triangles, " +
                $"{built.TexelDensity:0.00} texels/unit, UV coverage {coverage:P1}");
            // The preview option has no default, so it is null when omitted and no pictures are
            // written.
            if (previewDir != null) WritePreviews(built, previewDir);
        }
        return 0;
    }

    static void WritePreviews(BuiltModel built, string dir)
    {
        Directory.CreateDirectory(dir);
        var (rgb, w, h) = SidePreview.Render(built, 8);
        File.WriteAllBytes(Path.Combine(dir, built.Name + "-side.png"), Png.EncodeRgb(rgb, w, h));
        // The texture is square RGB, so one size serves as both width and height.
        File.WriteAllBytes(Path.Combine(dir, built.Name + "-tex.png"), Png.EncodeRgb(built.Texture, built.TextureSize, built.TextureSize));
    }

    /// <summary>
    /// Sums half the absolute cross product of two edges per triangle, so winding does not matter:
    /// (0,0), (0.5,0), (0,0.5) adds 0.125. Uv must already be filled by the atlas layout, and
    /// Indices must hold whole triples.
    /// </summary>
    static float UvArea(Chart c)
    {
        float area = 0;
        for (int t = 0; t < c.Indices.Count; t += 3)
        {
            var a = c.Uv[c.Indices[t]];
            var b = c.Uv[c.Indices[t + 1]];
            var d = c.Uv[c.Indices[t + 2]];
            area += MathF.Abs((b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X)) / 2;
        }
        return area;
    }
}
