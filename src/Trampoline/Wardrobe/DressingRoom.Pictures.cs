/*
 * Fills shop images with pictures from the server or from loadedTextures, keyed by path. Each
 * image gets its own loadImage coroutine, which waits its turn on the shared ImageIsLoading flag,
 * shows LoadingTexture and then swaps in the result through Show. A coroutine stopped midway
 * cannot lower the flag itself, so clearUI resets it after stopping the loads.
 */
using System.Collections;
using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Net;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.UI;

namespace Trampoline.Wardrobe;

/// <summary>Brand pictures and garment thumbnails, downloaded one at a time and kept for the scene's life.</summary>
public sealed partial class DressingRoom
{
    /// <summary>Puts the picture at <paramref name="path"/> (relative to the server's base URL) on <paramref name="img"/>'s image.</summary>
    public IEnumerator loadImage(string path, GameObject img)
    {
        Log.Debug("waiting to load Image: " + path);
        while (ImageIsLoading && !img.IsDestroyed)
        {
            yield return null;
        }

        if (img.IsDestroyed || img.GetComponent<Image>() is not { } image)
        {
            ImageIsLoading = false;
            yield break;
        }

        Show(image, LoadingTexture);
        // No yield separates the loop's last check from this line, so the first waiting coroutine
        // to resume takes the flag and the others keep waiting.
        ImageIsLoading = true;
        if (loadedTextures.TryGetValue(path, out var cached))
        {
            ImageIsLoading = false;
            yield return null;
            Log.Debug("texture already exists" + path);
            Show(image, cached);
            yield break;
        }

        // Offline, the image keeps the placeholder and nothing is cached, so a later call for the
        // same path can still download it.
        if (OM is null || !OM.IsOnline)
        {
            ImageIsLoading = false;
            yield break;
        }

        using var request = DownloadHandlerTexture.Get(OM.rootPath + path);
        request.timeout = Math.Max(1, OM.requestTimeout);
        yield return request.SendWebRequest();
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Radial360;
        image.fillAmount = 1f;
        ImageIsLoading = false;
        if (request.isNetworkError)
        {
            Log.Debug("network erro" + path);
            Show(image, LoadingTexture);
        }
        else if (request.isHttpError)
        {
            Log.Debug("loading texture http error" + path);
            Show(image, LoadingTexture);
        }
        else if (DownloadHandlerTexture.GetContent(request) is { } texture && !image.gameObject.IsDestroyed)
        {
            // Stored only on success; a failed path is requested again next time.
            loadedTextures[path] = texture;
            Show(image, texture);
        }
        else
        {
            Log.Debug("loading texture failed" + path);
            Show(image, LoadingTexture);
        }
    }

    private static void Show(Image image, Texture? texture)
    {
        // A null texture leaves the current sprite in place, and the image may have been destroyed
        // during a yield.
        if (texture is not null && !image.gameObject.IsDestroyed)
        {
            image.sprite = Sprite.Create(texture, new Rect(0f, 0f, texture.width, texture.height), new Vector2(0.5f, 0.5f));
        }
    }
}
