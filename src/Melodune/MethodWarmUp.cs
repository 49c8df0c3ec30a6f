using System.Reflection;
using System.Runtime.CompilerServices;

namespace Melodune;

/// <summary>
/// Compiles the game's methods on a background thread while the player is still in the menus, so that a screen
/// met late (the results at a song's end) does not compile its code inside a frame. It works in short bursts
/// with pauses, so the frames keep most of the processor.
/// </summary>
public static class MethodWarmUp
{
    private const double BurstMs = 2, PauseMs = 2;
    private static int _compiled;
    private static double _seconds = -1;

    /// <summary>Methods compiled so far by the warm-up.</summary>
    public static int compiled => Volatile.Read(ref _compiled);

    /// <summary>How long the warm-up took, once it is done.</summary>
    public static double? seconds => Volatile.Read(ref _seconds) is var s && s >= 0 ? s : null;

    /// <param name="first">Work that compiles what reflection builds at run time (serializer accessors, expressions),
    /// which no method list reaches; done before the methods.</param>
    public static Thread Start(IEnumerable<Assembly> assemblies, params Action[] first)
    {
        var list = assemblies.ToList();
        var thread = new Thread(() =>
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            foreach (var work in first)
            {
                try { work(); }
                catch (Exception e) { Console.Error.WriteLine($"Warm-up step failed: {e.Message}"); }
            }
            Run(list);
            Volatile.Write(ref _seconds, System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds);
        })
        { IsBackground = true, Name = "Warm-up", Priority = ThreadPriority.Lowest };
        thread.Start();
        return thread;
    }

    /// <summary>The game's own assemblies that the window uses (the embedded server warms itself as it serves).</summary>
    public static IEnumerable<Assembly> GameAssemblies()
    {
        var entry = Assembly.GetEntryAssembly() ?? typeof(MethodWarmUp).Assembly;
        yield return entry;
        foreach (var name in entry.GetReferencedAssemblies())
        {
            if (name.Name is not { } n || !n.StartsWith("Melodune.", StringComparison.Ordinal) || n == "Melodune.Server") continue;
            Assembly? a = null;
            try { a = Assembly.Load(name); }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            if (a is not null) yield return a;
        }
    }

    /// <summary>Methods compiled; ones that cannot be compiled on their own (open generics, no body) are skipped.</summary>
    public static int Run(IEnumerable<Assembly> assemblies)
    {
        int compiled = 0;
        long burst = System.Diagnostics.Stopwatch.GetTimestamp();
        // Generic collections over the game's own value types have no precompiled code: the first frame that
        // used them compiled them (the field's lists and sorts at a run's start).
        var constructed = new HashSet<Type>();
        foreach (var a in assemblies)
        {
            Type[] types;
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var f in type.GetFields(All))
                    if (f.FieldType is { IsConstructedGenericType: true, ContainsGenericParameters: false } g) AddWithEnumerators(constructed, g);
                compiled += Prepare(type, ref burst);
            }
        }
        foreach (var type in constructed) compiled += Prepare(type, ref burst);
        return compiled;
    }

    private static void AddWithEnumerators(HashSet<Type> set, Type g)
    {
        if (!set.Add(g)) return;
        var args = g.GenericTypeArguments;
        foreach (var nested in g.GetGenericTypeDefinition().GetNestedTypes(All))
        {
            if (!nested.IsGenericTypeDefinition || nested.GetGenericArguments().Length != args.Length) continue;
            try { set.Add(nested.MakeGenericType(args)); }
            catch (ArgumentException) { }
        }
    }

    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static int Prepare(Type type, ref long burst)
    {
        int compiled = 0;
        foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (m.IsAbstract || m.ContainsGenericParameters || (m.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
            try
            {
                RuntimeHelpers.PrepareMethod(m.MethodHandle);
                compiled++;
                Interlocked.Increment(ref _compiled);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException
                                          or TypeLoadException or MissingMethodException)
            { }
            if (System.Diagnostics.Stopwatch.GetElapsedTime(burst).TotalMilliseconds >= BurstMs)
            {
                Thread.Sleep(TimeSpan.FromMilliseconds(PauseMs));
                burst = System.Diagnostics.Stopwatch.GetTimestamp();
            }
        }
        return compiled;
    }
}
