/*
 * Writes random input scripts as text, one event a line, each line opening with its time in
 * seconds. Next draws the times and then, for each, takes a line from Event or Command; Command
 * picks a verb and an argument count and has Argument fill each place. One seeded generator feeds
 * every choice, so a script depends on the seed and on all draws made before it. Adding, removing
 * or reordering a draw therefore changes the scripts that a known seed gives.
 */
using System.Globalization;
using System.Text;
using Trampoline.Platform.Input;

namespace Trampoline.Robustness;

/// <summary>
/// Random input scripts in the headless script format: touches, keys, the mouse and the game's commands, with
/// ordinary values or (hostile) values at the edges of what a float holds, wrong counts and words that are no numbers.
/// The same seed gives the same scripts.
/// </summary>
public sealed class ScriptFuzzer(int seed)
{
    private static readonly string[] Commands =
    [
        "resetGame", "resetJumper", "pin", "dead", "controls", "place", "queueFlip", "twist", "position", "release",
        "steer", "jump", "height", "tune",
    ];

    private static readonly string[] Words = ["on", "off", "tramp", "floor", "speed", "twistPower", "rotationStrength", "gravity", "x", ""];

    private static readonly string[] HostileNumbers =
    [
        "1e37", "-1e37", "3.4e38", "-3.4e38", "1e-23", "-1e-23", "1e-45", "0", "-0", "NaN", "Infinity", "-Infinity",
        "1e39", "999999", "-1000.5", "10000", "10001", "0x10",
    ];

    /// <summary>
    /// None is dropped because it names no key to press; the rest follows the enum, so a key added
    /// there is drawn too.
    /// </summary>
    private static readonly string[] KeyNames = Enum.GetNames<KeyCode>().Where(n => n != nameof(KeyCode.None)).ToArray();

    private readonly Random random = new(seed);

    /// <summary>A script of <paramref name="lines"/> events spread over <paramref name="seconds"/> of game time; only game commands when <paramref name="commandsOnly"/>.</summary>
    public string Next(double seconds, int lines, bool hostile, bool commandsOnly = false)
    {
        // ToArray makes all the time draws before the first event is drawn, and the sort keeps the
        // lines in time order.
        var times = Enumerable.Range(0, lines).Select(_ => random.NextDouble() * seconds).Order().ToArray();
        var text = new StringBuilder();
        foreach (var time in times)
        {
            text.Append(time.ToString("0.###", CultureInfo.InvariantCulture)).Append(' ').AppendLine(commandsOnly ? Command(hostile) : Event(hostile));
        }

        return text.ToString();
    }

    /// <summary>
    /// The bounds are shares of ten: four commands, three touches, one key, one mouse move and one
    /// mouse button.
    /// </summary>
    private string Event(bool hostile) => random.Next(0, 10) switch
    {
        < 4 => Command(hostile),
        < 7 => $"touch {Pick(["began", "moved", "ended"])} {random.Next(0, 12)} {Coordinate(hostile)} {Coordinate(hostile)}",
        < 8 => $"key {Pick(["down", "up"])} {Pick(KeyNames)}",
        < 9 => $"mouse move {Coordinate(hostile)} {Coordinate(hostile)}",
        _ => $"mouse {Pick(["down", "up"])} {random.Next(0, 3)}",
    };

    private string Command(bool hostile)
    {
        var name = Pick(Commands);
        var count = name switch
        {
            "place" => random.Next(0, 2) == 0 ? 3 : 6,
            "queueFlip" => 4,
            "steer" => 3,
            "position" or "tune" => 2,
            "twist" or "height" or "controls" or "dead" => 1,
            _ => 0,
        };
        // One hostile command in four gets 0 to 7 arguments instead of its own count, which by
        // chance may still be the usual one.
        if (hostile && random.Next(0, 4) == 0)
        {
            count = random.Next(0, 8);
        }

        var arguments = Enumerable.Range(0, count).Select(i => Argument(name, i, hostile));
        return string.Join(' ', new[] { "command", name }.Concat(arguments)).TrimEnd();
    }

    private string Argument(string command, int index, bool hostile)
    {
        // Switches and tuning names are words. A hostile script lets one in five fall through to
        // the numbers below, so "dead" may get 0.4.
        if ((command is "controls" or "dead" || (command == "tune" && index == 0)) && (!hostile || random.Next(0, 5) != 0))
        {
            return command switch
            {
                "controls" => Pick(["on", "off"]),
                "dead" => Pick(["tramp", "floor"]),
                _ => Pick(["speed", "twistPower", "rotationStrength"]),
            };
        }

        // A third of the hostile arguments end here: 1 in 18 is a stray word and 5 in 18 a number
        // from the hostile list.
        if (hostile && random.Next(0, 3) == 0)
        {
            return random.Next(0, 6) == 0 ? Pick(Words) : Pick(HostileNumbers);
        }

        // Ordinary values: what the controls themselves give.
        var (low, high) = (command, index) switch
        {
            ("place", 1) => (0d, 15d),
            ("place", < 3) => (-20d, 20d),
            ("place", _) => (-180d, 180d),
            ("height", _) or ("tune", _) => (0d, 20d),
            _ => (-1d, 1d),
        };
        // Scales a draw from 0 up to 1 into the range: for "height", 0.25 gives 5.
        return (low + random.NextDouble() * (high - low)).ToString("0.###", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Ordinary coordinates run from -60 to 1340, so negative ones turn up without hostile values.
    /// </summary>
    private string Coordinate(bool hostile) =>
        hostile && random.Next(0, 4) == 0
            ? Pick(HostileNumbers)
            : (random.NextDouble() * 1400d - 60d).ToString("0.#", CultureInfo.InvariantCulture);

    private string Pick(string[] choices) => choices[random.Next(0, choices.Length)];
}
