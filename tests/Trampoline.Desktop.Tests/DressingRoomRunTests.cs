using System.Text.Json;
using Trampoline.Platform.Hosting;

namespace Trampoline.Desktop.Tests;

/// <summary>A headless run of the dressing room loads the catalogue from a server of its own and dresses the jumper by script.</summary>
public class DressingRoomRunTests
{
    [Fact]
    public void The_script_dresses_recolours_and_undresses_what_the_server_lists()
    {
        var folder = Directory.CreateTempSubdirectory("trampoline-room-").FullName;
        try
        {
            var script = Path.Combine(folder, "dress.txt");
            File.WriteAllLines(script, ["1 command dress 1", "1.5 command dress 10", "2 command colour 10 200 40 40", "2.5 command undress 1"]);
            var trace = Path.Combine(folder, "trace.jsonl");

            var code = HeadlessEntry.Run(new HeadlessOptions { Scene = "DressingRoom", Seconds = 3, ScriptPath = script, TracePath = trace, TraceEvery = 30 });

            Assert.Equal(HeadlessHost.Success, code);
            var probes = File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement)
                .Where(e => e.TryGetProperty("probe", out var p) && p.GetString() == "wardrobe")
                .Select(e => (T: e.GetProperty("t").GetDouble(), Brands: e.GetProperty("brands").GetInt32(), Garments: e.GetProperty("garments").GetInt32(),
                    Worn: e.GetProperty("worn").GetInt32(), Outfit: e.GetProperty("outfit").GetString()!))
                .ToList();
            var dressed = probes.Last(p => p.T < 2.5);
            var last = probes[^1];

            Assert.True(last.Brands > 0 && last.Garments > 0, "the catalogue should have loaded");
            Assert.Equal(2, dressed.Worn);
            Assert.Contains("-TShirt_Base-", dressed.Outfit, StringComparison.Ordinal);
            Assert.Contains("-200,40,40,255", dressed.Outfit, StringComparison.Ordinal);
            Assert.Equal(1, last.Worn);
            Assert.DoesNotContain("-TShirt_Base-", last.Outfit, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
