using Tintsmith.ContentServer;

// Tintsmith.ContentServer [--content DIR] [--urls URLS]: serves DIR (default: the shipped
// content folder) on URLS (default: loopback only).
string Option(string name) => Array.IndexOf(args, name) is int i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;

string folder = Option("--content") ?? ContentFolder.Shipped();
string urls = Option("--urls") ?? ContentHost.DefaultUrl;
try
{
    await ContentHost.RunAsync(folder, urls);
    return 0;
}
catch (Exception e) when (e is DirectoryNotFoundException or IOException or InvalidOperationException)
{
    Console.Error.WriteLine($"content server: {e.Message}");
    return 1;
}
