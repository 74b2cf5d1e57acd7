using System.Collections.Concurrent;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Physics;

/// <summary>Contact and trigger bookkeeping: which collider pairs touch, step by step, and the callbacks.</summary>
public sealed partial class PhysicsWorld
{
    private HashSet<ColliderPair> triggerPairs = [];
    private HashSet<ColliderPair> previousTriggerPairs = [];
    private Dictionary<ColliderPair, PointRange> touching = [];
    private Dictionary<ColliderPair, PointRange> previousTouching = [];

    /// <summary>This step's contact points, each pair's run seen from its collider A; arrays are made only for listeners.</summary>
    private readonly List<ContactPoint> contactPoints = new(64);

    /// <summary>How many contact points the last step kept (tests: the list starts empty every step).</summary>
    internal int ContactPointCount => contactPoints.Count;
    private readonly List<PairEvent> events = [];
    private readonly List<Behaviour> receiverBuffer = [];
    private readonly HashSet<(RigidBody, RigidBody)> jointedPairs = [];
    private readonly List<IDynamicTreeProxy> overlapCandidates = [];
    private readonly ContactPoint[]?[] stayPointArrays = new ContactPoint[]?[17];
    private Collision? stayCollision;

    private static readonly ConcurrentDictionary<Type, Listens> ListensByType = new();

    private enum PairEventKind
    {
        TriggerExit,
        CollisionExit,
        TriggerEnter,
        CollisionEnter,
        TriggerStay,
        CollisionStay,
    }

    /// <summary>The contact callbacks a behaviour type overrides, one flag per <see cref="PairEventKind"/>.</summary>
    [Flags]
    private enum Listens
    {
        None = 0,
        TriggerExit = 1 << PairEventKind.TriggerExit,
        CollisionExit = 1 << PairEventKind.CollisionExit,
        TriggerEnter = 1 << PairEventKind.TriggerEnter,
        CollisionEnter = 1 << PairEventKind.CollisionEnter,
        TriggerStay = 1 << PairEventKind.TriggerStay,
        CollisionStay = 1 << PairEventKind.CollisionStay,
    }

    /// <summary>Whether the broad phase should skip a pair of bodies joined without collision.</summary>
    internal bool AreJointed(RigidBody a, RigidBody b) => jointedPairs.Contains((a, b)) || jointedPairs.Contains((b, a));

    private void UpdateJointFilter()
    {
        jointedPairs.Clear();
        foreach (var joint in joints)
        {
            if (!joint.enableCollision && joint.ConstraintsValid && joint.BodyA is { } a && joint.BodyB is { } b)
            {
                jointedPairs.Add((a, b));
            }
        }

        // The filter costs a call per overlapping pair; it is only installed while joints ask for it.
        World.BroadPhaseFilter = jointedPairs.Count > 0 ? jointFilter : null;
    }

    private void BeginContactStep()
    {
        (previousTriggerPairs, triggerPairs) = (triggerPairs, previousTriggerPairs);
        triggerPairs.Clear();
        (previousTouching, touching) = (touching, previousTouching);
        touching.Clear();
        contactPoints.Clear();
    }

    /// <summary>Called by the narrow phase (inside the step, single-threaded) for a pair with a trigger.</summary>
    private void RecordTrigger(ColliderShape a, ColliderShape b) => triggerPairs.Add(ColliderPair.Of(a.Collider, b.Collider));

    private void CollectContacts()
    {
        // A body asleep inside a trigger is no longer tested; its overlap goes on until it wakes.
        foreach (var pair in previousTriggerPairs)
        {
            if (!triggerPairs.Contains(pair) && IsLive(pair.A) && IsLive(pair.B) && (pair.A.isTrigger || pair.B.isTrigger) &&
                !IsAwake(pair.A) && !IsAwake(pair.B))
            {
                triggerPairs.Add(pair);
            }
        }

        foreach (var rb in bodies)
        {
            if (rb.Body is not { } body)
            {
                continue;
            }

            if (rb.isKinematic && body.IsActive)
            {
                FindKinematicTriggers(body);
            }

            foreach (var arbiter in body.Contacts)
            {
                // Each arbiter is seen from both of its bodies; take it once.
                if (arbiter.Body1 != body && arbiter.Body1.Tag is Rigidbody)
                {
                    continue;
                }

                ReadArbiter(arbiter);
            }
        }
    }

