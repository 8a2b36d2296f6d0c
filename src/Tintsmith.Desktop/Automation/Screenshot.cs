using Raylib_cs;
using Tintsmith.Engine;

namespace Tintsmith.Desktop.Automation;

/// <summary>Saves what has been drawn so far this frame as a PNG.</summary>
public static class Screenshot
{
    /// <summary>
    /// Call between BeginDrawing and EndDrawing, after everything is drawn. The picture replaces
    /// only a regular file (or nothing) at the path, through a temporary file and a rename. False
    /// (and a warning) when it cannot be saved.
    /// </summary>
    public static unsafe bool Save(string path)
    {
        path = Path.GetFullPath(path);
        byte[] png;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path));
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try { png = EncodePng(image); }
            finally { Raylib.UnloadImage(image); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"could not save the screenshot to {path}: {e.Message}");
            return false;
        }
        if (png == null)
        {
            Debug.LogWarning($"could not save the screenshot to {path}: the picture could not be encoded");
            return false;
        }
        if (!AtomicFile.TryReplaceRegular(path, png, out var why))
        {
            Debug.LogWarning($"could not save the screenshot to {path}: {why}");
            return false;
        }
        Debug.Log($"screenshot saved to {path}");
        return true;
    }

    static unsafe byte[] EncodePng(Image image)
    {
        int size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (data == null || size <= 0) return null;
        try { return new ReadOnlySpan<byte>(data, size).ToArray(); }
        finally { Raylib.MemFree(data); }
    }
}
