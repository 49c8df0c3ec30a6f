namespace Melodune.Synth;

/// <summary>Renders a <see cref="SongDescription"/>: drums, bass, pad chords and the lead voice on the lyric lines.</summary>
public static class SongRenderer
{
    /// <summary>Bumped whenever the sound changes, so cached renders are redone.</summary>
    public const string Version = "3";

    private const float TargetRms = 0.13f;
    private const double FadeOutSeconds = 3.0;

    /// <summary>The whole song as interleaved stereo samples in [-1, 1], exactly <c>DurationMs</c> long.</summary>
    public static float[] Render(SongDescription d, int sampleRate = 44100)
    {
        var (l, r) = RenderChannels(d, sampleRate);
        return Mastering.Interleave(l, r);
    }

    /// <summary>The whole song as its left and right channels, mastered.</summary>
    public static (float[] Left, float[] Right) RenderChannels(SongDescription d, int sampleRate = 44100)
    {
        int frames = FrameCount(d, sampleRate);
        var l = new float[frames];
        var r = new float[frames];
        RenderChannelsInto(d, l, r, sampleRate);
        return (l, r);
    }

    /// <summary>Frames (samples per channel) the song renders to.</summary>
    public static int FrameCount(SongDescription d, int sampleRate = 44100) => (int)((long)d.DurationMs * sampleRate / 1000);

    /// <summary>
    /// Renders into two zeroed channels of <see cref="FrameCount"/> frames each, which the caller owns: the game
    /// renders into memory the collector never scans, so a first play does not set off full collections.
    /// </summary>
    public static void RenderChannelsInto(SongDescription d, Span<float> l, Span<float> r, int sampleRate = 44100)
    {
        var rng = new Rng(d.Seed);
        var style = new Style(rng);
        var scale = MusicTheory.Scale(d.Mode);
        int tonic = MusicTheory.PitchClass(d.Key);
        double beat = 60.0 / d.Bpm, bar = 4 * beat;

        var grid = new BarGrid(d, bar);
        var drums = new DrumKit(sampleRate, bar, style.Drums, rng);
        var padCache = new Dictionary<int, (float[] L, float[] R)>();
        var bassCache = new Dictionary<(int, int), float[]>();

        for (int b = grid.First; b <= grid.Last; b++)
        {
            long at = (long)Math.Round(grid.Start(b) * sampleRate);
            int degree = d.ChordDegreeAt(grid.Start(b) + 1e-6);

            if (FloorMod(b, d.BarsPerChord) == 0)
            {
                if (!padCache.TryGetValue(degree, out var pad))
                {
                    int[] notes = [.. MusicTheory.Chord(scale, degree, style.Sevenths).Select(o => Voice(48 + tonic + o, 52, 64))];
                    pad = padCache[degree] = Voices.Pad(notes, bar * d.BarsPerChord, sampleRate, rng);
                }
                Voices.AddAt(l, pad.L, at, 1f);
                Voices.AddAt(r, pad.R, at, 1f);
            }

            var section = grid.Section(b);
            if (section != DrumKit.Bar.Intro)
            {
                int root = Voice(36 + tonic + MusicTheory.StepOffset(scale, degree - 1), 33, 45);
                foreach (var (startBeat, beats, octave) in Style.BassPatterns[style.Bass])
                {
                    int midi = root + 12 * octave;
                    if (!bassCache.TryGetValue((midi, (int)(beats * 4)), out var note))
                        note = bassCache[(midi, (int)(beats * 4))] = Voices.Bass(midi, beats * beat * 0.92, sampleRate);
                    long noteAt = at + (long)Math.Round(startBeat * beat * sampleRate);
                    float g = section == DrumKit.Bar.Outro ? 0.22f : 0.3f;
                    Voices.AddAt(l, note, noteAt, g);
                    Voices.AddAt(r, note, noteAt, g);
                }
            }
            var (dl, dr) = drums.Render(section);
            Voices.AddAt(l, dl, at, 1f);
            Voices.AddAt(r, dr, at, 1f);
        }

        // One note buffer for the whole lead: a note per lyric line would otherwise be a large object each.
        int timbre = style.Lead, longest = 0;
        foreach (var n in d.Lead) longest = Math.Max(longest, Voices.LeadLength(n.Length, sampleRate));
        var scratch = new float[longest];
        foreach (var n in d.Lead)
        {
            var note = scratch.AsSpan(0, Voices.LeadLength(n.Length, sampleRate));
            Voices.LeadInto(note, n.Pitch, timbre, sampleRate);
            long at = (long)Math.Round(n.Start * sampleRate);
            Voices.AddAt(l, note, at, 0.30f);
            Voices.AddAt(r, note, at, 0.28f);
        }
        Mastering.FinishInPlace(l, r, sampleRate, TargetRms, FadeOutSeconds);
    }

