namespace Melodune.Game.Session;

public sealed partial class ButtonManager
{
    public void restart() { }

    public void reload() { }

    public void nextPanel() { }

    public void closeGameWinPanel() { }

    public void HomeClicked() => Analytics.LogEvent("Home_clicked");
}
