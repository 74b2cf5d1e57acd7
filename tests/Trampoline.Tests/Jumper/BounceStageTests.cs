/*
 * Checks the life of a bounce record, from start to removal, against a fake body that shows the
 * locks and velocities it was given. A record's stage climbs from 0 to 1 during compression,
 * becomes 2 at the release, and the record goes once the jumper has moved away. The isBouncing and
 * bounceStage lists belong together and must empty together. Tests drive StepBounces with absolute
 * times, so results depend on the times passed and not on a running loop.
 */
using System.Numerics;
using Trampoline.Jumper;
using Trampoline.Platform.Core;
using Trampoline.Platform.Physics;

namespace Trampoline.Tests.Jumper;

public sealed class BounceStageTests : IDisposable
{
    private const float Step = 0.02f;
    private static readonly Vector3 Up = Vector3.UnitY;

    private readonly Engine engine;
    private readonly Bounce bounce;
    /// <summary>
    /// The body starts 2.5 units above the contact point and falls at 9, values from which the
    /// offsets, distances and blends below follow.
    /// </summary>
    private readonly FakeBody body = new() { Position = new Vector3(0f, 5.5f, 0f), Velocity = new Vector3(0f, -9f, 0f) };
    private readonly Vector3 hitpoint = new(0f, 3f, 0f);

    public BounceStageTests()
    {
        Log.ConsoleEnabled = false;
        engine = new Engine();
        bounce = new GameObject("Diver").AddComponent<Bounce>();
        // The fake has to be in place before a bounce starts, since the locks and velocities are
        // checked on it.
        bounce.Body = body;
    }

    public void Dispose() => engine.Dispose();

    private void Start(Vector3 newV, Vector3? normal = null) =>
        bounce.startBouncing(body.Velocity, newV, normal ?? Up, hitpoint, null);

    [Fact]
    public void StartBouncing_LocksToTheNormalsAxis_RecordsStageZero_AndSlowsTheArrivalToAThird()
    {
        Start(new Vector3(0f, 12f, 0f));

        Assert.Equal(BounceAxis.Y, body.LockedTo);
        Assert.Equal([0f], bounce.bounceStage);
        var record = Assert.Single(bounce.isBouncing);
        // The record keeps the full arrival speed although the body is slowed to 3, because the
        // compression blends from the recorded value.
        Assert.Equal(new Vector3(0f, -9f, 0f), record.oldV);
        Assert.Equal(new Vector3(0f, -2.5f, 0f), record.jumperOffset);
        Assert.Equal(new Vector3(0f, -3f, 0f), body.Velocity);
        Assert.True(bounce.hasBounce());
    }

    [Theory]
    [InlineData(1f, 0f, 0f, BounceAxis.X)]
    [InlineData(0f, 0f, -1f, BounceAxis.Z)]
    [InlineData(0.2f, 0.9f, 0.1f, BounceAxis.Y)]
    public void StartBouncing_LocksTheDominantAxis(float x, float y, float z, BounceAxis expected)
    {
        // The axis with the largest part is chosen regardless of sign, so a normal along -z locks
        // Z.
        Start(new Vector3(0f, 12f, 0f), new Vector3(x, y, z));

        Assert.Equal(expected, body.LockedTo);
    }

    [Fact]
    public void ADiagonalNormal_LeavesTheConstraintsAsTheyAre()
    {
        // With x and y equal no axis dominates, and none is locked.
        Start(new Vector3(0f, 12f, 0f), Vector3.Normalize(new Vector3(1f, 1f, 0f)));

        Assert.Null(body.LockedTo);
    }

    [Fact]
    public void Compression_BlendsTheVelocityByElapsedStepsOverBounceSpeed_ThenReleases()
    {
        var newV = new Vector3(0f, 12f, 0f);
        Start(newV);

        bounce.StepBounces(1 * Step, Step);
        Assert.Equal(0.5f, bounce.bounceStage[0], 4);
        // Compression lasts two steps, so one step gives 0.5, and the blend from -9 to 12 gives
        // 1.5.
        Assert.Equal(Vector3.Lerp(new Vector3(0f, -9f, 0f), newV, 0.5f), body.Velocity);

        bounce.StepBounces(2 * Step, Step);
        Assert.Equal(1f, bounce.bounceStage[0], 4);
        Assert.Equal(newV, body.Velocity);
        // Reaching stage 1 sets the full take-off velocity but leaves the body locked; unlocking
        // waits for the next step.
        Assert.Equal(0, body.Unlocks);

        bounce.StepBounces(3 * Step, Step);
        Assert.Equal(2f, bounce.bounceStage[0]);
        Assert.Equal(1, body.Unlocks);
        Assert.Equal(newV, body.Velocity);
        Assert.Equal(2.5f, bounce.isBouncing[0].prevHitPointDist, 4);
    }

    [Fact]
    public void MoreThanOneAndAHalfUnitsCloser_EndsTheCompressionAtOnce_AndReleasesNextStep()
    {
        var newV = new Vector3(0f, 12f, 0f);
        Start(newV);
        body.Position -= new Vector3(0f, 1.51f, 0f);

        // The clock alone would give a stage of 0.025 after 0.001 s. Coming 1.51 units closer
        // overrides it, which stops the body from sinking further.
        bounce.StepBounces(0.001f, Step);
        Assert.Equal(1f, bounce.bounceStage[0]);
        Assert.Equal(newV, body.Velocity);

        bounce.StepBounces(0.002f, Step);
        Assert.Equal(2f, bounce.bounceStage[0]);
    }

