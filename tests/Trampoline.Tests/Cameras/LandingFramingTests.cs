using System.Numerics;
using Trampoline.Beds;
using Trampoline.Cameras;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;
using Trampoline.Scenes;
using Trampoline.Tests.Scenes;

namespace Trampoline.Tests.Cameras;

/// <summary>What the game screen shows of the bed he will land on while he is high in the air.</summary>
public sealed class LandingFramingTests
{
    /// <summary>Plays the drop onto the main bed to the top of the first flight taken off at full height (15 units per second).</summary>
    private static JumpScenario AtTheTopOfAFullFlight()
    {
        var run = new JumpScenario("drop-on-bed.txt");
        while (!run.TakeOffs.Any(t => t.Velocity.Length() > 14.9f) && run.Time < 30d)
        {
            run.RunTo(run.Time + 0.1d);
        }

        var flight = run.TakeOffs.First(t => t.Velocity.Length() > 14.9f);
        run.RunTo(flight.Time + (flight.Velocity.Y / 9.81d));
        Assert.InRange(run.Body.velocity.Y, -0.5f, 0.5f);
        return run;
    }

    private static Transform MainBed => GameObject.Find("Trampoline")!.transform.Find("Bed")!;

    private static Vector3[] Corners => DeformBed.CornerNames.Select(n => MainBed.Find(n)!.position).ToArray();

    [Fact]
    public void AtTheTopOfAFullFlight_TheWholeBedIsInThePicture_BelowHim()
    {
        using var run = AtTheTopOfAFullFlight();
        var camera = Camera.main!;
        var jumper = GameObject.Find("CameraPivot")!.GetComponent<Orbit>()!.target!;
        Assert.True(jumper.position.Y - MainBed.position.Y > 12f, $"high above the bed: {jumper.position.Y}");

        var him = camera.WorldToViewportPoint(jumper.position);
        Assert.InRange(him.X, 0.4f, 0.6f);
        Assert.InRange(him.Y, 0.55f, 0.85f);
        foreach (var corner in Corners)
        {
            var p = camera.WorldToViewportPoint(corner);
            Assert.True(p.Z > 0f, "the bed is in front of the camera");
            Assert.InRange(p.X, 0.05f, 0.95f);
            Assert.InRange(p.Y, 0.08f, him.Y - 0.2f);
        }

        // The far trampoline's bed lies below him in the picture, not at his feet: the sky is behind him.
        var far = camera.WorldToViewportPoint(GameObject.Find("Trampoline North")!.transform.Find("Bed")!.position);
        Assert.True(far.Y < him.Y - 0.2f, $"the far bed at {far.Y}, he at {him.Y}");
    }

    [Fact]
    public void AtTheTopOfAFullFlight_TheSunThrowsHisShadowOntoTheBedBelowHim()
    {
        using var run = AtTheTopOfAFullFlight();
        var sun = RenderSettings.sun ?? GameObject.Find("Sun")!.GetComponent<Light>()!;
        var light = sun.transform.forward;
        var centre = run.GM.TwistBody!.position;
        var bed = MainBed;

        // Along the light from his centre down to the bed's plane, in the bed's own frame (x across, z along).
        var shadow = centre + ((bed.position.Y - centre.Y) / light.Y * light);
        var local = bed.InverseTransformPoint(shadow);
        var half = MainBed.GetComponent<Platform.Physics.BoxCollider>()!.size / 2f;
        Assert.True(MathF.Abs(local.X) < half.X - 0.5f && MathF.Abs(local.Z) < half.Z - 1f, $"his shadow at {local} on a bed of half size {half}");
        Assert.True(Vector2.Distance(new Vector2(shadow.X, shadow.Z), new Vector2(centre.X, centre.Z)) < 4f, "close below him");
    }

    [Fact]
    public void OnTheBed_TheBounceViewIsTheSceneOffset_AndTheFramingGivesWayAsHeComesDown()
    {
        using var run = AtTheTopOfAFullFlight();
        var orbit = GameObject.Find("CameraPivot")!.GetComponent<Orbit>()!;
        var high = Vector3.Distance(orbit.transform.position, orbit.target!.position);
        var landings = run.TakeOffs.Count;
        run.RunTo(run.Time + 3.5d, () =>
        {
            if (run.TakeOffs.Count == landings && run.Body.transform.position.Y < MainBed.position.Y + 1.5f)
            {
                // In the bed's contact the pivot is back on him and the camera at the bounce view.
                Assert.True(Vector3.Distance(orbit.transform.position, orbit.target.position) < 0.5f);
            }
        });

        Assert.True(high > 10f, $"at the top the pivot stood {high} units off him");
        Assert.Equal(JumpScene.BounceView, orbit.cam!.transform.localPosition);
    }
}
