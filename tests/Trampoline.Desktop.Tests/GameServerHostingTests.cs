/*
 * Exercises the three outcomes of GameServerHosting.Begin: a server of its own when no address is
 * given, an outside one taken from the arguments, or null with a reason. A non-null result is held
 * in await using, so each test disposes its hosting before it ends.
 */
namespace Trampoline.Desktop.Tests;

/// <summary>Which server the windowed game talks to, and that the one it hosts itself answers.</summary>
public class GameServerHostingTests
{
    [Fact]
    public async Task Without_an_outside_server_the_game_hosts_one_on_loopback_that_answers_the_ping()
    {
        var folder = Directory.CreateTempSubdirectory("trampoline-hosting-").FullName;
        try
        {
            var hosting = GameServerHosting.Begin(null, null, folder, out var error);
            Assert.NotNull(hosting);
            await using (hosting)
            {
                var address = hosting.Address();

                Assert.NotNull(address);
                Assert.Null(hosting.Outside);
                Assert.Equal("127.0.0.1", address.Host);
                // Uri resolution drops whatever follows the base's last slash, so the relative
                // ping path below relies on this ending.
                Assert.EndsWith("/", address.AbsoluteUri, StringComparison.Ordinal);
                using var client = new HttpClient();
                Assert.Equal("s", await client.GetStringAsync(new Uri(address, "scripts/ping.php")));
                Assert.True(File.Exists(Path.Combine(folder, "server", "trampoline.db")));
            }
        }
        finally
        {
            // Runs after await using has disposed the hosting, so the server is shut down before
            // its database folder goes.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The rows cover precedence, then an added trailing slash ("/x" becomes "/x/"), then trimmed
    /// spaces.
    /// </summary>
    [Theory]
    [InlineData("http://a.example/", "http://b.example/", "http://a.example/")]
    [InlineData(null, "http://b.example/x", "http://b.example/x/")]
    [InlineData(null, "  http://b.example/  ", "http://b.example/")]
    public async Task The_command_line_names_the_server_before_the_environment(string? commandLine, string? environment, string expected)
    {
        var hosting = GameServerHosting.Begin(commandLine is null ? null : new Uri(commandLine), environment, Path.GetTempPath(), out var error);

        Assert.NotNull(hosting);
        await using (hosting)
        {
            Assert.Equal(string.Empty, error);
            Assert.Equal(new Uri(expected), hosting.Outside);
        }
    }

    [Fact]
    public void An_unusable_environment_address_is_refused_with_the_reason()
    {
        // A file address parses as a valid absolute Uri, so parsing alone would not refuse it;
        // Begin reports this by returning null, not by throwing.
        Assert.Null(GameServerHosting.Begin(null, "file:///etc/passwd", Path.GetTempPath(), out var error));
        Assert.Contains("TRAMPOLINE_SERVER", error);
    }
}
