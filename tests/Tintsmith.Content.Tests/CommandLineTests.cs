/*
 * Runs the content tool and the content server through their command-line entry points inside the
 * test process, with string writers standing where the console would be. xUnit makes a new
 * instance for each case, so each starts with an empty working folder and empty writers. Run picks
 * the entry point from the tool's name, and the tests then compare the exit code, both writers and
 * what was left in the folder. The working folder belongs to the whole process, so Dispose has to
 * put it back before the next test runs.
 */
using System.Text.RegularExpressions;
using Tintsmith.ContentServer;

namespace Tintsmith.Content.Tests;

/// <summary>
/// The tools' command lines, parsed in this process from an empty working folder: help and
/// version on the output with exit 0, a line that does not parse on the errors with exit 2, and
/// neither writes a file nor starts a server.
/// </summary>
public sealed class CommandLineTests : IDisposable
{
    readonly TempDir cwd = new();
    /// <summary>
    /// Field initializers run before the constructor's body, so this still reads the folder that
    /// was current before the switch.
    /// </summary>
    readonly string previousCwd = Directory.GetCurrentDirectory();
    readonly StringWriter output = new(), errors = new();

    // The assembly runs its tests one at a time, so the working folder can be this test's own.
    public CommandLineTests() => Directory.SetCurrentDirectory(cwd.path);

    public void Dispose()
    {
        // Leave the folder before deleting it: Windows will not delete a process's current folder,
        // and a relative path used later would resolve against one that is gone.
        Directory.SetCurrentDirectory(previousCwd);
        cwd.Dispose();
    }

    /// <summary>
    /// The content tool's entry point is synchronous, so it goes to a pool thread, where the time
    /// limit can apply to it too.
    /// </summary>
    async Task<int> Run(string tool, string[] args)
    {
        var run = tool == "server"
            ? ServerCli.RunAsync(args, output, errors)
            : Task.Run(() => ContentCli.Run(args, output, errors));
        // A tool that starts serving instead of answering never returns.
        return await run.WaitAsync(TimeSpan.FromSeconds(60));
    }

    /// <summary>
    /// Lists folders as well as files, at any depth, so an output folder that was created and left
    /// empty also counts as written.
    /// </summary>
    string[] WrittenFiles() => Directory.GetFileSystemEntries(cwd.path, "*", SearchOption.AllDirectories);

    /// <summary>
    /// Tool, arguments and a piece of the help they must print. The rows with further options show
    /// that help wins over the command: "stickers --help --out pics" must not create pics.
    /// </summary>
    public static TheoryData<string, string[], string> Answered => new()
    {
        { "content", ["--help"], "pack <MODEL>" },
        { "content", ["-h"], "stickers" },
        { "content", ["pack", "--help"], "--paint-mesh <auto>" },
        { "content", ["build", "-?"], "--assets <DIR>" },
        { "content", ["stickers", "--help", "--out", "pics"], "[default: assets/stickers]" },
        { "server", ["--help"], "--urls <URLS>" },
        { "server", ["--help", "--urls", "http://127.0.0.1:0"], "--content <DIR>" },
    };

    [Theory, MemberData(nameof(Answered))]
    public async Task Help_goes_to_the_output_with_exit_0_and_nothing_runs(string tool, string[] args, string shown)
    {
        Assert.Equal(0, await Run(tool, args));
        Assert.Contains("Usage:", output.ToString());
        Assert.Contains(shown, output.ToString());
        Assert.Equal("", errors.ToString());
        Assert.Empty(WrittenFiles());
    }

    [Theory]
    [InlineData("content")]
    [InlineData("server")]
    public async Task Version_is_the_tools_own_on_the_output(string tool)
    {
        Assert.Equal(0, await Run(tool, ["--version"]));
        // Three numbers and a line end, such as "1.4.0"; a suffix such as "1.4.0-beta" fails.
        Assert.Matches(new Regex(@"^\d+\.\d+\.\d+\r?\n$"), output.ToString());
        Assert.Equal("", errors.ToString());
    }

    /// <summary>
    /// The last value is what the message must name, mostly the offending word in quotes. The row
    /// with "--asets" also gives the required --out, so that only the misspelt option is left to
    /// report.
    /// </summary>
    public static TheoryData<string, string[], string> Refused => new()
    {
        { "content", [], "Required command was not provided" },
        { "content", ["stikers"], "'stikers'" },
        { "content", ["stickers", "--ot", "DIR"], "'--ot'" },
        { "content", ["stickers", "--out"], "'--out'" },
        { "content", ["models", "--preview"], "'--preview'" },
        { "content", ["build"], "'--out'" },
        { "content", ["build", "--out", "content", "--asets", "a"], "'--asets'" },
        { "content", ["pack", "--name", "Ray", "--out", "ray.dlc"], "Required argument missing" },
        { "content", ["pack", "ray.glb", "--out", "ray.dlc"], "'--name'" },
        { "content", ["pack", "ray.glb", "--name", "Ray", "--out", "ray.dlc", "--paint-mesh", "manual"], "'manual'" },
        { "server", ["--bogus"], "'--bogus'" },
        { "server", ["--urls"], "'--urls'" },
        { "server", ["--content", "assets/content", "extra"], "'extra'" },
    };

    [Theory, MemberData(nameof(Refused))]
    public async Task A_line_that_does_not_parse_goes_to_the_errors_with_exit_2_and_writes_nothing(string tool, string[] args, string named)
    {
        // Exit 2 keeps a line that does not parse apart from a run that failed, which ends with 1
        // as in the missing folder test below.
        Assert.Equal(2, await Run(tool, args));
        Assert.Contains(named, errors.ToString());
        Assert.Contains("--help", errors.ToString());
        Assert.Equal("", output.ToString());
        Assert.Empty(WrittenFiles());
    }

    [Theory]
    [InlineData(new string[0], "assets/stickers")]
    [InlineData(new[] { "--out", "pics" }, "pics")]
    public async Task Stickers_are_drawn_where_the_line_says(string[] options, string folder)
    {
        Assert.Equal(0, await Run("content", ["stickers", .. options]));
        // Throws when the folder is missing, so this also proves that the tool created it under
        // the working folder.
        var drawn = Directory.GetFiles(Path.Combine(cwd.path, folder), "*.png");
        Assert.NotEmpty(drawn);
        Assert.All(Directory.GetFiles(cwd.path, "*", SearchOption.AllDirectories), f => Assert.Equal(Path.Combine(cwd.path, folder), Path.GetDirectoryName(f)));
        // The output must name each picture on a line of its own and nothing else. Both sides are
        // sorted because the order of a folder listing is not guaranteed.
        Assert.Equal(drawn.Select(Path.GetFileName).Order(), output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => Path.GetFileName(l.Trim())).Order());
    }

    [Fact]
    public async Task A_content_folder_that_does_not_exist_stops_the_server_with_exit_1()
    {
        var missing = Path.Combine(cwd.path, "no-such-folder");
        // Port 0 lets the system choose, so a server that started after all would clash with
        // nothing and would fail on the time limit in Run.
        Assert.Equal(1, await Run("server", ["--content", missing, "--urls", "http://127.0.0.1:0"]));
        Assert.Contains("does not exist", errors.ToString());
    }
}
