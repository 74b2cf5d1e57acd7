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

    [Fact]
    public void A_graphics_setting_for_one_run_is_read_from_the_command_line()
    {
        var options = CommandLine.Parse(["--graphics", "Low", "--msaa", "4"], out var error);
        Assert.NotNull(options);
        Assert.Equal(string.Empty, error);
        Assert.Equal((Trampoline.Desktop.Rendering.GraphicsQuality.Low, 4), (options.Graphics, options.Msaa));
        Assert.Null(CommandLine.Parse([], out _)!.Graphics);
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
    [InlineData("--graphics ultra", "low, medium or high")]
    [InlineData("--msaa 2", "0 or 4")]
    [InlineData("--msaa", "needs a value")]
    public void Bad_arguments_are_refused_with_the_reason_and_the_usage(string line, string reason)
    {
        var options = CommandLine.Parse(line.Split(' '), out var error);
        Assert.Null(options);
        Assert.Contains(reason, error);
        Assert.Contains("usage: trampoline", error);
    }
}
