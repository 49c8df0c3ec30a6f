namespace Melodune.Game.Session;

/// <summary>On the loading panel: its tutorial hint shows only until the tutorial has been played.</summary>
public sealed class LoadingPanal : Component
{
    public GameObject? Tutorial;

    protected override void OnEnable() => Tutorial?.SetActive(PlayerPrefs.GetInt(Play.Tutorial.ShownKey, 0) != 1);
}
