using System.Collections;

namespace Melodune.Platform;

/// <summary>A running routine. Yielding one from another routine waits until it finishes.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal readonly Component owner;
    internal object? wait;
    internal double waitUntil;
    /// <summary>Frame of the last yield: a frame wait never resumes within the frame it was made in.</summary>
    internal long yieldFrame;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    public bool isDone { get; internal set; }
}
