/*
 * Checks how scenes are built, replaced and loaded in the background, and what happens when that
 * goes wrong. Each test registers a builder under a name, then loads it at once with LoadNow or
 * through SceneManager, where frames must run before the change shows. A small behaviour that
 * copies a field in Awake reveals whether the builder finished setting fields before Awake ran.
 */
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Tests.Core;

public class SceneTests : EngineTest
{
    private sealed class ReadsFieldInAwake : Behaviour
    {
        public int Value { get; set; }

        /// <summary>
        /// Stays at -1 until Awake runs, so a missing Awake differs from one that read the default
        /// 0.
        /// </summary>
        public int SeenInAwake { get; private set; } = -1;

        protected internal override void Awake() => SeenInAwake = Value;
    }

    [Fact]
    public void Builder_SetsFields_BeforeAwake()
    {
        Engine.Scenes.Register("s", _ =>
        {
            // AddComponent returns before the value is set, so reading 42 in Awake proves that
            // Awake waits for the builder to go on.
            var c = new GameObject("x").AddComponent<ReadsFieldInAwake>();
            c.Value = 42;
        });
        Engine.Scenes.LoadNow("s");
        Assert.Equal(42, GameObject.Find("x")!.GetComponent<ReadsFieldInAwake>()!.SeenInAwake);
        Assert.Equal("s", SceneManager.GetActiveScene().name);
    }

    /// <summary>
    /// The root is tied to the scene passed in and the child follows its parent, so neither may
    /// land in the second engine, whose root count must stay 0.
    /// </summary>
    [Fact]
    public void Builder_CreatingInItsScene_FillsThatScenesEngine_WhicheverEngineIsCurrent()
    {
        Engine.Scenes.Register("s", scene =>
        {
            var root = new GameObject("root", scene);
            var c = new GameObject("child", root.transform).AddComponent<ReadsFieldInAwake>();
            c.Value = 7;
        });
        using var bystander = new Engine();

        Engine.Scenes.LoadNow("s");

        Assert.Equal(0, bystander.Scenes.Active.rootCount);
        var root = Assert.Single(Engine.Scenes.Active.GetRootGameObjects());
        var child = root.transform.GetChild(0).gameObject;
        Assert.Same(Engine.Scenes.Active, child.scene);
        Assert.Same(Engine, child.Engine);
        Assert.Equal(7, child.GetComponent<ReadsFieldInAwake>()!.SeenInAwake);
        // Hands the current engine back to the test's own, since a second one was created here.
        Engine.MakeCurrent();
    }

    /// <summary>
    /// The current engine belongs to a thread: the host gives its engine up, the worker borrows it
    /// for the load, and each scope puts back what its thread had before.
    /// </summary>
    [Fact]
    public void ASceneBuiltOnAWorker_ThatBorrowedTheEngine_IsTheEnginesOwn_AndTheHostGetsTheEngineBack()
    {
        Engine.Scenes.Register("s", _ =>
        {
            var c = new GameObject("x").AddComponent<ReadsFieldInAwake>();
            c.Value = 5;
            Log.Info("built on the worker");
        });
        var seen = new List<string>();
        // The builder logs on the worker, and its text must still arrive at this engine's own log
        // event.
        Engine.LogWritten += entry => seen.Add(entry.Text);

        Engine? onHostMeanwhile;
        using (Engine.UseOnThisThread(null))
        {
            var restored = false;
            var worker = new Thread(() =>
            {
                var before = Engine.Current;
                using (Engine.UseOnThisThread(Engine))
                {
                    Engine.Scenes.LoadNow("s");
                }

                restored = ReferenceEquals(before, Engine.Current);
            });
            worker.Start();
            // Read while the worker may be in its scope, to show that borrowing there does not
            // change the host's empty slot.
            onHostMeanwhile = Engine.Current;
            // The join comes before the flag is read and before the host's scope ends, so the
            // engine is not taken back while the worker still uses it.
            worker.Join();
            Assert.True(restored, "the worker's own engine is current again after the scope");
        }

        Assert.Null(onHostMeanwhile);
        Assert.Same(Engine, Engine.Current);
        Assert.Equal(5, GameObject.Find("x")!.GetComponent<ReadsFieldInAwake>()!.SeenInAwake);
        Assert.Contains("built on the worker", seen);
    }

    [Fact]
    public void LoadScene_ReplacesAtEndOfFrame_KeepingPersistentObjects()
    {
        Engine.Scenes.Register("one", _ => new GameObject("fromOne"));
        Engine.Scenes.Register("two", _ => new GameObject("fromTwo"));
        Engine.Scenes.LoadNow("one");
        var keeper = new GameObject("keeper");
        GameObject.DontDestroyOnLoad(keeper);
        var recorder = keeper.AddComponent<Recorder>();

        SceneManager.LoadScene("two");
        // The request alone changes nothing; the old scene's objects can be found until the frame
        // has run.
        Assert.NotNull(GameObject.Find("fromOne"));
        Frames(1);
        Assert.Null(GameObject.Find("fromOne"));
        Assert.NotNull(GameObject.Find("fromTwo"));
        Assert.Same(keeper, GameObject.Find("keeper"));
        Assert.DoesNotContain("r.OnDestroy", recorder.Journal);
    }

    [Fact]
    public void BackgroundLoad_HoldsActivation_AndReportsProgress()
    {
        Engine.Scenes.Register("big", _ => new GameObject("bigThing"));
        var operation = SceneManager.LoadSceneAsync("big");
        // With activation held back, progress stops at 0.9 however many frames pass, and the
        // builder's objects do not appear until the flag is set and one more frame runs.
        operation.allowSceneActivation = false;
        Frames(5);
        Assert.Equal(0.9f, operation.progress, 3);
        Assert.False(operation.isDone);
        Assert.Null(GameObject.Find("bigThing"));

        operation.allowSceneActivation = true;
        Frames(1);
        Assert.True(operation.isDone);
        Assert.Equal(1f, operation.progress);
        Assert.NotNull(GameObject.Find("bigThing"));
    }

    [Fact]
    public void UnknownScene_IsLogged_NotThrown()
    {
        SceneManager.LoadScene("missing");
        // The operation for an unknown scene comes back already done, so code that waits for it
        // does not wait for ever.
        var operation = SceneManager.LoadSceneAsync("missing");
        Assert.True(operation.isDone);
        Assert.Contains(Errors, e => e.Contains("missing"));
    }

    /// <summary>
    /// An exception from a builder ends in the error log, and objects made before the throw stay in
    /// the scene.
    /// </summary>
    [Fact]
    public void ThrowingBuilder_IsLogged_AndKeepsWhatWasBuilt()
    {
        Engine.Scenes.Register("bad", _ =>
        {
            new GameObject("first");
            throw new InvalidOperationException("bad data");
        });
        Engine.Scenes.LoadNow("bad");
        Assert.NotNull(GameObject.Find("first"));
        Assert.Contains(Errors, e => e.Contains("bad data"));
    }
}
