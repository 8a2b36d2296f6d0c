using Raylib_cs;
using Tintsmith.Engine;

namespace Tintsmith.Desktop.Automation;

/// <summary>Saves what has been drawn so far this frame as a PNG.</summary>
public static class Screenshot
{
    /// <summary>Call between BeginDrawing and EndDrawing, after everything is drawn.</summary>
    public static bool Save(string path)
    {
        path = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(path);
        Directory.CreateDirectory(dir);
        // The image goes to a hidden name first (raylib picks the format from the extension).
        var temp = Path.Combine(dir, $".{Path.GetFileNameWithoutExtension(path)}.{Environment.ProcessId}.png");

        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok;
        try { ok = Raylib.ExportImage(image, temp); }
        finally { Raylib.UnloadImage(image); }

        if (ok)
        {
            File.Move(temp, path, overwrite: true);
            Debug.Log($"screenshot saved to {path}");
        }
        else
        {
            Debug.LogWarning($"could not save the screenshot to {path}");
        }
        return ok;
    }
}
