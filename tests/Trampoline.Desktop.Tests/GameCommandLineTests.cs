namespace Trampoline.Desktop.Tests;

public class GameCommandLineTests
{
    private static Launch Parse(string line) => GameCommandLine.Parse(line.Length == 0 ? [] : line.Split(' '));

    [Fact]
    public void Scripted_screenshot_runs_get_absolute_paths()
    {
        var window = Parse("--scene Jump --frames 120 --screenshot shot.png --screenshot-every 10 frames").Window;
        Assert.NotNull(window);
        Assert.Equal("Jump", window.Scene);
        Assert.Equal(120, window.Frames);
        Assert.Equal(Path.GetFullPath("shot.png"), window.Screenshot);
        Assert.Equal(10, window.ScreenshotEvery);
        Assert.Equal(Path.GetFullPath("frames"), window.ScreenshotDirectory);
    }

    [Fact]
    public void A_graphics_setting_for_one_run_is_read_from_the_command_line()
    {
        var window = Parse("--graphics Low --msaa 4").Window;
        Assert.NotNull(window);
        Assert.Equal((Trampoline.Desktop.Rendering.GraphicsQuality.Low, 4), (window.Graphics, window.Msaa));
        Assert.Equal((null, null), (Parse(string.Empty).Window!.Graphics, Parse(string.Empty).Window!.Msaa));
    }

    [Fact]
    public void A_scripted_run_in_a_sized_window_keeps_both_and_no_options_open_the_default_window()
    {
        var window = Parse("--scene UiDemo --script demo.txt --window 800x450").Window;
        Assert.NotNull(window);
        Assert.Equal(Path.GetFullPath("demo.txt"), window.ScriptPath);
        Assert.Equal((800, 450), window.WindowSize);

        var plain = Parse(string.Empty);
        Assert.Equal((null, null, 0, false), (plain.Window!.Scene, plain.Window.WindowSize, plain.Window.Frames, plain.Verbose));
    }

    [Theory]
    [InlineData("--lang de", "de")]
    [InlineData("--scene Jump --lang es", "es")]
    [InlineData("", null)]
    public void A_language_the_game_has_is_taken(string line, string? code)
    {
        Assert.Equal(code, Parse(line).Window!.Language);
    }

    [Fact]
    public void A_pose_opens_the_pose_scene_and_its_screenshot_needs_no_frame_count()
    {
        var window = Parse("--pose tuck --screenshot pose.png").Window;
        Assert.NotNull(window);
        Assert.Equal(("Pose", "tuck", WindowOptions.PoseFrames), (window.Scene, window.Pose, window.Frames));
    }

    [Fact]
    public void A_headless_run_reads_its_options_with_their_defaults()
    {
        var launch = Parse("--headless --scene Jump --seconds 2.5 --verbose");
        Assert.NotNull(launch.Headless);
        Assert.Null(launch.Window);
        Assert.True(launch.Verbose);
        Assert.Equal(("Jump", 2.5, 60d, 1, 0, null), (launch.Headless.Scene, launch.Headless.Seconds, launch.Headless.Fps, launch.Headless.TraceEvery, launch.Headless.Seed, launch.Headless.TracePath));

        var full = Parse("--headless --scene Jump --seconds 1 --fps 144 --trace-every 5 --seed -3 --trace t.jsonl --script s.txt").Headless!;
        Assert.Equal((144d, 5, -3), (full.Fps, full.TraceEvery, full.Seed));
        Assert.Equal((Path.GetFullPath("t.jsonl"), Path.GetFullPath("s.txt")), (full.TracePath, full.ScriptPath));
    }

    [Fact]
    public void A_replay_export_keeps_its_files_and_stretch_and_a_headless_run_its_replay_file()
    {
        var window = Parse("--replay flip.trreplay --export flip.mp4 --from 1.5 --to 4").Window;
        Assert.NotNull(window);
        Assert.Equal((Path.GetFullPath("flip.trreplay"), Path.GetFullPath("flip.mp4")), (window.ReplayPath, window.ExportPath));
        Assert.Equal((1.5, 4d), (window.ExportFrom, window.ExportTo));

        var headless = Parse("--headless --scene Jump --seconds 2 --save-replay run.trreplay");
        Assert.Equal(Path.GetFullPath("run.trreplay"), headless.SaveReplay);
    }

