/*
 * Turns the arguments into one Launch and returns the exit code of the branch it asks for, testing
 * the refusal first so that nothing runs on a bad command line.
 */
using Trampoline.Desktop.Packaging;
using Trampoline.Desktop.Rendering;
using Trampoline.Platform.Core;
using Trampoline.Platform.Hosting;

namespace Trampoline.Desktop;

/// <summary>
/// The <c>trampoline</c> executable: the windowed game by default, or the headless runner with <c>--headless</c>
/// (see <see cref="GameCommandLine"/> for every option).
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var launch = GameCommandLine.Parse(args);
        if (launch.Refusal is { } refusal)
        {
            Console.Error.WriteLine($"trampoline: {refusal}");
            Console.Error.WriteLine(GameCommandLine.HelpHint);
            return HeadlessHost.BadArguments;
        }

        if (launch.Builtin is { } builtin)
        {
            return GameCommandLine.RunBuiltin(builtin, Console.Out);
        }

        // Comes before the branches that do the work, so that their debug lines are shown too.
        if (launch.Verbose)
        {
            Log.ShowDebug();
        }

        if (launch.IconPath is { } icon)
        {
            RaylibLog.Install();
            return AppIcon.Save(icon) ? HeadlessHost.Success : HeadlessHost.Failure;
        }

        // Window is null only when another request is set, and those have returned or take the
        // headless side here.
        return launch.Headless is { } headless ? HeadlessEntry.Run(headless, launch.Assist, launch.SaveReplay) : DesktopEntry.Run(launch.Window!, launch.Assist);
    }
}
