using System.Collections;
using System.Globalization;
using Trampoline.Platform.Core;
using Trampoline.Platform.Net;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.Video;

namespace Trampoline.Online;

public partial class OnlineManager
{
    /// <summary>The material property a banner board shows its banner in.</summary>
    public const string BannerProperty = "_BannerTex";

    /// <summary>The size of a video banner's render texture, pixels.</summary>
    public const int VideoTextureSize = 256;

    /// <summary>Downloads the picture at the full address <paramref name="path"/> into "_BannerTex" of <paramref name="GO"/>'s material number <paramref name="targetMaterialIndex"/>.</summary>
    public IEnumerator loadTexture(string path, GameObject? GO, int targetMaterialIndex)
    {
        Log.Info("loading Texture" + path);
        if (GO is null)
        {
            yield break;
        }

        using var request = DownloadHandlerTexture.Get(path);
        request.timeout = Math.Max(1, requestTimeout);
        yield return request.SendWebRequest();
        if (request.isNetworkError)
        {
            internetError("Network Error loading Texture: " + path, false);
            yield break;
        }

        if (request.isHttpError)
        {
            internetError("Http Error loading Texture: " + path, false);
            yield break;
        }

        var texture = DownloadHandlerTexture.GetContent(request);
        var renderer = GO.GetComponent<Renderer>();
        if (texture is null || renderer is null || GO.IsDestroyed)
        {
            Log.Error($"OnlineManager: the picture {path} cannot be shown on '{GO.name}' ({(texture is null ? "nothing came" : "it has no renderer")})");
            yield break;
        }

        var area = GO.GetComponent<MeshFilter>()?.sharedMesh is { } mesh ? CalculateSurfaceArea(mesh) : 0f;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{GO.name} surface area: {area} texturewidth {texture.width} texture height{texture.height}"));
        var materials = renderer.materials;
        if (targetMaterialIndex < 0 || targetMaterialIndex >= materials.Length)
        {
            Log.Error($"OnlineManager: '{GO.name}' has no material {targetMaterialIndex} for the picture {path}");
            yield break;
        }

        texture.name = path;
        materials[targetMaterialIndex].SetTexture(BannerProperty, texture);
        if (area < texture.width)
        {
            Log.Info("Texture loaded" + path);
        }
    }

    /// <summary>
    /// Streams the video at the full address <paramref name="path"/> into a render texture, looping, without sound,
    /// and shows it in "_BannerTex" of every material of <paramref name="GO"/>; <paramref name="materialIndex"/> has no effect.
    /// </summary>
    public void loadVideoTexture(string path, GameObject GO, int materialIndex)
    {
        ArgumentNullException.ThrowIfNull(GO);
        Log.Info("loading videotexture" + path);
        var player = GO.GetComponent<VideoPlayer>() ?? GO.AddComponent<VideoPlayer>();
        player.isLooping = true;
        player.playOnAwake = true;
        var target = new RenderTexture(VideoTextureSize, VideoTextureSize, 0)
        {
            name = path,
            wrapMode = TextureWrapMode.Repeat,
            filterMode = FilterMode.Bilinear,
        };
        player.targetTexture = target;
        player.url = path;
        if (GO.GetComponent<Renderer>() is not { } renderer)
        {
            Log.Error($"OnlineManager: '{GO.name}' has no renderer to show the video {path}");
            return;
        }

        foreach (var material in renderer.materials)
        {
            material.SetTexture(BannerProperty, target);
            Log.Info("Starting Video texture" + path + " in " + GO.name);
        }
    }

    /// <summary>The mesh's total surface area in squared mesh units: half the summed lengths of its triangles' edge cross products.</summary>
    private static float CalculateSurfaceArea(Mesh mesh)
    {
        var vertices = mesh.vertices;
        var triangles = mesh.triangles;
        double sum = 0;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            var a = vertices[triangles[i]];
            var b = vertices[triangles[i + 1]];
            var c = vertices[triangles[i + 2]];
            sum += System.Numerics.Vector3.Cross(b - a, c - a).Length();
        }

        return (float)(sum / 2d);
    }
}
