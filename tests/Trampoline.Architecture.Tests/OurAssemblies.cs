using System.Reflection;
using Mono.Cecil;

namespace Trampoline.Architecture.Tests;

/// <summary>
/// The assemblies that make the game, loaded by name so the rules do not depend on any type in them, and their
/// metadata read once.
/// </summary>
internal static class OurAssemblies
{
    public const string PlatformName = "Trampoline.Platform";

    public const string GameName = "Trampoline.Game";

    public const string DesktopName = "trampoline";

    public const string ServerName = "Trampoline.Server";

    private static readonly Dictionary<string, ModuleDefinition> Modules = [];

    public static Assembly Platform { get; } = Assembly.Load(PlatformName);

    public static Assembly Game { get; } = Assembly.Load(GameName);

    public static Assembly Desktop { get; } = Assembly.Load(DesktopName);

    public static Assembly Server { get; } = Assembly.Load(ServerName);

    public static Assembly ByName(string name) => name switch
    {
        PlatformName => Platform,
        GameName => Game,
        DesktopName => Desktop,
        ServerName => Server,
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "not one of our assemblies"),
    };

    /// <summary>
    /// The assembly's main module as metadata, without loading anything it references. It is read whole at once:
    /// Cecil's deferred reading is not safe for tests that run in parallel.
    /// </summary>
    public static ModuleDefinition Module(Assembly assembly)
    {
        lock (Modules)
        {
            if (!Modules.TryGetValue(assembly.Location, out var module))
            {
                module = ModuleDefinition.ReadModule(assembly.Location, new ReaderParameters(ReadingMode.Immediate));
                Modules[assembly.Location] = module;
            }

            return module;
        }
    }

    /// <summary>The namespaces the assembly's own types live in (compiler-made helpers outside ours left out).</summary>
    public static SortedSet<string> Namespaces(Assembly assembly) =>
        new(Module(assembly).Types.Select(t => t.Namespace).Where(IsOurs), StringComparer.Ordinal);

    public static bool IsOurs(string ns) => ns == "Trampoline" || ns.StartsWith("Trampoline.", StringComparison.Ordinal);
}
