using System.Collections;
using Trampoline.Platform.Core;

namespace Trampoline.Online;

/// <summary>
/// Asks the server once per scene start (or once a connection first exists) which board shows which picture or video
/// ("scripts/getAllBanners.php") and hands each to the <see cref="OnlineManager"/> beside it: a picture onto the named
/// material of the board, a video (an address ending in ".mp4", with case) onto all of its materials.
/// </summary>
public class BannerManager : Behaviour
{
    private OnlineManager? OM;

    protected override void Start()
    {
        OM = GetComponent<OnlineManager>();
        if (OM is null)
        {
            Log.Error("BannerManager: no OnlineManager on this object; the boards keep their pictures");
            return;
        }

        if (OM.IsOnline)
        {
            getAllBanners();
        }
    }

    /// <summary>Starts the banner request, or queues itself until a connection exists.</summary>
    public void getAllBanners() => StartCoroutine(GetAllBanners());

    private IEnumerator GetAllBanners()
    {
        var om = OM!;
        Log.Info("Getting Banners");
        if (!om.hasConnection)
        {
            om.pendingOnlineTasks.Add(getAllBanners);
            Log.Info("getting banners has no connection. Putting it into tasks for later");
            yield return null;
            yield break;
        }

        using var request = om.Get(om.rootPath + "scripts/getAllBanners.php");
        yield return request.SendWebRequest();
        if (request.isNetworkError || request.isHttpError)
        {
            om.internetError("Banner Interneterror: " + request.error, false);
            yield break;
        }

        var text = request.downloadHandler.text;
        if (RemoteBanner.ParseReply(text) is not { } banners)
        {
            om.internetError("Error getting Banners: " + text, false);
            yield break;
        }

        foreach (var banner in banners)
        {
            var board = GameObject.Find(banner.BoardName);
            if (board is null)
            {
                Log.Info($"BannerManager: no board '{banner.BoardName}' in the scene; its banner is skipped");
                continue;
            }

            if (banner.IsVideo)
            {
                om.loadVideoTexture(banner.Address, board, banner.MaterialIndex);
            }
            else
            {
                StartCoroutine(om.loadTexture(banner.Address, board, banner.MaterialIndex));
            }
        }
    }
}
