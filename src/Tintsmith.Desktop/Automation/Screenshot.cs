using Raylib_cs;
using Tintsmith.Engine;

namespace Tintsmith.Desktop.Automation;

/// <summary>Saves what has been drawn so far this frame as a PNG.</summary>
public static class Screenshot
{
    /// <summary>Call between BeginDrawing and EndDrawing, after everything is drawn. False (and a warning) when it cannot be saved.</summary>
    public static bool Save(string path)
    {
        path = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(path);
        // The image goes to a hidden name first (raylib picks the format from the extension).
        var temp = Path.Combine(dir, $".{Path.GetFileNameWithoutExtension(path)}.{Environment.ProcessId}.png");
        try
        {
            Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok;
            try { ok = Raylib.ExportImage(image, temp); }
            finally { Raylib.UnloadImage(image); }
            if (!ok)
            {
                Debug.LogWarning($"could not save the screenshot to {path}");
                return false;
            }
            File.Move(temp, path, overwrite: true);
            Debug.Log($"screenshot saved to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"could not save the screenshot to {path}: {e.Message}");
            try { File.Delete(temp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }
}
