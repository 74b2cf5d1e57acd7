using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;

namespace Trampoline.Platform.Physics;

/// <summary>
/// A simulated body: one Jitter2 body whose shapes are the colliders on this object and on descendants that
/// have no body of their own. After each physics step the body's world position and rotation are written to
/// the transform; a transform moved by code is taken in before the next step. Velocities are world space in
/// units per second (angular: radians per second).
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private Vector3 storedVelocity;
    private Vector3 storedAngularVelocity;
    private float massValue = 1f;
    private bool kinematic;
    private bool gravity = true;
    private RigidbodyConstraints constraintsValue;
    private CollisionDetectionMode detectionMode;
    private float dragValue;
    private float angularDragValue = 0.05f;
    private Vector3 centerOfMassValue;
    private bool explicitCenterOfMass;

    internal RigidBody? Body;
    internal PhysicsWorld? World;
    internal readonly List<ColliderShape> Shapes = [];
    internal long WrittenVersion = -1;
    internal JVector WrittenPosition;
    internal JQuaternion WrittenOrientation;
    internal int Depth;
    internal int Id;
    internal bool MassDirty;
    internal Vector3 PendingLinear;
    internal Vector3 PendingAngular;
    internal Vector3? MoveTarget;
    internal Quaternion? RotateTarget;
    internal bool KinematicMoving;

    /// <summary>Where a kinematic sweep ends: the centre of mass and the rotation.</summary>
    internal (Vector3 Position, Quaternion Rotation) KinematicEnd;

    /// <summary>World velocity in units per second.</summary>
    public Vector3 velocity
    {
        get => Body is null ? storedVelocity : Body.Velocity.ToNumerics();
        set
        {
            if (!value.IsFinite())
            {
                Log.Error($"Rigidbody.velocity {value} on '{NameForLog}' is not finite; refused");
                return;
            }

            storedVelocity = value;
            if (Body is not null)
            {
                Body.Velocity = value.ToJitter();
                Wake();
            }
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => Body is null ? storedAngularVelocity : Body.AngularVelocity.ToNumerics();
        set
        {
            if (!value.IsFinite())
            {
                Log.Error($"Rigidbody.angularVelocity {value} on '{NameForLog}' is not finite; refused");
                return;
            }

            storedAngularVelocity = value;
            if (Body is not null)
            {
                Body.AngularVelocity = value.ToJitter();
                Wake();
            }
        }
    }

    /// <summary>Mass in mass units (default 1); the inertia keeps its shape and scales with it.</summary>
    public float mass
    {
        get => massValue;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Error($"Rigidbody.mass {value} on '{NameForLog}' must be positive; kept {massValue}");
                return;
            }

            massValue = value;
            MassDirty = true;
            World?.ApplyMassIfLive(this);
        }
    }

    /// <summary>A kinematic body is moved only by code (transform, <see cref="MovePosition"/>) and pushes others.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value)
            {
                return;
            }

            kinematic = value;
            if (Body is not null)
            {
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value)
                {
                    Body.Velocity = JVector.Zero;
                    Body.AngularVelocity = JVector.Zero;
                }

                Wake();
            }
        }
    }

    public bool useGravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (Body is not null)
            {
                Body.AffectedByGravity = value;
                Wake();
            }
        }
    }

    /// <summary>World axes along which the body may not move or about which it may not turn.</summary>
    public RigidbodyConstraints constraints
    {
        get => constraintsValue;
        set
        {
            constraintsValue = value;
            if (Body is not null)
            {
                Body.AllowedMotion = ToAllowedMotion(value);
            }
        }
    }

    public CollisionDetectionMode collisionDetectionMode
    {
        get => detectionMode;
        set
        {
            detectionMode = value;
            if (Body is not null)
            {
                Body.EnableCcd = value != CollisionDetectionMode.Discrete;
            }
        }
    }

    /// <summary>Linear damping per second (0 = none).</summary>
    public float drag
    {
        get => dragValue;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Error($"Rigidbody.drag {value} on '{NameForLog}' must be zero or more; kept {dragValue}");
                return;
            }

            dragValue = value;
        }
    }

    /// <summary>Angular damping per second (default 0.05).</summary>
    public float angularDrag
    {
        get => angularDragValue;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Error($"Rigidbody.angularDrag {value} on '{NameForLog}' must be zero or more; kept {angularDragValue}");
                return;
            }

            angularDragValue = value;
        }
    }

    /// <summary>
    /// Centre of mass in the object's own frame (rotation applied, scale not). Computed from the solid
    /// colliders until set; <see cref="ResetCenterOfMass"/> returns to the computed one.
    /// </summary>
    public Vector3 centerOfMass
    {
        get
        {
            World?.SyncIfNeeded();
            return centerOfMassValue;
        }
        set
        {
            if (!value.IsFinite())
            {
                Log.Error($"Rigidbody.centerOfMass {value} on '{NameForLog}' is not finite; refused");
                return;
            }

            explicitCenterOfMass = true;
            centerOfMassValue = value;
            MassDirty = true;
            World?.ApplyMassIfLive(this);
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 worldCenterOfMass
    {
        get
        {
            World?.SyncIfNeeded();
            return Body is null ? transform.position + transform.rotation.Rotate(centerOfMassValue) : Body.Position.ToNumerics();
        }
    }

    /// <summary>World position of the object's origin (the transform's position after the last step).</summary>
    public Vector3 position
    {
        get => Body is null ? transform.position : PivotOf(Body.Position.ToNumerics(), Body.Orientation.ToNumerics());
        set
        {
            if (!value.IsFinite())
            {
                Log.Error($"Rigidbody.position {value} on '{NameForLog}' is not finite; refused");
                return;
            }

            transform.position = value;
            World?.TakeInTransform(this);
        }
    }

    /// <summary>World rotation of the body.</summary>
    public Quaternion rotation
    {
        get => Body is null ? transform.rotation : Body.Orientation.ToNumerics();
        set
        {
            if (!value.IsFinite() || value.LengthSquared() < 1e-12f)
            {
                Log.Error($"Rigidbody.rotation {value} on '{NameForLog}' is not a rotation; refused");
                return;
            }

            transform.rotation = Quaternion.Normalize(value);
            World?.TakeInTransform(this);
        }
    }

    /// <summary>Jitter2's body, for code of this assembly that needs the engine directly.</summary>
    internal RigidBody? JitterBody => Body;

    internal bool ExplicitCenterOfMass => explicitCenterOfMass;

    internal Vector3 CenterOfMassValue
    {
        get => centerOfMassValue;
        set => centerOfMassValue = value;
    }

    /// <summary>The centre of mass the Jitter2 body is built around (differs from the set one until applied).</summary>
    internal Vector3 AppliedCenterOfMass;

    private string NameForLog => IsAttached ? gameObject.name : "?";

    /// <summary>Recomputes the centre of mass from the solid colliders as they are placed now.</summary>
    public void ResetCenterOfMass()
    {
        explicitCenterOfMass = false;
        MassDirty = true;
        World?.ApplyMassIfLive(this);
    }

    /// <summary>Recomputes the inertia from the solid colliders as they are placed now.</summary>
    public void ResetInertiaTensor()
    {
        MassDirty = true;
        World?.ApplyMassIfLive(this);
    }

    /// <summary>Puts the body to rest at once (velocities zero) until something wakes it.</summary>
    public void Sleep() => World?.Sleep(this);

    public void WakeUp() => Wake();

    public bool IsSleeping() => Body is not null && !Body.IsActive;

    /// <summary>Adds a force (see <see cref="ForceMode"/>) at the centre of mass, acting in the next step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!force.IsFinite())
        {
            Log.Error($"Rigidbody.AddForce {force} on '{NameForLog}' is not finite; refused");
            return;
        }

        PendingLinear += mode switch
        {
            ForceMode.Force => force / massValue * Time.fixedDeltaTime,
            ForceMode.Acceleration => force * Time.fixedDeltaTime,
            ForceMode.Impulse => force / massValue,
            _ => force,
        };
        Wake();
    }

    /// <summary>Adds a torque (world axes); <see cref="ForceMode.Acceleration"/> and velocity change ignore inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!torque.IsFinite())
        {
            Log.Error($"Rigidbody.AddTorque {torque} on '{NameForLog}' is not finite; refused");
            return;
        }

        var dt = Time.fixedDeltaTime;
        var change = mode switch
        {
            ForceMode.Force => InverseInertia(torque) * dt,
            ForceMode.Acceleration => torque * dt,
            ForceMode.Impulse => InverseInertia(torque),
            _ => torque,
        };
        PendingAngular += change;
        Wake();
    }

    /// <summary>Moves the body to a world position in the next step (kinematic bodies sweep there, pushing and carrying).</summary>
    public void MovePosition(Vector3 target)
    {
        if (!target.IsFinite())
        {
            Log.Error($"Rigidbody.MovePosition {target} on '{NameForLog}' is not finite; refused");
            return;
        }

        MoveTarget = target;
        Wake();
    }

    /// <summary>Turns the body to a world rotation in the next step (kinematic bodies sweep there, pushing and carrying).</summary>
    public void MoveRotation(Quaternion target)
    {
        if (!target.IsFinite() || target.LengthSquared() < 1e-12f)
        {
            Log.Error($"Rigidbody.MoveRotation {target} on '{NameForLog}' is not a rotation; refused");
            return;
        }

        RotateTarget = Quaternion.Normalize(target);
        Wake();
    }

    protected internal override void OnEnable()
    {
        World = gameObject.Engine.GetSystem<PhysicsWorld>();
        World.Register(this);
    }

    protected internal override void OnDisable()
    {
        if (Body is not null)
        {
            storedVelocity = Body.Velocity.ToNumerics();
            storedAngularVelocity = Body.AngularVelocity.ToNumerics();
        }

        World?.Unregister(this);
    }

    /// <summary>Applies every stored setting to a freshly created Jitter2 body.</summary>
    internal void ConfigureBody(RigidBody body)
    {
        Body = body;
        body.Tag = this;
        body.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = gravity;
        body.AllowedMotion = ToAllowedMotion(constraintsValue);
        body.EnableCcd = detectionMode != CollisionDetectionMode.Discrete;
        body.Friction = PhysicsWorld.DefaultFriction;
        body.Velocity = kinematic ? JVector.Zero : storedVelocity.ToJitter();
        body.AngularVelocity = kinematic ? JVector.Zero : storedAngularVelocity.ToJitter();
    }

    /// <summary>The object's origin for a centre of mass at <paramref name="com"/> and this rotation.</summary>
    internal Vector3 PivotOf(Vector3 com, Quaternion orientation) => com - orientation.Rotate(AppliedCenterOfMass);

    internal static MotionAxes ToAllowedMotion(RigidbodyConstraints constraints)
    {
        var axes = MotionAxes.All;
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }

        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }

        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }

        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }

        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }

        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }

        return axes;
    }

    private Vector3 InverseInertia(Vector3 torque)
    {
        if (Body is null)
        {
            return torque / massValue;
        }

        var inverse = Body.Data.InverseInertiaWorld.ToMatrix();
        return JVector.Transform(torque.ToJitter(), inverse).ToNumerics();
    }

    private void Wake()
    {
        if (Body is not null)
        {
            Body.SetActivationState(true);
        }
    }
}
