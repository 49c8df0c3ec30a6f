namespace Melodune.Platform;

/// <summary>The audio decodes but runs longer than the game takes.</summary>
public sealed class AudioTooLongException(double seconds, double limit)
    : IOException($"the audio runs {seconds / 60:0.0} minutes, longer than {limit / 60:0} minutes")
{
    public double seconds { get; } = seconds;
}
