using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Physics;
using Trampoline.Platform.Rendering;

namespace Trampoline.Scenes;

/// <summary>
/// A scene for looking at the renderer: a lit, checkered floor, textured boxes and capsules, a sphere, a
/// see-through pane, a tinted sky with haze, a sun with shadows and a point light; <see cref="WithMonitorName"/>
/// adds a screen showing a second camera's render texture. The camera stands south of the objects
/// looking north (+z); the red box is on the +x (right) side, the blue one on the -x (left) side, so a mirrored
/// picture shows at once.
/// </summary>
public static class RenderTestScene
{
    public const string Name = "RenderTest";

    /// <summary>The same scene with the screen that shows a second camera's picture (kept apart so the figures of
    /// the plain scene measure one camera).</summary>
    public const string WithMonitorName = "RenderTextureTest";

    public static void BuildWithMonitor(Scene scene)
    {
        Build(scene);
        Monitor(scene);
    }

    public static void Build(Scene scene)
    {
        var sky = new Material(ShaderKind.Sky) { name = "Sky" };
        sky.SetColor("_Tint", new Color(1f, 0.93f, 0.85f));
        RenderSettings.skybox = sky;
        RenderSettings.ambientLight = new Color(0.34f, 0.37f, 0.45f);
        RenderSettings.fog = true;
        RenderSettings.fogStartDistance = 15f;
        RenderSettings.fogEndDistance = 60f;

        var sunObject = new GameObject("Sun", scene);
        sunObject.transform.rotation = Rotations.Euler(50f, -35f, 0f);
        var sun = sunObject.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.96f, 0.88f);
        sun.intensity = 1.05f;
        sun.shadows = LightShadows.Soft;
        sun.shadowStrength = 0.85f;

        var lampObject = new GameObject("Lamp", scene);
        lampObject.transform.position = new Vector3(-5f, 1.5f, 3f);
        var lamp = lampObject.AddComponent<Light>();
        lamp.type = LightType.Point;
        lamp.color = new Color(1f, 0.55f, 0.2f);
        lamp.intensity = 1.6f;
        lamp.range = 7f;

