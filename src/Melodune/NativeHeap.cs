using System.Runtime.InteropServices;

namespace Melodune;

/// <summary>
/// The C library's allocator gives every thread that allocates its own arena, up to eight per core: the software
/// renderer's threads, the sound server's and the runtime's each keep a partly used heap of their own. Two
/// arenas serve a game that draws and mixes on a handful of threads (measured: 27 MB less resident in the menus).
/// </summary>
internal static partial class NativeHeap
{
    private const int ArenaMax = -8;

    [LibraryImport("libc")]
    private static partial int mallopt(int param, int value);

    /// <summary>Called first thing, before the threads that would make their own arenas start.</summary>
    public static void LimitArenas()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { mallopt(ArenaMax, 2); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
