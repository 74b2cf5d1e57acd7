using System.Collections;

namespace Trampoline.Platform.Core;

/// <summary>
/// A component with a lifecycle. Everything runs on the engine's main thread.
/// <list type="bullet">
/// <item><see cref="Awake"/>: once, when the component exists on an active object (for objects built by a scene:
/// when the scene activates, after every field the scene sets), or when its object first becomes active.</item>
/// <item><see cref="OnEnable"/>: after Awake and whenever the component becomes enabled on an active object.</item>
/// <item><see cref="Start"/>: once, before the first fixed step or update the component takes part in.</item>
/// <item>Each frame: as many fixed steps as the elapsed time asks for (each: <see cref="FixedUpdate"/> of all
/// behaviours, the physics step, then the collision and trigger callbacks), then input, <see cref="Update"/>,
/// step-wise routines (coroutines), <see cref="LateUpdate"/>, then drawing.</item>
/// <item><see cref="OnDisable"/>: when disabled, when its object deactivates and before destruction.</item>
/// <item><see cref="OnDestroy"/>: when the component or its object is destroyed (at the end of the frame).</item>
/// </list>
/// Behaviours are updated in the order they were enabled. An exception thrown by one entry point is logged with
/// the component and object name and does not stop the others.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledSelf = true;

    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal int updateSlot = -1;
    internal int fixedSlot = -1;
    internal int lateSlot = -1;

    /// <summary>Whether the behaviour takes part in updates and callbacks (while its object is active).</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value)
            {
                return;
            }

            enabledSelf = value;
            NoteChange();
            if (IsAttached && !IsDestroyed)
            {
                gameObject.Engine.Lifecycle.RefreshEnabled(this);
            }
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledSelf && IsAttached && !IsDestroyed && gameObject.activeInHierarchy && enabledCalled;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Starts a step-wise routine that the engine resumes each frame. Yield <c>null</c> for the next frame,
    /// <see cref="WaitForSeconds"/>, <see cref="WaitForFixedUpdate"/>, <see cref="WaitUntil"/>, any
    /// <see cref="YieldInstruction"/> (web requests, scene loads) or another <see cref="Coroutine"/>.
    /// The routine stops when this object is destroyed or deactivated.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return gameObject.Engine.Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && IsAttached)
        {
            gameObject.Engine.Coroutines.Stop(routine);
        }
    }

    public void StopAllCoroutines()
    {
        if (IsAttached)
        {
            gameObject.Engine.Coroutines.StopAll(this);
        }
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of game time.</summary>
    public void Invoke(Action action, float delaySeconds) => gameObject.Engine.Coroutines.Invoke(this, action.Method.Name, action, delaySeconds);

    /// <summary>Calls the parameterless method named <paramref name="methodName"/> after the delay.</summary>
    public void Invoke(string methodName, float delaySeconds)
    {
        var method = GetType().GetMethod(
            methodName,
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic,
            Type.EmptyTypes);
        if (method is null)
        {
            Log.Error($"Invoke: {GetType().Name} has no method '{methodName}'");
            return;
        }

        gameObject.Engine.Coroutines.Invoke(this, methodName, () => method.Invoke(this, null), delaySeconds);
    }

    public bool IsInvoking(string methodName) => IsAttached && gameObject.Engine.Coroutines.IsInvoking(this, methodName);

    public void CancelInvoke(string methodName)
    {
        if (IsAttached)
        {
            gameObject.Engine.Coroutines.CancelInvoke(this, methodName);
        }
    }

    public void CancelInvoke()
    {
        if (IsAttached)
        {
            gameObject.Engine.Coroutines.CancelInvoke(this, null);
        }
    }

    private protected override void ResetCloneState()
    {
        awoken = false;
        started = false;
        enabledCalled = false;
        updateSlot = -1;
        fixedSlot = -1;
        lateSlot = -1;
    }
}