    /// <summary>
    /// Jitter2 does not test a kinematic body against static or kinematic ones, so its trigger overlaps with them
    /// are found here with an exact overlap test of the shapes whose boxes touch.
    /// </summary>
    private void FindKinematicTriggers(RigidBody body)
    {
        foreach (var proxy in body.Shapes)
        {
            if (proxy is not ColliderShape shape)
            {
                continue;
            }

            overlapCandidates.Clear();
            var box = shape.WorldBoundingBox;
            World.DynamicTree.Query(overlapCandidates, in box);
            foreach (var candidate in overlapCandidates)
            {
                if (candidate is not ColliderShape other || other.RigidBody is not { } otherBody || otherBody == body ||
                    otherBody.MotionType == MotionType.Dynamic || (!shape.Trigger && !other.Trigger))
                {
                    continue;
                }

                var orientationA = body.Orientation;
                var orientationB = otherBody.Orientation;
                var positionA = body.Position;
                var positionB = otherBody.Position;
                RigidBodyShape a = shape;
                RigidBodyShape b = other;
                if (NarrowPhase.Overlap(in a, in b, in orientationA, in orientationB, in positionA, in positionB))
                {
                    RecordTrigger(shape, other);
                }
            }
        }
    }

    private void ReadArbiter(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;

        // A sliding contact breaks on its tangential drift after the solver has used it, and stays broken while
        // the slide goes on; the solver's bits (4 to 7) still say the bodies pushed each other in this step.
        if ((data.UsageMask & 0xFF) == 0 ||
            !shapesById.TryGetValue(data.Key.Key1, out var shape1) ||
            !shapesById.TryGetValue(data.Key.Key2, out var shape2))
        {
            return;
        }

        if (shape1.RigidBody != arbiter.Body1)
        {
            (shape1, shape2) = (shape2, shape1);
        }

        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        var pair = ColliderPair.Of(shape1.Collider, shape2.Collider);
        var fromA = pair.A == shape1.Collider;
        var start = contactPoints.Count;
        var closest = float.MaxValue;
        for (var i = 0; i < 4; i++)
        {
            if ((data.UsageMask & (0x11u << i)) == 0)
            {
                continue;
            }

            ref var contact = ref ContactAt(ref data, i);
            var p1 = body1.Position + contact.RelativePosition1;
            var p2 = body2.Position + contact.RelativePosition2;
            var normal = contact.Normal;
            var separation = JVector.Dot(p2 - p1, normal);
            closest = MathF.Min(closest, separation);

            // Seen from shape 1 the normal points out of shape 2 toward shape 1; stored from collider A's side.
            var point = new ContactPoint(((p1 + p2) * 0.5f).ToNumerics(), -normal.ToNumerics(), shape1.Collider, shape2.Collider, separation);
            contactPoints.Add(fromA ? point : Flipped(point));
        }

        var count = contactPoints.Count - start;
        if (count == 0 || closest > ContactOffset)
        {
            contactPoints.RemoveRange(start, count);
            return;
        }

        touching[pair] = new PointRange(start, count);
    }

