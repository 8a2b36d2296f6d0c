using System.Diagnostics;
using Tintsmith.Engine;
using Debug = Tintsmith.Engine.Debug;

namespace Tintsmith.Desktop.Gallery;

/// <summary>Where the file chooser starts on this desktop: the user's pictures folder.</summary>
public static class PicturesFolder
{
    static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>
    /// The user's pictures folder: what xdg-user-dir says, else $XDG_PICTURES_DIR, else
    /// ~/Pictures; the home folder when none of them exists.
    /// </summary>
    public static string Default() => Default(AskXdgUserDir, Environment.GetEnvironmentVariable, Directory.Exists, Home());

    public static string Default(Func<string> xdgUserDir, Func<string, string> env, Func<string, bool> exists, string home)
    {
        foreach (var candidate in new[] { xdgUserDir(), env("XDG_PICTURES_DIR"), Path.Combine(home, "Pictures") })
        {
            // xdg-user-dir answers with the home folder when no pictures folder is set: go on looking.
            if (string.IsNullOrWhiteSpace(candidate) || !Path.IsPathFullyQualified(candidate)) continue;
            var full = Path.TrimEndingDirectorySeparator(candidate);
            if (full != Path.TrimEndingDirectorySeparator(home) && exists(full)) return full;
        }
        return home;
    }

    static string AskXdgUserDir()
    {
        try
        {
            var psi = new ProcessStartInfo("xdg-user-dir") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add("PICTURES");
            using var p = Process.Start(psi);
            if (p == null) return null;
            var read = p.StandardOutput.ReadToEndAsync();
#pragma warning disable RS0030 // asked once, on a worker at start-up; each wait has its time limit
            if (!p.WaitForExit(2000) || !read.Wait(500)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return p.ExitCode == 0 ? read.Result.Trim() : null;
#pragma warning restore RS0030
        }
        catch (Exception e)
        {
            Debug.Log($"xdg-user-dir not asked ({e.Message})");
            return null;
        }
    }
}
