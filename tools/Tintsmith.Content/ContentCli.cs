using Tintsmith.Content.Catalog;
using Tintsmith.Content.Kit;
using Tintsmith.Content.Models;

namespace Tintsmith.Content;

/// <summary>
/// The tool's commands.
///   models --out DIR [--preview DIR]   writes the built-in gun models as DIR/NAME.glb; with --preview
///                                      also NAME-side.png and NAME-tex.png for a look by eye.
///   build --out DIR [--assets DIR]     writes a content folder (catalog and packages) to DIR, and the
///                                      built-in catalog text and the entries' pictures to the assets
///                                      folder (default "assets").
///   stickers [--out DIR]              draws the shipped sticker pictures as DIR/NAME.png
///                                      (default "assets/stickers").
///   pack MODEL --name NAME --out FILE [--paint-mesh auto]
///                                      packs a glTF 2.0 model into a package whose record is named after NAME.
/// </summary>
public static class ContentCli
{
    const string Usage = """
        usage: Tintsmith.Content models --out DIR [--preview DIR]
               Tintsmith.Content build --out DIR [--assets DIR]
               Tintsmith.Content stickers [--out DIR]
               Tintsmith.Content pack MODEL.glb --name "Display Name" --out FILE.dlc [--paint-mesh auto]
        """;

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        switch (args.Length > 0 ? args[0] : "")
        {
            case "models": return Models(args, output);
            case "build":
                if (Option(args, "--out") is not { } contentDir) break;
                ContentBuild.Run(contentDir, Option(args, "--assets") ?? "assets", output);
                return 0;
            case "stickers":
                foreach (var path in Stickers.StickerArt.WriteAll(Option(args, "--out") ?? "assets/stickers"))
                    output.WriteLine(path);
                return 0;
            case "pack":
                string model = args.Length > 1 && !args[1].StartsWith("--") ? args[1] : null;
                string name = Option(args, "--name"), outPath = Option(args, "--out"), paintMesh = Option(args, "--paint-mesh");
                if (model == null || name == null || outPath == null || (paintMesh != null && paintMesh != "auto")) break;
                return PackCommand.Run(model, name, outPath, paintMesh == "auto", output, errors);
        }
        errors.WriteLine(Usage);
        return 2;
    }

    static int Models(string[] args, TextWriter output)
    {
        string outDir = Option(args, "--out") ?? "assets/models";
        string previewDir = Option(args, "--preview");
        Directory.CreateDirectory(outDir);
        foreach (var describe in GunModels.All)
        {
            var built = describe().Build();
            string path = Path.Combine(outDir, built.Name + ".glb");
            File.WriteAllBytes(path, GlbWriter.Write(built));
            float coverage = built.Parts.SelectMany(p => p.Charts).Sum(UvArea);
            output.WriteLine($"{path}: {built.Parts.Count} parts, {built.TriangleCount} triangles, " +
                $"{built.TexelDensity:0.00} texels/unit, UV coverage {coverage:P1}");
            if (previewDir != null) WritePreviews(built, previewDir);
        }
        return 0;
    }

    static void WritePreviews(BuiltModel built, string dir)
    {
        Directory.CreateDirectory(dir);
        var (rgb, w, h) = SidePreview.Render(built, 8);
        File.WriteAllBytes(Path.Combine(dir, built.Name + "-side.png"), Png.EncodeRgb(rgb, w, h));
        File.WriteAllBytes(Path.Combine(dir, built.Name + "-tex.png"), Png.EncodeRgb(built.Texture, built.TextureSize, built.TextureSize));
    }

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

    static string Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
