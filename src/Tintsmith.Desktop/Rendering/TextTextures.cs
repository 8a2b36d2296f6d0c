using Raylib_cs;
using Tintsmith.Desktop.Text;

namespace Tintsmith.Desktop.Rendering;

/// <summary>
/// One GPU texture per rasterized string, keyed by the rasterizer's result object (it caches
/// those itself, so the same label yields the same object frame after frame). The least
/// recently drawn textures are unloaded once there are more than the capacity.
/// </summary>
public sealed class TextTextures : IDisposable
{
    readonly int capacity;
    sealed class Entry
    {
        public RasterizedText key;
        public Texture2D texture;
        public int lastFrame;
    }

    readonly Dictionary<RasterizedText, LinkedListNode<Entry>> map = new(ReferenceEqualityComparer.Instance);
    readonly LinkedList<Entry> order = new();
    int frame;

    public TextTextures(int capacity = 512)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        this.capacity = capacity;
    }

    public void BeginFrame() => frame++;

    public unsafe Texture2D Get(RasterizedText text)
    {
        if (map.TryGetValue(text, out var node))
        {
            order.Remove(node);
            order.AddFirst(node);
            node.Value.lastFrame = frame;
            return node.Value.texture;
        }

        Texture2D texture;
        fixed (byte* p = text.Rgba)
        {
            var image = new Image
            {
                Data = p, Width = text.Width, Height = text.Height, Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        map[text] = order.AddFirst(new Entry { key = text, texture = texture, lastFrame = frame });

        // Draws are batched until the frame ends, so a texture used this frame must stay loaded.
        while (map.Count > capacity && order.Last.Value.lastFrame != frame)
        {
            var last = order.Last.Value;
            order.RemoveLast();
            map.Remove(last.key);
            Raylib.UnloadTexture(last.texture);
        }
        return texture;
    }

    public void Dispose()
    {
        foreach (var e in order) Raylib.UnloadTexture(e.texture);
        order.Clear();
        map.Clear();
    }
}
