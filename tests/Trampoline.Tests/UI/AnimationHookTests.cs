/*
 * Runs the SetBool state hook and the PlayAnimOnEnable component inside a real Engine and checks
 * what they change. A test builds its own animator or banner, drives it with Evaluate, SetActive
 * or engine ticks, then reads back parameters, play state or scale. The constructor makes the
 * engine before any GameObject exists and gathers its log entries in a list, which the error tests
 * search. xUnit creates a new instance for each test case, so engine and log are fresh each time
 * and Dispose ends them.
 */
using System.Numerics;
using Trampoline.Platform.Animation;
using Trampoline.Platform.Core;
using Trampoline.UI;

namespace Trampoline.Tests.UI;

public sealed class AnimationHookTests : IDisposable
{
    private readonly Engine engine;
    private readonly List<LogEntry> logs = [];

    public AnimationHookTests()
    {
        // This switch is static, so it stays off for tests that run later in the same process.
        Log.ConsoleEnabled = false;
        engine = new Engine();
        // Entries written while the Engine is being constructed come before this subscription and
        // are not in the list.
        engine.LogWritten += logs.Add;
    }

    public void Dispose() => engine.Dispose();

    /// <summary>States "Idle" and "Landing" with a trigger "Land" between them and "Landing" carrying the hook.</summary>
    private static Animator AnimatorWithHook(SetBool hook, bool startValue)
    {
        var controller = new AnimatorController("hooks");
        controller.AddParameter("Land", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("Back", AnimatorControllerParameterType.Trigger);
        // Callers that expect a write pass the opposite of the value the hook writes, so the write
        // shows as a change.
        controller.AddParameter("isReadyToWalk", AnimatorControllerParameterType.Bool).defaultBool = startValue;
        var idle = controller.AddState("Idle");
        var landing = controller.AddState("Landing");
        idle.AddTransition(landing).When("Land");
        landing.AddTransition(idle).When("Back");
        // Idle carries no hook, so "Land" can trigger just the enter side and "Back" just the exit
        // side.
        landing.AddStateMachineBehaviour(hook);
        var animator = new GameObject("TwistBody").AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void SetBool_SetsItsBoolOnEnterOrOnExit(bool onExit, bool value)
    {
        // With onExit false and value true the bool starts false, turns true on "Land", is put
        // back to false by hand and must still be false after "Back". With onExit true the two
        // results swap.
        var animator = AnimatorWithHook(new SetBool { name = "isReadyToWalk", value = value, onExit = onExit }, startValue: !value);
        animator.Evaluate(0.02f);

        animator.SetTrigger("Land");
        animator.Evaluate(0.02f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Landing"));
        Assert.Equal(onExit ? !value : value, animator.GetBool("isReadyToWalk"));

        // Put the bool back so an exit that does nothing shows as such.
        animator.SetBool("isReadyToWalk", !value);
        animator.SetTrigger("Back");
        animator.Evaluate(0.02f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(onExit ? value : !value, animator.GetBool("isReadyToWalk"));
    }

    [Fact]
    public void SetBool_WithAnUnknownName_LogsAndChangesNothing()
    {
        var animator = AnimatorWithHook(new SetBool { name = "isReadyToWalc", value = true }, startValue: false);
        animator.Evaluate(0.02f);
        animator.SetTrigger("Land");
        animator.Evaluate(0.02f);

        Assert.False(animator.GetBool("isReadyToWalk"));
        Assert.Contains(logs, l => l.Level == LogLevel.Error && l.Text.Contains("isReadyToWalc", StringComparison.Ordinal));
    }

    [Fact]
    public void PlayAnimOnEnable_PlaysTheDefaultClipEachTimeTheObjectIsShown()
    {
        var banner = new GameObject("Banner");
        // The banner is hidden while it is put together, so the component is first enabled by
        // SetActive(true) below, when the clip is already set.
        banner.SetActive(false);
        var panel = new GameObject("Panel", banner.transform).transform;
        var player = banner.AddComponent<Platform.Animation.Animation>();
        // With automatic play off, a running clip must have been started by PlayAnimOnEnable.
        player.playAutomatically = false;
        player.clip = new AnimationClip("grow")
            .AddScaleKey("Panel", 0f, Vector3.Zero)
            .AddScaleKey("Panel", 0.2f, Vector3.One);
        banner.AddComponent<PlayAnimOnEnable>();

        banner.SetActive(true);
        Assert.True(player.isPlaying);
        // Thirty ticks of 1/60 s make 0.5 s, well past the last key at 0.2 s.
        for (var i = 0; i < 30; i++)
        {
            engine.Tick(1d / 60d);
        }

        Assert.False(player.isPlaying);
        Assert.Equal(Vector3.One, panel.localScale);

        banner.SetActive(false);
        banner.SetActive(true);
        Assert.True(player.isPlaying);
        // No tick has run since the banner was shown again, so the first key must be applied at
        // the moment play starts.
        Assert.Equal(Vector3.Zero, panel.localScale);
    }

    [Fact]
    public void PlayAnimOnEnable_WithoutAnAnimation_LogsAnError()
    {
        // The object is active from the start, so the hook runs and logs within AddComponent,
        // without a tick.
        new GameObject("Lonely").AddComponent<PlayAnimOnEnable>();

        Assert.Contains(logs, l => l.Level == LogLevel.Error && l.Text.Contains("Lonely", StringComparison.Ordinal));
    }
}