        var cameraObject = new GameObject("Main Camera", scene) { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0f, 6f, -14f);
        cameraObject.transform.LookAt(new Vector3(0f, 1.2f, 2f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.nearClipPlane = 0.1f;
        camera.farClipPlane = 300f;

        var floorTexture = Checker(256, 32, new Color32(214, 214, 206, 255), new Color32(150, 160, 150, 255));
        var floor = Solid(scene, "Floor", MeshBuilders.PlaneGrid(40f, 40f, 4, 4), Vector3.Zero, new Material(ShaderKind.Lit) { mainTexture = floorTexture });
        floor.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTextureScale = new Vector2(5f, 5f);
        // Nothing lies below the floor to be shadowed; drawn into the shadow map it would cover all of it.
        floor.GetComponent<MeshRenderer>()!.castShadows = false;

        var crate = Crate();
        var box = MeshBuilders.Box(new Vector3(2f, 2f, 2f));
        Solid(scene, "Red Box (+x)", box, new Vector3(4f, 1f, 2f), Tinted(crate, new Color(1f, 0.45f, 0.4f))).transform.rotation = Rotations.Euler(0f, 25f, 0f);
        Solid(scene, "Blue Box (-x)", box, new Vector3(-4f, 1f, 2f), Tinted(crate, new Color(0.45f, 0.6f, 1f)));
        Solid(scene, "Tall Box", MeshBuilders.Box(new Vector3(1.5f, 4f, 1.5f)), new Vector3(0f, 2f, 7f), Tinted(crate, Color.white));

        var stripes = Stripes();
        var capsule = MeshBuilders.Capsule(0.6f, 3f, 24);
        Solid(scene, "Capsule A", capsule, new Vector3(-1.5f, 1.5f, -1f), Tinted(stripes, new Color(1f, 0.85f, 0.4f)));
        Solid(scene, "Capsule B", capsule, new Vector3(1.7f, 0.6f, -2f), Tinted(stripes, new Color(0.5f, 1f, 0.6f))).transform.rotation = Rotations.Euler(0f, 30f, 90f);
        Solid(scene, "Sphere", MeshBuilders.Sphere(0.9f, 32), new Vector3(-6.5f, 0.9f, -1f), new Material(ShaderKind.Lit) { color = new Color(0.9f, 0.9f, 0.95f) });
        Solid(scene, "Post", MeshBuilders.Cylinder(0.3f, 3f, 20), new Vector3(6.5f, 1.5f, -1f), new Material(ShaderKind.Lit) { color = new Color(0.55f, 0.4f, 0.3f) });

        var glass = new Material(ShaderKind.Transparent) { color = new Color(0.4f, 0.8f, 1f, 0.35f) };
        Solid(scene, "Glass", MeshBuilders.Box(new Vector3(3f, 2f, 0.1f)), new Vector3(3.5f, 1f, -4.5f), glass).GetComponent<MeshRenderer>()!.castShadows = false;
    }

    /// <summary>
    /// A second camera, high on the left looking at the crates, draws into a render texture that a screen on a post
    /// at the back left shows (unlit). The screen is on a layer that camera does not draw, so it never samples the
    /// picture it is drawing into. Its picture must be upright and unmirrored: the red crate on the right.
    /// </summary>
    private static void Monitor(Scene scene)
    {
        var picture = new RenderTexture(320, 180) { name = "Monitor" };
        var cameraObject = new GameObject("Monitor Camera", scene);
        cameraObject.transform.position = new Vector3(-3f, 9f, -6f);
        cameraObject.transform.LookAt(new Vector3(0f, 1f, 2f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 100f;
        camera.targetTexture = picture;
        var screenLayer = LayerMask.NameToLayer("TransparentFX");
        camera.cullingMask = ~(1 << screenLayer);

        // A 3.2 x 1.8 screen facing the main camera (its front is -z), and its frame.
        var screen = Solid(scene, "Monitor Screen", MeshBuilders.Box(new Vector3(3.2f, 1.8f, 0.02f)), new Vector3(-9f, 3.6f, 4f), new Material(ShaderKind.Unlit) { mainTexture = picture });
        screen.layer = screenLayer;
        screen.transform.rotation = Rotations.Euler(0f, -20f, 0f);
        var frame = Solid(scene, "Monitor Frame", MeshBuilders.Box(new Vector3(3.4f, 2f, 0.1f)), new Vector3(0f, 0f, 0.07f), new Material(ShaderKind.Lit) { color = new Color(0.15f, 0.15f, 0.17f) });
        frame.transform.SetParent(screen.transform, false);
        var post = Solid(scene, "Monitor Post", MeshBuilders.Cylinder(0.1f, 2.7f, 12), new Vector3(0f, -2.25f, 0.1f), new Material(ShaderKind.Lit) { color = new Color(0.3f, 0.3f, 0.32f) });
        post.transform.SetParent(screen.transform, false);
    }

    private static GameObject Solid(Scene scene, string name, Mesh mesh, Vector3 position, Material material)
    {
        var go = new GameObject(name, scene);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    private static Material Tinted(Texture2D texture, Color color) => new(ShaderKind.Lit) { mainTexture = texture, color = color };

    private static Texture2D Checker(int size, int cell, Color32 a, Color32 b)
    {
        var texture = new Texture2D(size, size) { name = "Checker" };
        var pixels = new Color32[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                pixels[y * size + x] = ((x / cell) + (y / cell)) % 2 == 0 ? a : b;
            }
        }

        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>A crate face: planks with a frame, and an arrow in the upper half pointing up and to the right
    /// (so an upside-down or mirrored texture shows).</summary>
    private static Texture2D Crate()
    {
        const int Size = 128;
        var texture = new Texture2D(Size, Size) { name = "Crate" };
        var pixels = new Color32[Size * Size];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var frame = x < 10 || x >= Size - 10 || y < 10 || y >= Size - 10;
                var seam = y % 24 == 0;
                var grain = (byte)(200 + ((x * 7 + y * 3) % 23));
                var arrow = y > 64 && y < 110 && x > 64 && x < 110 && (Math.Abs(x - y) < 6 || (y > 100 && x > 80) || (x > 100 && y > 80));
                pixels[y * Size + x] = arrow ? new Color32(40, 40, 40, 255)
                    : frame ? new Color32(120, 84, 50, 255)
                    : seam ? new Color32(150, 110, 70, 255)
                    : new Color32(grain, (byte)(grain - 45), (byte)(grain - 100), 255);
            }
        }

        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }

    private static Texture2D Stripes()
    {
        const int Size = 64;
        var texture = new Texture2D(Size, Size) { name = "Stripes" };
        var pixels = new Color32[Size * Size];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                pixels[y * Size + x] = (y / 8) % 2 == 0 ? new Color32(255, 255, 255, 255) : new Color32(170, 170, 170, 255);
            }
        }

        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }
}
