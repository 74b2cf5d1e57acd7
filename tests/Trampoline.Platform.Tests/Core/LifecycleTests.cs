/*
 * Checks the life of objects and components: the order of entry points, activation, deferred
 * destruction, isolation of exceptions, and lookup in the hierarchy. Most tests attach a Recorder
 * or a small nested behaviour, tick the engine, and compare the journal or counters. Awake and
 * OnEnable come as soon as a component is added to an active object, while Start waits for a
 * frame, so tests that want only frame events clear the journal first.
 */
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Tests.Core;

public class LifecycleTests : EngineTest
{
    [Fact]
    public void EntryPoints_RunInFrameOrder()
    {
        var journal = new List<string>();
        var recorder = new GameObject("a").AddComponent<Recorder>();
        recorder.Journal = journal;
        journal.Clear();

        // 0.02 s frames: exactly one fixed step each.
        Engine.Tick(0.02);
        Assert.Equal(["r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate"], journal);
    }

    /// <summary>
    /// No frame is run, so the state must already be set when AddComponent returns.
    /// </summary>
    [Fact]
    public void AddComponent_OnLiveObject_AwakesAndEnablesAtOnce()
    {
        var go = new GameObject("a");
        var recorder = go.AddComponent<Recorder>();
        Assert.True(recorder.isActiveAndEnabled);
    }

    /// <summary>
    /// The child is active itself, but its inactive parent holds it back. Since nothing has been
    /// called yet, swapping the journal before activation captures Awake as well.
    /// </summary>
    [Fact]
    public void InactiveObject_AwakesOnFirstActivation_AndDisablesOnDeactivation()
    {
        var journal = new List<string>();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.transform);
        parent.SetActive(false);
        var recorder = child.AddComponent<Recorder>();
        recorder.Journal = journal;
        Frames(1);
        Assert.Empty(journal);

        parent.SetActive(true);
        Assert.Equal(["r.Awake", "r.OnEnable"], journal);
        Frames(1);
        Assert.Contains("r.Start", journal);

