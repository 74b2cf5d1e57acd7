/*
 * Posts scores over HTTP to a server started for each case and reads the board back as JSON.
 * Accepted posts go through PostAsync, which demands status 200 and hands back the reply text,
 * because that text alone tells whether the score was stored. Refused posts are sent directly,
 * since they need raw bodies and other status codes. The two board tests run on each configured
 * database kind, the refusals on SQLite only.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Trampoline.Server.Leaderboard;

namespace Trampoline.Server.Tests;

/// <summary>The routines' leaderboard: each name's best score, the top 100 best first, bad names and scores refused.</summary>
public class LeaderboardTests
{
    public static TheoryData<string> Kinds => TestDatabases.Kinds;

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task EachNameKeepsItsBest_AndTheBoardListsThemBestFirst(string kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        var client = server.CreateClient();

        Assert.Equal("kept", await PostAsync(client, "Mia", 48.5));
        Assert.Equal("kept", await PostAsync(client, "Jonas", 52.25));
        // A lower score is no error: the reply is still 200 and only its text differs. Mia stays
        // at 48.5 here, and the 55 that follows replaces it.
        Assert.Equal("not better", await PostAsync(client, "Mia", 40));
        Assert.Equal("kept", await PostAsync(client, "Mia", 55));
        // An accented letter, an inner blank and a digit are allowed in a name; the refusal cases
        // below cover a blank at the edge.
        Assert.Equal("kept", await PostAsync(client, "Zoë 2", 12));

        var board = await client.GetFromJsonAsync<List<LeaderboardEntry>>("leaderboard", new JsonSerializerOptions(JsonSerializerDefaults.Web));
        // Four stored posts give three rows, as Mia's two share one, and ranks count from 1.
        Assert.Equal([(1, "Mia", 55d), (2, "Jonas", 52.25d), (3, "Zoë 2", 12d)], board!.Select(e => (e.Rank, e.Name, e.Score)));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task TheBoard_ShowsTheTopHundredOnly(string kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        var client = server.CreateClient();
        // Scores 0 to 104 make 105 players, five more than the board shows. They arrive worst
        // first, so the order of posting cannot pass for the order of the board.
        for (var i = 0; i < 105; i++)
        {
            Assert.Equal("kept", await PostAsync(client, $"player{i}", i));
        }

        var board = await client.GetFromJsonAsync<List<LeaderboardEntry>>("leaderboard", new JsonSerializerOptions(JsonSerializerDefaults.Web));
        Assert.Equal(LeaderboardRules.Shown, board!.Count);
        Assert.Equal(("player104", 104d), (board[0].Name, board[0].Score));
        // With 104 on top, the hundredth row has 104 - 99 = 5; player0 to player4 fall off.
        Assert.Equal(("player5", 5d), (board[^1].Name, board[^1].Score));
    }

    [Theory]
    [InlineData("""{"name":"","score":10}""", "a name is needed")]
    [InlineData("""{"score":10}""", "a name is needed")]
    [InlineData("""{"name":"abcdefghijklmnopqrstu","score":10}""", "at most 20")]
    [InlineData("""{"name":" Mia","score":10}""", "start or end")]
    [InlineData("""{"name":"M'); drop--","score":10}""", "letters, digits")]
    [InlineData("""{"name":"Mia\u200b","score":10}""", "letters, digits")]
    [InlineData("""{"name":"Mia<b>","score":10}""", "letters, digits")]
    [InlineData("""{"name":"Mia","score":-1}""", "from 0 to 200")]
    [InlineData("""{"name":"Mia","score":1e9}""", "from 0 to 200")]
    [InlineData("""{"name":"Mia"}""", "a score is needed")]
    [InlineData("""{"name":"Mia","score":"lots"}""", "malformed")]
    [InlineData("""{"name":"Mia",""", "malformed")]
    public async Task ABadPost_IsRefusedWithItsReason_AndKeepsNothing(string body, string reason)
    {
        await using var server = await TestServer.StartAsync(TestDatabases.Sqlite);
        var client = server.CreateClient();

        using var reply = await client.PostAsync("leaderboard", new StringContent(body, System.Text.Encoding.UTF8, "application/json"));

        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.Contains(reason, await reply.Content.ReadAsStringAsync());
        // The database is new for each row, so an empty array proves that the refused post left
        // nothing behind.
        Assert.Equal("[]", await client.GetStringAsync("leaderboard"));
    }

    [Fact]
    public async Task APostThatIsNotJson_IsRefused()
    {
        await using var server = await TestServer.StartAsync(TestDatabases.Sqlite);
        using var reply = await server.CreateClient().PostAsync("leaderboard", new StringContent("name=Mia&score=3", System.Text.Encoding.UTF8, "application/x-www-form-urlencoded"));
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, reply.StatusCode);
    }

    private static async Task<string> PostAsync(HttpClient client, string name, double score)
    {
        using var reply = await client.PostAsJsonAsync("leaderboard", new { name, score });
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        return await reply.Content.ReadAsStringAsync();
    }
}
