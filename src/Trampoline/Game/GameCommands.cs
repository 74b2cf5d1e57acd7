using System.Globalization;
using System.Numerics;
using Trampoline.Jumper;
using Trampoline.Platform.Core;
using Trampoline.Platform.Hosting;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Physics;
using Trampoline.Tricks;

namespace Trampoline.Game;

/// <summary>
/// Script commands and a trace probe for the game flow, so scripted runs can reset, pin, queue a flip, twist,
/// hold a body position and steer without the touch controls. Sits beside the game manager on "EventSystem".
/// </summary>
public class GameCommands : Behaviour
{
    public GameManagement? GM;

    private BodyController? BC => GM?.Jumper?.GetComponent<BodyController>();

    private Bounce? BounceProperties => GM?.BounceProperties;

    private FlightAnalysis? Flight => GM?.Jumper?.GetComponent<FlightAnalysis>();

    // Registered on creation, so a script's commands at time 0 find them.
    protected override void Awake()
    {
        GM ??= GetComponent<GameManagement>();
        if (GM is null)
        {
            Log.Error("GameCommands: no GameManagement beside it; no game commands are registered");
            return;
        }

        Register("resetGame", "", _ => GM.resetGame());
        Register("resetJumper", "", _ => GM.resetJumper());
        Register("pin", "", _ => GM.setResetPin());
        Register("dead", "[tramp|floor]", a => GM.Dead(a.Length > 0 && a[0] == "tramp"));
        Register("controls", "on|off", a => GM.enableAllControls(Word(a, 0, "on", "off")));
        Register("place", "X Y Z [PITCH YAW ROLL]", Place);
        Register("queueFlip", "X Y Z STRENGTH", QueueFlip);
        Register("twist", "VALUE", a => WithBody(bc => bc.twistStrength = Within(Number(a, 0), -MaxTwist, MaxTwist, "twist")));
        Register("position", "TUCKPIKESTRAIGHT FREESTYLE", HoldPosition);
        Register("release", "", _ => ReleasePosition());
        Register("steer", "X Z STRENGTH", Steer);
        Register("jump", "", _ => WithBody(bc => bc.Jump()));
        Register("height", "VALUE", SetHeight);
        Register("tune", "rotationStrength|twistPower|speed VALUE", Tune);
        Telemetry.RegisterProbe("game", WriteProbe);
    }

    private void Register(string name, string usage, Action<string[]> run) =>
        Telemetry.RegisterCommand(name, arguments =>
        {
            try
            {
                run(arguments);
                Telemetry.Event("command", ("name", name), ("arguments", string.Join(' ', arguments)));
            }
            catch (FormatException e)
            {
                Log.Error($"command {name}: {e.Message}; usage: {name} {usage}");
            }
        }, usage);

    /// <summary>A reset that puts the jumper at rest at a point of the scene, turned by Euler degrees, instead of the reset point.</summary>
    private void Place(string[] a)
    {
        var position = new Vector3(Within(Number(a, 0), -MaxPlace, MaxPlace, "x"), Within(Number(a, 1), -MaxPlace, MaxPlace, "y"), Within(Number(a, 2), -MaxPlace, MaxPlace, "z"));
        var euler = a.Length > 3 ? new Vector3(Number(a, 3), Number(a, 4), Number(a, 5)) : Vector3.Zero;
        if (GM?.Jumper is not { } body)
        {
            Log.Error("GameCommands: there is no jumper to place");
            return;
        }

        GM.resetJumper();
        body.transform.SetPositionAndRotation(position, Rotations.Euler(euler));
        body.position = position;
        body.rotation = body.transform.rotation;
    }

    private void QueueFlip(string[] a)
    {
        var axis = new Vector3(Number(a, 0), Number(a, 1), Number(a, 2));
        var strength = Math.Clamp(Number(a, 3), 0f, 1f);
        // Normalized() gives zero for an axis too short to have a direction, where Normalize would give NaN.
        WithBody(bc => bc.nextRotationStrenght = axis.Normalized() * strength);
    }

    private void HoldPosition(string[] a)
    {
        var tuckPikeStraight = Number(a, 0);
        var freestyle = Number(a, 1);
        WithIntent(intent => intent.HoldPosition(tuckPikeStraight, freestyle));
    }

