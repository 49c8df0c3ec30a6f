using System.Collections;

namespace Melodune.Platform;

/// <summary>A running routine. Yielding one from another routine waits until it finishes.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal readonly Component owner;
    internal object? wait;
    internal float waitUntil;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    public bool isDone { get; internal set; }
}
