/*
 * Passes the arguments and console streams to ServerCli, whose result becomes the exit code.
 */
namespace Tintsmith.ContentServer;

static class Program
{
    static Task<int> Main(string[] args) => ServerCli.RunAsync(args, Console.Out, Console.Error);
}
