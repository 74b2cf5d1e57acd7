using System.Numerics;
using Trampoline.Jumper;
using Trampoline.Platform.Core;
using Trampoline.Platform.Hosting;
using Trampoline.Platform.Physics;

namespace Trampoline.Scenes;

/// <summary>
/// The scene's start-up while no game manager is added by the hooks: puts the jumper at the demo spawn at scene start, with
/// the bounce heights of a fresh start. Says once that the game manager is absent.
/// </summary>
public sealed class JumpSceneStart : Behaviour
{
    public Transform? demoSpawn;

    protected override void Awake() => Telemetry.RegisterCommand("dropJumper", _ => DropJumper(), usage: "");

    protected override void Start()
    {
        Log.Debug("Jump: no GameManagement in the scene; the jumper starts at the demo spawn and is never reset");
        DropJumper();
    }

    /// <summary>Puts the jumper at rest at the demo spawn, unless a bounce is under way (that would strand its record).</summary>
    private void DropJumper()
    {
        if (GameObject.Find("Diver") is not { } diver || demoSpawn is null)
        {
            Log.Error("Jump: no jumper or no demo spawn to drop him from");
            return;
        }

        if (diver.GetComponent<Bounce>()?.hasBounce() == true)
        {
            Log.Info("Jump: the jumper is bouncing; he is not dropped again");
            return;
        }

        diver.transform.SetPositionAndRotation(demoSpawn.position, demoSpawn.rotation);
        if (diver.GetComponent<Rigidbody>() is { } body)
        {
            body.position = demoSpawn.position;
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
    }
}
