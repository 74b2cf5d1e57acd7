using System.Numerics;
using Trampoline.Platform.Core;

namespace Trampoline.Physics;

/// <summary>
/// Decides what a contact of the jumper means: which side of the body touched and, by the touched collider's
/// tag, whether he bounces, stands or dies. One contact is analysed at a time.
/// </summary>
public class RayCasts : Behaviour
{
    /// <summary>Inner twist body; its axes give the body sides.</summary>
    public Transform? TwistBody;

    public Bounce? BounceProperties;

    /// <summary>Steepest floor, degrees from world up, on which a feet landing stands the jumper up.</summary>
    public float landingThreshold = 60f;

    /// <summary>The current contact is a feet contact.</summary>
    public bool hitFeet;

    /// <summary>Side of the current contact; -1 when no contact is in progress.</summary>
    public int hitIndex = BodySides.None;

    /// <summary>The jumper stands on a floor.</summary>
    public bool isGrounded;

    /// <summary>The twist body's axes in world space (the world axes when no twist body is set).</summary>
    public BodyAxes JumperAxes =>
        TwistBody is { } twist ? new BodyAxes(twist.right, twist.forward, twist.up) : BodyAxes.World;

    /// <summary>The body direction for a hit index, world; zero for any other index.</summary>
    public Vector3 GetJumperDirections(int index) => BodySides.Direction(index, JumperAxes);
}
