namespace Trampoline.Desktop.Tests;

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void OnLinux_AWindowIsTriedOnlyWithADisplayNamed(string? x, string? wayland, bool tried)
    {
        // Elsewhere the window is always tried.
        Assert.Equal(tried || !OperatingSystem.IsLinux(), DesktopEntry.HasDisplay(name => name switch
        {
            "DISPLAY" => x,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        }));
    }
}
