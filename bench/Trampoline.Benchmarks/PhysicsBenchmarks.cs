using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Trampoline.Platform.Core;
using Trampoline.Platform.Physics;
using Trampoline.TestSupport;
using Collider = Trampoline.Platform.Physics.Collider;

namespace Trampoline.Benchmarks;

/// <summary>
/// One fixed physics step of scenes like the game's, through the engine's physics and, in the same run, of a
/// bare Jitter2 world holding the same bodies, shapes and constraints (the baseline of the ratio).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsBenchmarks
{
    private const float Step = 0.02f;

    private Engine sceneEngine = null!;
    private PhysicsWorld scenePhysics = null!;
    private Transform twistBody = null!;
    private Jitter2.World bareScene = null!;
    private BareCompound bareDiver = null!;
    private int sceneFrame;

    private Engine ragdollEngine = null!;
    private PhysicsWorld ragdollPhysics = null!;
    private Jitter2.World bareRagdoll = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        SetupScene();
        SetupRagdoll();
    }

    /// <summary>The jumper (a compound of 13 shapes, twisting) standing on the floor in a bed, 3 beds, 10 boxes.</summary>
    [Benchmark]
    public void GameSceneStep()
    {
        sceneEngine.MakeCurrent();
        twistBody.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, ++sceneFrame * 0.05f);
        scenePhysics.FixedStep(Step);
    }

    [Benchmark]
    public void GameSceneStepBareJitter()
    {
        bareDiver.Twist(++sceneFrame * 0.05f);
        bareScene.Step(Step, false);
    }

    /// <summary>The twelve-body ragdoll lying on the floor, kept awake.</summary>
    [Benchmark]
    public void RagdollStep() => ragdollPhysics.FixedStep(Step);

    [Benchmark]
    public void RagdollStepBareJitter() => bareRagdoll.Step(Step, false);

    [GlobalCleanup]
    public void Cleanup()
    {
        sceneEngine.Dispose();
        ragdollEngine.Dispose();
        bareScene.Dispose();
        bareRagdoll.Dispose();
    }

    private void SetupScene()
    {
        sceneEngine = new Engine();
        Floor();
        for (var i = 0; i < 3; i++)
        {
            var bed = new GameObject("Bed" + i) { tag = "Tramp" };
            bed.transform.position = new Vector3(i * 8f, 0.5f, 0f);
            var box = bed.AddComponent<BoxCollider>();
            box.size = new Vector3(4f, 0.2f, 4f);
            box.isTrigger = true;
        }

        for (var i = 0; i < 10; i++)
        {
            var wall = new GameObject("Box" + i);
            wall.transform.position = new Vector3(-20f + i * 4f, 1f, 12f);
            wall.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 2f);
        }

        var rig = new TestHumanoid(new Vector3(0f, 0f, 0f), capsuleEnabled: true);
        rig.Outer.constraints = RigidbodyConstraints.FreezeRotation;
        rig.Diver.AddComponent<ContactSink>();
        twistBody = rig.TwistBody;
        scenePhysics = sceneEngine.GetSystem<PhysicsWorld>();
        scenePhysics.SyncIfNeeded();
        bareScene = Mirror(scenePhysics.World);
        bareDiver = new BareCompound(bareScene, rig.Outer.JitterBody!, rig.TwistBody.position - rig.Outer.position);
        for (var i = 0; i < 100; i++)
        {
            GameSceneStep();
            GameSceneStepBareJitter();
        }
    }

    private void SetupRagdoll()
    {
        ragdollEngine = new Engine();
        Floor();
        var rig = new TestHumanoid(new Vector3(0f, 0.3f, 0f));
        rig.StartRagdoll();
        ragdollPhysics = ragdollEngine.GetSystem<PhysicsWorld>();
        ragdollPhysics.SyncIfNeeded();
        ragdollPhysics.World.AllowDeactivation = false;
        var joints = rig.Joints;
        bareRagdoll = Mirror(ragdollPhysics.World, joints);
        bareRagdoll.AllowDeactivation = false;
        for (var i = 0; i < 200; i++)
        {
            rig.Outer.Sleep();
            RagdollStep();
            RagdollStepBareJitter();
        }
    }

    private static void Floor()
    {
        var floor = new GameObject("Floor") { tag = "Floor" };
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);
    }

    /// <summary>
    /// A bare world with copies of every body, shape and joint of <paramref name="source"/>, stepped with the
    /// same settings (sleeping included) and the same small broadphase pair table the engine gives its worlds
    /// (Jitter2's own has 16,384 slots and walks them all every step, which would make the engine look faster than
    /// Jitter2); triggers are discarded by a minimal narrow-phase filter, joined pairs by a broad-phase one.
    /// </summary>
    private static Jitter2.World Mirror(Jitter2.World source, IReadOnlyList<CharacterJoint>? joints = null)
    {
        var world = new Jitter2.World
        {
            Gravity = source.Gravity,
            SubstepCount = source.SubstepCount,
            SolverIterations = source.SolverIterations,
            SolveMode = source.SolveMode,
            AllowDeactivation = source.AllowDeactivation,
        };
        if (source.DynamicTree.HashSetInfo.TotalSize <= BroadphasePairs.InitialSlots)
        {
            BroadphasePairs.StartSmall(world.DynamicTree);
        }

        var copies = new Dictionary<RigidBody, RigidBody>();
        var triggers = new HashSet<RigidBodyShape>();
        foreach (var body in source.RigidBodies)
        {
            if (body == source.NullBody)
            {
                continue;
            }

            var copy = world.CreateRigidBody();
            copy.MotionType = body.MotionType;
            copy.Position = body.Position;
            copy.Orientation = body.Orientation;
            copy.Friction = body.Friction;
            copy.Damping = body.Damping;
            copy.EnableCcd = body.EnableCcd;
            copy.AllowedMotion = body.AllowedMotion;
            foreach (var shape in body.Shapes)
            {
                var transformed = (TransformedShape)shape;
                var clone = new TransformedShape(Clone(transformed.OriginalShape), transformed.Translation, transformed.Transformation);
                copy.AddShape(clone, MassInertiaUpdateMode.Preserve);
                if (shape is ColliderShape { Trigger: true })
                {
                    triggers.Add(clone);
                }
            }

            if (body.MotionType == MotionType.Dynamic)
            {
                var inverse = body.InverseInertia;
                copy.SetMassInertia(inverse, 1f / body.Mass, true);
            }

            copies[body] = copy;
        }

        var jointed = new HashSet<(RigidBody, RigidBody)>();
        foreach (var joint in joints ?? [])
        {
            var a = copies[joint.GetComponent<Rigidbody>()!.JitterBody!];
            var b = copies[joint.connectedBody!.JitterBody!];
            joint.CreateConstraints(world, a, b);
            jointed.Add((a, b));
            jointed.Add((b, a));
        }

        world.NarrowPhaseFilter = new BareTriggerFilter(triggers);
        if (jointed.Count > 0)
        {
            world.BroadPhaseFilter = new BareJointFilter(jointed);
        }

        return world;
    }

    private static RigidBodyShape Clone(RigidBodyShape shape) => shape switch
    {
        BoxShape box => new BoxShape(box.Size),
        SphereShape sphere => new SphereShape(sphere.Radius),
        CapsuleShape capsule => new CapsuleShape(capsule.Radius, capsule.Length),
        _ => throw new NotSupportedException(shape.GetType().Name),
    };

    private sealed class BareTriggerFilter(HashSet<RigidBodyShape> triggers) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
            !triggers.Contains(shapeA) && !triggers.Contains(shapeB);
    }

    private sealed class BareJointFilter(HashSet<(RigidBody, RigidBody)> jointed) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b || !jointed.Contains((a.RigidBody, b.RigidBody));
    }

    /// <summary>The bare world's jumper: its bone shapes turned about the body's up axis, as the twist does.</summary>
    private sealed class BareCompound
    {
        private readonly List<(TransformedShape Shape, JVector Translation, JMatrix Transformation)> bones = [];
        private readonly RigidBody body;
        private readonly JVector pivot;

        /// <summary><paramref name="pivot"/>: where the engine's twist body turns, from the body's position (the body does not turn).</summary>
        public BareCompound(Jitter2.World world, RigidBody original, Vector3 pivot)
        {
            this.pivot = new JVector(pivot.X, pivot.Y, pivot.Z);
            var copy = world.RigidBodies.First(b => b.Shapes.Count == original.Shapes.Count && b.MotionType == MotionType.Dynamic);
            body = copy;
            for (var i = 1; i < copy.Shapes.Count; i++)
            {
                var shape = (TransformedShape)copy.Shapes[i];
                bones.Add((shape, shape.Translation, shape.Transformation));
            }
        }

        public void Twist(float radians)
        {
            var turn = JMatrix.CreateRotationY(radians);
            foreach (var (shape, translation, transformation) in bones)
            {
                // About the twist body's place, as the engine turns the limb shapes hanging from it.
                shape.Translation = pivot + JVector.Transform(translation - pivot, turn);
                shape.Transformation = JMatrix.Multiply(turn, transformation);
            }

            // Moving a shape does not wake its body; an animated body has to be kept awake.
            body.SetActivationState(true);
        }
    }

    /// <summary>Listens to the jumper's contacts like the game's components do.</summary>
    private sealed class ContactSink : Behaviour, ICollisionHandler, ITriggerHandler
    {
        public int Count { get; private set; }

        void ICollisionHandler.OnCollisionStay(Collision collision) => Count++;

        void ITriggerHandler.OnTriggerStay(Collider other) => Count++;
    }
}
