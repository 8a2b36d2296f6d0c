using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.Reflection;

namespace Tintsmith.Tools;

/// <summary>
/// How the tools answer a command line: help and version go to the output with exit 0; a line
/// that does not parse (an unknown option, a missing value, no command) goes to the errors with
/// exit 2 before anything runs, so a typo never writes files or starts a server.
/// </summary>
static class ToolCommandLine
{
    public const int BadCommandLine = 2;

    /// <summary>A root command named <paramref name="name"/> (not after the process, which is a test host in tests) with help and version.</summary>
    public static Command Root(string name, string description)
    {
        var version = new VersionOption();
        // The tool's own version (this file is built into each tool), also when the process's
        // entry assembly is someone else's.
        version.Action = new PrintVersion(typeof(ToolCommandLine).Assembly);
        return new Command(name, description) { new HelpOption(), version };
    }

    public static async Task<int> RunAsync(Command root, string[] args, TextWriter output, TextWriter errors)
    {
        var parsed = root.Parse(args);
        if (parsed.Action is ParseErrorAction)
        {
            foreach (var error in parsed.Errors) errors.WriteLine($"{root.Name}: {error.Message}");
            errors.WriteLine($"See '{root.Name} --help'.");
            return BadCommandLine;
        }
        // Ctrl+C is left to what runs (the server stops itself on it).
        var invocation = new InvocationConfiguration { Output = output, Error = errors, ProcessTerminationTimeout = null, EnableDefaultExceptionHandler = false };
        return await parsed.InvokeAsync(invocation);
    }

    sealed class PrintVersion(Assembly tool) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            var version = tool.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? tool.GetName().Version?.ToString() ?? "0.0.0";
            parseResult.InvocationConfiguration.Output.WriteLine(version.Split('+')[0]);
            return 0;
        }
    }
}
