using System.Reflection;

namespace Melodune.Platform;

internal sealed class HookMask
{
    // Read on every new component, written once per component type: readers take the current table without a
    // lock, a writer publishes a copy with the new type in it.
    private static Dictionary<Type, HookMask> _cache = new();
    private static readonly object WriteGate = new();

    public bool update, fixedUpdate, lateUpdate, triggers;

    public static HookMask Of(Type t) =>
        Volatile.Read(ref _cache).TryGetValue(t, out var mask) ? mask : Add(t);

    private static HookMask Add(Type type)
    {
        var mask = new HookMask
        {
            update = Overrides(type, nameof(Component.Update)),
            fixedUpdate = Overrides(type, nameof(Component.FixedUpdate)),
            lateUpdate = Overrides(type, nameof(Component.LateUpdate)),
            triggers = Overrides(type, nameof(Component.OnTriggerEnter)) || Overrides(type, nameof(Component.OnTriggerExit)),
        };
        lock (WriteGate)
        {
            var current = _cache;
            if (current.TryGetValue(type, out var known)) return known;
            var next = new Dictionary<Type, HookMask>(current) { [type] = mask };
            Volatile.Write(ref _cache, next);
            return mask;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
