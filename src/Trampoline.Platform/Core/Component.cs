namespace Trampoline.Platform.Core;

/// <summary>
/// Something attached to a <see cref="GameObject"/>. Plain components (like <see cref="Transform"/>) have no
/// lifecycle; <see cref="Behaviour"/> adds one.
/// </summary>
public abstract class Component
{
    private GameObject? owner;

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform transform => gameObject.transform;

    public string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool IsAttached => owner is not null;

    public bool CompareTag(string other) => gameObject.CompareTag(other);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    public override string ToString() => owner is null ? GetType().Name : $"{owner.name} ({GetType().Name})";

    internal void Attach(GameObject target) => owner = target;

    /// <summary>
    /// Whether moves of this component's transform change what it stands for (a UI rectangle's placement), so
    /// that once it is on an object every move of that transform moves the engine's change stamp. Most
    /// components do not care, and a moving 3D object then costs no stamp at all.
    /// </summary>
    internal virtual bool StampsTransformMoves => false;

    /// <summary>Moves the change stamp of the engine this component lives in; a loose component has none to move (attaching it notes the change).</summary>
    internal void NoteChange() => owner?.Engine.NoteChange();

    /// <summary>
    /// Called on the copy after <see cref="GameObject.Instantiate(GameObject, Transform?)"/> cloned this
    /// component field by field and pointed references inside the copied hierarchy at the copies. Override to
    /// deep-copy owned data (meshes, material instances, lists the copy must not share).
    /// </summary>
    protected internal virtual void OnCloned(CloneMap map)
    {
    }

    /// <summary>Shallow copy used by the cloner; the copy is not attached yet.</summary>
    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy.owner = null;
        copy.IsDestroyed = false;
        copy.ResetCloneState();
        return copy;
    }

    /// <summary>Clears per-instance engine state a shallow copy must not inherit.</summary>
    private protected virtual void ResetCloneState()
    {
    }

    /// <summary>Destroys <paramref name="target"/> at the end of the current frame (after <paramref name="delay"/> seconds).</summary>
    public static void Destroy(GameObject? target, float delay = 0f) => target?.Destroy(delay);

    /// <summary>Removes <paramref name="target"/> from its object at the end of the current frame.</summary>
    public static void Destroy(Component? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed || !target.IsAttached)
        {
            return;
        }

        if (target is Transform)
        {
            Log.Error($"A Transform cannot be removed from '{target.gameObject.name}'; destroy the object instead.");
            return;
        }

        target.gameObject.Engine.ScheduleDestroy(target, delay);
    }

    /// <summary>Removes <paramref name="target"/> at once (teardown code that cannot wait for the frame's end).</summary>
    public static void DestroyImmediate(Component? target)
    {
        if (target is null || target.IsDestroyed || !target.IsAttached || target is Transform)
        {
            return;
        }

        target.gameObject.RemoveComponentNow(target);
    }

    public static void DestroyImmediate(GameObject? target) => target?.DestroyNow();
}
