using Trampoline.Platform.Hosting;
using Trampoline.Scenes;

namespace Trampoline.Desktop;

/// <summary>Runs a scene without a window (see the README's headless section).</summary>
internal static class HeadlessEntry
{
    public const string AssistUsage = "       --assist classic|easy|realistic   the assist preset of the run (classic unless given)";

    public static int Run(string[] args)
    {
        if (!TakeAssist(args, out var rest, out var assist, out var error))
        {
            Console.Error.WriteLine($"trampoline: {error}");
            Console.Error.WriteLine(HeadlessOptions.Usage + " [--assist NAME]");
            Console.Error.WriteLine(AssistUsage);
            return HeadlessHost.BadArguments;
        }

        // A buffered standard output: the trace can be many thousands of lines.
        using var output = new StreamWriter(Console.OpenStandardOutput(), new System.Text.UTF8Encoding(false), 64 * 1024) { AutoFlush = false };
        var code = HeadlessHost.Run(rest, scenes =>
        {
            SceneCatalog.RegisterAll(scenes);

            // A headless run has no stored preferences: the run's preset is classic unless the command line names one.
            scenes.Engine.GetSystem<AssistSelection>().ForThisRun = assist ?? AssistPreset.Classic;
        }, output, Console.Error);
        output.Flush();
        return code;
    }

    /// <summary>
    /// Takes the game's own option, --assist NAME, out of <paramref name="args"/> (the rest go to the platform's
    /// headless host); false with <paramref name="error"/> for a missing or unknown name or a second --assist.
    /// </summary>
    internal static bool TakeAssist(IReadOnlyList<string> args, out List<string> rest, out AssistPreset? assist, out string error)
    {
        rest = [];
        assist = null;
        error = string.Empty;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] != "--assist")
            {
                rest.Add(args[i]);
                continue;
            }

            if (assist is not null)
            {
                error = "--assist is given twice";
                return false;
            }

            if (i + 1 >= args.Count)
            {
                error = "--assist needs a value";
                return false;
            }

            try
            {
                assist = CommandLine.ParseAssist(args[++i]);
            }
            catch (FormatException e)
            {
                error = e.Message;
                return false;
            }
        }

        return true;
    }
}
