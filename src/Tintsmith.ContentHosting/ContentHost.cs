using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Tintsmith.ContentHosting;

/// <summary>
/// Serves a content folder (catalog and packages) as static files: 404 for anything missing or
/// not a plain file inside the folder (see <see cref="ContainedFileProvider"/>), Content-Length
/// on every file so clients can show progress. Runs standalone or inside the
/// app, on a free loopback port, over the content folder it ships with.
/// </summary>
public sealed class ContentHost : IAsyncDisposable
{
    public const string DefaultUrl = "http://127.0.0.1:8080";

    readonly WebApplication app;

    /// <summary>The address it answers on, with a closing slash (for example "http://127.0.0.1:41234/").</summary>
    public string BaseUrl { get; }

    ContentHost(WebApplication app, string baseUrl)
    {
        this.app = app;
        BaseUrl = baseUrl;
    }

    /// <summary>
    /// Starts serving <paramref name="folder"/> inside a process that is not the server's own:
    /// it takes none of the process's signals and says nothing on the console, and its owner
    /// stops it. <paramref name="urls"/> "http://127.0.0.1:0" picks a free loopback port.
    /// </summary>
    public static async Task<ContentHost> StartAsync(string folder, string urls = "http://127.0.0.1:0", bool logRequests = false)
    {
        var app = Build(folder, urls, logRequests, ownsProcess: false);
        await app.StartAsync();
        var address = app.Services.GetService(typeof(IServer)) is IServer server
            ? server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            : null;
        return new ContentHost(app, (address ?? urls).TrimEnd('/') + "/");
    }

    /// <summary>Serves until the process is stopped (Ctrl+C).</summary>
    public static Task RunAsync(string folder, string urls) => Build(folder, urls, logRequests: true, ownsProcess: true).RunAsync();

    /// <summary>Answers that stay open when the host stops are cut after this long: an app closing waits no longer.</summary>
    static readonly TimeSpan EmbeddedStopLimit = TimeSpan.FromMilliseconds(300);

    static WebApplication Build(string folder, string urls, bool logRequests, bool ownsProcess)
    {
        var root = Path.GetFullPath(folder);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"content folder \"{root}\" does not exist");
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = root, WebRootPath = root });
        builder.WebHost.UseUrls(urls.Split(';', StringSplitOptions.RemoveEmptyEntries));
        builder.Logging.ClearProviders();
        if (logRequests) builder.Logging.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Information);
        if (!ownsProcess)
        {
            // The default console lifetime would take SIGTERM and Ctrl+C for itself and only stop the server.
            builder.Services.AddSingleton<IHostLifetime, HostedLifetime>();
            builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = EmbeddedStopLimit);
        }
        var app = builder.Build();

        var types = new FileExtensionContentTypeProvider();
        types.Mappings[".dlc"] = "application/octet-stream";
        types.Mappings[".json"] = "application/json";
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new ContainedFileProvider(root),
            ContentTypeProvider = types,
            // Only the mapped kinds; a stray file of another kind stays private.
            ServeUnknownFileTypes = false,
        });
        // Anything static files did not answer is missing.
        app.Run(context =>
        {
            context.Response.StatusCode = 404;
            return Task.CompletedTask;
        });
        return app;
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }

    /// <summary>A lifetime that waits for nothing and listens to no signal: the process that hosts the server decides when it ends.</summary>
    sealed class HostedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
