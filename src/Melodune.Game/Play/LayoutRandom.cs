namespace Melodune.Game.Play;

/// <summary>
/// The random draws of the layouts (lanes, shuffles, note glyphs and colours), apart from every other draw of the
/// game: with a seed, a song's field is the same whatever else drew before it (sparks, ads, missions), so the
/// window game and the layout tool lay out the same song alike.
/// </summary>
internal static class LayoutRandom
{
    /// <summary>Uniform integer in [min, maxExclusive).</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : Stream.Next(min, maxExclusive);

    private static System.Random Stream
    {
        get
        {
            var play = RunState.Current.play;
            if (play.layoutRandom is { } r) return r;
            var engine = Engine.Current;
            return play.layoutRandom = new System.Random(engine.Options.randomSeed ?? engine.Random.Next());
        }
    }
}
