using System.Numerics;
using Trampoline.Jumper;
using Trampoline.Platform.Animation;
using Trampoline.Platform.Core;
using Trampoline.Platform.Physics;

namespace Trampoline.Tests.Jumper;

/// <summary>
/// A fresh engine with a bare jumper: a 70 kg body with the standing capsule, a twist body with an animator that
/// knows the landing parameters, and the contact analysis and bounce components. Gravity is off so that a test
/// decides where he is; log lines are captured.
/// </summary>
public abstract class JumperTest : IDisposable
{
    protected JumperTest()
    {
        Log.ConsoleEnabled = false;
        Engine = new Engine();
        Engine.LogWritten += entry => Logs.Add(entry.Text);

        var diver = new GameObject("Diver") { tag = "Diver", layer = LayerMask.NameToLayer("Jumper") };
        Body = diver.AddComponent<Rigidbody>();
        Body.mass = 70f;
        Body.useGravity = false;
        var capsule = diver.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0f, -0.2f, 0f);
        capsule.height = 4.6f;
        capsule.radius = 0.8f;

        var twist = new GameObject("TwistBody");
        twist.transform.SetParent(diver.transform, false);
        Twist = twist.transform;
        Animator = twist.AddComponent<Animator>();
        Animator.runtimeAnimatorController = LandingController();

        RayCasts = diver.AddComponent<RayCasts>();
        RayCasts.TwistBody = Twist;
        RayCasts.noJumperMask = Physics.DefaultRaycastLayers & ~LayerMask.GetMask("Jumper");
        Bounce = diver.AddComponent<Bounce>();
        RayCasts.BounceProperties = Bounce;
        Bounce.rayCasts = RayCasts;
        RayCasts.FatalContact += byTramp => Deaths.Add(byTramp);
        Bounce.Landed += () => Landings++;

        // The first frame starts the components (the bounce takes its heights then).
        Frames(1);
    }

    protected Engine Engine { get; }

    protected List<string> Logs { get; } = [];

    protected Rigidbody Body { get; }

    protected Transform Twist { get; }

    protected Animator Animator { get; }

    protected RayCasts RayCasts { get; }

    protected Bounce Bounce { get; }

    /// <summary>Fatal contacts reported, with whether a bed caused them.</summary>
    protected List<bool> Deaths { get; } = [];

    protected int Landings { get; private set; }

    protected void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Engine.Tick(1d / 60d);
        }
    }

    /// <summary>A static box tagged <paramref name="tag"/> with its top face at <paramref name="top"/>.</summary>
    protected static BoxCollider Slab(string tag, float top, Vector3 size, float x = 0f)
    {
        var slab = new GameObject(tag) { tag = tag };
        slab.transform.position = new Vector3(x, top - size.Y / 2f, 0f);
        var box = slab.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    private static AnimatorController LandingController()
    {
        var controller = new AnimatorController("Landing");
        foreach (var name in (string[])["isGrounded", "Jump", "SideLandedRight"])
        {
            controller.AddParameter(name, AnimatorControllerParameterType.Bool);
        }

        controller.AddParameter("LandingVelo", AnimatorControllerParameterType.Float);
        foreach (var name in (string[])["Land", "StandingJump", "StomachJump", "BackJump", "SideJump"])
        {
            controller.AddParameter(name, AnimatorControllerParameterType.Trigger);
        }

        controller.defaultState = controller.AddState("InAir");
        return controller;
    }

    public void Dispose()
    {
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }
}
