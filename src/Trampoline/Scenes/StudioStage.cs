using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Rendering;

namespace Trampoline.Scenes;

/// <summary>
/// The plain stage of the scenes that show the jumper on his own (the pose viewer, the dressing room): a sky
/// gradient, ambient light, one soft-shadowed sun and a square floor tagged "Floor".
/// </summary>
public static class StudioStage
{
    /// <summary>Builds the stage into <paramref name="scene"/>; the sky colours run top, horizon, below.</summary>
    public static void Build(Scene scene, (Color Sky, Color Horizon, Color Ground) sky, Color ambient, Vector2 sunAngles, float floorSize, Color floorColour)
    {
        var material = new Material(ShaderKind.Sky) { name = "Sky" };
        material.SetColor("_SkyColor", sky.Sky);
        material.SetColor("_HorizonColor", sky.Horizon);
        material.SetColor("_GroundColor", sky.Ground);
        material.SetColor("_Tint", Color.white);
        RenderSettings.skybox = material;
        RenderSettings.ambientLight = ambient;

        var sun = new GameObject("Sun", scene).AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.96f, 0.9f);
        sun.intensity = 1.1f;
        sun.shadows = LightShadows.Soft;
        sun.transform.rotation = Rotations.Euler(sunAngles.X, sunAngles.Y, 0f);

        var floor = new GameObject("Floor", scene) { tag = "Floor" };
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.Box(new Vector3(floorSize, 1f, floorSize));
        floor.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Lit) { name = "Floor", color = floorColour };
    }
}
