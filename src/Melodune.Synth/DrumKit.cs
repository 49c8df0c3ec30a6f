/*
 * Builds one stereo buffer per bar kind, which the song loop mixes in at each bar's start. The
 * constructor makes the kick, snare and hat samples once, and Render places them by the chosen
 * style's step lists. Snare and hat take the caller's generator, so moving the construction among
 * other draws can change the song.
 */
namespace Melodune.Synth;

/// <summary>Drum patterns on a 16-step bar, and the rendered bars built from them.</summary>
internal sealed class DrumKit
{
    public enum Bar { Intro, Main, Fill, Outro }

    private readonly record struct Pattern(int[] Kick, int[] Snare, int[] Hat, float HatLevel);

    private static readonly Pattern[] Styles =
    [
        new([0, 8, 10], [4, 12], [0, 2, 4, 6, 8, 10, 12, 14], 0.5f),          // pop backbeat
        new([0, 4, 8, 12], [4, 12], [2, 6, 10, 14, 1, 3, 5, 7, 9, 11, 13, 15], 0.35f), // dance
        new([0, 7, 10], [8], [0, 2, 4, 6, 8, 10, 12, 14], 0.4f),               // half-time ballad
    ];

    private readonly float[] _kick, _snare, _hatClosed;
    private readonly int _sr, _style;
    private readonly double _barSeconds;
    private readonly Dictionary<Bar, (float[] L, float[] R)> _cache = [];

    public DrumKit(int sampleRate, double barSeconds, int style, Rng rng)
    {
        _sr = sampleRate;
        this._barSeconds = barSeconds;
        // Wraps past the last style, so 3 becomes 0; the number must not be negative.
        this._style = style % Styles.Length;
        _kick = Voices.Kick(_sr);
        _snare = Voices.Snare(_sr, rng);
        _hatClosed = Voices.Hat(_sr, rng, 70);
    }

    public (float[] L, float[] R) Render(Bar kind)
    {
        if (_cache.TryGetValue(kind, out var done)) return done;
        var p = Styles[_style];
        // The tail lets late hits ring into the next bar: 2 s at 44100 Hz gives 88200 + 17640
        // samples.
        int barLen = (int)(_barSeconds * _sr), tail = (int)(0.4 * _sr);
        var l = new float[barLen + tail];
        var r = new float[barLen + tail];
        long Step(int s) => (long)Math.Round(s * _barSeconds / 16 * _sr);
        void Hit(float[] sample, int s, float gl, float gr)
        {
            Voices.AddAt(l, sample, Step(s), gl);
            Voices.AddAt(r, sample, Step(s), gr);
        }
        if (kind != Bar.Intro)
        {
            foreach (int s in kind == Bar.Outro ? [0] : p.Kick) Hit(_kick, s, 0.9f, 0.9f);
        }
        if (kind is Bar.Main or Bar.Fill)
        {
            foreach (int s in p.Snare) Hit(_snare, s, 0.55f, 0.5f);
        }
        if (kind == Bar.Fill)
        {
            // These come on top of the pattern's own snare hits.
            foreach (int s in new[] { 13, 14, 15 }) Hit(_snare, s, 0.35f, 0.4f);
        }
        foreach (int s in p.Hat)
        {
            // Steps on the beat are louder: an intro hat at level 0.5 on step 2 gets 0.5 * 0.7 *
            // 0.6 = 0.21.
            float accent = s % 4 == 0 ? 1.0f : 0.7f;
            float g = p.HatLevel * accent * (kind == Bar.Intro ? 0.6f : 1f);
            Hit(_hatClosed, s, g * 0.35f, g * 0.5f);
        }
        // Later calls get these same arrays, so callers must only read them.
        return _cache[kind] = (l, r);
    }
}
