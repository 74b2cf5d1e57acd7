/*
 * Sends requests the server must turn down and checks the exact status: 404 for unknown paths, 400
 * for bad form values, 413 for size, 415 for content type and 405 for the method. xUnit makes a
 * new instance of the class for each case, so InitializeAsync starts a separate server and
 * database before it and DisposeAsync removes them after. PostAsync is the shared way to send a
 * form to the catalogue script.
 */
using System.Net;
using System.Text;

namespace Trampoline.Server.Tests;

/// <summary>What the server refuses: paths outside the catalogue, ids that are not integers, unknown languages, large bodies, other methods.</summary>
public class RefusalTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test method runs; it is not usable in
    /// a constructor.
    /// </summary>
    private TestServer server = null!;

    /// <summary>
    /// Banner video making is off, as no reply expected here is a video.
    /// </summary>
    public async Task InitializeAsync() => server = await TestServer.StartAsync(TestDatabases.Sqlite, new() { ["GameServer:MakeBannerVideos"] = "false" });

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// %2F and %5C are an encoded slash and backslash, so the parent steps sit inside one path
    /// segment. The texture and thumbnail rows try ids that are not plain integers (1.5, 1e3,
    /// 0x10), one too large for 32 bits (99999999999 is above 2147483647), and 9999, which is well
    /// formed but must still give 404.
    /// </summary>
    [Theory]
    [InlineData("QXClothes/Brands/..%2F..%2F..%2Fetc%2Fpasswd.png")]
    [InlineData("QXClothes/Brands/..%5C..%5Ctrampoline.db.png")]
    [InlineData("QXClothes/Brands/%2Ftmp%2Fx.png")]
    [InlineData("QXClothes/Brands/Bounce%20Lab.png")] // blanks are written "_"
    [InlineData("QXClothes/Brands/No_Such_Brand.png")]
    [InlineData("ZOQClothes/Textures/..%2F..%2Ftrampoline.db")]
    [InlineData("ZOQClothes/Textures/1.png%2F..%2F..%2Ftrampoline.db")]
    [InlineData("ZOQClothes/Textures/abc.png")]
    [InlineData("ZOQClothes/Textures/1.5.png")]
    [InlineData("ZOQClothes/Textures/-1.png")]
    [InlineData("ZOQClothes/Textures/99999999999.png")]
    [InlineData("ZOQClothes/Textures/9999.png")]
    [InlineData("QXClothes/Thumbnails/1e3.png")]
    [InlineData("QXClothes/Thumbnails/0x10.png")]
    [InlineData("Banners/x.png")]
    [InlineData("Banners/4.png")] // a video banner has no picture
    [InlineData("Banners/1.mp4")]
    [InlineData("scripts/other.php")]
    [InlineData("trampoline.db")]
    [InlineData("pictures/texture-1.png")]
    [InlineData("")]
    public async Task UnknownPathsAndBadIds_AreNotFound(string path)
    {
        using var reply = await server.CreateClient().GetAsync(path);

        Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
    }

    /// <summary>
    /// Language codes must match exactly, case included, so EN fails where en passes. The last two
    /// rows have a valid language, which leaves the player id as the only reason for the refusal.
    /// </summary>
    [Theory]
    [InlineData("lan=xx")]
    [InlineData("lan=EN")]
    [InlineData("lan=en%00")]
    [InlineData("lan=..%2Fen")]
    [InlineData("lan=en'%20or%20'1'='1")]
    [InlineData("lan=")]
    [InlineData("language=en")]
    [InlineData("lan=en&player=1")]
    [InlineData("lan=en&player=x'%20or%201=1--")]
    public async Task Catalogue_RefusesUnknownLanguagesAndBadPlayerIds(string form)
    {
        using var reply = await PostAsync(form);

        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.DoesNotContain("success", await reply.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Catalogue_RefusesABodyAboveTheLimit_AndTakesOneBelowIt()
    {
        // The bodies are 5011 and 211 bytes, "lan=en&pad=" being 11 of them. The small one also
        // shows that an unknown field is accepted, so the large one is refused for its size.
        using var large = await PostAsync("lan=en&pad=" + new string('a', 5000));
        using var small = await PostAsync("lan=en&pad=" + new string('a', 200));

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, large.StatusCode);
        Assert.Equal(HttpStatusCode.OK, small.StatusCode);
    }

    [Fact]
    public async Task Catalogue_RefusesABodyThatIsNotAForm()
    {
        using var reply = await server.CreateClient().PostAsync("scripts/getOnlineBrands.php", new StringContent("{\"lan\":\"en\"}", Encoding.UTF8, "application/json"));

        Assert.Equal(HttpStatusCode.UnsupportedMediaType, reply.StatusCode);
    }

    /// <summary>
    /// These paths exist under another method, hence 405 and not 404. The catalogue script takes
    /// POST and refuses GET, while ping refuses POST and also HEAD, which is not answered as a GET
    /// would be.
    /// </summary>
    [Theory]
    [InlineData("POST", "scripts/ping.php")]
    [InlineData("GET", "scripts/getOnlineBrands.php")]
    [InlineData("PUT", "scripts/getOnlineBrands.php")]
    [InlineData("DELETE", "stats/stats.json")]
    [InlineData("POST", "scripts/getAllBanners.php")]
    [InlineData("PUT", "ZOQClothes/Textures/1.png")]
    [InlineData("POST", "QXClothes/Brands/Skyline.png")]
    [InlineData("POST", "health")]
    [InlineData("HEAD", "scripts/ping.php")]
    public async Task OtherMethods_AreNotAllowed(string method, string path)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        using var reply = await server.CreateClient().SendAsync(request);

        Assert.Equal(HttpStatusCode.MethodNotAllowed, reply.StatusCode);
    }

    private Task<HttpResponseMessage> PostAsync(string form) =>
        server.CreateClient().PostAsync("scripts/getOnlineBrands.php", new StringContent(form, Encoding.UTF8, "application/x-www-form-urlencoded"));
}
