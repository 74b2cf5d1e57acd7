using Trampoline.Platform.Hosting;
using Trampoline.Scenes;

namespace Trampoline.Desktop;

/// <summary>Runs a scene without a window (see the README's headless section).</summary>
internal static class HeadlessEntry
{
    public static int Run(HeadlessOptions options)
    {
        // A buffered standard output: the trace can be many thousands of lines.
        using var output = new StreamWriter(Console.OpenStandardOutput(), new System.Text.UTF8Encoding(false), 64 * 1024) { AutoFlush = false };
        var code = HeadlessHost.Run(options, SceneCatalog.RegisterAll, output, Console.Error);
        output.Flush();
        return code;
    }
}
