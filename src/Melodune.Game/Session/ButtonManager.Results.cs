namespace Melodune.Game.Session;

public sealed partial class ButtonManager
{
    /// <summary>The results screen of a finished (<paramref name="completed"/>) or failed run.</summary>
    public void noThanks(bool completed, bool noAd) { }

    public void openHighScore() { }

    public void closeHighScore() { }

    public void RockstarView() { }

    public void LegendView() { }
}
