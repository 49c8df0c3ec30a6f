namespace Melodune.Synth;

/// <summary>Keys, scales and diatonic chords.</summary>
public static class MusicTheory
{
    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];

    /// <summary>Pitch class 0..11 of a key name such as "C", "F#" or "Bb".</summary>
    public static int PitchClass(string key)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("empty key", nameof(key));
        int pc = char.ToUpperInvariant(key[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new ArgumentException($"unknown key {key}", nameof(key)),
        };
        foreach (char c in key.AsSpan(1))
        {
            pc += c switch { '#' => 1, 'b' => -1, _ => throw new ArgumentException($"unknown key {key}", nameof(key)) };
        }
        return ((pc % 12) + 12) % 12;
    }

    public static IReadOnlyList<int> Scale(string mode) =>
        mode.Equals("minor", StringComparison.OrdinalIgnoreCase) ? Minor : Major;

    /// <summary>Semitone offset from the tonic of scale step <paramref name="step"/> (0-based, any integer, octaves wrap).</summary>
    public static int StepOffset(IReadOnlyList<int> scale, int step)
    {
        int octave = (int)Math.Floor(step / 7.0);
        int index = step - octave * 7;
        return octave * 12 + scale[index];
    }

    /// <summary>Semitone offsets from the tonic of the chord on degree 1..7: root, third, fifth and, if asked, the seventh.</summary>
    public static int[] Chord(IReadOnlyList<int> scale, int degree, bool seventh)
    {
        int root = degree - 1;
        var notes = new List<int> { StepOffset(scale, root), StepOffset(scale, root + 2), StepOffset(scale, root + 4) };
        if (seventh) notes.Add(StepOffset(scale, root + 6));
        return [.. notes];
    }

    public static double Frequency(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);
}
