namespace Melodune.Game.Scenes;

/// <summary>
/// On a menu panel: hides <see cref="overlay"/> when the panel is hidden, so a panel laid over the menu does not
/// stay over the play field once a song starts.
/// </summary>
internal sealed class ClosesWithPanel : Component
{
    public GameObject? overlay;

    protected override void OnDisable() => overlay?.SetActive(false);
}
