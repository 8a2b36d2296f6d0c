using Tintsmith.Engine;

namespace Tintsmith;

/// <summary>The shipped sticker pictures (assets/stickers, made by the content tool), in name order, as slot pictures.</summary>
public static class BuiltInStickers
{
    public static string Folder => Path.Combine(Application.assetsPath, "stickers");

    public static List<Sprite> Load()
    {
        var list = new List<Sprite>();
        if (!Directory.Exists(Folder))
        {
            Debug.LogWarning($"no shipped stickers in {Folder}");
            return list;
        }
        foreach (var path in Directory.GetFiles(Folder, "*.png").Order(StringComparer.Ordinal))
        {
            var t = ImageCodec.Load(path);
            if (t == null) continue;
            // The mark in the name is what tells a shipped picture from a picked one.
            var name = UIManager.BuiltInMark + Path.GetFileNameWithoutExtension(path);
            t.name = name;
            list.Add(Sprite.FromTexture(t, name));
        }
        return list;
    }
}
