/*
 * Drives coroutines and delayed invokes frame by frame to check when they resume and what stops
 * them. Each test starts iterators of the nested Host, advances the engine through the inherited
 * Frames or Engine.Tick, then reads the Steps list those iterators write to. Starting a routine
 * already runs it to its first yield, so the expected counts hold one entry from before any tick.
 */
using System.Collections;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Tests.Core;

public class CoroutineTests : EngineTest
{
    private sealed class Host : Behaviour
    {
        public List<string> Steps { get; } = [];

        public IEnumerator Frames()
        {
            Steps.Add($"start@{Time.frameCount}");
            yield return null;
            Steps.Add($"next@{Time.frameCount}");
            yield return null;
            Steps.Add($"then@{Time.frameCount}");
        }

        public IEnumerator Seconds(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            Steps.Add($"waited@{Time.time:0.00}");
        }

        public IEnumerator FixedSteps()
        {
            for (var i = 0; i < 3; i++)
            {
                yield return new WaitForFixedUpdate();
                Steps.Add($"fixed@{Time.fixedTime:0.00}");
            }
        }

        public IEnumerator Until(Func<bool> condition)
        {
            yield return new WaitUntil(condition);
            Steps.Add("condition");
        }

        /// <summary>
        /// Yields first, so the exception is raised when a tick resumes the routine and not inside
        /// the StartCoroutine call.
        /// </summary>
        public IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }

        /// <summary>
        /// Logs before it yields, so the number of entries is one for the start plus one per
        /// resume.
        /// </summary>
        public IEnumerator Forever()
        {
            while (true)
            {
                Steps.Add("tick");
                yield return null;
            }
        }

        public IEnumerator Outer()
        {
            yield return StartCoroutine(Frames());
            Steps.Add("outer done");
        }

        /// <summary>
        /// The loop has no exit, so the finally block can run only when the suspended iterator is
        /// disposed.
        /// </summary>
        public IEnumerator WithCleanup()
        {
            try
            {
                while (true)
                {
                    yield return null;
                }
            }
            finally
            {
                Steps.Add("cleaned");
            }
        }

        public IEnumerator StopsItself()
        {
            yield return null;
            StopAllCoroutines();
            Steps.Add("after stop");
        }

