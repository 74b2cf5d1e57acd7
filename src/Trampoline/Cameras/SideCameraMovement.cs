using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Physics;
using Trampoline.Platform.Rendering;

namespace Trampoline.Cameras;

/// <summary>
/// Frames the jumper from his left every frame: far enough for the column from the ground below him to 3 units
/// above him to fit the view, clipping away everything nearer or farther than a band around him.
/// </summary>
public class SideCameraMovement : Behaviour
{
    /// <summary>How far below the jumper the ground is looked for, units.</summary>
    public const float GroundSearch = 50f;

    /// <summary>The jumper.</summary>
    public GameObject? diver;

    /// <summary>Layers the ground ray hits (the jumper's own layer left out).</summary>
    public int IgnoreMe = Physics.DefaultRaycastLayers;

    private RaycastHit hit;

    private Camera? cam;

    /// <summary>The last ground hit below the jumper.</summary>
    internal RaycastHit LastHit => hit;

    protected override void Start() => cam = GetComponent<Camera>();

    protected override void Update()
    {
        if (diver is null || cam is null)
        {
            return;
        }

        var jumper = diver.transform;
        var p = jumper.position;
        var right = jumper.right;
        if (Physics.Raycast(p, Vectors.Down, out hit, GroundSearch, IgnoreMe))
        {
            var top = p + 3f * Vectors.Up;
            var middle = (top + hit.point) / 2f;
            var span = Vector3.Distance(top, hit.point);
            var d = span * 0.5f / cam.aspect / MathF.Tan(cam.fieldOfView / 2f * Mathx.Deg2Rad);
            cam.nearClipPlane = d + 7f;
            cam.farClipPlane = d + 14f;
            transform.position = middle - right * (d + 10f);
            transform.rotation = Rotations.LookRotation(middle - transform.position, Vectors.Up);
        }
        else
        {
            transform.position = p - right * 20f;
            transform.rotation = Rotations.LookRotation(p - transform.position, Vectors.Up);
        }
    }
}
