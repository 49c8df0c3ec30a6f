using Melodune.Game.Play;

namespace Melodune.Game.Scenes;

/// <summary>
/// The tutorial's skip button fast-forwards through a Get Ready countdown, and the countdown is what ends the
/// fast-forward; so the button (the rule lives on an object that stays active) shows only while there is a countdown above 3 s to skip.
/// </summary>
public sealed class SkipWhileCountingDown : Component
{
    public GameObject? button, countDown;

    protected override void Start() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        var gm = GameManager.instance;
        bool show = gm is not null && !gm.skip && Tutorial.IsOn
                    && countDown is { activeInHierarchy: true } && CountDown.CT > 3;
        if (button is not null && button.activeSelf != show) button.SetActive(show);
    }
}
