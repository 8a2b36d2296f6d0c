using Tintsmith.Content.Kit;
using Tintsmith.Content.Models;

namespace Tintsmith.Content;

/// <summary>
/// The tool's commands.
///   models --out DIR [--preview DIR]   writes every built-in and downloadable gun model as DIR/NAME.glb;
///                                      with --preview also NAME-side.png and NAME-tex.png for a look by eye.
/// </summary>
public static class ContentCli
{
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        if (args.Length == 0 || args[0] != "models")
        {
            errors.WriteLine("usage: Tintsmith.Content models --out DIR [--preview DIR]");
            return 2;
        }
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
