namespace Melodune.Game.Session;

/// <summary>The "view all" button of the home list: it opens the player's songs.</summary>
public sealed class ViewAllSongs : Component
{
    public void ViewSongs() => ButtonManager.instance.openRecentPanel();
}
