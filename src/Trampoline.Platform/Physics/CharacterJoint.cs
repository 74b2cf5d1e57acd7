using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;

namespace Trampoline.Platform.Physics;

/// <summary>
/// A ball-and-socket joint with twist and swing limits between this object's <see cref="Rigidbody"/> and
/// <see cref="connectedBody"/>, built from Jitter2's ball socket, twist angle and cone limit. The pivot is
/// <see cref="anchor"/> in this object's space; <see cref="axis"/> (twist) and <see cref="swingAxis"/> are
/// in this object's space too. The constraints are built at the next physics step after a change, from the
/// pose the bodies have then. The swing cone's half angle is the larger of the two swing limits (Jitter2's
/// round cone: its elliptical one proved unstable for the narrow limits of elbows and knees).
/// </summary>
public sealed class CharacterJoint : Behaviour
{
    private Rigidbody? connected;
    private Vector3 anchorValue;
    private Vector3 axisValue = Vector3.UnitX;
    private Vector3 swingAxisValue = Vector3.UnitY;
    private SoftJointLimit lowTwist = new() { limit = -20f };
    private SoftJointLimit highTwist = new() { limit = 70f };
    private SoftJointLimit swing1 = new() { limit = 40f };
    private SoftJointLimit swing2 = new() { limit = 40f };
    private SoftJointLimitSpring swingSpring;
    private SoftJointLimitSpring twistSpring;
    private bool collision;
    private PhysicsWorld? world;
    private string? lastProblem;
    private BallSocket? ball;
    private TwistAngle? twist;
    private ConeLimit? cone;

    internal bool NeedsBuild;

    /// <summary>The body this joint holds on to.</summary>
    public Rigidbody? connectedBody
    {
        get => connected;
        set
        {
            connected = value;
            Changed();
        }
    }

    /// <summary>The pivot in this object's own space.</summary>
    public Vector3 anchor
    {
        get => anchorValue;
        set
        {
            anchorValue = value;
            Changed();
        }
    }

    /// <summary>The twist axis in this object's own space.</summary>
    public Vector3 axis
    {
        get => axisValue;
        set
        {
            axisValue = value;
            Changed();
        }
    }

    /// <summary>The first swing axis in this object's own space.</summary>
    public Vector3 swingAxis
    {
        get => swingAxisValue;
        set
        {
            swingAxisValue = value;
            Changed();
        }
    }

    /// <summary>Lower twist limit, degrees (-177..177).</summary>
    public SoftJointLimit lowTwistLimit
    {
        get => lowTwist;
        set
        {
            lowTwist = value;
            Changed();
        }
    }

    /// <summary>Upper twist limit, degrees (-177..177).</summary>
    public SoftJointLimit highTwistLimit
    {
        get => highTwist;
        set
        {
            highTwist = value;
            Changed();
        }
    }

    /// <summary>Swing limit about <see cref="swingAxis"/>, degrees (0..177).</summary>
    public SoftJointLimit swing1Limit
    {
        get => swing1;
        set
        {
            swing1 = value;
            Changed();
        }
    }

    /// <summary>Swing limit about the axis across both, degrees (0..177).</summary>
    public SoftJointLimit swing2Limit
    {
        get => swing2;
        set
        {
            swing2 = value;
            Changed();
        }
    }

    /// <summary>Softens the swing limit: a spring above 0 lets the swing pass the limit and pulls it back.</summary>
    public SoftJointLimitSpring swingLimitSpring
    {
        get => swingSpring;
        set
        {
            swingSpring = value;
            Changed();
        }
    }

    public SoftJointLimitSpring twistLimitSpring
    {
        get => twistSpring;
        set
        {
            twistSpring = value;
            Changed();
        }
    }

    /// <summary>Whether the two joined bodies collide with each other (default false).</summary>
    public bool enableCollision
    {
        get => collision;
        set
        {
            collision = value;
            Changed();
        }
    }

    internal RigidBody? BodyA { get; private set; }

    internal RigidBody? BodyB { get; private set; }

    /// <summary>
    /// The half angle of the swing cone, degrees: the larger swing limit by size (a swing limit is symmetric, so
    /// a negative one counts as its size), 1 to 177.
    /// </summary>
    internal float SwingConeDegrees => Math.Clamp(MathF.Max(MathF.Abs(swing1.limit), MathF.Abs(swing2.limit)), 1f, 177f);

    internal bool ConstraintsValid => ball is { IsValid: true } && twist is { IsValid: true } && cone is { IsValid: true };

    /// <summary>The current swing (angle between the twist axes of the two bodies) in degrees, for checks.</summary>
    internal float SwingDegrees => cone is { IsValid: true } ? (float)cone.Angle * 180f / MathF.PI : 0f;

    /// <summary>The current twist angle in degrees, for checks.</summary>
    internal float TwistDegrees => twist is { IsValid: true } ? (float)twist.Angle * 180f / MathF.PI : 0f;

