using Trampoline.Platform.Hosting;
using Trampoline.Scenes;

namespace Trampoline.Desktop;

/// <summary>Runs a scene without a window (see the README's headless section).</summary>
internal static class HeadlessEntry
{
    public static int Run(HeadlessOptions options, AssistPreset? assist = null)
    {
        // A buffered standard output: the trace can be many thousands of lines.
        using var output = new StreamWriter(Console.OpenStandardOutput(), new System.Text.UTF8Encoding(false), 64 * 1024) { AutoFlush = false };
        var code = HeadlessHost.Run(options, scenes =>
        {
            SceneCatalog.RegisterAll(scenes);

            // A headless run has no stored preferences: the run's preset is classic unless the command line names one.
            scenes.Engine.GetSystem<AssistSelection>().ForThisRun = assist ?? AssistPreset.Classic;
        }, output, Console.Error);
        output.Flush();
        return code;
    }
}
