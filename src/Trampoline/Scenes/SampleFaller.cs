/*
 * Update only records a hop request; FixedUpdate consumes it and does the moving, so motion
 * depends on the fixed step and not on the frame rate. While grounded is set and no hop is queued,
 * the step returns early. resetBall puts back the whole state, both at Start and on the telemetry
 * command.
 */
using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Hosting;
using Trampoline.Platform.Input;

namespace Trampoline.Scenes;

/// <summary>
/// Falls under gravity in fixed steps and stops on a flat floor: a kinematic stand-in for a rigid body.
/// Heights are in scene units, speeds in units per second.
/// </summary>
public sealed class SampleFaller : Behaviour
{
    public Vector3 start = new(0f, 5f, 0f);
    public float radius = 0.5f;
    public float floorHeight;
    public float gravity = -9.81f;
    public float hopSpeed = 6f;

    private Vector3 velocity;
    private bool grounded;
    /// <summary>
    /// Stays set until a grounded step uses it or a reset clears it, so a press in mid-air hops on
    /// the step after landing.
    /// </summary>
    private bool hopQueued;

    protected override void Awake()
    {
        Telemetry.RegisterProbe("ball", f => f.Add("position", transform.position).Add("velocity", velocity).Add("grounded", grounded));
        Telemetry.RegisterCommand("resetGame", _ => resetBall(), usage: "");
    }

    protected override void Start() => resetBall();

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Space) || (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began))
        {
            hopQueued = true;
        }
    }

    protected override void FixedUpdate()
    {
        var dt = Time.fixedDeltaTime;
        if (grounded)
        {
            if (!hopQueued)
            {
                return;
            }

            hopQueued = false;
            grounded = false;
            velocity = new Vector3(0f, hopSpeed, 0f);
            Log.Info("Sample ball hops");
        }

        // Velocity changes before position, so a hop's first step already loses gravity * dt.
        velocity.Y += gravity * dt;
        var position = transform.position + (velocity * dt);
        // Lowest height of the centre: floor 0 plus radius 0.5 gives 0.5.
        var lowest = floorHeight + radius;
        if (position.Y <= lowest)
        {
            // Must precede the zeroing of velocity, or the reported impact speed would be 0.
            Telemetry.Event("landed", ("speed", -velocity.Y), ("x", position.X));
            position.Y = lowest;
            velocity = Vector3.Zero;
            grounded = true;
            Log.Info("Sample ball landed");
        }

        transform.position = position;
    }

    private void resetBall()
    {
        transform.position = start;
        velocity = Vector3.Zero;
        grounded = false;
        hopQueued = false;
    }
}
