/*
 * Checks keyframe clips in two ways: by sampling an AnimationClip directly at chosen times, and by
 * letting the legacy Animation component play clips on a small object tree while frames run. The
 * sampling tests need no scene. The component tests share the Legacy helper, which returns an
 * inactive root, so a test can still change the player before SetActive(true) triggers its
 * enabling. The name passed with a key, such as "Panel", must equal the child object's name for
 * the pose to reach it.
 */
using System.Numerics;
using Trampoline.Platform.Animation;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;

namespace Trampoline.Platform.Tests.Animation;

public class ClipTests : EngineTest
{
    [Fact]
    public void Clip_PassesThroughItsKeys_AndEasesBetweenThem()
    {
        var clip = new AnimationClip("lift")
            .AddPositionKey("Bone", 0f, Vector3.Zero)
            .AddPositionKey("Bone", 1f, new Vector3(0f, 2f, 0f))
            .AddPositionKey("Bone", 2f, new Vector3(0f, 2f, 4f));

        Assert.Equal(new Vector3(0f, 2f, 0f), clip.SamplePosition("Bone", 1f));
        // Time 5 lies past the last key at 2, so a clip without a wrap mode holds its last value.
        Assert.Equal(new Vector3(0f, 2f, 4f), clip.SamplePosition("Bone", 5f));
        Assert.Equal(2f, clip.length);

        // Flat tangent at the first key: a quarter of the way in time is less than a quarter of the way up.
        Assert.InRange(clip.SamplePosition("Bone", 0.25f)!.Value.Y, 0.05f, 0.45f);
        // A name with no keys gives null rather than a zero vector, so a caller can leave that
        // transform alone.
        Assert.Null(clip.SamplePosition("Other", 0.5f));
    }

    [Fact]
    public void LoopingClip_IsContinuousAcrossItsEnd()
    {
        var clip = new AnimationClip("sway", WrapMode.Loop)
            .AddRotationKey("Bone", 0f, Rotations.Euler(0f, 0f, -20f))
            .AddRotationKey("Bone", 0.5f, Rotations.Euler(0f, 0f, 20f))
            .AddRotationKey("Bone", 1f, Rotations.Euler(0f, 0f, -20f));

        // The two samples lie 0.002 s either side of the end at 1, and 1.001 wraps round to 0.001.
        // A dot product above 0.99999 means the rotations differ by about half a degree at most.
        var before = clip.SampleRotation("Bone", 0.999f)!.Value;
        var after = clip.SampleRotation("Bone", 1.001f)!.Value;
        var start = clip.SampleRotation("Bone", 0f)!.Value;

        Assert.True(Quaternion.Dot(before, after) > 0.99999f);
        Assert.True(Quaternion.Dot(start, Rotations.Euler(0f, 0f, -20f)) > 0.99999f);
    }

    [Fact]
    public void RotationKeys_OnOppositeHemispheres_TurnTheShortWay()
    {
        // The keys are 20 degrees apart, but negating the second makes their dot product about
        // -0.985. Blending without flipping a sign would take the long way round and miss 180
        // degrees at the middle.
        var q = Rotations.Euler(0f, 170f, 0f);
        var clip = new AnimationClip("turn")
            .AddRotationKey("Bone", 0f, q)
            .AddRotationKey("Bone", 1f, Quaternion.Negate(Rotations.Euler(0f, 190f, 0f)));

        var middle = clip.SampleRotation("Bone", 0.5f)!.Value;

        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(middle, Rotations.Euler(0f, 180f, 0f))) > 0.9999f);
    }

    private (GameObject Root, Transform Bone, Platform.Animation.Animation Player) Legacy(AnimationClip clip)
    {
        var root = new GameObject("Sign");
        root.SetActive(false);
        var bone = new GameObject("Panel", root.transform).transform;
        var player = root.AddComponent<Platform.Animation.Animation>();
        player.clip = clip;
        return (root, bone, player);
    }

    [Fact]
    public void LegacyAnimation_PlaysItsDefaultClipOnEnable_HoldsTheLastPoseAndStops()
    {
        var clip = new AnimationClip("pop")
            .AddScaleKey("Panel", 0f, Vector3.Zero)
            .AddScaleKey("Panel", 0.5f, Vector3.One * 2f);
        var (root, bone, player) = Legacy(clip);

        root.SetActive(true);
        Assert.True(player.isPlaying);
        Assert.True(player.IsPlaying("pop"));
        // No frame has run yet, so enabling alone must already apply the pose at time 0.
        Assert.Equal(Vector3.Zero, bone.localScale);

        Frames(60);
        Assert.False(player.isPlaying);
        Assert.Equal(2f, bone.localScale.X, 4);
    }

    [Fact]
    public void LegacyAnimation_PlaysNamedClips_LoopsAndReportsMissingOnes()
    {
        var spin = new AnimationClip("spin", WrapMode.Loop)
            .AddPositionKey("Panel", 0f, Vector3.Zero)
            .AddPositionKey("Panel", 0.5f, Vector3.UnitX)
            .AddPositionKey("Panel", 1f, Vector3.Zero);
        var (root, bone, player) = Legacy(new AnimationClip("idle").AddPositionKey("Panel", 0f, Vector3.UnitY));
        // This must come before activation, or the default clip would start on enable.
        player.playAutomatically = false;
        player.AddClip(spin, "spin");
        root.SetActive(true);
        Assert.False(player.isPlaying);

        Assert.True(player.Play("spin"));
        Frames(90);
        Assert.True(player.isPlaying);
        // X peaks at 1 half-way through the one-second loop, so the frames must end there: 90
        // frames of 1/60 s make 1.5 s, which wraps to 0.5.
        Assert.Equal(1f, bone.localPosition.X, 2);

        Assert.False(player.Play("dance"));
        Assert.Contains(Errors, e => e.Contains("'dance'", StringComparison.Ordinal));
        // Play without a name starts the default clip and replaces "spin". Its single key gives
        // the same position at whatever time it is sampled.
        Assert.True(player.Play());
        Frames(1);
        Assert.Equal(Vector3.UnitY, bone.localPosition);
        Assert.False(player.IsPlaying("spin"));
    }
}
