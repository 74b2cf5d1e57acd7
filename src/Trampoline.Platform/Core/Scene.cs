namespace Trampoline.Platform.Core;

/// <summary>
/// A set of root objects. A scene being built is not live: its components wait with Awake and OnEnable until
/// the scene activates, so everything a builder sets is in place when they run.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = [];

    private readonly HashSet<string> requiredParts = new(StringComparer.Ordinal);

    internal Scene(string name, Engine engine, bool live)
    {
        this.name = name;
        Engine = engine;
        IsLive = live;
    }

    public string name { get; }

    /// <summary>The engine the scene belongs to; a scene builder reaches the engine's services through it.</summary>
    public Engine Engine { get; }

    /// <summary>True once the scene is activated (its components have lifecycles).</summary>
    public bool IsLive { get; internal set; }

    public bool isLoaded => IsLive;

    public int rootCount => roots.Count;

    internal IReadOnlyList<GameObject> Roots => roots;

    public GameObject[] GetRootGameObjects() => roots.ToArray();

    internal void AddRoot(GameObject root)
    {
        if (!roots.Contains(root))
        {
            roots.Add(root);
        }
    }

    internal void RemoveRoot(GameObject root) => roots.Remove(root);

    internal int RootIndexOf(GameObject root) => roots.IndexOf(root);

    internal void MoveRoot(GameObject root, int index)
    {
        if (roots.Remove(root))
        {
            roots.Insert(Math.Clamp(index, 0, roots.Count), root);
        }
    }

    /// <summary>
    /// Declares that the scene's components must find a partner of this kind (a component's type name, as
    /// <see cref="MissingPartLog"/> reports it): its absence is then logged as an error, so a test that asserts
    /// no errors sees the wiring gap.
    /// </summary>
    public void RequirePart(string component) => requiredParts.Add(component);

    /// <summary>Whether <see cref="RequirePart"/> declared <paramref name="component"/>.</summary>
    public bool RequiresPart(string component) => requiredParts.Contains(component);

    public override string ToString() => name;
}
