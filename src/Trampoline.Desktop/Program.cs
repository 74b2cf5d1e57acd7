namespace Trampoline.Desktop;

/// <summary>
/// The <c>trampoline</c> executable: the windowed game by default, or the headless runner with <c>--headless</c>.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (Array.IndexOf(args, "--headless") >= 0)
        {
            return HeadlessEntry.Run(args);
        }

        return DesktopEntry.Run(args);
    }
}