        /// <summary>
        /// Reached by name through Invoke, which is why the tests pass nameof and not a delegate.
        /// </summary>
        public void Later() => Steps.Add($"invoked@{Time.time:0.00}");
    }

    private Host NewHost() => new GameObject("host").AddComponent<Host>();

    [Fact]
    public void NullYield_ResumesOncePerFrame_RunningFirstStepAtOnce()
    {
        var host = NewHost();
        host.StartCoroutine(host.Frames());
        Assert.Equal(["start@0"], host.Steps);
        Frames(3);
        Assert.Equal(["start@0", "next@1", "then@2"], host.Steps);
    }

    /// <summary>
    /// 29 frames reach 0.483 s, still short of the delay. The 30th reaches 0.50 s, and the
    /// formatted time pins the resume to it, since the 31st would give 0.52.
    /// </summary>
    [Fact]
    public void WaitForSeconds_UsesGameTime()
    {
        var host = NewHost();
        host.StartCoroutine(host.Seconds(0.5f));
        Frames(29, 1d / 60d);
        Assert.Empty(host.Steps);
        Frames(2, 1d / 60d);
        Assert.Single(host.Steps);
        Assert.Equal("waited@0.50", host.Steps[0]);
    }

    /// <summary>
    /// Each resume waits again at once, so the three entries show that the wait is served per fixed
    /// step, even when all the steps fall in a single tick.
    /// </summary>
    [Fact]
    public void WaitForFixedUpdate_ResumesAfterEachFixedStep()
    {
        var host = NewHost();
        host.StartCoroutine(host.FixedSteps());

        // One 0.06 s frame holds three fixed steps.
        Engine.Tick(0.06);
        Assert.Equal(["fixed@0.02", "fixed@0.04", "fixed@0.06"], host.Steps);
    }

    /// <summary>
    /// The lambda captures the local flag, so setting it later changes what the waiting routine
    /// sees. Outer waits for Frames, which needs two frames to finish, so three are enough for it.
    /// </summary>
    [Fact]
    public void WaitUntil_AndNestedRoutines()
    {
        var host = NewHost();
        var flag = false;
        host.StartCoroutine(host.Until(() => flag));
        host.StartCoroutine(host.Outer());
        Frames(3);
        Assert.DoesNotContain("condition", host.Steps);
        Assert.Contains("outer done", host.Steps);
        flag = true;
        Frames(1);
        Assert.Contains("condition", host.Steps);
    }

    [Fact]
    public void ThrowingRoutine_IsLoggedAndStopsAlone()
    {
        var host = NewHost();
        var broken = host.StartCoroutine(host.Throws());
        host.StartCoroutine(host.Forever());
        Frames(3);
        Assert.True(broken.isDone);
        Assert.Contains(Errors, e => e.Contains("routine broke"));
        // One tick at the start plus three frames: the neighbour lost no frame to the exception.
        Assert.Equal(4, host.Steps.Count(s => s == "tick"));
    }

    [Fact]
    public void Routines_StopOneByOne_AllAtOnce_AndOnDeactivationOrDestruction()
    {
        var host = NewHost();
        var one = host.StartCoroutine(host.Forever());
        host.StopCoroutine(one);
        Frames(2);
        // The only entry is the one written at the start; the two frames after the stop add none.
        Assert.Single(host.Steps);

        host.Steps.Clear();
        host.StartCoroutine(host.Forever());
        host.StartCoroutine(host.Forever());
        host.StopAllCoroutines();
        Frames(1);
        Assert.Equal(2, host.Steps.Count);

        host.Steps.Clear();
        host.StartCoroutine(host.Forever());
        // Switching the object off ends the routine for good: switching it back on does not revive
        // it, so only the start entry remains.
        host.gameObject.SetActive(false);
        host.gameObject.SetActive(true);
        Frames(2);
        Assert.Single(host.Steps);

        host.Steps.Clear();
        host.StartCoroutine(host.Forever());
        // Destruction waits for the end of the frame, so the routine still resumes once in the
        // first tick: 1 + 1 = 2 entries.
        Component.Destroy(host.gameObject);
        Frames(3);
        Assert.Equal(2, host.Steps.Count);
    }

    /// <summary>
    /// Covers three ways to stop: by handle, by deactivation and by destruction. In the last, the
    /// cleanup sits in an inner iterator, so stopping the wrapper has to reach it as well.
    /// </summary>
    [Fact]
    public void StoppedRoutines_RunTheirFinallyBlocks_HoweverTheyAreStopped()
    {
        var host = NewHost();
        host.StopCoroutine(host.StartCoroutine(host.WithCleanup()));
        host.StartCoroutine(host.WithCleanup());
        host.gameObject.SetActive(false);
        var nested = NewHost();
        nested.StartCoroutine(Wrap(nested.WithCleanup()));
        Component.Destroy(nested.gameObject);
        Frames(2);

        Assert.Equal(["cleaned", "cleaned"], host.Steps);
        Assert.Equal(["cleaned"], nested.Steps);
    }

    /// <summary>
    /// A stop asked for from inside a running step does not cut that step short: the code after it
    /// still runs, and no error is logged.
    /// </summary>
    [Fact]
    public void RoutineThatStopsItself_EndsQuietly()
    {
        var host = NewHost();
        host.StartCoroutine(host.StopsItself());
        Frames(3);

        Assert.Equal(["after stop"], host.Steps);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Yields a bare iterator, not a handle from StartCoroutine, so the engine itself has to run it
    /// as a nested routine.
    /// </summary>
    private static IEnumerator Wrap(IEnumerator inner)
    {
        yield return inner;
    }

    [Fact]
    public void DisablingTheBehaviour_DoesNotStopItsRoutines()
    {
        var host = NewHost();
        host.StartCoroutine(host.Forever());
        host.enabled = false;
        Frames(2);
        Assert.Equal(3, host.Steps.Count);
    }

    [Fact]
    public void Invoke_CallsAfterTheDelay_AndCanBeCancelled()
    {
        var host = NewHost();
        host.Invoke(nameof(Host.Later), 0.25f);
        Assert.True(host.IsInvoking(nameof(Host.Later)));
        // 14 frames are 0.233 s, before the 0.25 s delay; two more reach 0.267 s, past it.
        Frames(14);
        Assert.Empty(host.Steps);
        Frames(2);
        Assert.Single(host.Steps);

        host.Invoke(nameof(Host.Later), 0.1f);
        host.CancelInvoke(nameof(Host.Later));
        Frames(20);
        Assert.Single(host.Steps);

        // No frame runs before the check, so an unknown name has to be reported by the Invoke call
        // itself.
        host.Invoke("NoSuchMethod", 0.1f);
        Assert.Contains(Errors, e => e.Contains("NoSuchMethod"));
    }
}
