using System.Numerics;
using Trampoline.Platform.Physics;

namespace Trampoline.Jumper;

/// <summary>One bounce in progress: from the bed contact until the jumper is clear of the contact point.</summary>
public sealed class OneBounce
{
    public OneBounce(Vector3 oldV, Vector3 newV, Vector3 TrampNormal, Vector3 hitpoint, Collider? hitCollider, Vector3 jumperOffset, float timeStarted) =>
        Restart(oldV, newV, TrampNormal, hitpoint, hitCollider, jumperOffset, timeStarted);

    /// <summary>Makes a finished record describe a new bounce, as a new one would (the bounce reuses its records so that bouncing allocates nothing).</summary>
    internal void Restart(Vector3 oldV, Vector3 newV, Vector3 TrampNormal, Vector3 hitpoint, Collider? hitCollider, Vector3 jumperOffset, float timeStarted)
    {
        this.oldV = oldV;
        this.newV = newV;
        this.TrampNormal = TrampNormal;
        this.hitpoint = hitpoint;
        this.hitCollider = hitCollider;
        this.jumperOffset = jumperOffset;
        this.timeStarted = timeStarted;
        prevHitPointDist = 0f;
    }

    /// <summary>Jumper velocity when the contact was reported, world units per second.</summary>
    public Vector3 oldV;

    /// <summary>Take-off velocity, world units per second; may be replaced at release.</summary>
    public Vector3 newV;

    /// <summary>The bed's up at the contact (world).</summary>
    public Vector3 TrampNormal;

    /// <summary>Contact point, world.</summary>
    public Vector3 hitpoint;

    /// <summary>The bed's collider, if the contact named one.</summary>
    public Collider? hitCollider;

    /// <summary>Contact point minus the jumper's body position at the contact.</summary>
    public Vector3 jumperOffset;

    /// <summary>Real seconds since start at the contact.</summary>
    public float timeStarted;

    /// <summary>Distance from the jumper to <see cref="hitpoint"/> at release; set at release.</summary>
    public float prevHitPointDist;
}
