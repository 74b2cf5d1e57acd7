namespace Trampoline.Platform.Core;

/// <summary>
/// A named object in a scene: a transform plus components, with a tag, a layer (0..31) and an active flag.
/// An object made with a scene joins that scene, one made under a parent joins its parent's scene; one made with
/// neither joins the scene being built, or else the active scene, of the engine on this thread.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = new(4);
    private bool selfActive = true;
    private int layerIndex;

    public GameObject(string name = "GameObject")
        : this(name, RequireEngine())
    {
    }

    /// <summary>Creates an object under <paramref name="parent"/>, in its engine and scene (with none, as <see cref="GameObject(string)"/>).</summary>
    public GameObject(string name, Transform? parent)
        : this(name, parent is null ? RequireEngine() : parent.gameObject.Engine, parent?.gameObject.scene)
    {
        if (parent is not null)
        {
            transform.SetParent(parent, false);
        }
    }

    /// <summary>
    /// Creates a root object in <paramref name="scene"/> and its engine, whichever engine runs on this thread. In a
    /// scene still being built the object's components wait with Awake and OnEnable until the scene activates.
    /// </summary>
    public GameObject(string name, Scene scene)
        : this(name, (scene ?? throw new ArgumentNullException(nameof(scene))).Engine, scene)
    {
    }

    internal GameObject(string name, Engine engine, Scene? scene = null)
    {
        this.name = name;
        Engine = engine;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        this.scene = scene ?? engine.Scenes.SceneForNewObjects;
        this.scene.AddRoot(this);
    }

    public string name { get; set; }

    /// <summary>The tag; a tag change is seen by the physics at its next step.</summary>
    public string tag { get; set; } = Untagged;

    /// <summary>Physics and camera layer, 0..31.</summary>
    public int layer
    {
        get => layerIndex;
        set
        {
            if (value is < 0 or > 31)
            {
                Log.Error($"Layer {value} for '{name}' is outside 0..31; kept {layerIndex}");
                return;
            }

            layerIndex = value;
        }
    }

    public Transform transform { get; }

    /// <summary>The scene the object's root belongs to.</summary>
    public Scene scene { get; internal set; }

    public bool IsDestroyed { get; private set; }

    internal bool destroyQueued;

    internal Engine Engine { get; }

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => selfActive;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool activeInHierarchy => !IsDestroyed && selfActive && (transform.parent?.gameObject.activeInHierarchy ?? true);

    internal IReadOnlyList<Component> Components => components;

    public bool CompareTag(string other) => string.Equals(tag, other, StringComparison.Ordinal);

    /// <summary>Activates or deactivates the object; children follow in the hierarchy.</summary>
    public void SetActive(bool value)
    {
        if (selfActive == value || IsDestroyed)
        {
            return;
        }

        var wasActive = activeInHierarchy;
        selfActive = value;
        Engine.NoteChange();
        if (wasActive != activeInHierarchy)
        {
            Engine.Lifecycle.HierarchyActiveChanged(this, activeInHierarchy);
        }
    }

    /// <summary>Adds a component; its Awake and OnEnable run now if the object is live and active.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        }

        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{name}' is destroyed; no component can be added.");
        }

        component.Attach(this);
        components.Add(component);
        NoteAdded(component);
        Engine.Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>Attaches a copied component; the cloner starts its lifecycle once the whole copy exists.</summary>
    internal void AddComponentWithoutLifecycle(Component component)
    {
        component.Attach(this);
        components.Add(component);
        NoteAdded(component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the components of type T, without allocating once it has room.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        GetComponents(found);
        return found.ToArray();
    }

    /// <summary>The first component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) as <see cref="GetComponentsInChildren{T}(bool)"/> does, allocating nothing once the list is large enough.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var current = transform; current is not null; current = current.parent)
        {
            var found = current.gameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private void CollectInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }

        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                found.Add(match);
            }
        }

        foreach (var child in transform.Children)
        {
            child.gameObject.CollectInChildren(found, includeInactive);
        }
    }

    /// <summary>The first active object with this name in the loaded scenes, or null.</summary>
    public static GameObject? Find(string name) => Engine.Require().Scenes.FindActive(o => o.name == name);

    /// <summary>The first active object with this tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => Engine.Require().Scenes.FindActive(o => o.CompareTag(tag));

    public static GameObject[] FindGameObjectsWithTag(string tag) => Engine.Require().Scenes.FindAllActive(o => o.CompareTag(tag));

    /// <summary>The first active component of type T in the loaded scenes, or null.</summary>
    public static T? FindObjectOfType<T>() where T : class
    {
        foreach (var root in Engine.Require().Scenes.AllRoots())
        {
            var found = root.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// A deep copy of <paramref name="template"/> and its descendants with all their components, placed under
    /// <paramref name="parent"/> (keeping the template's local placement). References between the copied objects
    /// point at the copies.
    /// </summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null) =>
        ObjectCloner.Clone(template, parent);

    /// <summary>Keeps the object (a root) alive across scene changes.</summary>
    public static void DontDestroyOnLoad(GameObject target) => target.Engine.Scenes.MoveToPersistent(target);

    public static void Destroy(GameObject? target, float delay = 0f) => target?.Destroy(delay);

    internal void Destroy(float delay)
    {
        if (!IsDestroyed)
        {
            Engine.ScheduleDestroy(this, delay);
        }
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        foreach (var child in transform.Children.ToArray())
        {
            child.gameObject.DestroyNow();
        }

        Engine.Coroutines.StopAllOn(this);
        for (var i = components.Count - 1; i >= 0; i--)
        {
            Engine.Lifecycle.ComponentDestroyed(components[i]);
        }

        IsDestroyed = true;
        transform.DetachFromParentForDestroy();
        scene.RemoveRoot(this);
    }

    internal void RemoveComponentNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        Engine.Lifecycle.ComponentDestroyed(component);
        components.Remove(component);
        Engine.NoteChange();
    }

    internal void SetActiveSilently(bool value)
    {
        selfActive = value;
        Engine.NoteChange();
    }

    private void NoteAdded(Component component)
    {
        if (component.StampsTransformMoves)
        {
            transform.StampsMoves = true;
        }

        Engine.NoteChange();
    }

    public override string ToString() => name;

    private static Engine RequireEngine() => Engine.Current ?? throw new InvalidOperationException("No engine is running on this thread.");
}