    private static ref ContactData.Contact ContactAt(ref ContactData data, int index)
    {
        switch (index)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    private static ContactPoint Flipped(ContactPoint p) => new(p.point, -p.normal, p.otherCollider, p.thisCollider, p.separation);

    /// <summary>
    /// A pair's points, seen from collider A or (flipped) from collider B: a fresh array, or with
    /// <paramref name="reuse"/> one of the arrays kept for the reused stay collision (one per length).
    /// </summary>
    private ContactPoint[] PointsOf(PointRange range, bool fromB, bool reuse = false)
    {
        if (range.Count == 0)
        {
            return [];
        }

        ContactPoint[] points;
        if (reuse && range.Count < stayPointArrays.Length)
        {
            points = stayPointArrays[range.Count] ??= new ContactPoint[range.Count];
        }
        else
        {
            points = new ContactPoint[range.Count];
        }

        for (var i = 0; i < points.Length; i++)
        {
            var p = contactPoints[range.Start + i];
            points[i] = fromB ? Flipped(p) : p;
        }

        return points;
    }

    private static bool IsLive(Collider collider) => collider.Registered && collider.Shape is not null && !collider.IsDestroyed;

    private static bool IsAwake(Collider collider) => collider.Owner?.Body is { IsActive: true };

    private void DispatchCallbacks()
    {
        events.Clear();
        foreach (var pair in previousTriggerPairs)
        {
            if (!triggerPairs.Contains(pair))
            {
                events.Add(new PairEvent(PairEventKind.TriggerExit, pair, default));
            }
        }

        foreach (var pair in triggerPairs)
        {
            events.Add(new PairEvent(previousTriggerPairs.Contains(pair) ? PairEventKind.TriggerStay : PairEventKind.TriggerEnter, pair, default));
        }

        foreach (var (pair, _) in previousTouching)
        {
            if (!touching.ContainsKey(pair))
            {
                events.Add(new PairEvent(PairEventKind.CollisionExit, pair, default));
            }
        }

        foreach (var (pair, points) in touching)
        {
            events.Add(new PairEvent(previousTouching.ContainsKey(pair) ? PairEventKind.CollisionStay : PairEventKind.CollisionEnter, pair, points));
        }

        if (events.Count == 0)
        {
            return;
        }

        // Hash order is not stable between runs; callbacks go out in a fixed order.
        events.Sort(static (x, y) =>
        {
            var byKind = ((int)x.Kind).CompareTo((int)y.Kind); // an enum's own CompareTo boxes
            if (byKind != 0)
            {
                return byKind;
            }

            var byA = x.Pair.A.Id.CompareTo(y.Pair.A.Id);
            return byA != 0 ? byA : x.Pair.B.Id.CompareTo(y.Pair.B.Id);
        });

        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case PairEventKind.TriggerEnter:
                case PairEventKind.TriggerStay:
                case PairEventKind.TriggerExit:
                    SendTrigger(e.Kind, e.Pair.A, e.Pair.B);
                    SendTrigger(e.Kind, e.Pair.B, e.Pair.A);
                    break;
                default:
                    SendCollision(e.Kind, e.Pair.A, e.Pair.B, e.Points, false);
                    SendCollision(e.Kind, e.Pair.B, e.Pair.A, e.Points, true);
                    break;
            }
        }
    }

    private void SendTrigger(PairEventKind kind, Collider receiver, Collider other)
    {
        var receivers = Receivers(receiver, kind);
        foreach (var behaviour in receivers)
        {
            switch (kind)
            {
                case PairEventKind.TriggerEnter:
                    Lifecycle.Guard(behaviour, nameof(ITriggerHandler.OnTriggerEnter), other, static (b, o) => ((ITriggerHandler)b).OnTriggerEnter(o));
                    break;
                case PairEventKind.TriggerStay:
                    Lifecycle.Guard(behaviour, nameof(ITriggerHandler.OnTriggerStay), other, static (b, o) => ((ITriggerHandler)b).OnTriggerStay(o));
                    break;
                default:
                    Lifecycle.Guard(behaviour, nameof(ITriggerHandler.OnTriggerExit), other, static (b, o) => ((ITriggerHandler)b).OnTriggerExit(o));
                    break;
            }
        }
    }

    private void SendCollision(PairEventKind kind, Collider receiver, Collider other, PointRange points, bool fromB)
    {
        var receivers = Receivers(receiver, kind);
        if (receivers.Count == 0)
        {
            return;
        }

        var otherBody = other.Owner;
        var relative = VelocityOf(receiver) - VelocityOf(other);
        Collision collision;
        if (kind == PairEventKind.CollisionStay)
        {
            // A lasting contact calls back every step: one object serves them all (see Collision).
            collision = stayCollision ??= new Collision(other, otherBody, [], relative);
            collision.Reuse(other, otherBody, PointsOf(points, fromB, reuse: true), relative);
        }
        else
        {
            collision = new Collision(other, otherBody, PointsOf(points, fromB), relative);
        }

        foreach (var behaviour in receivers)
        {
            switch (kind)
            {
                case PairEventKind.CollisionEnter:
                    Lifecycle.Guard(behaviour, nameof(ICollisionHandler.OnCollisionEnter), collision, static (b, c) => ((ICollisionHandler)b).OnCollisionEnter(c));
                    break;
                case PairEventKind.CollisionStay:
                    Lifecycle.Guard(behaviour, nameof(ICollisionHandler.OnCollisionStay), collision, static (b, c) => ((ICollisionHandler)b).OnCollisionStay(c));
                    break;
                default:
                    Lifecycle.Guard(behaviour, nameof(ICollisionHandler.OnCollisionExit), collision, static (b, c) => ((ICollisionHandler)b).OnCollisionExit(c));
                    break;
            }
        }
    }

    private static Vector3 VelocityOf(Collider collider) => collider.Owner?.Body?.Velocity.ToNumerics() ?? Vector3.Zero;

    /// <summary>
    /// The behaviours told of a contact of <paramref name="collider"/>: those on its body's object (for a
    /// compound shape) and those on its own object that override the callback of <paramref name="kind"/>.
    /// Disabled behaviours hear it too, so a contact can turn one on.
    /// </summary>
    private List<Behaviour> Receivers(Collider collider, PairEventKind kind)
    {
        var list = receiverBuffer;
        list.Clear();
        if (!collider.IsAttached)
        {
            return list;
        }

        var owner = collider.Owner;
        if (owner is not null && owner.IsAttached && owner.gameObject != collider.gameObject)
        {
            AddBehaviours(owner.gameObject, kind, list);
        }

        AddBehaviours(collider.gameObject, kind, list);
        return list;
    }

    private static void AddBehaviours(GameObject target, PairEventKind kind, List<Behaviour> list)
    {
        if (target.IsDestroyed || !target.activeInHierarchy)
        {
            return;
        }

        // By index: a foreach over the read-only list would box its enumerator on every contact.
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour behaviour && !behaviour.IsDestroyed && behaviour.awoken &&
                (ListensOf(behaviour.GetType()) & (Listens)(1 << (int)kind)) != 0)
            {
                list.Add(behaviour);
            }
        }
    }

    /// <summary>Which contact callbacks a behaviour type implements itself (looked up once per type).</summary>
    private static Listens ListensOf(Type type) => ListensByType.GetOrAdd(type, static t =>
    {
        var listens = Listens.None;
        foreach (var handler in (ReadOnlySpan<Type>)[typeof(ICollisionHandler), typeof(ITriggerHandler)])
        {
            if (!handler.IsAssignableFrom(t))
            {
                continue;
            }

            var map = t.GetInterfaceMap(handler);
            for (var i = 0; i < map.InterfaceMethods.Length; i++)
            {
                // The interface's own empty default is not an implementation.
                if (map.TargetMethods[i].DeclaringType == handler)
                {
                    continue;
                }

                listens |= map.InterfaceMethods[i].Name switch
                {
                    nameof(ITriggerHandler.OnTriggerExit) => Listens.TriggerExit,
                    nameof(ICollisionHandler.OnCollisionExit) => Listens.CollisionExit,
                    nameof(ITriggerHandler.OnTriggerEnter) => Listens.TriggerEnter,
                    nameof(ICollisionHandler.OnCollisionEnter) => Listens.CollisionEnter,
                    nameof(ITriggerHandler.OnTriggerStay) => Listens.TriggerStay,
                    nameof(ICollisionHandler.OnCollisionStay) => Listens.CollisionStay,
                    _ => Listens.None,
                };
            }
        }

        return listens;
    });

    /// <summary>An unordered pair of colliders, the one registered first in <see cref="A"/>.</summary>
    private readonly record struct ColliderPair(Collider A, Collider B)
    {
        public static ColliderPair Of(Collider x, Collider y) => x.Id <= y.Id ? new(x, y) : new(y, x);
    }

    /// <summary>A pair's run of points in <see cref="contactPoints"/> (empty for exits and triggers).</summary>
    private readonly record struct PointRange(int Start, int Count);

    private readonly record struct PairEvent(PairEventKind Kind, ColliderPair Pair, PointRange Points);

    /// <summary>Turns contacts with a trigger into overlap records: no arbiter, no push.</summary>
    private sealed class TriggerFilter(PhysicsWorld world) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is not ColliderShape a || shapeB is not ColliderShape b || (!a.Trigger && !b.Trigger))
            {
                return true;
            }

            if (penetration >= -ContactOffset)
            {
                world.RecordTrigger(a, b);
            }

            return false;
        }
    }

    /// <summary>Skips pairs of bodies that a joint connects (unless the joint asks for collision).</summary>
    private sealed class JointPairFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (world.jointedPairs.Count == 0 || proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
            {
                return true;
            }

            return !world.AreJointed(a.RigidBody, b.RigidBody);
        }
    }
}
