namespace Melodune.Game.Session;

/// <summary>A notice that closes itself three seconds of game time after it is shown.</summary>
public sealed class NoAdsPopUP : Component
{
    public const float ShownSeconds = 3;

    protected override void OnEnable()
    {
        CancelInvoke();
        Invoke(TurnOffPopUP, ShownSeconds);
    }

    public void TurnOffPopUP() => gameObject.SetActive(false);
}
