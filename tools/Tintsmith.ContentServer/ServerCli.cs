/*
 * Defines the content server's command line and runs it. RunAsync builds the root command, adds
 * two options and attaches an action, then hands everything to ToolCommandLine. The action runs
 * ContentHost with the chosen folder and addresses and turns the outcome into an exit code.
 */
using System.CommandLine;
using Tintsmith.ContentHosting;
using Tintsmith.Tools;

namespace Tintsmith.ContentServer;

/// <summary>The server's command line: serves a content folder until Ctrl+C.</summary>
public static class ServerCli
{
    public static Task<int> RunAsync(string[] args, TextWriter output, TextWriter errors)
    {
        var root = ToolCommandLine.Root("Tintsmith.ContentServer", "Serves a content folder (catalog and packages) over HTTP until Ctrl+C.");
        var content = new Option<string>("--content")
        {
            Description = "Content folder to serve [default: the shipped assets/content]",
            HelpName = "DIR",
        };
        var urls = new Option<string>("--urls")
        {
            Description = "Addresses to answer on, separated by ';'",
            HelpName = "URLS",
            DefaultValueFactory = _ => ContentHost.DefaultUrl,
        };
        root.Options.Add(content);
        root.Options.Add(urls);
        root.SetAction(async r =>
        {
            try
            {
                // With no --content the value is null, so the shipped folder is looked up only
                // then; being inside the try, a listed exception from that lookup is reported too.
                // The addresses have their own default factory.
                await ContentHost.RunAsync(r.GetValue(content) ?? ContentFolder.Shipped(), r.GetValue(urls));
                return 0;
            }
            catch (Exception e) when (e is DirectoryNotFoundException or IOException or InvalidOperationException)
            {
                // Expected failures become one line and exit code 1; other exception types pass
                // through to the caller.
                errors.WriteLine($"content server: {e.Message}");
                return 1;
            }
        });
        return ToolCommandLine.RunAsync(root, args, output, errors);
    }
}
