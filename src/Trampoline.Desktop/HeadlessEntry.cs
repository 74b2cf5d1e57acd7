using Trampoline.Platform.Hosting;
using Trampoline.Replay;
using Trampoline.Scenes;

namespace Trampoline.Desktop;

/// <summary>Runs a scene without a window (see the README's headless section).</summary>
internal static class HeadlessEntry
{
    public static int Run(string[] args)
    {
        var (rest, saveReplay, error) = TakeSaveReplay(args);
        if (error is not null)
        {
            Console.Error.WriteLine($"trampoline: {error}");
            return HeadlessHost.BadArguments;
        }

        // A buffered standard output: the trace can be many thousands of lines.
        using var output = new StreamWriter(Console.OpenStandardOutput(), new System.Text.UTF8Encoding(false), 64 * 1024) { AutoFlush = false };
        var code = HeadlessHost.Run(rest, scenes =>
        {
            SceneCatalog.RegisterAll(scenes);
            if (saveReplay is not null)
            {
                // The recorder's screen saves what was recorded when the run ends and the scene goes.
                scenes.Register(JumpScene.Name, scene =>
                {
                    JumpScene.Build(scene);
                    foreach (var root in scene.GetRootGameObjects())
                    {
                        root.GetComponent<ReplayUI>()?.SaveOnExit(saveReplay);
                    }
                });
            }
        }, output, Console.Error);
        output.Flush();
        return code;
    }

    /// <summary>Takes "--save-replay FILE" out of the headless arguments.</summary>
    internal static (string[] Remaining, string? SaveReplay, string? Error) TakeSaveReplay(string[] args)
    {
        var index = Array.IndexOf(args, "--save-replay");
        if (index < 0)
        {
            return (args, null, null);
        }

        if (index + 1 >= args.Length || args[index + 1].StartsWith("--", StringComparison.Ordinal))
        {
            return (args, null, "--save-replay needs a file");
        }

        string path;
        try
        {
            path = Path.GetFullPath(args[index + 1]);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return (args, null, $"--save-replay needs a file, '{args[index + 1]}' is not a usable path");
        }

        return ([.. args[..index], .. args[(index + 2)..]], path, null);
    }
}
