using System.Reflection;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Storage;

/// <summary>
/// Packaged resources of the engine running on this thread, loaded by name without extension ("Lan_en" for
/// Resources/Lan_en.json); see <see cref="ResourceLibrary"/>. A missing resource gives null and the caller decides.
/// Every call needs a running engine and throws <see cref="InvalidOperationException"/> without one.
/// </summary>
public static class Resources
{
    /// <summary>The assemblies searched, in order.</summary>
    public static IReadOnlyList<Assembly> Sources => Library.Sources;

    /// <summary>Adds an assembly whose embedded resources can be loaded (a second call with the same assembly does nothing).</summary>
    public static void AddSource(Assembly assembly) => Library.AddSource(assembly);

    /// <inheritdoc cref="ResourceLibrary.RegisterLoader{T}"/>
    public static void RegisterLoader<T>(Func<string, byte[], T?> load) where T : class => Library.RegisterLoader(load);

    /// <summary>The resource <paramref name="name"/> as a <typeparamref name="T"/> (built in: <see cref="TextAsset"/>); null when it is missing.</summary>
    public static T? Load<T>(string name) where T : class => Library.Load<T>(name);

    /// <summary>The resource's text, or null when it is missing.</summary>
    public static string? LoadText(string name) => Load<TextAsset>(name)?.text;

    /// <summary>The resource's bytes, or null when it is missing.</summary>
    public static byte[]? LoadBytes(string name) => Library.LoadBytes(name);

    private static ResourceLibrary Library => Engine.Require().GetSystem<ResourceLibrary>();
}
