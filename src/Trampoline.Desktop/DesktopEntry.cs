namespace Trampoline.Desktop;

/// <summary>Opens the game window.</summary>
internal static class DesktopEntry
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("The window is not built yet.");
        return 2;
    }
}
