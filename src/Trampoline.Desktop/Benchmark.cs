using Trampoline.Desktop.Rendering;
using Trampoline.Platform.Core;

namespace Trampoline.Desktop;

internal static class Benchmark
{
    public static int Run(FrameLoop loop, Engine engine, SceneRenderer renderer)
    {
        _ = engine;
        _ = renderer;
        return loop.Run();
    }
}
