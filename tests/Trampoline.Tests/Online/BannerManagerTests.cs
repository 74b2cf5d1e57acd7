/*
 * Feeds made-up banner replies from a local server to the banner manager and reads which textures
 * end up on the boards. A reply is "success" followed by records, all joined by "+~+"; each record
 * is a material number, a hyphen, a board name, "~" and an address. The constructor builds three
 * boards and the managers, and each test then sets the reply and runs frames until the effect or
 * the log line shows. Pictures go onto the numbered material, videos onto all materials of the
 * board.
 */
using Trampoline.Online;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.Video;

namespace Trampoline.Tests.Online;

/// <summary>The banner reply put onto boards of three materials each.</summary>
public sealed class BannerManagerTests : OnlineTest
{
    private const string Banners = "scripts/getAllBanners.php";

    private readonly OnlineManager om;

    public BannerManagerTests()
    {
        foreach (var name in (string[])["Board", "Board2", "Screen"])
        {
            var board = new GameObject(name);
            board.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.Box(new System.Numerics.Vector3(4f, 2f, 0.2f));
            board.AddComponent<MeshRenderer>().sharedMaterials = [new Material(ShaderKind.Unlit), new Material(ShaderKind.Unlit), new Material(ShaderKind.Unlit)];
        }

        om = AddManager();
        om.gameObject.AddComponent<BannerManager>();
        Server.Answer("Banners/a.png", FakeGameServer.Picture);
        // A picture behind an upper-case ending: only ".mp4" in lower case is taken as video, so
        // this one must arrive as a texture.
        Server.Answer("Banners/b.MP4", FakeGameServer.Picture);
    }

    private static Texture?[] Shown(string board) =>
        [.. GameObject.Find(board)!.GetComponent<Renderer>()!.materials.Select(m => m.GetTexture(OnlineManager.BannerProperty))];

    /// <summary>
    /// Waits for exactly one request as well as the expected effect; a second request would keep
    /// the condition from coming true.
    /// </summary>
    private void ServeAndWait(string reply, Func<bool> done)
    {
        Server.Answer(Banners, reply);
        Assert.True(RunUntil(() => Server.Requests(Banners) == 1 && done()));
        Frames(2);
    }

    [Fact]
    public void EachRecordGoesToItsBoard_PictureOnItsMaterialVideoOnAll_BadRecordsSkipped()
    {
        var root = Server.Root;
        // Of the six records three apply: material 2 of Board, the video on Screen and material 1
        // of Board2. The others name an unknown board, give "X" for the number, or lack the
        // separators, and must not stop the records after them.
        ServeAndWait(
            $"success+~+2-Board~{root}Banners/a.png+~+0-Screen~{root}Banners/v.mp4+~+1-Bord~{root}Banners/a.png" +
            $"+~+X-Board~{root}Banners/a.png+~+no separator+~+1-Board2~{root}Banners/b.MP4",
            () => Shown("Board")[2] is not null && Shown("Board2")[1] is not null);

        var board = Shown("Board");
        Assert.Null(board[0]);
        Assert.Null(board[1]);
        Assert.Equal((4, 2), (board[2]!.width, board[2]!.height));
        Assert.IsType<Texture2D>(Shown("Board2")[1]);
        Assert.Null(Shown("Board2")[0]);

        var screen = Shown("Screen");
        var video = Assert.IsType<RenderTexture>(screen[0]);
        // One render texture is shared by all three materials, so a single player feeds the whole
        // board.
        Assert.All(screen, t => Assert.Same(video, t));
        Assert.Equal((256, 256, 0), (video.width, video.height, video.depth));
        var player = GameObject.Find("Screen")!.GetComponent<VideoPlayer>()!;
        Assert.Equal((root + "Banners/v.mp4", true, true, video), (player.url, player.isLooping, player.playOnAwake, player.targetTexture));
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("success")]
    [InlineData("failure+~+0-Board~http://127.0.0.1/a.png")]
    [InlineData("")]
    [InlineData("Success+~+0-Board~http://127.0.0.1/a.png")]
    public void AReplyWithoutRecordsOrSuccess_ChangesNoBoard(string reply)
    {
        // A bare "success" logs nothing to wait for, so there the request alone has to do.
        // "Success" with a capital counts as a failure.
        ServeAndWait(reply, () => reply == "success" || Infos.Any(t => t.StartsWith("Error getting Banners: ", StringComparison.Ordinal)));
        // The condition never holds, so this simply runs 30 more frames, in which an unwanted
        // picture could still arrive.
        RunUntil(() => false, frames: 30);

        Assert.All(Shown("Board"), Assert.Null);
        if (reply != "success")
        {
            Assert.Contains("Error getting Banners: " + reply, Infos);
        }
    }

    [Fact]
    public void APictureThatFailsToDownload_IsReportedAndTheBoardKeepsItsPicture()
    {
        ServeAndWait($"success+~+0-Board~{Server.Root}Banners/missing.png", () => Infos.Any(t => t.StartsWith("Http Error loading Texture: ", StringComparison.Ordinal)));

        Assert.All(Shown("Board"), Assert.Null);
    }

    [Fact]
    public void WithoutAConnection_TheRequestWaitsAndIsSentOnceConnected()
    {
        // An answer of "later" counts as no connection; the "s" set further down counts as
        // connected.
        Server.Answer("scripts/ping.php", "later");
        Server.Answer(Banners, $"success+~+1-Board~{Server.Root}Banners/a.png");
        Assert.True(RunUntil(() => om.ShowsNetworkError));
        Assert.Contains("getting banners has no connection. Putting it into tasks for later", Infos);
        Assert.Equal(0, Server.Requests(Banners));

        Server.Answer("scripts/ping.php", "s");
        Assert.True(RunUntil(() => Shown("Board")[1] is not null));
        // The waiting request is sent by itself after reconnecting, and only once.
        Assert.Equal(1, Server.Requests(Banners));
    }
}
