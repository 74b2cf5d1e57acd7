using System.Numerics;
using Trampoline.Cameras;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;
using Trampoline.Replay;
using Trampoline.UI;

namespace Trampoline.Scenes;

public static partial class JumpScene
{
    /// <summary>Where the replay camera starts from the jumper: behind, a little above and to the side.</summary>
    public static readonly Vector3 ReplayView = new(3f, 2f, -11f);

    /// <summary>The ghost flies this far beside his recorded place: across the main bed (its long side runs along z), over its edge.</summary>
    public static readonly Vector3 GhostOffset = new(3.4f, 0f, 0f);

    /// <summary>The ghost of the best routine: pale blue, a third opaque.</summary>
    public static readonly Color GhostTint = new(0.55f, 0.8f, 1f, 0.35f);

    /// <summary>
    /// The recorder on "EventSystem" over the jumper's rig (every part below his twist body), the replay camera rig
    /// (off until a replay opens), the replay screen and the view switch between it and the game screen.
    /// </summary>
    static partial void AddReplay(JumpSceneParts parts)
    {
        var rig = parts.Rig;
        var events = parts.EventSystem;
        var recorder = events.AddComponent<RepalyRecorder>();
        recorder.outerJumper = rig.Diver;
        recorder.innerJumper = rig.TwistBody.gameObject;
        recorder.baseCharacter = rig.TwistBody.gameObject;

        // The best routine's ghost: a pale blue, see-through copy of him, posed from its saved replay.
        var ghost = events.AddComponent<RoutineGhost>();
        ghost.Recorder = recorder;
        ghost.GhostRoot = RoutineGhost.Build(rig.TwistBody, parts.Scene, GhostTint);
        ghost.Offset = GhostOffset;
        events.AddComponent<Online.LeaderboardPoster>();

        var pivot = new GameObject("ReplayCameraPivot", parts.Scene);
        pivot.transform.position = rig.Diver.transform.position;
        var lens = new GameObject("ReplayCamera", pivot.transform).AddComponent<Camera>();
        lens.transform.localPosition = ReplayView;
        lens.fieldOfView = 50f;
        lens.nearClipPlane = 0.3f;
        lens.farClipPlane = 600f;
        var camera = pivot.AddComponent<ReplayCamera>();
        camera.cam = lens;
        camera.recorder = recorder;
        camera.diver = rig.Diver;
        pivot.SetActive(false);
        if (events.GetComponent<CameraManager>() is { } manager)
        {
            manager.replayCameraPivot = pivot;
        }

        var ui = events.AddComponent<ReplayUI>();
        ui.recorder = recorder;
        var screen = ReplayScreen.Build(parts.Scene, ui, camera);
        var handle = events.AddComponent<HandleUI>();
        handle.replayCanvas = screen.Canvas.gameObject;
        handle.controlsCanvas = parts.Screen?.Canvas.gameObject;
        ui.handleUI = handle;

        // The small camera pictures show the game-play cameras, which are off while a replay is open; the front
        // camera, which the camera switch leaves alone, stops drawing a picture nobody sees.
        if (parts.Scene.GetRootGameObjects().FirstOrDefault(o => o.name == "CameraViews") is { } views)
        {
            var pictures = views.GetComponent<PictureInPicture>();
            var frontWasShown = false;
            recorder.ReplayOpenChanged += open =>
            {
                views.SetActive(!open);
                if (pictures?.frontCamera is not { } front)
                {
                    return;
                }

                if (open)
                {
                    frontWasShown = front.enabled;
                    front.enabled = false;
                }
                else
                {
                    front.enabled = frontWasShown;
                }
            };
        }
    }
}
