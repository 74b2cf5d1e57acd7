using Trampoline.Platform.Core;

namespace Trampoline.Platform.UI;

/// <summary>
/// A list of parameterless listeners a widget calls (a button's click). Listeners run in the order added; one that
/// throws is logged and the others still run. A copied widget gets its own list with the same listeners.
/// </summary>
public class UIEvent
{
    private List<Action> listeners = [];

    public int listenerCount => listeners.Count;

    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        listeners.Add(call);
    }

    public void RemoveListener(Action call) => listeners.Remove(call);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Exception("A UI event listener threw", e);
            }
        }
    }

    /// <summary>A new event with the same listeners.</summary>
    public UIEvent Copy()
    {
        var copy = (UIEvent)MemberwiseClone();
        copy.listeners = [.. listeners];
        return copy;
    }
}

/// <summary>A list of listeners that receive a value (a slider's new value, a toggle's state).</summary>
public class UIEvent<T>
{
    private List<Action<T>> listeners = [];

    public int listenerCount => listeners.Count;

    public void AddListener(Action<T> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        listeners.Add(call);
    }

    public void RemoveListener(Action<T> call) => listeners.Remove(call);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Log.Exception("A UI event listener threw", e);
            }
        }
    }

    /// <summary>A new event with the same listeners.</summary>
    public UIEvent<T> Copy()
    {
        var copy = (UIEvent<T>)MemberwiseClone();
        copy.listeners = [.. listeners];
        return copy;
    }
}
