/*
 * Turns changes in active flags, enabled flags and scene state into callbacks on behaviours. Added
 * components, flag changes, scene activation and copied hierarchies all lead to Refresh, which
 * compares the flags stored on the behaviour (awoken, enabledCalled) with its present state and
 * calls Enable or Disable where they differ. Enable enters the behaviour in the update lists its
 * type needs and queues its Start; Disable takes it out again. Destruction goes through
 * ComponentDestroyed instead. RunPendingStarts has to be called before an update pass for Start to
 * precede a behaviour's first update.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Trampoline.Platform.Core;

/// <summary>
/// Calls the behaviours' entry points in order and keeps the lists of behaviours that take part in updates.
/// Every call is guarded: an exception is logged with the component and object name and the loop goes on.
/// </summary>
internal sealed class Lifecycle(Engine engine)
{
    /// <summary>
    /// Static, so the lifecycles of engines on different threads share it, hence the concurrent
    /// dictionary.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Overrides> OverridesByType = new();

    private readonly BehaviourList updates = new(Entry.Update);
    private readonly BehaviourList fixedUpdates = new(Entry.FixedUpdate);
    private readonly BehaviourList lateUpdates = new(Entry.LateUpdate);
    /// <summary>
    /// May hold a behaviour twice, or one that has since been disabled: Disable leaves the entry
    /// here, and RunPendingStarts checks each one when its turn comes.
    /// </summary>
    private readonly List<Behaviour> pendingStarts = [];
    private readonly List<Behaviour> startBatch = [];

    /// <summary>
    /// The names also appear in the log text when a callback throws, so renaming a value changes
    /// the messages.
    /// </summary>
    internal enum Entry
    {
        Awake,
        OnEnable,
        Start,
        FixedUpdate,
        Update,
        LateUpdate,
        OnDisable,
        OnDestroy,
    }

    /// <summary>
    /// Only the per-frame callbacks have a bit, because they decide list membership; the other
    /// entry points are called whether or not the type overrides them.
    /// </summary>
    [Flags]
    private enum Overrides
    {
        None = 0,
        Update = 1,
        FixedUpdate = 2,
        LateUpdate = 4,
    }

    public int UpdateCount => updates.LiveCount;

    public void ComponentAdded(Component component)
    {
        // In a scene that is not live yet nothing is called; ActivateScene reaches the component
        // later through its root.
        if (component is not Behaviour behaviour || !component.gameObject.scene.IsLive)
        {
            return;
        }

        // On an inactive object even Awake waits, until a Walk over the activated hierarchy
        // refreshes the behaviour.
        if (component.gameObject.activeInHierarchy)
        {
            Refresh(behaviour);
        }
    }

    /// <summary>The behaviour's own enabled flag changed.</summary>
    public void RefreshEnabled(Behaviour behaviour)
    {
        if (behaviour.gameObject.scene.IsLive)
        {
            Refresh(behaviour);
        }
    }

    /// <summary>An object's active-in-hierarchy state changed; its active descendants follow.</summary>
    public void HierarchyActiveChanged(GameObject root, bool nowActive)
    {
        if (!root.scene.IsLive)
        {
            return;
        }

        Walk(root, nowActive);
    }

    /// <summary>Awakens and enables everything active in a scene that has just become live.</summary>
    public void ActivateScene(Scene scene)
    {
        foreach (var root in scene.GetRootGameObjects())
        {
            if (!root.IsDestroyed && root.activeInHierarchy)
            {
                Walk(root, true);
            }
        }
    }

    /// <summary>Awakens and enables a freshly copied hierarchy.</summary>
    public void ActivateCopy(GameObject root)
    {
        if (root.scene.IsLive && root.activeInHierarchy)
        {
            Walk(root, true);
        }
    }

    /// <summary>
    /// The order is OnDisable, stopping coroutines, OnDestroy, then the destroyed flag. With the
    /// flag set last, GetComponent still finds this component during its own callbacks. A behaviour
    /// that never awoke gets no OnDestroy.
    /// </summary>
    public void ComponentDestroyed(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (component is Behaviour behaviour)
        {
            if (behaviour.enabledCalled)
            {
                Disable(behaviour);
            }

            engine.Coroutines.StopAllOf(behaviour);
            if (behaviour.awoken)
            {
                Call(behaviour, Entry.OnDestroy);
            }
        }

        component.IsDestroyed = true;
        component.NoteChange();
    }

    /// <summary>Runs Start for behaviours enabled since the last call (before their first step or update).</summary>
    public void RunPendingStarts()
    {
        // Repeats because a Start may enable further behaviours. If A's Start adds B, the first
        // round runs [A], the second runs [B], and B is started before the next update pass.
        // Copying to startBatch first lets pendingStarts grow while the batch is enumerated.
        while (pendingStarts.Count > 0)
        {
            startBatch.AddRange(pendingStarts);
            pendingStarts.Clear();
            foreach (var behaviour in startBatch)
            {
                // Skips duplicates and behaviours disabled since they were queued. A skipped one
                // keeps started false, so Enable queues it again next time.
                if (!behaviour.started && behaviour.isActiveAndEnabled)
                {
                    behaviour.started = true;
                    Call(behaviour, Entry.Start);
                }
            }

            startBatch.Clear();
        }
    }

    public void RunFixedUpdate() => RunList(fixedUpdates, Entry.FixedUpdate);

    public void RunUpdate() => RunList(updates, Entry.Update);

    public void RunLateUpdate() => RunList(lateUpdates, Entry.LateUpdate);

    private void Walk(GameObject target, bool nowActive)
    {
        // Refresh does not stop coroutines, so deactivation stops them here, before the OnDisable
        // calls.
        if (!nowActive)
        {
            engine.Coroutines.StopAllOn(target);
        }

        var components = target.Components;
        // An index loop that rereads Count, because Awake or OnEnable may add components to this
        // same list, which would make a foreach throw. Meeting such a component again is harmless:
        // Refresh does nothing when the state already matches.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour behaviour && !behaviour.IsDestroyed)
            {
                Refresh(behaviour);
            }
        }

        var children = target.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;

            // An inactive child was inactive before and stays so; its subtree is untouched.
            if (child.activeSelf)
            {
                Walk(child, nowActive);
            }
        }
    }

    /// <summary>Brings a behaviour's awake / enabled state in line with its flags and its object.</summary>
    private void Refresh(Behaviour behaviour)
    {
        var objectActive = behaviour.gameObject.activeInHierarchy;
        // Awake depends only on the object being active, so a behaviour with enabled off is awoken
        // too. The flag is set before the call so that a nested Refresh from inside Awake cannot
        // run it twice.
        if (objectActive && !behaviour.awoken)
        {
            behaviour.awoken = true;
            Call(behaviour, Entry.Awake);
        }

        // Reads the active state afresh, since Awake may have changed it. If Awake deactivates its
        // own object, shouldRun is false here and OnEnable is not called.
        var shouldRun = behaviour.enabled && !behaviour.IsDestroyed && behaviour.gameObject.activeInHierarchy;
        if (shouldRun && !behaviour.enabledCalled)
        {
            Enable(behaviour);
        }
        else if (!shouldRun && behaviour.enabledCalled)
        {
            Disable(behaviour);
        }
    }

    /// <summary>
    /// Flag, list slots and Start entry are all in place before OnEnable runs, so an OnEnable that
    /// disables its own behaviour meets a complete state that Disable can undo.
    /// </summary>
    private void Enable(Behaviour behaviour)
    {
        behaviour.enabledCalled = true;
        behaviour.NoteChange();
        var overrides = OverridesOf(behaviour.GetType());
        if ((overrides & Overrides.Update) != 0)
        {
            behaviour.updateSlot = updates.Add(behaviour);
        }

        if ((overrides & Overrides.FixedUpdate) != 0)
        {
            behaviour.fixedSlot = fixedUpdates.Add(behaviour);
        }

        if ((overrides & Overrides.LateUpdate) != 0)
        {
            behaviour.lateSlot = lateUpdates.Add(behaviour);
        }

        // Start runs once in a behaviour's life; enabling it again after that only rejoins the
        // lists.
        if (!behaviour.started)
        {
            pendingStarts.Add(behaviour);
        }

        Call(behaviour, Entry.OnEnable);
    }

    /// <summary>
    /// Leaves the lists before OnDisable is called. Lists the behaviour never joined are passed
    /// over, as Remove ignores a negative slot.
    /// </summary>
    private void Disable(Behaviour behaviour)
    {
        behaviour.enabledCalled = false;
        behaviour.NoteChange();
        updates.Remove(ref behaviour.updateSlot);
        fixedUpdates.Remove(ref behaviour.fixedSlot);
        lateUpdates.Remove(ref behaviour.lateSlot);
        Call(behaviour, Entry.OnDisable);
    }

    private void RunList(BehaviourList list, Entry entry)
    {
        list.BeginIteration();
        // The count is fixed up front, so a behaviour added during the pass waits for the next
        // one: with count 3, a newcomer lands in slot 3 and is not reached. One removed during the
        // pass reads as null and is skipped.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var behaviour = list[i];
            if (behaviour is not null)
            {
                Call(behaviour, entry);
            }
        }

        list.EndIteration();
    }

    internal static void Call(Behaviour behaviour, Entry entry)
    {
        try
        {
            switch (entry)
            {
                case Entry.Awake: behaviour.Awake(); break;
                case Entry.OnEnable: behaviour.OnEnable(); break;
                case Entry.Start: behaviour.Start(); break;
                case Entry.FixedUpdate: behaviour.FixedUpdate(); break;
                case Entry.Update: behaviour.Update(); break;
                case Entry.LateUpdate: behaviour.LateUpdate(); break;
                case Entry.OnDisable: behaviour.OnDisable(); break;
                case Entry.OnDestroy: behaviour.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            var objectName = behaviour.IsAttached ? behaviour.gameObject.name : "?";
            Log.Exception($"{behaviour.GetType().Name}.{entry} on '{objectName}' threw", e);
        }
    }

    /// <summary>Runs a callback on a behaviour with the same guard as the entry points.</summary>
    internal static void Guard(Behaviour behaviour, string what, Action<Behaviour> call)
    {
        try
        {
            call(behaviour);
        }
        catch (Exception e)
        {
            var objectName = behaviour.IsAttached ? behaviour.gameObject.name : "?";
            Log.Exception($"{behaviour.GetType().Name}.{what} on '{objectName}' threw", e);
        }
    }

    /// <summary>The guard of <see cref="Guard(Behaviour, string, Action{Behaviour})"/> for a callback with an argument, without allocating.</summary>
    internal static void Guard<TArg>(Behaviour behaviour, string what, TArg argument, Action<Behaviour, TArg> call)
    {
        try
        {
            // Handing the argument through lets callers pass a static lambda; capturing it would
            // allocate a closure per call.
            call(behaviour, argument);
        }
        catch (Exception e)
        {
            var objectName = behaviour.IsAttached ? behaviour.gameObject.name : "?";
            Log.Exception($"{behaviour.GetType().Name}.{what} on '{objectName}' threw", e);
        }
    }

    /// <summary>
    /// Reflection results are cached per type. Threads racing on a new type may both compute the
    /// value, which is harmless as they get the same one.
    /// </summary>
    private static Overrides OverridesOf(Type type) => OverridesByType.GetOrAdd(type, static t =>
    {
        var result = Overrides.None;
        if (Declares(t, nameof(Behaviour.Update)))
        {
            result |= Overrides.Update;
        }

        if (Declares(t, nameof(Behaviour.FixedUpdate)))
        {
            result |= Overrides.FixedUpdate;
        }

        if (Declares(t, nameof(Behaviour.LateUpdate)))
        {
            result |= Overrides.LateUpdate;
        }

        return result;
    });

    private static bool Declares(Type type, string methodName)
    {
        var method = type.GetMethod(methodName, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // True only for a real override of Behaviour's virtual method, on the type itself or on a
        // base between. If Base overrides Update and Derived does not, Derived still counts. A
        // method that merely hides Update with "new" is its own base definition and does not,
        // since Call would not reach it.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }

    /// <summary>
    /// A list that tolerates removal and addition while it is being iterated: removed slots turn null and are
    /// compacted afterwards; slot indices are stored on the behaviour for O(1) removal.
    /// </summary>
    private sealed class BehaviourList(Entry slotKind)
    {
        private Behaviour?[] items = new Behaviour?[64];
        /// <summary>
        /// Depth of running passes, not a flag, so a nested pass cannot trigger compaction under
        /// the outer one.
        /// </summary>
        private int iterating;
        private int holes;

        /// <summary>
        /// Slots in use including holes, so it is the bound for iterating; LiveCount leaves the
        /// holes out.
        /// </summary>
        public int Count { get; private set; }

        public int LiveCount => Count - holes;

        public Behaviour? this[int index] => items[index];

        /// <summary>
        /// Appends at the end and does not reuse holes, which keeps the calling order equal to the
        /// order of enabling. The caller must store the returned index on the behaviour, as Remove
        /// and Compact rely on it.
        /// </summary>
        public int Add(Behaviour behaviour)
        {
            if (Count == items.Length)
            {
                Array.Resize(ref items, items.Length * 2);
            }

            items[Count] = behaviour;
            return Count++;
        }

        /// <summary>
        /// Takes the slot by reference to set it to -1, which makes a second removal do nothing.
        /// During a pass only a hole is left, because moving items would make the loop skip some.
        /// </summary>
        public void Remove(ref int slot)
        {
            if (slot < 0)
            {
                return;
            }

            items[slot] = null;
            slot = -1;
            holes++;
            if (iterating == 0)
            {
                Compact();
            }
        }

        public void BeginIteration() => iterating++;

        public void EndIteration()
        {
            iterating--;
            if (iterating == 0 && holes > 0)
            {
                Compact();
            }
        }

        /// <summary>
        /// Closes the holes in order and rewrites the slots of the behaviours that move: [A, null,
        /// C] becomes [A, C], C's slot goes from 2 to 1 and Count from 3 to 2. Clearing the tail
        /// drops stale references.
        /// </summary>
        private void Compact()
        {
            var write = 0;
            for (var read = 0; read < Count; read++)
            {
                var behaviour = items[read];
                if (behaviour is null)
                {
                    continue;
                }

                items[write] = behaviour;
                SlotOf(behaviour) = write;
                write++;
            }

            Array.Clear(items, write, Count - write);
            Count = write;
            holes = 0;
        }

        /// <summary>
        /// Returns a reference so that Compact can assign to the field. The field must be the one
        /// Enable fills for this list, or a later Remove would clear another behaviour's entry.
        /// </summary>
        private ref int SlotOf(Behaviour behaviour)
        {
            switch (slotKind)
            {
                case Entry.Update: return ref behaviour.updateSlot;
                case Entry.FixedUpdate: return ref behaviour.fixedSlot;
                default: return ref behaviour.lateSlot;
            }
        }
    }
}
