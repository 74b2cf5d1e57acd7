using System.Numerics;
using Trampoline.Cameras;
using Trampoline.Platform.Core;
using Trampoline.Platform.Physics;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.UI;

namespace Trampoline.Scenes;

public static partial class JumpScene
{
    /// <summary>Behind, above and a little to the right of the jumper, level with the horizon while he bounces.</summary>
    public static readonly Vector3 BounceView = new(3f, 6f, -15f);

    /// <summary>Behind the running jumper, above his head, with the trampoline ahead in view.</summary>
    public static readonly Vector3 RunView = new(0f, 3.5f, -10f);

    /// <summary>High over the fallen jumper, from the run-up side.</summary>
    public static readonly Vector3 DeadView = new(0f, 10f, -8f);

    /// <summary>
    /// How the bounce view makes room for the bed while he is high, per unit of his height above the bed: the
    /// camera drops and falls back (units, in the level frame of his heading), so at the top of a 15 units per second
    /// flight it sits below him and far enough back to hold the bed's near edge in the picture, with the sky rather
    /// than the far trampoline behind him.
    /// </summary>
    public static readonly Vector3 FramingShift = new(0f, -0.8f, -1f);

    /// <summary>How far below him the bounce view aims per unit of his height above the bed: him in the upper part of the picture, the bed in the lower.</summary>
    public const float FramingAimDrop = 0.6f;

    /// <summary>His centre's height above the bed's surface when he stands on it: the framing for a high flight starts there.</summary>
    public const float StandingCentreHeight = 2.3f;

    /// <summary>Pixel size of the side and front cameras' pictures.</summary>
    public static readonly Vector2 SmallViewSize = new(320f, 180f);

    static partial void AddCameras(JumpSceneParts parts)
    {
        var main = parts.MainCamera;
        var pivot = new GameObject("CameraPivot", parts.Scene);
        pivot.transform.position = parts.Rig.Diver.transform.position;
        main.transform.SetParent(pivot.transform, false);
        main.transform.localPosition = BounceView;
        main.transform.localRotation = Quaternion.Identity;
        var orbit = pivot.AddComponent<Orbit>();
        orbit.target = parts.Rig.TwistBody;
        orbit.cam = main;
        orbit.Jumper = parts.Rig.Body;
        orbit.BounceView = BounceView;
        orbit.RunView = RunView;
        orbit.DeadView = DeadView;
        orbit.currentView = BounceView;
        orbit.LerpSpeed = 4f;
        orbit.framingFloor = parts.MainTrampoline.Bed.transform.position.Y + StandingCentreHeight;
        orbit.framingShift = FramingShift;
        orbit.framingAimDrop = FramingAimDrop;

        var notJumper = Physics.DefaultRaycastLayers & ~LayerMask.GetMask("Jumper");
        var side = SmallCamera(parts.Scene, "SideCamera", parts.Rig.Diver.transform.position - 20f * Vector3.UnitX);
        var sideMovement = side.gameObject.AddComponent<SideCameraMovement>();
        sideMovement.diver = parts.Rig.Diver;
        sideMovement.IgnoreMe = notJumper;

        var front = SmallCamera(parts.Scene, "FrontCamera", new Vector3(0f, 7f, 22f));
        front.farClipPlane = 200f;
        front.gameObject.AddComponent<FrontCameraMovement>().Diver = parts.Rig.Diver;

        var manager = parts.EventSystem.AddComponent<CameraManager>();
        manager.SideCamera = side;
        manager.FollowCamera = main;

        AddSmallViews(parts.Scene, side, front);
        var trace = pivot.AddComponent<CameraTrace>();
        trace.side = side;
        trace.front = front;
    }

    private static Camera SmallCamera(Scene scene, string name, Vector3 position)
    {
        var camera = new GameObject(name, scene).AddComponent<Camera>();
        camera.transform.position = position;
        camera.fieldOfView = 40f;
        camera.targetTexture = new RenderTexture((int)SmallViewSize.X, (int)SmallViewSize.Y) { name = name };
        return camera;
    }

    /// <summary>The side and front pictures side by side at the top right of the game screen, under its help button; F2 and F4 switch them (F3 is the frame-rate line).</summary>
    private static void AddSmallViews(Scene scene, Camera side, Camera front)
    {
        var canvas = DefaultControls.CreateCanvas(scene, "CameraViews", sortingOrder: 5);
        var views = canvas.gameObject.AddComponent<PictureInPicture>();
        views.sideCamera = side;
        views.sideView = SmallView(canvas.transform, "SideView", "Side", views.sideKey, side.targetTexture!, 1);
        views.frontCamera = front;
        views.frontView = SmallView(canvas.transform, "FrontView", "Front", views.frontKey, front.targetTexture!, 0);
    }

    /// <summary>The dark strip under a small view's caption, in canvas units.</summary>
    private static readonly Vector2 CaptionStripSize = new(104f, 30f);

    private static GameObject SmallView(Transform canvas, string name, string caption, Platform.Input.KeyCode key, RenderTexture texture, int slot)
    {
        const float Margin = 16f;
        const float Border = 4f;
        var corner = new Vector2(-40f, -112f);
        var frame = DefaultControls.CreateImage(canvas, name, SmallViewSize + new Vector2(2f * Border), new Color(0.05f, 0.06f, 0.08f, 0.85f));
        var rect = frame.rectTransform;
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(1f, 1f);
        rect.anchoredPosition = corner - new Vector2(slot * (SmallViewSize.X + 2f * Border + Margin), 0f);
        frame.raycastTarget = false;

        var picture = new GameObject("Picture", frame.transform).AddComponent<RawImage>();
        picture.texture = texture;
        picture.raycastTarget = false;
        picture.rectTransform.Stretch();
        picture.rectTransform.offsetMin = new Vector2(Border, Border);
        picture.rectTransform.offsetMax = new Vector2(-Border, -Border);

        // The caption sits on a dark strip of its own: straight on the picture, the pale key name vanished into the sky.
        var strip = DefaultControls.CreateImage(frame.transform, "CaptionStrip", CaptionStripSize, new Color(0.05f, 0.06f, 0.08f, 0.8f));
        strip.raycastTarget = false;
        strip.rectTransform.anchorMin = strip.rectTransform.anchorMax = strip.rectTransform.pivot = Vector2.Zero;
        strip.rectTransform.anchoredPosition = new Vector2(Border, Border);

        var label = DefaultControls.CreateText(strip.transform, "Caption", $"{caption}  <color=#ffd466>{key}</color>", 20, TextAnchor.MiddleLeft);
        label.raycastTarget = false;
        Localization.LocalizedLabel.Attach(label, caption, "{0}  <color=#ffd466>" + key + "</color>");
        label.rectTransform.Stretch();
        label.rectTransform.offsetMin = new Vector2(8f, 0f);
        return frame.gameObject;
    }
}
