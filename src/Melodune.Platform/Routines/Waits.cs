namespace Melodune.Platform;

/// <summary>Yielded from a routine: resume after this many seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float seconds { get; } = seconds;
}

/// <summary>Yielded from a routine: resume after this many real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float seconds { get; } = seconds;
}

/// <summary>Yielded from a routine: resume after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yielded from a routine: resume after the next fixed step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Yielded from a routine: resume on the first frame the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> condition { get; } = condition;
}

public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> condition { get; } = condition;
}
