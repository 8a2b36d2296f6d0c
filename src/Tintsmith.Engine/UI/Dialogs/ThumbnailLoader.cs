using System.Diagnostics.CodeAnalysis;
namespace Tintsmith.Engine.UI.Dialogs;

/// <summary>
/// Small pictures of a folder's files for the chooser. One worker decodes them in list order
/// through the bounded picture loader, scales each to fit <see cref="Side"/> and hands it back
/// on the scene's thread; a failed one comes back as null. A new folder stops the old work.
/// </summary>
public sealed class ThumbnailLoader : IDisposable
{
    public const int Side = 96;
    /// <summary>Most thumbnails made for one folder; the rest show as plain file tiles.</summary>
    public const int MaxPerFolder = 400;

    readonly Scene scene;
    readonly Func<string, Texture2D?> load;
    CancellationTokenSource stop = new();
    int generation;
    bool disposed;

    /// <param name="load">reads and decodes one file (a test may swap it); by default the bounded picture loader</param>
    public ThumbnailLoader(Scene scene, Func<string, Texture2D?>? load = null)
    {
        this.scene = scene;
        this.load = load ?? ImageCodec.Load;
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
        float k = MathF.Min((float)side / picture.width, (float)side / picture.height);
        int w = Math.Max(1, (int)MathF.Round(picture.width * k)), h = Math.Max(1, (int)MathF.Round(picture.height * k));
        var src = picture.pixels;
        var dst = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int y0 = y * picture.height / h, y1 = Math.Max(y0 + 1, (y + 1) * picture.height / h);
            for (int x = 0; x < w; x++)
            {
                int x0 = x * picture.width / w, x1 = Math.Max(x0 + 1, (x + 1) * picture.width / w);
                long r = 0, g = 0, b = 0, a = 0;
                for (int sy = y0; sy < y1; sy++)
                    for (int sx = x0; sx < x1; sx++)
                    {
                        int i = (sy * picture.width + sx) * 4;
                        // Weighted by alpha, so clear texels do not darken the edges.
                        int al = src[i + 3];
                        r += src[i] * al; g += src[i + 1] * al; b += src[i + 2] * al; a += al;
                    }
                int o = (y * w + x) * 4, n = (y1 - y0) * (x1 - x0);
                if (a > 0)
                {
                    dst[o] = (byte)(r / a); dst[o + 1] = (byte)(g / a); dst[o + 2] = (byte)(b / a);
                }
                dst[o + 3] = (byte)(a / n);
            }
        }
        return new Texture2D(w, h, dst, picture.name);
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
