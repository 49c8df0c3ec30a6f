using Melodune.Synth;

namespace Melodune.ContentTool;

/// <summary>
/// A simple singable melody: each line's note is a tone of the chord under it, near the note before;
/// held lines land on the root or third; quick triples climb the scale and quick pairs step down.
/// </summary>
internal static class Melody
{
    public static int[] Pitches(IReadOnlyList<TimedLine> lines, SongDescription harmony, uint seed)
    {
        var rng = new Random((int)seed); // the tool's own randomness; fixed seed, so output is deterministic
        var scale = MusicTheory.Scale(harmony.Mode);
        int tonic = MusicTheory.PitchClass(harmony.Key);
        int baseMidi = 60 + tonic - (tonic > 7 ? 12 : 0);
        const int low = 0, high = 9; // scale steps above the tonic
        int step = 4;
        var result = new int[lines.Count];
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            bool follower = i > 0 && line.Kind is LyricKind.Pair or LyricKind.Triple && line.T - lines[i - 1].T < 0.3;
            if (follower)
            {
                step = Math.Clamp(step + (line.Kind == LyricKind.Triple ? 1 : -1), low, high);
            }
            else
            {
                int root = harmony.ChordDegreeAt(line.T) - 1;
                int[] tones = line.Kind == LyricKind.Held ? [root, root + 2] : [root, root + 2, root + 4];
                int target = step + rng.Next(-3, 4);
                step = Candidates(tones, low, high).OrderBy(s => Math.Abs(s - target)).ThenBy(s => s).First();
            }
            result[i] = baseMidi + MusicTheory.StepOffset(scale, step);
        }
        return result;
    }

    private static IEnumerable<int> Candidates(int[] tones, int low, int high)
    {
        foreach (int tone in tones)
        {
            for (int s = tone - 14; s <= high; s += 7)
            {
                if (s >= low) yield return s;
            }
        }
    }
}