    private void ReleasePosition() => WithIntent(intent => intent.ReleasePosition());

    private void Steer(string[] a)
    {
        var direction = new Vector3(Number(a, 0), 0f, Number(a, 1));
        var strength = Math.Clamp(Number(a, 2), 0f, 1f);
        WithIntent(intent => intent.Steer(direction, strength));
    }

    private void SetHeight(string[] a)
    {
        var height = Number(a, 0);
        WithIntent(intent => intent.ChooseHeight(height));
    }

    private void Tune(string[] a)
    {
        if (a.Length < 1)
        {
            throw new FormatException("a tuning name is missing");
        }

        var value = Within(Number(a, 1), 0f, MaxTuning, a[0]);
        switch (a[0])
        {
            case "rotationStrength":
                WithBody(bc => bc.rotationStrength = value);
                break;
            case "twistPower":
                WithBody(bc => bc.twistPower = value);
                break;
            case "speed" when GM?.Jumper?.GetComponent<RigidbodyFPSController>() is { } runUp:
                runUp.speed = value;
                break;
            default:
                throw new FormatException($"'{a[0]}' is not a tuning value this command sets");
        }
    }

    private void WithIntent(Action<JumperIntent> act)
    {
        if (BounceProperties is { } bounce)
        {
            act(bounce.Intent);
        }
        else
        {
            Log.Error("GameCommands: the jumper has no Bounce");
        }
    }

    private void WithBody(Action<BodyController> act)
    {
        if (BC is { } bc)
        {
            act(bc);
        }
        else
        {
            Log.Error("GameCommands: the jumper has no BodyController");
        }
    }

    private void WriteProbe(TraceFields f)
    {
        if (GM?.Jumper is not { } body)
        {
            return;
        }

        // Position, velocity, death and bounces are in the "jumper" probe; this one adds the body's turn and shape.
        f.Add("euler", body.transform.eulerAngles);
        if (BC is { } bc)
        {
            // Degrees of the current flight, counted from its take-off.
            var flight = Flight;
            f.Add("standing", bc.groundedSettings)
                .Add("flipped", flight?.Flipped ?? 0f)
                .Add("twisted", flight?.Twisted ?? 0f)
                .Add("sizes", bc.sizeCheck?.getSizes() ?? Vector3.Zero);
        }

        if (GM.TwistBody?.GetComponent<RagdollCreator>() is { } ragdoll)
        {
            // A plain loop: the probe runs every fixed step of a trace and should build nothing.
            var parts = ragdoll.createdComponents;
            f.Add("ragdollParts", parts.Count);
            var fastest = float.NegativeInfinity;
            var lowest = float.PositiveInfinity;
            for (var i = 0; i < parts.Count; i++)
            {
                if (parts[i] is Rigidbody { IsDestroyed: false } part)
                {
                    fastest = MathF.Max(fastest, part.velocity.Length());
                    lowest = MathF.Min(lowest, part.worldCenterOfMass.Y);
                }
            }

            if (float.IsFinite(lowest))
            {
                f.Add("ragdollSpeed", fastest)
                    .Add("ragdollLowest", lowest);
            }
        }
    }

    /// <summary>How far from the scene's middle a placed jumper may be, units: the world ends long before.</summary>
    private const float MaxPlace = 1000f;

    /// <summary>The largest twist input a command gives; the twist joystick gives -1 to 1.</summary>
    private const float MaxTwist = 10f;

    /// <summary>The largest tuning value a command sets.</summary>
    private const float MaxTuning = 10_000f;

    private static float Within(float value, float min, float max, string what) =>
        value >= min && value <= max ? value : throw new FormatException($"{what} must be from {min} to {max}, not {value}");

    private static float Number(string[] a, int index)
    {
        if (index >= a.Length)
        {
            throw new FormatException($"argument {index + 1} is missing");
        }

        if (!float.TryParse(a[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
        {
            throw new FormatException($"'{a[index]}' is not a number");
        }

        return value;
    }

    private static bool Word(string[] a, int index, string yes, string no)
    {
        if (index < a.Length && a[index] == yes)
        {
            return true;
        }

        if (index < a.Length && a[index] == no)
        {
            return false;
        }

        throw new FormatException($"expected {yes} or {no}");
    }
}
