using System.Collections.Concurrent;
using System.Reflection;

namespace Melodune.Platform;

internal sealed class HookMask
{
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    public bool update, fixedUpdate, lateUpdate, triggers;

    public static HookMask Of(Type t) => Cache.GetOrAdd(t, static type => new HookMask
    {
        update = Overrides(type, nameof(Component.Update)),
        fixedUpdate = Overrides(type, nameof(Component.FixedUpdate)),
        lateUpdate = Overrides(type, nameof(Component.LateUpdate)),
        triggers = Overrides(type, nameof(Component.OnTriggerEnter)) || Overrides(type, nameof(Component.OnTriggerExit)),
    });

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
