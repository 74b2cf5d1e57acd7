namespace Trampoline.Architecture.Tests;

/// <summary>
/// No two namespaces of one of our assemblies use each other, directly or round a loop: the arrows inside an
/// assembly point one way, so each namespace can be read, tested and changed with only what it uses below it.
/// </summary>
public class NamespaceCycleTests
{
    [Fact]
    public void Platform_NamespacesFormNoCycle() => AssertNoCycle(OurAssemblies.PlatformName);

    [Fact]
    public void Game_NamespacesFormNoCycle() => AssertNoCycle(OurAssemblies.GameName);

    [Fact]
    public void Desktop_NamespacesFormNoCycle() => AssertNoCycle(OurAssemblies.DesktopName);

    [Fact]
    public void Server_NamespacesFormNoCycle() => AssertNoCycle(OurAssemblies.ServerName);

    [Fact]
    public void Graph_HasTheArrowsOfTheTypesReferences()
    {
        var graph = NamespaceGraph.Of(OurAssemblies.Module(OurAssemblies.Platform));

        // A rigid body is a component: physics uses the core, through a base type.
        Assert.Contains("Trampoline.Platform.Core", graph.Edges["Trampoline.Platform.Physics"]);
        Assert.All(graph.Edges, node => Assert.All(node.Value, to =>
        {
            Assert.StartsWith("Trampoline.Platform", to, StringComparison.Ordinal);
            Assert.NotEqual(node.Key, to);
        }));
    }

    public static TheoryData<string, string> Graphs => new()
    {
        // edges as "from>to" pairs; components as sorted members, components split by "|"
        { "A>B B>C", "" },
        { "A>A B>B A>B", "" },
        { "A>B B>A C>A", "A,B" },
        { "A>B B>C C>A D>A", "A,B,C" },
        { "A>B B>A C>D D>E E>C D>A", "A,B|C,D,E" },
        { "A>B B>C C>B C>D D>A", "A,B,C,D" },
        { "A>B B>Z", "" },
    };

    [Theory]
    [MemberData(nameof(Graphs))]
    public void Components_AreTheSetsThatReachOneAnother(string edges, string expected)
    {
        var components = Cycles.Components(Graph(edges));

        Assert.Equal(expected, string.Join("|", components.Select(c => string.Join(",", c))));
    }

    [Fact]
    public void ShortestCycles_TakeEveryArrowOnceFromTheSmallestNode()
    {
        // A round A-B and a longer round A-C-D sharing A, and the arrow D-B, whose shortest way round passes all four.
        var graph = Graph("A>B B>A A>C C>D D>A D>B");
        var component = Assert.Single(Cycles.Components(graph));

        var cycles = Cycles.ShortestCycles(graph, component).Select(c => string.Join(">", c));

        Assert.Equal(["A>B>A", "A>C>D>A", "A>C>D>B>A"], cycles);
    }

    private static Dictionary<string, IReadOnlyCollection<string>> Graph(string edges) =>
        edges.Split(' ')
            .Select(e => e.Split('>'))
            .GroupBy(e => e[0], e => e[1])
            .ToDictionary(g => g.Key, g => (IReadOnlyCollection<string>)g.ToList());

    private static void AssertNoCycle(string assembly)
    {
        var graph = NamespaceGraph.Of(OurAssemblies.Module(OurAssemblies.ByName(assembly)));
        var components = Cycles.Components(graph.Edges);
        if (components.Count == 0)
        {
            return;
        }

        var report = components.Select(component =>
        {
            var cycles = Cycles.ShortestCycles(graph.Edges, component).Select(c => "    " + string.Join(" -> ", c));
            var arrows = component
                .SelectMany(from => graph.Edges[from].Where(component.Contains).Select(to => $"    {from} -> {to}: {graph.Evidence(from, to)}"));
            return $"  {{{string.Join(", ", component)}}}\n{string.Join("\n", cycles)}\n{string.Join("\n", arrows)}";
        });
        Assert.Fail($"namespace cycles in {assembly}:\n{string.Join("\n", report)}");
    }
}
