/*
 * Checks the scene builders with two engines alive at once. The builder under test runs inside a
 * "probe" scene registered on one engine, while the other is made current for just that time.
 * Objects created through the current engine instead of the given scene would then turn up in the
 * bystander.
 */
using Trampoline.Platform.Core;
using Trampoline.Scenes;

namespace Trampoline.Tests.Scenes;

/// <summary>
/// Every scene builder puts its objects into the scene it is given, not into whichever engine happens to run on
/// the thread: a second engine made current while the builder runs is left empty.
/// </summary>
public sealed class SceneBuilderTests : IDisposable
{
    private readonly Engine engine;
    private readonly Engine bystander;

    public SceneBuilderTests()
    {
        Log.ConsoleEnabled = false;
        engine = new Engine();
        SceneCatalog.RegisterAll(engine.Scenes);
        bystander = new Engine();
        engine.MakeCurrent();
    }

    public static TheoryData<string> Builders => [SampleScene.Name, PoseScene.Name, RenderTestScene.Name, RenderTestScene.WithMonitorName, UiDemoScene.Name, JumpScene.Name];

    [Theory]
    [MemberData(nameof(Builders))]
    public void Builder_CreatesItsObjectsInTheGivenScene(string name)
    {
        engine.Scenes.Register("probe", scene =>
        {
            bystander.MakeCurrent();
            try
            {
                BuilderOf(name)(scene);
            }
            finally
            {
                // Restored in a finally block, so the loading engine is current again even when
                // the builder throws.
                engine.MakeCurrent();
            }
        });

        engine.Scenes.LoadNow("probe");

        Assert.Empty(bystander.Scenes.Active.GetRootGameObjects().Select(o => o.name));
        // Without this check a builder that creates nothing would pass.
        Assert.NotEmpty(engine.Scenes.Active.GetRootGameObjects());
    }

    /// <summary>
    /// A name added to Builders needs an arm here as well, or its case throws.
    /// </summary>
    private static Action<Scene> BuilderOf(string name) => name switch
    {
        SampleScene.Name => SampleScene.Build,
        PoseScene.Name => PoseScene.Build,
        RenderTestScene.Name => RenderTestScene.Build,
        RenderTestScene.WithMonitorName => RenderTestScene.BuildWithMonitor,
        UiDemoScene.Name => UiDemoScene.Build,
        JumpScene.Name => JumpScene.Build,
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
    };

    public void Dispose()
    {
        bystander.Dispose();
        engine.Dispose();
    }
}