    /// <summary>The lead voice alone, mono and unmastered: one note per lyric line, starting on the line.</summary>
    public static float[] RenderLead(SongDescription d, int sampleRate = 44100)
    {
        int frames = (int)((long)d.DurationMs * sampleRate / 1000);
        var lead = new float[frames];
        // Matches the full render's timbre because there, too, Style is the first to draw from a
        // generator with this seed.
        int timbre = new Style(new Rng(d.Seed)).Lead;
        foreach (var n in d.Lead)
        {
            var note = Voices.Lead(n.Pitch, n.Length, timbre, sampleRate);
            Voices.AddAt(lead, note, (long)Math.Round(n.Start * sampleRate), 1f);
        }
        return lead;
    }

    /// <summary>Moves a pitch by octaves into [low, high].</summary>
    private static int Voice(int midi, int low, int high)
    {
        while (midi < low) midi += 12;
        while (midi > high) midi -= 12;
        // The result is sure to lie in the range only if that spans at least twelve pitches; in a
        // narrower one the second loop could step below low. Both callers pass thirteen.
        return midi;
    }

    /// <summary>
    /// The % operator keeps the sign of a: -1 % 4 is -1, which this turns into 3.
    /// </summary>
    private static int FloorMod(int a, int b) => ((a % b) + b) % b;

    /// <summary>Arrangement choices drawn from the seed.</summary>
    private sealed class Style(Rng rng)
    {
        public static readonly (double StartBeat, double Beats, int Octave)[][] BassPatterns =
        [
            [(0, 1.5, 0), (1.5, 0.5, 0), (2, 1.5, 0), (3.5, 0.5, 1)],
            [(0, 0.75, 0), (1, 0.75, 0), (2, 0.75, 0), (3, 0.5, 1), (3.5, 0.5, 0)],
            [(0, 2.5, 0), (2.5, 0.5, 0), (3, 1, 1)],
        ];

        /// <summary>
        /// Field initialisers run from top to bottom, each drawing from the generator, so
        /// reordering these fields or adding one between them changes the arrangement of existing
        /// songs.
        /// </summary>
        public readonly int Drums = rng.Next(3);
        public readonly int Bass = rng.Next(BassPatterns.Length);
        public readonly int Lead = rng.Next(3);
        public readonly bool Sevenths = rng.Next(2) == 0;
    }

    /// <summary>Bars of the song and what plays in each: intro before the first line, outro after the last one.</summary>
    private sealed class BarGrid
    {
        private readonly double _offset, _bar;
        private readonly int _firstSung, _lastSung;
        public int First { get; }
        public int Last { get; }

        public BarGrid(SongDescription d, double bar)
        {
            this._bar = bar;
            _offset = d.GridOffset;
            First = (int)Math.Floor(-_offset / bar);
            Last = (int)Math.Ceiling((d.DurationSeconds - _offset) / bar);
            double firstNote = d.Lead.Count > 0 ? d.Lead[0].Start : 0;
            double lastNote = d.Lead.Count > 0 ? d.Lead.Max(n => n.Start + n.Length) : d.DurationSeconds;
            _firstSung = d.BarAt(firstNote);
            _lastSung = d.BarAt(lastNote);
        }

        public double Start(int b) => _offset + b * _bar;

        public DrumKit.Bar Section(int b) =>
            b < _firstSung ? DrumKit.Bar.Intro
            : b > _lastSung ? DrumKit.Bar.Outro
            : (b - _firstSung) % 8 == 7 ? DrumKit.Bar.Fill
            : DrumKit.Bar.Main;
    }
}
