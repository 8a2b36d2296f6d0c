using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;

namespace Tintsmith.ContentHosting;

/// <summary>
/// Serves a content folder (catalog and packages) as static files: 404 for anything missing,
/// Content-Length on every file so clients can show progress. Runs standalone or inside the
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

    /// <summary>Starts serving <paramref name="folder"/>; <paramref name="urls"/> "http://127.0.0.1:0" picks a free loopback port.</summary>
    public static async Task<ContentHost> StartAsync(string folder, string urls = "http://127.0.0.1:0", bool logRequests = false)
    {
        var app = Build(folder, urls, logRequests);
        await app.StartAsync();
        var address = app.Services.GetService(typeof(IServer)) is IServer server
            ? server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            : null;
        return new ContentHost(app, (address ?? urls).TrimEnd('/') + "/");
    }

    /// <summary>Serves until the process is stopped (Ctrl+C).</summary>
    public static Task RunAsync(string folder, string urls) => Build(folder, urls, logRequests: true).RunAsync();

    static WebApplication Build(string folder, string urls, bool logRequests)
    {
        var root = Path.GetFullPath(folder);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"content folder \"{root}\" does not exist");
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = root, WebRootPath = root });
        builder.WebHost.UseUrls(urls.Split(';', StringSplitOptions.RemoveEmptyEntries));
        builder.Logging.ClearProviders();
        if (logRequests) builder.Logging.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Information);
        var app = builder.Build();

        var types = new FileExtensionContentTypeProvider();
        types.Mappings[".dlc"] = "application/octet-stream";
        types.Mappings[".json"] = "application/json";
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(root),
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
}
