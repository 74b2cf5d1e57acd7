namespace Trampoline.Architecture.Tests;

/// <summary>Cycles of a directed graph given as each node's successors; arrows from a node to itself are ignored.</summary>
internal static class Cycles
{
    /// <summary>
    /// The strongly connected components of two or more nodes (Tarjan's algorithm): each a set of nodes that all
    /// reach one another, sorted, the components in order of their first node.
    /// </summary>
    public static List<List<string>> Components(IReadOnlyDictionary<string, IReadOnlyCollection<string>> graph)
    {
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var low = new Dictionary<string, int>(StringComparer.Ordinal);
        var stack = new Stack<string>();
        var onStack = new HashSet<string>(StringComparer.Ordinal);
        var components = new List<List<string>>();

        void Visit(string node)
        {
            index[node] = low[node] = index.Count;
            stack.Push(node);
            onStack.Add(node);
            foreach (var next in Successors(graph, node))
            {
                if (!index.ContainsKey(next))
                {
                    Visit(next);
                    low[node] = Math.Min(low[node], low[next]);
                }
                else if (onStack.Contains(next))
                {
                    low[node] = Math.Min(low[node], index[next]);
                }
            }

            if (low[node] != index[node])
            {
                return;
            }

            var component = new List<string>();
            string member;
            do
            {
                member = stack.Pop();
                onStack.Remove(member);
                component.Add(member);
            }
            while (member != node);

            if (component.Count > 1)
            {
                component.Sort(StringComparer.Ordinal);
                components.Add(component);
            }
        }

        foreach (var node in graph.Keys.Order(StringComparer.Ordinal))
        {
            if (!index.ContainsKey(node))
            {
                Visit(node);
            }
        }

        return [.. components.OrderBy(c => c[0], StringComparer.Ordinal)];
    }

    /// <summary>
    /// For each arrow inside <paramref name="component"/>, the shortest cycle inside the component that takes it,
    /// each cycle once, written from its smallest node and closed by it again ([A, B, A]); every arrow of the
    /// component is on one of them.
    /// </summary>
    public static List<List<string>> ShortestCycles(IReadOnlyDictionary<string, IReadOnlyCollection<string>> graph, IReadOnlyCollection<string> component)
    {
        var inside = new HashSet<string>(component, StringComparer.Ordinal);
        var cycles = new SortedDictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var from in component)
        {
            foreach (var to in Successors(graph, from).Where(inside.Contains))
            {
                var back = ShortestWay(graph, inside, to, from);
                if (back is null)
                {
                    continue;
                }

                List<string> cycle = [from, .. back[..^1]];
                var smallest = cycle.IndexOf(cycle.Min(StringComparer.Ordinal)!);
                var written = cycle.Skip(smallest).Concat(cycle.Take(smallest)).ToList();
                written.Add(written[0]);
                cycles.TryAdd(string.Join(" -> ", written), written);
            }
        }

        return [.. cycles.Values];
    }

    /// <summary>The nodes of the shortest way (breadth first) from <paramref name="start"/> to <paramref name="goal"/>, both included.</summary>
    private static List<string>? ShortestWay(IReadOnlyDictionary<string, IReadOnlyCollection<string>> graph, HashSet<string> inside, string start, string goal)
    {
        var cameFrom = new Dictionary<string, string>(StringComparer.Ordinal) { [start] = start };
        var queue = new Queue<string>([start]);
        while (queue.Count > 0)
        {
            var node = queue.Dequeue();
            if (node == goal)
            {
                var way = new List<string> { goal };
                while (way[^1] != start)
                {
                    way.Add(cameFrom[way[^1]]);
                }

                way.Reverse();
                return way;
            }

            foreach (var next in Successors(graph, node).Where(inside.Contains))
            {
                if (cameFrom.TryAdd(next, node))
                {
                    queue.Enqueue(next);
                }
            }
        }

        return null;
    }

    private static IEnumerable<string> Successors(IReadOnlyDictionary<string, IReadOnlyCollection<string>> graph, string node) =>
        graph.TryGetValue(node, out var next) ? next.Where(n => n != node).Order(StringComparer.Ordinal) : [];
}
