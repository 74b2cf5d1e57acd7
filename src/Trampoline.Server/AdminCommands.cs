/*
 * Runs one catalogue command from the command line and turns its outcome into an exit code.
 * RunAsync splits the arguments into command words and configuration switches, builds the server's
 * services from the switches, migrates the database and hands the words to RunCommandAsync. That
 * method checks the input, writes through CatalogueRepository only when it found no fault, and
 * returns the faults with a success message. RunAsync then prints one or the other.
 */
using System.Globalization;
using System.Text.Json;
using Trampoline.Server.Catalogue;
using Trampoline.Server.Data;
using Trampoline.Server.Hosting;

namespace Trampoline.Server;

/// <summary>
/// The operator's commands, run on the machine that holds the configuration (they reach the database directly,
/// never through the network):
/// <c>admin add-garment FILE.json</c>, <c>admin add-banner BOARD MATERIAL picture|video COLOR PATTERN</c>,
/// <c>admin add-tuning FILE.json</c>, <c>admin grant PLAYER GARMENT</c>. Configuration switches
/// (<c>--GameServer:DataFolder DIR</c>, <c>--ConnectionStrings:PostgreSql ...</c>) may follow.
/// </summary>
internal static class AdminCommands
{
    /// <summary>
    /// Printed when no command word is given, and after the error for a command that matches no
    /// pattern.
    /// </summary>
    public const string Usage =
        "usage: Trampoline.Server admin add-garment FILE.json\n" +
        "       Trampoline.Server admin add-banner BOARD MATERIAL picture|video R,G,B,A PATTERN\n" +
        "       Trampoline.Server admin add-tuning FILE.json   (a tuning record with all thirteen members and a higher version)\n" +
        "       Trampoline.Server admin grant PLAYER-GUID GARMENT-ID\n" +
        "       (configuration switches such as --GameServer:DataFolder DIR may follow)";

    /// <summary>
    /// Lets a garment file spell its property names in any letter case; the tuning command does not
    /// use these options.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true };

    /// <summary>
    /// Returns 0 when the command succeeded, 2 for missing words or reported faults, and 1 when one
    /// of the exceptions caught below ended it.
    /// </summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter errors)
    {
        // Words end at the first argument starting with "--": "grant P 7 --GameServer:DataFolder
        // DIR" gives three words and two switches. A command word placed after a switch is
        // therefore not seen as one.
        var words = args.TakeWhile(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        var switches = args[words.Length..];
        if (words.Length == 0)
        {
            await errors.WriteLineAsync(Usage).ConfigureAwait(false);
            return 2;
        }

        // The host is built for its configuration and services only; it is not started here.
        var builder = Host.CreateApplicationBuilder(new HostApplicationBuilderSettings { Args = switches, ContentRootPath = AppContext.BaseDirectory });
        GameServer.AddServices(builder.Services, builder.Configuration);
        using var host = builder.Build();
        var database = host.Services.GetRequiredService<GameDatabase>();
        // Must precede the command, which relies on the current schema. It runs even for an
        // unknown command, as the words are matched only later.
        await Migrator.MigrateAsync(database, Schema.Migrations).ConfigureAwait(false);
        var repository = host.Services.GetRequiredService<CatalogueRepository>();
        try
        {
            var (faults, done) = await RunCommandAsync(words, repository).ConfigureAwait(false);
            if (faults.Count > 0)
            {
                await errors.WriteLineAsync(string.Join("\n", faults)).ConfigureAwait(false);
                return 2;
            }

            await output.WriteLineAsync($"{done} ({database.Description})").ConfigureAwait(false);
            return 0;
        }
        catch (Exception e) when (e is IOException or JsonException or System.Data.Common.DbException or ArgumentException)
        {
            await errors.WriteLineAsync($"admin {words[0]} failed: {e.Message}").ConfigureAwait(false);
            return 1;
        }
    }

    /// <summary>
    /// A non-empty Faults means nothing was stored, and the caller then ignores Done, so the
    /// branches may build that text regardless. File, JSON and database failures are thrown
    /// instead.
    /// </summary>
    private static async Task<(List<string> Faults, string Done)> RunCommandAsync(string[] words, CatalogueRepository repository)
    {
        switch (words)
        {
            case ["add-garment", var file]:
            {
                // A file holding just the JSON word null deserializes to null, so it is turned
                // into an exception and ends with exit code 1.
                var garment = JsonSerializer.Deserialize<GarmentRecord>(await File.ReadAllTextAsync(file).ConfigureAwait(false), Json)
                    ?? throw new JsonException("the file holds null");
                var faults = CatalogueRules.CheckGarment(garment);
                if (faults.Count == 0)
                {
                    await repository.AddGarmentAsync(garment).ConfigureAwait(false);
                }

                return (faults, $"garment {garment.Id} added");
            }

            case ["add-banner", var board, var material, var kind, var color, var pattern]:
            {
                // NumberStyles.None accepts digits only, so "3" passes while "-1", "+3" and " 3"
                // are refused.
                if (!int.TryParse(material, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
                {
                    return ([$"the material index '{material}' is not a whole number"], "");
                }

                var banner = new BannerRecord { BoardName = board, MaterialIndex = index, Kind = kind, Color = color, Pattern = pattern };
                var faults = CatalogueRules.CheckBanner(banner);
                // The 0 is only a filler for a banner with faults; its message is never printed.
                var id = faults.Count == 0 ? await repository.AddBannerAsync(banner).ConfigureAwait(false) : 0;
                return (faults, $"banner {id} added{(kind == BannerRecord.Video ? "; its video is made when a server starts" : "")}");
            }

            case ["add-tuning", var file]:
            {
                var json = await File.ReadAllTextAsync(file).ConfigureAwait(false);
                // The check gets the latest stored version to compare with, and hands back the new
                // record's version for storing.
                var faults = CatalogueRules.CheckTuning(json, await repository.LatestTuningVersionAsync().ConfigureAwait(false), out var version);
                if (faults.Count == 0)
                {
                    // Stored as the compact text the game downloads and keeps.
                    using var document = JsonDocument.Parse(json);
                    await repository.AddTuningAsync(version, JsonSerializer.Serialize(document.RootElement)).ConfigureAwait(false);
                }

                return (faults, $"tuning record {version} added");
            }

            case ["grant", var player, var garment]:
            {
                // Format "D" demands the hyphenated form without braces.
                if (!Guid.TryParseExact(player, "D", out var playerId) || !int.TryParse(garment, NumberStyles.None, CultureInfo.InvariantCulture, out var garmentId))
                {
                    return (["grant needs a player GUID and a garment id"], "");
                }

                // The picture lookup serves as the existence test, so an unknown garment is
                // reported before anything is granted.
                if (await repository.GarmentPictureAsync(garmentId).ConfigureAwait(false) is null)
                {
                    return ([$"there is no garment {garmentId}"], "");
                }

                // Formatting the parsed GUID again gives lower-case text, so one player typed in
                // different letter case is stored alike. A repeated grant is no fault: it gets its
                // own message and exit code 0.
                var added = await repository.GrantAsync(playerId.ToString("D"), garmentId).ConfigureAwait(false);
                return ([], added ? $"garment {garmentId} given to {playerId:D}" : $"{playerId:D} had garment {garmentId} already");
            }

            // Also catches a known command with the wrong number of words, such as "grant" with
            // only a player.
            default:
                return ([$"unknown admin command '{string.Join(' ', words)}'", Usage], "");
        }
    }
}
