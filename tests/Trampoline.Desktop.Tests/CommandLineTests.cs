namespace Trampoline.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Scripted_screenshot_runs_get_absolute_paths()
    {
        var options = CommandLine.Parse(["--scene", "Jump", "--frames", "120", "--screenshot", "shot.png", "--screenshot-every", "10", "frames"], out var error);
        Assert.NotNull(options);
        Assert.Equal(string.Empty, error);
        Assert.Equal("Jump", options.Scene);
        Assert.Equal(120, options.Frames);
        Assert.Equal(Path.GetFullPath("shot.png"), options.Screenshot);
        Assert.Equal(10, options.ScreenshotEvery);
        Assert.Equal(Path.GetFullPath("frames"), options.ScreenshotDirectory);
    }

    [Fact]
    public void A_scripted_run_in_a_sized_window_keeps_both()
    {
        var options = CommandLine.Parse(["--scene", "UiDemo", "--script", "demo.txt", "--window", "800x450"], out var error);
        Assert.NotNull(options);
        Assert.Equal(string.Empty, error);
        Assert.Equal(Path.GetFullPath("demo.txt"), options.ScriptPath);
        Assert.Equal((800, 450), options.WindowSize);
        Assert.Null(CommandLine.Parse([], out _)!.WindowSize);
    }

    [Theory]
    [InlineData("--assist easy", "easy")]
    [InlineData("--assist Realistic", "realistic")]
    [InlineData("--scene Jump", null)]
    public void The_assist_preset_is_chosen_for_the_run_only_when_named(string line, string? preset)
    {
        var options = CommandLine.Parse(line.Split(' '), out var error);
        Assert.Equal(string.Empty, error);
        Assert.Equal(preset, options!.Assist?.Name);
    }

    [Theory]
    [InlineData("--headless --scene Jump --assist easy --seconds 3", "easy", "--headless --scene Jump --seconds 3", "")]
    [InlineData("--headless --scene Jump --seconds 3", null, "--headless --scene Jump --seconds 3", "")]
    [InlineData("--headless --assist", null, null, "needs a value")]
    [InlineData("--headless --assist easy --assist classic", null, null, "twice")]
    [InlineData("--headless --assist pro", null, null, "not 'pro'")]
    public void The_headless_run_takes_its_assist_option_and_leaves_the_rest_to_the_host(string line, string? preset, string? rest, string error)
    {
        var ok = HeadlessEntry.TakeAssist(line.Split(' '), out var others, out var assist, out var message);

        Assert.Equal(rest is not null, ok);
        Assert.Contains(error, message);
        if (ok)
        {
            Assert.Equal(preset, assist?.Name);
            Assert.Equal(rest, string.Join(' ', others));
        }
    }

    [Theory]
    [InlineData("--frames", "needs a value")]
    [InlineData("--frames 0", "positive whole number")]
    [InlineData("--frames -3", "positive whole number")]
    [InlineData("--frames 1e3", "positive whole number")]
    [InlineData("--screenshot-every 5", "needs a value")]
    [InlineData("--screenshot-every x dir", "positive whole number")]
    [InlineData("--screenshot a.png", "needs --frames")]
    [InlineData("--frames 3 --screenshot \0", "not a usable path")]
    [InlineData("--fullscreen", "unknown option")]
    [InlineData("--window 1280", "WIDTHxHEIGHT")]
    [InlineData("--window 100x100", "at least 320x180")]
    [InlineData("--window 1280x-720", "WIDTHxHEIGHT")]
    [InlineData("--window", "needs a value")]
    [InlineData("--script", "needs a value")]
    [InlineData("--assist", "needs a value")]
    [InlineData("--assist hard", "one of classic|easy|realistic, not 'hard'")]
    public void Bad_arguments_are_refused_with_the_reason_and_the_usage(string line, string reason)
    {
        var options = CommandLine.Parse(line.Split(' '), out var error);
        Assert.Null(options);
        Assert.Contains(reason, error);
        Assert.Contains("usage: trampoline", error);
    }
}
