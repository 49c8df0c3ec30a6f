/*
 * Keeps the callbacks of controls in two parallel classes, without and with an argument, whose
 * rules match and should change together. A listener that throws is logged and the rest still run.
 */
namespace Melodune.Platform;

/// <summary>A list of listeners bound to a control, invoked in the order they were added.</summary>
public class UIEvent
{
    private readonly List<Action> _listeners = new();

    public void AddListener(Action a) => _listeners.Add(a);
    /// <summary>
    /// Removes one matching entry, so a listener added twice needs two removals.
    /// </summary>
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int listenerCount => _listeners.Count;

    public void Invoke()
    {
        // Walks a copy, so listeners may add or remove entries; such changes count from the next
        // Invoke.
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Debug.LogError($"UI listener failed: {e}"); }
        }
    }
}

public class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int listenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Debug.LogError($"UI listener failed: {e}"); }
        }
    }
}