    [Theory]
    [InlineData("--assist easy", "easy")]
    [InlineData("--assist Realistic", "realistic")]
    [InlineData("--headless --scene Jump --seconds 3 --assist realistic", "realistic")]
    [InlineData("--headless --scene Jump --seconds 3", null)]
    [InlineData("--scene Jump", null)]
    public void The_assist_preset_is_chosen_for_the_run_only_when_named(string line, string? preset)
    {
        var launch = Parse(line);

        Assert.Null(launch.Refusal);
        Assert.Equal(preset, launch.Assist?.Name);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/")]
    [InlineData("https://games.example.org/trampoline", "https://games.example.org/trampoline/")]
    [InlineData("http://host:81/a/b/", "http://host:81/a/b/")]
    public void A_server_address_gets_the_trailing_slash_requests_are_appended_to_in_both_modes(string given, string used)
    {
        var window = Parse($"--server {given}").Window;
        Assert.NotNull(window);
        Assert.Equal(new Uri(used), window.Server);
        Assert.Null(Parse(string.Empty).Window!.Server);

        // A headless run is offline unless it is given a server, which it then uses the same way.
        Assert.Equal(new Uri(used), Parse($"--headless --scene Drop --seconds 1 --server {given}").Headless!.Server);
        Assert.Null(Parse("--headless --scene Drop --seconds 1").Headless!.Server);
    }

    [Theory]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames 0", "positive whole number")]
    [InlineData("--frames -3", "positive whole number")]
    [InlineData("--frames 1e3", "positive whole number")]
    [InlineData("--screenshot-every 5", "--screenshot-every")]
    [InlineData("--screenshot-every x dir", "positive whole number")]
    [InlineData("--screenshot a.png", "needs --frames")]
    [InlineData("--frames 3 --screenshot \0", "not a usable path")]
    [InlineData("--fullscreen", "'--fullscreen'")]
    [InlineData("--window 1280", "WIDTHxHEIGHT")]
    [InlineData("--window 100x100", "at least 320x180")]
    [InlineData("--window 1280x-720", "WIDTHxHEIGHT")]
    [InlineData("--window", "--window")]
    [InlineData("--script", "--script")]
    [InlineData("--lang", "--lang")]
    [InlineData("--lang xx", "--lang needs one of en, de, fr, es, not 'xx'")]
    [InlineData("--lang DE", "--lang needs one of en, de, fr, es, not 'DE'")]
    [InlineData("--lang ../en", "--lang needs one of en, de, fr, es")]
    [InlineData("--headless --scene Drop --seconds 1 --lang de", "--lang belongs to the windowed game")]
    [InlineData("--seconds 3", "--seconds belongs to a --headless run")]
    [InlineData("--graphics ultra", "--graphics needs low, medium or high, not 'ultra'")]
    [InlineData("--msaa 2", "--msaa needs 0 or 4, not '2'")]
    [InlineData("--headless --scene Drop --seconds 1 --graphics low", "--graphics belongs to the windowed game")]
    [InlineData("--headless --seconds 1", "--scene NAME is required")]
    [InlineData("--headless --scene Drop", "--seconds S is required")]
    [InlineData("--headless --scene Drop --seconds 0", "--seconds must be a number above 0")]
    [InlineData("--headless --scene Drop --seconds soon", "--seconds must be a number above 0")]
    [InlineData("--headless --scene Drop --seconds 1 --fps 0.5", "--fps must be at least 1")]
    [InlineData("--headless --scene Drop --seconds 1 --trace-every 0", "--trace-every needs a positive whole number")]
    [InlineData("--headless --scene Drop --seconds 1 --trace-every 2.5", "--trace-every needs a positive whole number")]
    [InlineData("--headless --scene Drop --seconds 1 --seed x", "--seed must be a whole number")]
    [InlineData("--headless --scene Drop --seconds 1 --speed 3", "'--speed'")]
    [InlineData("--headless --scene Drop --seconds 1 --scene Empty", "'--scene' expects a single argument")]
    [InlineData("--headless --scene Drop --seconds", "'--seconds'")]
    [InlineData("--headless --scene Drop --seconds 1 extra", "'extra'")]
    [InlineData("--headless --scene Drop --seconds 1 --frames 30", "--frames belongs to the windowed game")]
    [InlineData("--headless --scene Drop --seconds 1000000 --fps 10000", "is more than 10000000 frames")]
    [InlineData("--headless --scene Drop --seconds 1 --script s.txt --trace ./s.txt", "would overwrite the script")]
    [InlineData("--assist", "--assist")]
    [InlineData("--assist hard", "one of classic|easy|realistic, not 'hard'")]
    [InlineData("--headless --scene Drop --seconds 1 --assist pro", "not 'pro'")]
    [InlineData("--export out.mp4", "needs --replay")]
    [InlineData("--replay a.trreplay --from 2", "choose the stretch of an --export")]
    [InlineData("--replay a.trreplay --export o.mp4 --from 5 --to 2", "later than --from")]
    [InlineData("--replay a.trreplay --export o.mp4 --to -1", "seconds (0 or more)")]
    [InlineData("--headless --scene Drop --seconds 1 --replay a.trreplay", "--replay belongs to the windowed game")]
    [InlineData("--save-replay a.trreplay", "--save-replay belongs to a --headless run")]
    [InlineData("--server", "--server")]
    [InlineData("--server 127.0.0.1:5080", "absolute http or https address")]
    [InlineData("--server ftp://host/", "absolute http or https address")]
    [InlineData("--server http://host/?x=1", "absolute http or https address")]
    [InlineData("--server http://user:secret@host/", "absolute http or https address")]
    [InlineData("--server /games/", "absolute http or https address")]
    public void Bad_arguments_are_refused_with_the_reason(string line, string reason)
    {
        var launch = Parse(line);

        Assert.Null(launch.Window);
        Assert.Null(launch.Headless);
        Assert.NotNull(launch.Refusal);
        Assert.Contains(reason, launch.Refusal);
        Assert.DoesNotContain('\n', launch.Refusal);
    }

    [Fact]
    public void An_empty_script_path_is_refused_instead_of_crashing()
    {
        var launch = GameCommandLine.Parse(["--headless", "--scene", "Drop", "--seconds", "1", "--script", ""]);
        Assert.Contains("--script needs a value, not an empty one", launch.Refusal);
    }

    [Fact]
    public void Help_lists_every_option_and_the_defaults_and_version_prints_the_version()
    {
        var help = new StringWriter();
        Assert.Equal(0, GameCommandLine.RunBuiltin(Parse("--help").Builtin!, help));
        foreach (var option in GameCommandLine.Definition.Options)
        {
            Assert.Contains(option.Name, help.ToString());
        }

        Assert.Contains("[default: 60]", help.ToString());
        Assert.Contains("[default: 1280x720]", help.ToString());

        var version = new StringWriter();
        Assert.Equal(0, GameCommandLine.RunBuiltin(Parse("--version").Builtin!, version));
        Assert.Matches(@"^\d+\.\d+\.\d+", version.ToString());
    }
}
