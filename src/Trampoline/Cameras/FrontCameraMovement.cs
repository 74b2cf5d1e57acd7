using Trampoline.Platform.Core;

namespace Trampoline.Cameras;

/// <summary>
/// Watches the jumper from the front: follows him sideways at its own depth and rises only once he is higher
/// than <see cref="RiseAbove"/> units, then staying <see cref="BelowJumper"/> units below him.
/// </summary>
public class FrontCameraMovement : Behaviour
{
    public const float RiseAbove = 30f;

    public const float BelowJumper = 10f;

    /// <summary>The jumper.</summary>
    public GameObject? Diver;

    protected override void Update()
    {
        if (Diver is null)
        {
            return;
        }

        var p = Diver.transform.position;
        var q = transform.position;
        var height = p.Y > RiseAbove ? p.Y - BelowJumper : q.Y;
        transform.position = new System.Numerics.Vector3(p.X, height, q.Z);
        transform.LookAt(p);
    }
}
