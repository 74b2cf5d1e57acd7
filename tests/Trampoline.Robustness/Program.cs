using System.Diagnostics;
using System.Globalization;
using Trampoline.Robustness;

// The fuzz and soak runner: plays fuzzed scripts and hostile command sequences on the Jump scene in this process
// and a long random-input soak, each part bounded by a count and by a wall-clock budget, and prints its figures as
// JSON. It exits 1 when any script crashed, froze the world or left a non-finite state for more than a step.
//   dotnet run -c Release --project tests/Trampoline.Robustness -- [--fuzz N] [--hostile N] [--soak SECONDS]
//       [--budget SECONDS] [--seed N]
var options = new Dictionary<string, double>(StringComparer.Ordinal)
{
    ["--fuzz"] = 1000, ["--hostile"] = 200, ["--soak"] = 60, ["--budget"] = 600, ["--seed"] = 1,
};
for (var i = 0; i < args.Length; i++)
{
    if (!options.ContainsKey(args[i]) || i + 1 >= args.Length ||
        !double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value) || value < 0)
    {
        Console.Error.WriteLine($"usage: [--fuzz N] [--hostile N] [--soak SECONDS] [--budget SECONDS] [--seed N]; '{args[i]}' is not understood");
        return 2;
    }

    options[args[i]] = value;
    i++;
}

var seed = (int)options["--seed"];
var budget = TimeSpan.FromSeconds(options["--budget"]);
var failed = false;
var fuzzer = new ScriptFuzzer(seed);
var parts = new List<string>();

string Batch(string name, int count, Func<string> next, double seconds)
{
    var clock = Stopwatch.StartNew();
    int played = 0, crashes = 0, frozen = 0, nonFinite = 0, refusedLines = 0, errorLines = 0;
    string? firstFailure = null;
    while (played < count && clock.Elapsed < budget)
    {
        var script = next();
        var result = ScriptPlayer.Play(script, seconds);
        played++;
        refusedLines += result.RefusedLines;
        errorLines += result.ErrorLines;
        crashes += result.Crash is null ? 0 : 1;
        frozen += result.RepeatedErrors > 0 || result.FrozenSeconds >= PlayResult.FrozenLimit ? 1 : 0;
        nonFinite += result.NonFiniteFrames > 1 ? 1 : 0;
        if (result.Failed && firstFailure is null)
        {
            firstFailure = script;
            File.WriteAllText($"robustness-{name}-failure.txt", $"# {result with { ErrorTexts = [] }}\n# {string.Join("\n# ", result.ErrorTexts)}\n{script}");
        }
    }

    failed |= crashes + frozen + nonFinite > 0;
    return string.Create(CultureInfo.InvariantCulture,
        $"\"{name}\":{{\"asked\":{count},\"played\":{played},\"crashes\":{crashes},\"frozenWorlds\":{frozen},\"persistentNonFinite\":{nonFinite},\"refusedLines\":{refusedLines},\"errorLines\":{errorLines},\"seconds\":{clock.Elapsed.TotalSeconds:0.0}}}");
}

parts.Add(Batch("fuzzedScripts", (int)options["--fuzz"], () => fuzzer.Next(3d, 40, hostile: true), 3d));
parts.Add(Batch("hostileCommandSequences", (int)options["--hostile"], () => fuzzer.Next(3d, 30, hostile: true, commandsOnly: true), 3d));

// The soak: one scene, ordinary random input for the whole time, memory read before and after.
var soakSeconds = options["--soak"];
if (soakSeconds > 0)
{
    // The heap after a tenth of the soak (the scene loaded and warmed up) against the heap at its end.
    var soakClock = Stopwatch.StartNew();
    long before = 0, after = 0;
    var warm = Math.Max(1, (int)(soakSeconds / 10));
    var soak = ScriptPlayer.Play(fuzzer.Next(soakSeconds, (int)(soakSeconds * 4), hostile: false), soakSeconds, second =>
    {
        if (second == warm)
        {
            before = GC.GetTotalMemory(forceFullCollection: true);
        }

        after = GC.GetTotalMemory(forceFullCollection: second % 60 == 0 || second >= (int)soakSeconds);
    });
    failed |= soak.Failed || soak.ErrorLines > 0;
    if (soak.ErrorLines > 0)
    {
        File.WriteAllLines("robustness-soak-errors.txt", soak.ErrorTexts);
    }

    parts.Add(string.Create(CultureInfo.InvariantCulture,
        $"\"soak\":{{\"gameSeconds\":{soakSeconds},\"crash\":{(soak.Crash is null ? "false" : "true")},\"errorLines\":{soak.ErrorLines},\"refusedLines\":{soak.RefusedLines},\"frozenSeconds\":{soak.FrozenSeconds:0.00},\"nonFiniteFrames\":{soak.NonFiniteFrames},\"heapBeforeMB\":{before / 1e6:0.0},\"heapAfterMB\":{after / 1e6:0.0},\"seconds\":{soakClock.Elapsed.TotalSeconds:0.0}}}"));
}

Console.WriteLine("{" + string.Join(',', parts) + "}");
return failed ? 1 : 0;