    protected internal override void OnEnable()
    {
        world = gameObject.Engine.GetSystem<PhysicsWorld>();
        world.Register(this);
    }

    protected internal override void OnDisable()
    {
        world?.Unregister(this);
    }

    internal bool Uses(Rigidbody rb) =>
        rb == connected || (rb.Body is not null && (rb.Body == BodyA || rb.Body == BodyB)) || (IsAttached && rb.gameObject == gameObject);

    /// <summary>The joint has held two bodies together since it was added.</summary>
    private bool joined;

    /// <summary>(Re)builds the three constraints, or refuses with an error log when a body is missing.</summary>
    internal void Build(PhysicsWorld physics)
    {
        NeedsBuild = false;
        ReleaseConstraints(physics);
        var own = gameObject.GetComponent<Rigidbody>();
        string? problem = null;
        if (own?.Body is null)
        {
            problem = "there is no enabled Rigidbody on its object";
        }
        else if (connected is null || connected.IsDestroyed || connected.Body is null)
        {
            problem = "the connected body is missing or disabled";
        }
        else if (connected == own)
        {
            problem = "it is connected to its own body";
        }

        if (problem is not null && joined && connected != own)
        {
            // A body it joined has gone (a ragdoll taken down a part at a time): the joint only waits to go too.
            lastProblem = problem;
            return;
        }

        if (problem is not null)
        {
            Refuse(problem);
            return;
        }

        var a = own!.Body!;
        var b = connected!.Body!;
        try
        {
            (ball, twist, cone) = CreateConstraints(physics.World, a, b);
            BodyA = a;
            BodyB = b;
            joined = true;
            a.SetActivationState(true);
            b.SetActivationState(true);
            lastProblem = null;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or Jitter2.SameBodyException)
        {
            ReleaseConstraints(physics);
            Refuse(e.Message);
        }
    }

    /// <summary>The joint's three constraints between two bodies of a world, from the current pose.</summary>
    internal (BallSocket Ball, TwistAngle Twist, ConeLimit Cone) CreateConstraints(Jitter2.World jitterWorld, RigidBody a, RigidBody b)
    {
        var t = transform;
        var pivot = t.TransformPoint(anchorValue);
        var twistAxis = t.TransformDirection(Direction(axisValue, Vector3.UnitX)).ToJitter();
        var (low, high) = TwistRange();
        var swing = SwingConeDegrees;

        BallSocket? newBall = null;
        TwistAngle? newTwist = null;
        ConeLimit? newCone = null;
        try
        {
            newBall = jitterWorld.CreateConstraint<BallSocket>(a, b);
            newBall.Initialize(pivot.ToJitter());
            newTwist = jitterWorld.CreateConstraint<TwistAngle>(a, b);
            newTwist.Initialize(twistAxis, twistAxis, AngularLimit.FromDegree(low, high));
            newCone = jitterWorld.CreateConstraint<ConeLimit>(a, b);
            newCone.Initialize(twistAxis, AngularLimit.FromDegree(0f, swing));
        }
        catch
        {
            // Nothing half-built stays in the world.
            foreach (var made in new Constraint?[] { newBall, newTwist, newCone })
            {
                if (made is { IsValid: true })
                {
                    jitterWorld.Remove(made);
                }
            }

            throw;
        }

        if (swingSpring.spring > 0f)
        {
            newCone.Softness = 1f / swingSpring.spring;
        }

        if (twistSpring.spring > 0f)
        {
            newTwist.Softness = 1f / twistSpring.spring;
        }

        return (newBall, newTwist, newCone);
    }

    internal void ReleaseConstraints(PhysicsWorld physics)
    {
        Remove(physics, ball);
        Remove(physics, twist);
        Remove(physics, cone);
        ball = null;
        twist = null;
        cone = null;
        BodyA = null;
        BodyB = null;
    }

    private static void Remove(PhysicsWorld physics, Constraint? constraint)
    {
        if (constraint is { IsValid: true })
        {
            physics.World.Remove(constraint);
        }
    }

    private (float Low, float High) TwistRange()
    {
        var low = Math.Clamp(lowTwist.limit, -177f, 177f);
        var high = Math.Clamp(highTwist.limit, -177f, 177f);
        return low <= high ? (low, high) : (high, low);
    }

    private static Vector3 Direction(Vector3 value, Vector3 fallback)
    {
        var normalized = value.Normalized();
        return normalized == Vector3.Zero ? fallback : normalized;
    }

    private void Refuse(string problem)
    {
        if (problem != lastProblem)
        {
            lastProblem = problem;
            Log.Error($"CharacterJoint on '{gameObject.name}' refused: {problem}");
        }
    }

    private void Changed()
    {
        if (world is not null && isActiveAndEnabled)
        {
            world.MarkJointChanged(this);
        }
    }
}
