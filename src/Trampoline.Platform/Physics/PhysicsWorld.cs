using System.Numerics;
using Jitter2;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
using JWorld = Jitter2.World;

namespace Trampoline.Platform.Physics;

/// <summary>
/// The engine's physics: one Jitter2 world stepped single-threaded in each fixed step, after every
/// behaviour's FixedUpdate. Each step: structural changes (colliders, bodies, joints enabled, disabled or
/// edited since the last step) are applied, transforms moved by code are taken in, compound shapes follow
/// their transforms, the world steps, bodies are written back to their transforms, and then the collision
/// and trigger callbacks run. Nothing throws out of the step: failures are logged.
/// </summary>
/// <remarks>
/// Split by concern: bodies, colliders and joints join and leave in PhysicsWorld.Registry.cs; structural
/// changes become Jitter2 shapes and masses in PhysicsWorld.Structure.cs; the per-step moves in and out of
/// Jitter2 in PhysicsWorld.Step.cs; contacts and callbacks in PhysicsWorld.Contacts.cs; casts in
/// PhysicsWorld.Queries.cs. The step's pipeline is <see cref="FixedStep"/> here.
/// </remarks>
public sealed partial class PhysicsWorld : EngineSystem
{
    internal const float DefaultFriction = 0.6f;

    /// <summary>Contacts farther apart than this (speculative ones) do not count as touching.</summary>
    internal const float ContactOffset = 0.02f;

    private const float PoseEpsilon = 1e-6f;

    private readonly List<Rigidbody> bodies = [];
    private readonly List<Collider> colliders = [];
    private readonly List<CharacterJoint> joints = [];
    private readonly Dictionary<ulong, ColliderShape> shapesById = [];
    private bool structureDirty;
    private bool bodyOrderDirty;
    private long hierarchyStamp = -1;
    private int nextId;
    private Vector3 gravityValue = new(0f, -9.81f, 0f);
    private bool stepping;
    private readonly Jitter2.Collision.IBroadPhaseFilter jointFilter;

    public PhysicsWorld()
    {
        World = new JWorld
        {
            Gravity = gravityValue.ToJitter(),
            SubstepCount = 2,

            // The regular solver takes contacts in an order that differs from process to process.
            SolveMode = SolveMode.Deterministic,
            NarrowPhaseFilter = new TriggerFilter(this),
        };
        jointFilter = new JointPairFilter(this);
        BroadphasePairs.StartSmall(World.DynamicTree);
    }

    /// <summary>Physics runs first among the systems of a fixed step.</summary>
    public override int Order => -1000;

    /// <summary>World gravity in units per second squared; may change at any time.</summary>
    public Vector3 gravity
    {
        get => gravityValue;
        set
        {
            if (!value.IsFinite())
            {
                Log.Error($"Physics.gravity {value} is not finite; kept {gravityValue}");
                return;
            }

            gravityValue = value;
            World.Gravity = value.ToJitter();
            foreach (var body in bodies)
            {
                if (body.Body is { } jitterBody && body.useGravity)
                {
                    jitterBody.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>The Jitter2 world (for benchmarks and diagnostics of this assembly).</summary>
    internal JWorld World { get; }

    internal int BodyCount => bodies.Count;

    internal int ColliderCount => colliders.Count;

    /// <summary>Number of Jitter2 bodies, the world's static null body included.</summary>
    internal int JitterBodyCount => World.RigidBodies.Count;

    /// <summary>Number of live Jitter2 constraints, counted from every body's connections.</summary>
    internal int JitterConstraintCount
    {
        get
        {
            var set = new HashSet<Jitter2.Dynamics.Constraints.Constraint>();
            foreach (var body in World.RigidBodies)
            {
                foreach (var constraint in body.Constraints)
                {
                    set.Add(constraint);
                }
            }

            return set.Count;
        }
    }

    public override void FixedStep(float deltaSeconds)
    {
        if (deltaSeconds <= 0f || !float.IsFinite(deltaSeconds))
        {
            return;
        }

        try
        {
            SyncIfNeeded();
            PrepareBodies(deltaSeconds);
            FollowTransforms();
            BeginContactStep();
            stepping = true;
            try
            {
                World.Step(deltaSeconds, false);
            }
            finally
            {
                stepping = false;
            }

            FinishKinematicMoves();
            WriteBack();
            CollectContacts();
        }
        catch (Exception e)
        {
            Log.Exception("Physics step failed", e);
            return;
        }

        DispatchCallbacks();
    }

    public override void Dispose()
    {
        World.Dispose();
        base.Dispose();
    }
}
