using Trampoline.Platform.Hosting;
using Trampoline.Replay;
using Trampoline.Scenes;

namespace Trampoline.Desktop;

/// <summary>Runs a scene without a window (see the README's headless section).</summary>
internal static class HeadlessEntry
{
    /// <summary>
    /// Runs <paramref name="options"/> with the Jump scene's <paramref name="assist"/> preset (classic when null); with
    /// <paramref name="saveReplay"/>, what the game scene recorded is saved there when the run ends.
    /// </summary>
    public static int Run(HeadlessOptions options, AssistPreset? assist = null, string? saveReplay = null)
    {
        // The dressing room is nothing without its catalogue: unless a server is named, it gets a server of its own,
        // with a fresh seed catalogue in a folder of its own that goes with the run.
        if (options.Scene == DressingRoomScene.Name && options.Server is null)
        {
            var folder = Directory.CreateTempSubdirectory("trampoline-wardrobe-");
            try
            {
                var hosting = GameServerHosting.Begin(null, null, folder.FullName, out _)!;
                try
                {
                    return hosting.Address() is { } address ? Run(options with { Server = address }, assist, saveReplay) : HeadlessHost.Failure;
                }
                finally
                {
                    hosting.DisposeAsync().AsTask().GetAwaiter().GetResult();
                }
            }
            finally
            {
                folder.Delete(recursive: true);
            }
        }

        // A buffered standard output: the trace can be many thousands of lines.
        using var output = new StreamWriter(Console.OpenStandardOutput(), new System.Text.UTF8Encoding(false), 64 * 1024) { AutoFlush = false };
        var code = HeadlessHost.Run(options, scenes =>
        {
            SceneCatalog.RegisterAll(scenes);

            // A headless run has no stored preferences: the run's preset is classic unless the command line names one.
            scenes.Engine.GetSystem<AssistSelection>().ForThisRun = assist ?? AssistPreset.Classic;
            if (saveReplay is not null)
            {
                // The replay screen saves what was recorded when the run ends and the scene goes.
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
}
