using Mono.Cecil;

namespace Trampoline.Architecture.Tests;

/// <summary>
/// Which of an assembly's namespaces uses which, from its types' references (see <see cref="TypeReferences"/>),
/// with one type-to-type use kept per arrow to say where the arrow comes from. Uses of other assemblies and of a
/// namespace by itself are not arrows.
/// </summary>
internal sealed class NamespaceGraph
{
    private readonly SortedDictionary<string, SortedDictionary<string, string>> arrows = new(StringComparer.Ordinal);

    private NamespaceGraph()
    {
    }

    /// <summary>For each namespace, the namespaces it uses.</summary>
    public IReadOnlyDictionary<string, IReadOnlyCollection<string>> Edges =>
        arrows.ToDictionary(a => a.Key, a => (IReadOnlyCollection<string>)a.Value.Keys, StringComparer.Ordinal);

    public static NamespaceGraph Of(ModuleDefinition module)
    {
        var graph = new NamespaceGraph();
        foreach (var type in module.Types.Where(t => OurAssemblies.IsOurs(t.Namespace)).OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            graph.arrows.TryAdd(type.Namespace, new SortedDictionary<string, string>(StringComparer.Ordinal));
            var used = TypeReferences.Of(type)
                .Where(r => InModule(r, module) && OurAssemblies.IsOurs(r.Namespace) && r.Namespace != type.Namespace)
                .Select(r => r.FullName)
                .Distinct()
                .Order(StringComparer.Ordinal);
            foreach (var name in used)
            {
                graph.arrows[type.Namespace].TryAdd(Namespace(name), $"{type.FullName} uses {name}");
            }
        }

        return graph;
    }

    /// <summary>One use that makes the arrow, as "A.Type uses B.Type".</summary>
    public string Evidence(string from, string to) => arrows[from][to];

    private static bool InModule(TypeReference type, ModuleDefinition module) =>
        type is TypeDefinition definition ? definition.Module == module : type.Scope == module;

    private static string Namespace(string fullName) => fullName[..fullName.LastIndexOf('.')];
}