    [Fact]
    public void OneAndAHalfUnitsCloserExactly_StillFollowsTheClock()
    {
        Start(new Vector3(0f, 12f, 0f));
        body.Position -= new Vector3(0f, 1.49f, 0f);

        // At 1.49 units closer the distance rule does not apply, and one of two steps still gives
        // 0.5.
        bounce.StepBounces(1 * Step, Step);

        Assert.Equal(0.5f, bounce.bounceStage[0], 4);
    }

    [Fact]
    public void Release_ReplacesATakeOffShorterThanOne_ByTheNormalTimesTwo_AndReportsIt()
    {
        var released = new List<Vector3>();
        bounce.Released += (velocity, _) => released.Add(velocity);
        Start(new Vector3(0f, 0.5f, 0f));
        bounce.StepBounces(2 * Step, Step);

        bounce.StepBounces(3 * Step, Step);

        // A take-off of 0.5 is too short to leave the bed, so the normal times 2 replaces it, and
        // the event carries the replacement.
        Assert.Equal(new Vector3(0f, 2f, 0f), body.Velocity);
        Assert.Equal([new Vector3(0f, 2f, 0f)], released);
    }

    [Fact]
    public void Dead_ABedContactStartsNoBounce()
    {
        var bed = new GameObject("Bed").AddComponent<BoxCollider>();
        bed.isTrigger = true;
        // The fall at 9 is fast enough for a bounce, which leaves death as the reason none starts.
        bounce.Intent.isDead = true;

        bounce.doBounce(new RaycastHit { point = hitpoint, normal = Up }, Up, bed);

        Assert.False(bounce.hasBounce());
        Assert.Empty(bounce.bounceStage);
        Assert.Null(body.LockedTo);
        Assert.Equal(new Vector3(0f, -9f, 0f), body.Velocity);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void DyingDuringABounce_EndsItWithoutARelease_AndUnlocksTheBody(int stepsBefore)
    {
        var released = 0;
        bounce.Released += (_, _) => released++;
        Start(new Vector3(0f, 12f, 0f));
        for (var i = 0; i < stepsBefore; i++)
        {
            bounce.StepBounces(Step * (i + 1), Step);
        }

        // With three steps taken the release has already happened, so the count is compared with
        // its value at death and not with zero.
        var releasedAlive = released;
        bounce.Intent.isDead = true;
        for (var i = stepsBefore; i < stepsBefore + 5; i++)
        {
            bounce.StepBounces(Step * (i + 1), Step);
        }

        Assert.Equal(releasedAlive, released);
        Assert.False(bounce.hasBounce());
        Assert.Empty(bounce.bounceStage);
        Assert.Null(body.LockedTo);
    }

    [Fact]
    public void TheRecordEnds_OnceTheJumperIsOneUnitFartherFromTheContactThanAtRelease()
    {
        Start(new Vector3(0f, 12f, 0f));
        bounce.StepBounces(2 * Step, Step);
        bounce.StepBounces(3 * Step, Step);

        body.Position += new Vector3(0f, 0.99f, 0f);
        // The distance at release was 2.5, so the record must outlive 3.49 and end at 3.51.
        bounce.StepBounces(4 * Step, Step);
        Assert.True(bounce.hasBounce());

        body.Position += new Vector3(0f, 0.02f, 0f);
        bounce.StepBounces(5 * Step, Step);
        Assert.False(bounce.hasBounce());
        Assert.Empty(bounce.bounceStage);
    }

    [Fact]
    public void TwoRecords_RunSideBySide_AndTheLaterEndsWithoutSkipping()
    {
        Start(new Vector3(0f, 12f, 0f));
        bounce.StepBounces(2 * Step, Step);
        bounce.StepBounces(3 * Step, Step);
        Start(new Vector3(0f, 12f, 0f));

        // The first record was released at 2.5 and ends at 7.5. The second is still compressing
        // and takes 7.5 as its own release distance, so it needs another rise before it can end.
        body.Position += new Vector3(0f, 5f, 0f);
        bounce.StepBounces(6 * Step, Step);
        bounce.StepBounces(7 * Step, Step);
        Assert.Single(bounce.isBouncing);
        bounce.StepBounces(8 * Step, Step);
        body.Position += new Vector3(0f, 5f, 0f);
        bounce.StepBounces(9 * Step, Step);

        Assert.False(bounce.hasBounce());
        Assert.Empty(bounce.bounceStage);
    }

    [Fact]
    public void AStalledClock_StillReleasesBeforeTheRecordCanEnd()
    {
        Start(new Vector3(0f, 12f, 0f));

        bounce.StepBounces(10 * Step, Step);
        Assert.Equal(0, body.Unlocks);
        // The same time is passed again: a late clock fills the stage to 1 at most, and the
        // release needs a call of its own.
        bounce.StepBounces(10 * Step, Step);

        Assert.Equal(1, body.Unlocks);
        Assert.Equal(2f, bounce.bounceStage[0]);
    }
}
