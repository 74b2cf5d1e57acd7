using System.Numerics;
using Trampoline.Platform.Core;

namespace Trampoline.Cameras;

/// <summary>
/// Keeps its object turned toward the camera in use (as the camera manager names it at start) or toward the
/// jumper, with the object's starting Euler angles added as an offset. The target is chosen once, at start.
/// </summary>
public class FollowObject : Behaviour
{
    /// <summary>Declared for the scene; not read.</summary>
    public Transform? diver;

    public bool followActiveCamera = true;

    private GameObject? cam;

    private Vector3 startPosition;

    protected override void Start()
    {
        startPosition = transform.eulerAngles;
        if (followActiveCamera)
        {
            cam = GameObject.Find("EventSystem")?.GetComponent<CameraManager>()?.current?.gameObject;
            if (cam is null)
            {
                Log.Debug($"FollowObject: no CameraManager with a current camera on \"EventSystem\"; {name} keeps its rotation");
            }
        }
        else
        {
            cam = GameObject.FindWithTag("Diver");
            if (cam is null)
            {
                Log.Debug($"FollowObject: no object tagged \"Diver\"; {name} keeps its rotation");
            }
        }
    }

    protected override void Update()
    {
        if (cam is null || cam.IsDestroyed)
        {
            return;
        }

        transform.LookAt(cam.transform);
        transform.eulerAngles += startPosition;
    }
}
