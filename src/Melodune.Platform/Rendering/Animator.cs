namespace Melodune.Platform;

/// <summary>Named animation parameters; the renderer reads "Zoom" to scale an effect up while it is set.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new();
    private readonly HashSet<string> _triggers = new();

    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetTrigger(string name) => _triggers.Add(name);
    public bool ConsumeTrigger(string name) => _triggers.Remove(name);
}
