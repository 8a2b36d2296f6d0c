/*
 * Starts a real nginx on a copy of the shipped content and downloads the catalog and each package
 * through the engine's web request. The nested Nginx class adapts the documented configuration to
 * a free port and a given folder, starts the process and returns once the port accepts
 * connections. The test then compares bytes and progress, opens each package from disk and asks
 * for files that are not there. NginxFact decides whether the test runs or is skipped.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tintsmith.ContentHosting;
using Tintsmith.Engine;
using WebRequest = Tintsmith.Engine.WebRequest;

namespace Tintsmith.Content.Tests;

/// <summary>
/// The shipped content served by nginx with the configuration in docs/nginx, as a scaled-out
/// set-up would serve it: the catalog and every package download with their lengths and load.
/// Skipped where nginx is not installed, except in CI, where it must be.
/// </summary>
public sealed class NginxServerTests
{
    sealed class NginxFactAttribute : FactAttribute
    {
        /// <summary>
        /// A Skip text makes xUnit report the test as skipped. In CI it stays null, so without
        /// nginx the test runs and fails with the exception thrown by the Nginx constructor.
        /// </summary>
        public NginxFactAttribute()
        {
            if (Nginx.Path == null && Environment.GetEnvironmentVariable("CI") == null)
                Skip = "nginx is not installed (apt-get install -y nginx)";
        }
    }

    sealed class Nginx : IDisposable
    {
        /// <summary>
        /// Null when nginx is in neither place; PATH is not searched. The name hides System.IO.Path
        /// inside this class, which is why that one is written out in full below.
        /// </summary>
        public static readonly string Path = new[] { "/usr/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists);
        readonly Process process;
        public readonly TempDir prefix = new();
        public readonly string baseUrl;

        public Nginx(string contentFolder)
        {
            if (Path == null) throw new InvalidOperationException("nginx is not installed (apt-get install -y nginx)");
            int port = FreePort();
            // Replace changes nothing when its text is not found, so these two directives must
            // match the file in docs/nginx to the letter. After a change there, nginx would keep
            // the documented port or folder and the test would fail.
            var conf = File.ReadAllText(System.IO.Path.Combine(Repo.Root, "docs", "nginx", "tintsmith-content.conf"))
                .Replace("listen 127.0.0.1:8080;", $"listen 127.0.0.1:{port};")
                .Replace("root /srv/tintsmith/content;", $"root {contentFolder};");
            // The workers read the folder as nginx's unprivileged user when started as root.
            if (Environment.UserName == "root") conf = "user root;\n" + conf;
            // nginx resolves relative paths against the prefix folder and does not create missing
            // parent folders for its logs, so both are made before the start.
            Directory.CreateDirectory(System.IO.Path.Combine(prefix.path, "tmp"));
            Directory.CreateDirectory(System.IO.Path.Combine(prefix.path, "logs"));
            File.WriteAllText(prefix.File("nginx.conf"), conf);
            var psi = new ProcessStartInfo(Path) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "-p", prefix.path + "/", "-c", prefix.File("nginx.conf") }) psi.ArgumentList.Add(a);
            process = Process.Start(psi)!;
            baseUrl = $"http://127.0.0.1:{port}/";
            WaitUntilListening(port);
        }

        void WaitUntilListening(int port)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(10))
            {
                // A configuration error ends the process, and its own message is the best report.
                // This also means the configuration must keep nginx in the foreground: a process
                // that moved to the background would count as stopped.
                if (process.HasExited) throw new InvalidOperationException("nginx stopped: " + process.StandardError.ReadToEnd());
                try
                {
                    using var c = new TcpClient();
                    c.Connect(IPAddress.Loopback, port);
                    // An accepted connection is enough. A refused one is tried again after 20 ms.
                    return;
                }
                catch (SocketException) { Thread.Sleep(20); }
            }
            throw new TimeoutException("nginx did not start listening");
        }

        /// <summary>
        /// Port 0 lets the system choose, and the listener is stopped so that nginx can take the
        /// port.
        /// </summary>
        static int FreePort()
        {
            var l = new TcpListener(IPAddress.Loopback, 0);
            l.Start();
            int port = ((IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
            return port;
        }

        public void Dispose()
        {
            // nginx serves from worker processes, so the whole tree is killed, and it is waited
            // for before its folder is deleted.
            try { process.Kill(entireProcessTree: true); process.WaitForExit(5000); } catch (InvalidOperationException) { }
            process.Dispose();
            prefix.Dispose();
        }
    }

    [NginxFact]
    public void Nginx_serves_the_catalog_and_every_package_with_rising_progress_and_the_packages_load()
    {
        using var content = new TempDir();
        CopyFolder(ContentFolder.Shipped(), content.path);
        // Declared after the content folder and so disposed before it: nginx stops before the
        // files it serves are removed.
        using var nginx = new Nginx(content.path);

        var catalog = Wait.Get(nginx.baseUrl + "zorvsetup2020/dlc.json");
        Assert.Equal(WebRequestResult.Success, catalog.result);
        Assert.Contains("\"Items\"", catalog.downloadHandler.text);

        // The list comes from the folder and not from the catalog, so a new package is covered
        // without a change here.
        var packages = Directory.GetFiles(Path.Combine(content.path, "zorvsetup2020"), "*.dlc");
        Assert.NotEmpty(packages);
        using var downloads = new TempDir();
        foreach (var file in packages)
        {
            var name = Path.GetFileName(file);
            var seen = new List<float>();
            var request = WebRequest.Get(nginx.baseUrl + "zorvsetup2020/" + name);
            // The callback notes the progress while the download is waited for, which gives the
            // readings checked below.
            Wait.For(request.SendWebRequest(), 10, () => seen.Add(request.downloadProgress));
            Assert.Equal(WebRequestResult.Success, request.result);
            Assert.Equal(File.ReadAllBytes(file), request.downloadHandler.data);
            // Sorting is stable, so the lists are equal only if progress never fell: 0, 0.4, 0.4,
            // 1 passes and 0, 0.6, 0.4, 1 does not.
            Assert.Equal(seen.OrderBy(p => p), seen);
            Assert.Equal(1f, seen[^1]);

            var local = downloads.File(name);
            File.WriteAllBytes(local, request.downloadHandler.data);
            var open = AssetPackage.LoadFromFileAsync(local);
            Wait.For(open);
            Assert.NotNull(open.assetPackage);
            open.assetPackage.Unload(false);
        }

        // An HTTP error status must arrive as a protocol error with its code, not as a success
        // whose body is the error page.
        var missing = Wait.Get(nginx.baseUrl + "zorvsetup2020/no-such.dlc");
        Assert.Equal(WebRequestResult.ProtocolError, missing.result);
        Assert.Equal(404, missing.responseCode);
        Assert.Equal(404, Wait.Get(nginx.baseUrl + "README.md").responseCode);
    }

    static void CopyFolder(string from, string to)
    {
        // Folders first, because File.Copy does not create them. It does not overwrite either, so
        // the target must start out empty.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
