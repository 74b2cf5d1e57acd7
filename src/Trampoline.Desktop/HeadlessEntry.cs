namespace Trampoline.Desktop;

/// <summary>Runs a scene without a window (see the README's headless section).</summary>
internal static class HeadlessEntry
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("The headless runner is not built yet.");
        return 2;
    }
}
