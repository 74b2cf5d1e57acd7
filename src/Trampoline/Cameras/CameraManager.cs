using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;

namespace Trampoline.Cameras;

/// <summary>
/// Switches between the game-play cameras (side, follow) and the replay rig. Lives on "EventSystem"; the replay
/// controls call the two switches when a replay opens and closes.
/// </summary>
public class CameraManager : Behaviour
{
    public Camera? SideCamera;

    /// <summary>The orbit rig's camera.</summary>
    public Camera? FollowCamera;

    /// <summary>A further camera; both switches turn it off.</summary>
    public Camera? FPSCamera;

    /// <summary>The camera in use.</summary>
    public Camera? current;

    /// <summary>The replay rig's pivot object; its first child camera is used while a replay is open.</summary>
    public GameObject? replayCameraPivot;

    protected override void Awake() => current = FollowCamera;

    public void switchToReplayCam()
    {
        // Without a replay rig the game cameras stay on: switching them off would leave the screen black.
        if (replayCameraPivot is null || replayCameraPivot.GetComponentInChildren<Camera>(includeInactive: true) is not { } replayCamera)
        {
            Log.Debug("CameraManager: no ReplayCamera in the scene; the game-play cameras stay on");
            return;
        }

        SetActive(SideCamera, false);
        SetActive(FollowCamera, false);
        SetActive(FPSCamera, false);
        replayCameraPivot.SetActive(true);
        current = replayCamera;
    }

    public void switchToGamePlayCam()
    {
        SetActive(FPSCamera, false);
        SetActive(SideCamera, true);
        SetActive(FollowCamera, true);
        replayCameraPivot?.SetActive(false);
        current = FollowCamera;
    }

    private static void SetActive(Camera? camera, bool state) => camera?.gameObject.SetActive(state);
}
