using System.Diagnostics.CodeAnalysis;
namespace Tintsmith.Engine.UI.Dialogs;

/// <summary>
/// Small pictures of a folder's files for the chooser. One worker decodes them in list order,
/// one at a time, as small as the codec allows (<see cref="ImageCodec.LoadThumbnail"/>: a picture
/// that would unpack to more than <see cref="MaxPixels"/> gets none), scales each to fit <see cref="Side"/> and hands
/// it back on the scene's thread; a failed one comes back as null. A new folder stops the old work.
/// </summary>
public sealed class ThumbnailLoader : IDisposable
{
    public const int Side = 96;
    /// <summary>Most thumbnails made for one folder; the rest show as plain file tiles.</summary>
    public const int MaxPerFolder = 400;
    /// <summary>Most pixels one thumbnail's picture is unpacked to (64 MB as RGBA8): with one at a time, the chooser's bound.</summary>
    public const long MaxPixels = 4096L * 4096;

    readonly Scene scene;
    readonly Func<string, Texture2D?> load;
    CancellationTokenSource stop = new();
    int generation;
    bool disposed;

    /// <param name="load">reads and decodes one file (a test may swap it); by default the bounded thumbnail decode</param>
    public ThumbnailLoader(Scene scene, Func<string, Texture2D?>? load = null)
    {
        this.scene = scene;
        this.load = load ?? (path => ImageCodec.LoadThumbnail(path, Side, MaxPixels));
    }

    /// <summary>Whether a file is a picture the loader would try: PNG or JPEG by its name.</summary>
    public static bool IsPicture(string name) =>
        name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase)
        || name.EndsWith(".jpeg", StringComparison.OrdinalIgnoreCase);

    /// <summary>Starts on a folder's pictures; <paramref name="done"/> gets each on the scene's thread, null when it could not be made.</summary>
    public void Start(IEnumerable<string> paths, Action<string, Texture2D?> done)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Stop();
        var list = paths.Where(p => IsPicture(p)).Take(MaxPerFolder).ToList();
        if (list.Count == 0) return;
        var token = stop.Token;
        int gen = generation;
        Task.Run(() =>
        {
            foreach (var path in list)
            {
                if (token.IsCancellationRequested) return;
                Texture2D? small = null;
                try { small = Fit(load(path), Side); }
                catch (Exception e) { Debug.LogWarning($"no thumbnail for {Path.GetFileName(path)}: {e.Message}"); }
                scene.Post(() =>
                {
                    if (gen == generation) done(path, small);
                    else small?.Discard();
                });
            }
        }, token);
    }

    /// <summary>Stops the work on the current folder; what it still sends is dropped.</summary>
    public void Stop()
    {
        if (disposed) return;
        stop.Cancel();
        stop.Dispose();
        stop = new CancellationTokenSource();
        generation++;
    }

    /// <summary>A picture scaled down (averaging the texels each output texel covers) to fit a square, keeping its shape.</summary>
    [return: NotNullIfNotNull(nameof(picture))]
    public static Texture2D? Fit(Texture2D? picture, int side)
    {
        if (picture == null || (picture.width <= side && picture.height <= side)) return picture;
        return ImageCodec.ShrinkToFit(picture.pixels, picture.width, picture.height, side, picture.name);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        stop.Cancel();
        stop.Dispose();
        generation++;
    }
}
