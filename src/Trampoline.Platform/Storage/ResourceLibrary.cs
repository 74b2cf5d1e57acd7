using System.Reflection;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Storage;

/// <summary>
/// The packaged resources of one engine, behind the <see cref="Resources"/> facade: the assemblies whose embedded
/// resources can be loaded (a game registers its own when its scenes are registered), searched in the order they
/// were added, and the loaders that turn a resource's bytes into an object of a requested type (built in:
/// <see cref="TextAsset"/>). A resource's logical name is its file name without extension.
/// </summary>
public sealed class ResourceLibrary : EngineSystem
{
    private readonly Dictionary<Type, Func<string, byte[], object?>> loaders = [];
    private readonly List<Assembly> sources = [];

    public ResourceLibrary() => RegisterLoader((name, bytes) => new TextAsset(name, bytes));

    /// <summary>The assemblies searched, in order.</summary>
    public IReadOnlyList<Assembly> Sources => sources;

    /// <summary>Adds an assembly whose embedded resources can be loaded (a second call with the same assembly does nothing).</summary>
    public void AddSource(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (!sources.Contains(assembly))
        {
            sources.Add(assembly);
        }
    }

    /// <summary>
    /// Teaches <see cref="Load{T}"/> to make a <typeparamref name="T"/> from a resource's name and bytes (a
    /// renderer registers textures this way). The loader may return null for bytes it cannot read.
    /// </summary>
    public void RegisterLoader<T>(Func<string, byte[], T?> load) where T : class
    {
        ArgumentNullException.ThrowIfNull(load);
        loaders[typeof(T)] = (name, bytes) => load(name, bytes);
    }

    /// <summary>The resource <paramref name="name"/> as a <typeparamref name="T"/>; null when it is missing, logged when no loader makes that type.</summary>
    public T? Load<T>(string name) where T : class
    {
        if (!loaders.TryGetValue(typeof(T), out var load))
        {
            Log.Error($"Resources cannot load a {typeof(T).Name}: no loader is registered for that type");
            return null;
        }

        var bytes = LoadBytes(name);
        return bytes is null ? null : load(name, bytes) as T;
    }

    /// <summary>The resource's bytes, or null when it is missing.</summary>
    public byte[]? LoadBytes(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var assembly in sources)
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
