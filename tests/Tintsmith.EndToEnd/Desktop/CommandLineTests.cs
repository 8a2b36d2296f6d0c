using Tintsmith.Desktop;
using Tintsmith.EndToEnd.Harness;

namespace Tintsmith.EndToEnd.Desktop;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData(new string[0], false, 1280, 720, -1.0, -1.0)]
    [InlineData(new[] { "--windowed", "--size", "1920x1080" }, true, 1920, 1080, -1.0, -1.0)]
    [InlineData(new[] { "--screenshot-after", "0.5", "out/shot.png", "--quit-after", "2" }, false, 1280, 720, 0.5, 2.0)]
    [InlineData(new[] { "--quit-after", "0", "--size", "960X600" }, false, 960, 600, -1.0, 0.0)]
    public void Good_command_lines_parse(string[] args, bool windowed, int w, int h, double shotAfter, double quitAfter)
    {
        var o = DesktopOptions.Parse(args, out var error);

        Assert.Null(error);
        Assert.Equal((windowed, w, h, shotAfter, quitAfter), (o.windowed, o.width, o.height, o.screenshotAfter, o.quitAfter));
        if (shotAfter >= 0) Assert.Equal(Path.GetFullPath("out/shot.png"), o.screenshotPath);
    }

    [Theory]
    [InlineData(new[] { "guns/revolver.glb" }, new[] { "guns/revolver.glb" })]
    [InlineData(new[] { "--windowed", "a.GLTF", "b.glb" }, new[] { "a.GLTF", "b.glb" })]
    [InlineData(new[] { "--data-dir", "x.glb" }, new string[0])] // the option's folder, not a model
    public void Model_files_on_the_command_line_are_kept_in_order_as_full_paths(string[] args, string[] models)
    {
        var o = DesktopOptions.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal(models.Select(Path.GetFullPath), o.modelPaths);
    }

    [Fact]
    public void Data_dir_is_absolute_without_trailing_separator_and_defaults_to_the_xdg_folder()
    {
        var o = DesktopOptions.Parse(["--data-dir", "some/where/"], out _);
        Assert.Equal(Path.GetFullPath("some/where"), o.dataDir);

        var d = DesktopOptions.Parse([], out _);
        Assert.Equal(Tintsmith.AppFiles.DefaultDataDirectory(), d.dataDir);
        Assert.Null(d.picturesDir); // the chooser asks for the user's pictures folder itself
        Assert.Equal(Path.GetFullPath("my/pictures"), DesktopOptions.Parse(["--pictures-dir", "my/pictures/"], out _).picturesDir);
    }

    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--content-server", "http://127.0.0.1:8080" }, "http://127.0.0.1:8080/")]
    [InlineData(new[] { "--content-server", "https://cdn.example.org/tintsmith/" }, "https://cdn.example.org/tintsmith/")]
    public void The_content_server_is_an_http_or_https_base_address_with_a_closing_slash(string[] args, string expected)
    {
        Assert.Equal(expected, DesktopOptions.Parse(args, out _).contentServer);
    }

    public static TheoryData<string[]> BadCommandLines => new()
    {
        new[] { "--fullscreen" },
        new[] { "--size" },
        new[] { "--size", "big" },
        new[] { "--size", "100x100" },
        new[] { "--size", "640x480" },
        new[] { "--size", "959x1080" },
        new[] { "--size", "1920x599" },
        new[] { "--size", "-1280x720" },
        new[] { "--quit-after", "soon" },
        new[] { "--quit-after", "-1" },
        new[] { "--quit-after", "NaN" },
        new[] { "--screenshot-after", "1" },
        new[] { "--screenshot-after", "1", "--windowed" },
        new[] { "--data-dir" },
        new[] { "--pictures-dir" },
        new[] { "--pictures-dir", "--windowed" },
        new[] { "--content-server" },
        new[] { "--content-server", "127.0.0.1:8080" },
        new[] { "--content-server", "ftp://example.org/" },
        new[] { "--content-server", "file:///srv/content" },
        new[] { "--content-server", "http://user:secret@example.org/" },
        new[] { "stray" },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void Bad_command_lines_are_refused_in_parsing(string[] args)
    {
        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    public static TheoryData<string[]> CommandLinesRefusedByTheApp => new()
    {
        new[] { "--bogus" },
        new[] { "--size", "0x0" },
        new[] { "--size", "800x600" },
        new[] { "--content-server", "not a url" },
        // A folder for the dump that cannot be made: a regular file (this assembly) is in the way.
        new[] { "--ui-dump", Path.Combine(typeof(CommandLineTests).Assembly.Location, "dump", "ui.json"), "--quit-after", "0" },
    };

    [Theory]
    [MemberData(nameof(CommandLinesRefusedByTheApp))]
    public void The_app_exits_with_code_2_and_usage_on_stderr_for_a_bad_command_line(string[] args)
    {
        var (code, stdout, stderr) = AppProcess.Run(args, TimeSpan.FromSeconds(30));

        Assert.Equal(2, code);
        Assert.Contains("Usage:", stderr);
        Assert.Equal("", stdout);
    }

    [Fact]
    public void Help_prints_usage_to_stdout_and_exits_0_without_a_window()
    {
        var (code, stdout, _) = AppProcess.Run(["--help"], TimeSpan.FromSeconds(30), new Dictionary<string, string> { ["DISPLAY"] = "" });

        Assert.Equal(0, code);
        Assert.Contains("--screenshot-after SECONDS FILE", stdout);
    }

    [Theory]
    [InlineData("")]
    [InlineData(":4917")]
    public void Without_a_usable_display_the_app_logs_why_and_exits_1(string display)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "tintsmith-nodisplay-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var (code, _, stderr) = AppProcess.Run(["--data-dir", dataDir, "--quit-after", "1"], TimeSpan.FromSeconds(30),
                new Dictionary<string, string> { ["DISPLAY"] = display });

            Assert.True(code == 1, $"exit code {code}\n{stderr}");
            Assert.Contains("[error]", File.ReadAllText(Path.Combine(dataDir, "tintsmith.log")));
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }
}
