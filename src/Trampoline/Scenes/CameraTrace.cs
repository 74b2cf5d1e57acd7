using Trampoline.Cameras;
using Trampoline.Platform.Core;
using Trampoline.Platform.Hosting;
using Trampoline.Platform.Rendering;

namespace Trampoline.Scenes;

/// <summary>
/// The headless trace of the cameras, probe "camera": the orbit rig's mode and view offset, and where the jumper
/// appears in the main, side and front views (viewport coordinates: 0..1 across, 0..1 up, then the distance).
/// </summary>
public sealed class CameraTrace : Behaviour
{
    public Camera? side;

    public Camera? front;

    protected override void Awake()
    {
        var orbit = GetComponent<Orbit>();
        Telemetry.RegisterProbe("camera", fields =>
        {
            if (orbit?.cam is not { } main || orbit.target is not { } jumper)
            {
                return;
            }

            var p = jumper.position;
            fields.Add("mode", orbit.IsDead ? "dead" : orbit.bounceView ? "bounce" : "run")
                .Add("view", main.transform.localPosition)
                .Add("main", main.WorldToViewportPoint(p));
            if (side is not null)
            {
                fields.Add("side", side.WorldToViewportPoint(p));
            }

            if (front is not null)
            {
                fields.Add("front", front.WorldToViewportPoint(p));
            }
        });
    }
}
