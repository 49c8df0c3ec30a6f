namespace Melodune.Platform;

/// <summary>
/// A whole audio file decoded into 16-bit stereo samples at <see cref="SampleRate"/>, interleaved, the form the
/// game keeps its songs in. The samples may live outside the managed heap: dispose it when written.
/// </summary>
public abstract class DecodedAudio : IDisposable
{
    public const int SampleRate = 44100;

    /// <summary>Stereo frames (one left and one right sample each).</summary>
    public abstract long frames { get; }
    /// <summary>Interleaved little-endian 16-bit samples, 4 bytes a frame.</summary>
    public abstract ReadOnlySpan<byte> pcm { get; }
    /// <summary>What the file held before conversion, for messages.</summary>
    public int sourceRate { get; init; }
    public int sourceChannels { get; init; }

    public double seconds => (double)frames / SampleRate;

    public abstract void Dispose();
}
