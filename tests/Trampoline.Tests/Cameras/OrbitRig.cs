using System.Numerics;
using Trampoline.Cameras;
using Trampoline.Platform.Animation;
using Trampoline.Platform.Core;
using Trampoline.Platform.Physics;
using Trampoline.Platform.Rendering;
using Trampoline.Tests.Game;

namespace Trampoline.Tests.Cameras;

/// <summary>
/// A jumper reduced to what the orbit rig reads (an outer body without gravity, a twist body with the jumper's
/// animator as the rig's target) and the rig itself: a pivot with <see cref="Orbit"/> and its camera as a child.
/// </summary>
internal sealed class OrbitRig
{
    public static readonly Vector3 BounceView = new(4f, 2f, -17f);
    public static readonly Vector3 RunView = new(0f, 3.5f, -10f);
    public static readonly Vector3 DeadView = new(0f, 10f, -8f);

    public OrbitRig(Vector3 position, Action<Orbit>? configure = null)
    {
        var diver = new GameObject("Diver") { tag = "Diver" };
        diver.transform.position = position;
        Body = diver.AddComponent<Rigidbody>();
        Body.useGravity = false;
        Outer = diver.transform;
        Twist = new GameObject("TwistBody", Outer).transform;
        Animator = Twist.gameObject.AddComponent<Animator>();
        Animator.runtimeAnimatorController = TestJumper.Controller();

        var pivot = new GameObject("CameraPivot");
        pivot.SetActive(false);
        Pivot = pivot.transform;
        Camera = new GameObject("Main Camera", Pivot).AddComponent<Camera>();
        Orbit = pivot.AddComponent<Orbit>();
        Orbit.target = Twist;
        Orbit.cam = Camera;
        Orbit.Jumper = Body;
        Orbit.BounceView = BounceView;
        Orbit.RunView = RunView;
        Orbit.DeadView = DeadView;
        configure?.Invoke(Orbit);
        pivot.SetActive(true);
    }

    public Rigidbody Body { get; }

    public Transform Outer { get; }

    public Transform Twist { get; }

    public Animator Animator { get; }

    public Transform Pivot { get; }

    public Camera Camera { get; }

    public Orbit Orbit { get; }

    /// <summary>The camera's offset in the pivot's frame.</summary>
    public Vector3 Offset => Camera.transform.localPosition;

    /// <summary>Puts the outer body (and so the target) at a place and rotation, as the physics would.</summary>
    public void Place(Vector3 position, Quaternion rotation)
    {
        Outer.SetPositionAndRotation(position, rotation);
        Body.position = position;
        Body.rotation = rotation;
    }
}
