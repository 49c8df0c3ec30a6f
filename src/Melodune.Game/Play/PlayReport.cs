namespace Melodune.Game.Play;

/// <summary>What the play field tells the session controller, which owns the run and its mistake counters.</summary>
public readonly record struct PlayReport(PlayReport.Kind kind, bool noAd = false)
{
    public enum Kind
    {
        /// <summary>A tile left the bar unpressed.</summary>
        Miss,
        /// <summary>A tile was pressed before the ones ahead of it, or in the wrong lane.</summary>
        OutOfOrder,
        /// <summary>The run reached its end.</summary>
        Finished,
        /// <summary>The game-over countdown ran out.</summary>
        GivenUp,
    }

    public static PlayReport Miss => new(Kind.Miss);
    public static PlayReport OutOfOrder => new(Kind.OutOfOrder);
    public static PlayReport GivenUp => new(Kind.GivenUp);
    public static PlayReport Finished(bool noAd) => new(Kind.Finished, noAd);
}
