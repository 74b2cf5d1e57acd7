using System.Collections.Concurrent;
using System.Reflection;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Storage;

/// <summary>
/// Packaged resources, loaded by name without extension ("Lan_en" for Resources/Lan_en.json). They are embedded
/// resources of the assemblies registered with <see cref="AddSource"/> (the game registers its own assembly at
/// start-up), whose logical name is the file name without extension. Sources are searched in the order they were
/// added. A missing resource gives null and the caller decides.
/// </summary>
public static class Resources
{
    private static readonly ConcurrentDictionary<Type, Func<string, byte[], object?>> Loaders = new();
    private static readonly object SourcesLock = new();
    private static Assembly[] sources = [];

    static Resources() => RegisterLoader((name, bytes) => new TextAsset(name, bytes));

    /// <summary>The assemblies searched, in order.</summary>
    public static IReadOnlyList<Assembly> Sources => Volatile.Read(ref sources);

    /// <summary>Adds an assembly whose embedded resources can be loaded (a second call with the same assembly does nothing).</summary>
    public static void AddSource(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (SourcesLock)
        {
            if (Array.IndexOf(sources, assembly) < 0)
            {
                Volatile.Write(ref sources, [.. sources, assembly]);
            }
        }
    }

    /// <summary>
    /// Teaches <see cref="Load{T}"/> to make a <typeparamref name="T"/> from a resource's name and bytes (a
    /// renderer registers textures this way). The loader may return null for bytes it cannot read.
    /// </summary>
    public static void RegisterLoader<T>(Func<string, byte[], T?> load) where T : class
    {
        ArgumentNullException.ThrowIfNull(load);
        Loaders[typeof(T)] = (name, bytes) => load(name, bytes);
    }

    /// <summary>The resource <paramref name="name"/> as a <typeparamref name="T"/> (built in: <see cref="TextAsset"/>); null when it is missing.</summary>
    public static T? Load<T>(string name) where T : class
    {
        if (!Loaders.TryGetValue(typeof(T), out var load))
        {
            Log.Error($"Resources cannot load a {typeof(T).Name}: no loader is registered for that type");
            return null;
        }

        var bytes = LoadBytes(name);
        return bytes is null ? null : load(name, bytes) as T;
    }

    /// <summary>The resource's text, or null when it is missing.</summary>
    public static string? LoadText(string name) => Load<TextAsset>(name)?.text;

    /// <summary>The resource's bytes, or null when it is missing.</summary>
    public static byte[]? LoadBytes(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var assembly in Sources)
        {
            using var stream = assembly.GetManifestResourceStream(name);
            if (stream is null)
            {
                continue;
            }

            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }

        return null;
    }
}
