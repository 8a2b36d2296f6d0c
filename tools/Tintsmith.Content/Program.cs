/*
 * Passes the arguments and console streams to ContentCli, whose result becomes the exit code.
 */
namespace Tintsmith.Content;

static class Program
{
    static int Main(string[] args) => ContentCli.Run(args, Console.Out, Console.Error);
}
