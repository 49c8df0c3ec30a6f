namespace Melodune.Game.Session;

public sealed partial class ButtonManager
{
    public void TapToStartGame() { }

    public void pause() { }

    public void resume() { }

    public void tapToContinue() { }

    public void stopGamePlay()
    {
        music?.Pause();
        Hide(gamePlay);
    }

    public void gameEnd() => stopGamePlay();

    /// <summary>Called by the play field right after it raised <see cref="warning"/> or <see cref="warning2"/>.</summary>
    public void Warning() { }

    private void CheckMistakeLimit() { }
}