        journal.Clear();
        parent.SetActive(false);
        Assert.Equal(["r.OnDisable"], journal);
        Frames(1);
        Assert.DoesNotContain("r.Update", journal);
    }

    [Fact]
    public void DisabledBehaviour_AwakesButDoesNotEnableOrStart()
    {
        var journal = new List<string>();
        var scenes = Engine.Scenes;
        // While a scene is being built, Awake waits until the builder is done: the journal set
        // after AddComponent still receives it, and clearing enabled in time keeps OnEnable and
        // Start from running.
        scenes.Register("s", _ =>
        {
            var r = new GameObject("a").AddComponent<Recorder>();
            r.Journal = journal;
            r.enabled = false;
        });
        scenes.LoadNow("s");
        Frames(2);
        Assert.Equal(["r.Awake"], journal);
    }

    [Fact]
    public void Destroy_HappensAtEndOfFrame_WithDisableThenDestroy()
    {
        var journal = new List<string>();
        var go = new GameObject("a");
        var recorder = go.AddComponent<Recorder>();
        recorder.Journal = journal;
        // Gets Start out of the way. Its 1/60 s is too short for a fixed step, so the later 0.02 s
        // tick brings the total to 0.037 s and gives exactly one.
        Frames(1);
        journal.Clear();

        Component.Destroy(go);
        // Destroy only marks the object: until the frame ends it can be found and still receives
        // its updates.
        Assert.False(go.IsDestroyed);
        Assert.Same(go, GameObject.Find("a"));
        Engine.Tick(0.02);
        Assert.True(go.IsDestroyed);
        Assert.True(recorder.IsDestroyed);
        Assert.Null(GameObject.Find("a"));
        Assert.Equal(["r.FixedUpdate", "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy"], journal);
    }

    /// <summary>
    /// Only the parent is passed to Destroy, yet the child's component must still get its
    /// OnDestroy.
    /// </summary>
    [Fact]
    public void DestroyingAParent_DestroysChildren()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.transform);
        var recorder = child.AddComponent<Recorder>();
        Component.Destroy(parent);
        Frames(1);
        Assert.True(child.IsDestroyed);
        Assert.Contains("r.OnDestroy", recorder.Journal);
    }

    /// <summary>
    /// The class and method names are part of the log text the test looks for, so renaming it
    /// breaks that check.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class Counter : Behaviour
    {
        public int Updates { get; private set; }

        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void ExceptionInOneComponent_IsLoggedWithNames_AndOthersRun()
    {
        new GameObject("bad").AddComponent<Thrower>();
        var counter = new GameObject("good").AddComponent<Counter>();
        Frames(3);
        // The throwing object was created first, and the counter still ran in all three frames.
        Assert.Equal(3, counter.Updates);
        Assert.Contains(Errors, e => e.Contains("Thrower.Update") && e.Contains("'bad'") && e.Contains("boom"));
    }

    /// <summary>
    /// Changes the set of running behaviours in the middle of an update, by disabling itself and
    /// both destroying and disabling another.
    /// </summary>
    private sealed class SelfDisabler : Behaviour
    {
        public Counter? Other { get; set; }

        protected internal override void Update()
        {
            enabled = false;
            if (Other is not null)
            {
                Component.Destroy(Other.gameObject);
                Other.enabled = false;
            }
        }
    }

    [Fact]
    public void DisablingDuringUpdate_IsSafe_AndTakesEffectAtOnce()
    {
        var counter = new GameObject("c").AddComponent<Counter>();
        var disabler = new GameObject("d").AddComponent<SelfDisabler>();
        disabler.Other = counter;
        var later = new GameObject("e").AddComponent<Counter>();
        Frames(2);
        Assert.False(disabler.enabled);
        // Created after the disabler, so a frame missed here would mean that the change during the
        // walk skipped a neighbour.
        Assert.Equal(2, later.Updates);
        // The counter may have run before the disabler in the first frame, but not after being
        // disabled, so one update is the limit.
        Assert.True(counter.Updates <= 1);
    }

    [Fact]
    public void Find_ByNameTagAndChildPath()
    {
        var root = new GameObject("Diver") { tag = "Diver" };
        var body = new GameObject("TwistBody", root.transform);
        var hips = new GameObject("Hips", body.transform);
        Assert.Same(root, GameObject.Find("Diver"));
        Assert.Same(root, GameObject.FindWithTag("Diver"));
        // Transform.Find follows a slash-separated path from the children down, while FindDeep
        // takes a bare name at any depth.
        Assert.Same(hips.transform, root.transform.Find("TwistBody/Hips"));
        Assert.Same(hips.transform, root.transform.FindDeep("Hips"));
        Assert.Null(root.transform.Find("Nope"));
        Assert.Null(GameObject.Find("nobody"));

        // An inactive parent hides Hips from the global search, but a path search from the root
        // still reaches it.
        body.SetActive(false);
        Assert.Null(GameObject.Find("Hips"));
        Assert.Same(hips.transform, root.transform.Find("TwistBody/Hips"));
    }

    /// <summary>
    /// The child is inactive though its component is enabled, so only the includeInactive argument
    /// makes it visible.
    /// </summary>
    [Fact]
    public void GetComponentInChildren_SkipsInactiveUnlessAsked()
    {
        var root = new GameObject("root");
        var child = new GameObject("child", root.transform);
        var counter = child.AddComponent<Counter>();
        child.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Counter>());
        Assert.Same(counter, root.GetComponentInChildren<Counter>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Counter>(true));
    }

    [Fact]
    public void SiblingOrder_CanBeChanged()
    {
        var parent = new GameObject("p");
        var a = new GameObject("a", parent.transform);
        var b = new GameObject("b", parent.transform);
        var c = new GameObject("c", parent.transform);
        c.transform.SetAsFirstSibling();
        Assert.Equal(["c", "a", "b"], Enumerable.Range(0, 3).Select(i => parent.transform.GetChild(i).name));
        // Moving a to the end turns c, a, b into c, b, a, which shifts b down to index 1.
        a.transform.SetSiblingIndex(2);
        Assert.Equal(2, a.transform.GetSiblingIndex());
        Assert.Equal(1, b.transform.GetSiblingIndex());
    }
}
