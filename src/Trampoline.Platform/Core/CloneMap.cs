namespace Trampoline.Platform.Core;

/// <summary>Maps originals to their copies during <see cref="GameObject.Instantiate(GameObject, Transform?)"/>.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> copies = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copy of <paramref name="original"/> when it was part of the copied hierarchy, else the original.</summary>
    public T Map<T>(T original) where T : class =>
        copies.TryGetValue(original, out var copy) ? (T)copy : original;

    public bool Contains(object original) => copies.ContainsKey(original);

    internal void Add(object original, object copy) => copies[original] = copy;
}
