using System.Collections.Concurrent;
using Raylib_cs;
using Tintsmith.Engine;

namespace Tintsmith.Desktop.Gallery;

/// <summary>
/// Small pictures of a folder's files for the chooser. One worker decodes them in list order,
/// each through the bounded picture loader and scaled to fit <see cref="Side"/>; the window's
/// thread only uploads what is done. A new folder stops the work on the old one.
/// </summary>
public sealed class GalleryThumbnails : IDisposable
{
    public const int Side = 96;
    /// <summary>Most thumbnails made for one folder; the rest show as plain file tiles.</summary>
    public const int MaxPerFolder = 400;

    readonly Dictionary<string, Raylib_cs.Texture2D?> ready = new();
    readonly ConcurrentQueue<(int generation, string path, Engine.Texture2D picture)> finished = new();
    CancellationTokenSource stop = new();
    int generation;

    /// <summary>Starts on a new folder's files, dropping the old folder's thumbnails.</summary>
    public void Start(IEnumerable<string> paths)
    {
        Clear();
        var list = paths.Take(MaxPerFolder).ToList();
        var token = stop.Token;
        int gen = generation;
        Task.Run(() =>
        {
            foreach (var path in list)
            {
                if (token.IsCancellationRequested) return;
                var picture = UIManager.LoadImage(path, Side); // null (and a log line) when it is no picture
                finished.Enqueue((gen, path, picture));
            }
        }, token);
    }

    /// <summary>The thumbnail of a file, uploading what the worker has finished; null while it is not ready or when the file is no picture.</summary>
    public Raylib_cs.Texture2D? Get(string path)
    {
        while (finished.TryDequeue(out var f))
        {
            if (f.generation != generation) continue;
            ready[f.path] = f.picture == null ? null : Upload(f.picture);
        }
        return ready.TryGetValue(path, out var t) ? t : null;
    }

    static unsafe Raylib_cs.Texture2D Upload(Engine.Texture2D picture)
    {
        fixed (byte* p = picture.pixels)
        {
            var image = new Image { Data = p, Width = picture.width, Height = picture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            return t;
        }
    }

    /// <summary>Stops the worker and frees the uploaded thumbnails (call between frames, not inside one).</summary>
    public void Clear()
    {
        stop.Cancel();
        stop.Dispose();
        stop = new CancellationTokenSource();
        generation++;
        foreach (var t in ready.Values)
            if (t is { } tex) Raylib.UnloadTexture(tex);
        ready.Clear();
        finished.Clear();
    }

    public void Dispose()
    {
        Clear();
        stop.Dispose();
    }
}
