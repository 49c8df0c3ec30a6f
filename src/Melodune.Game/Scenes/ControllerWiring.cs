using Melodune.Game.Session;

namespace Melodune.Game.Scenes;

/// <summary>
/// The clicks of buttons built before the session controller: the scene makes the controller from the finished
/// panels, then <see cref="Apply"/> adds each click in the order the buttons asked for it.
/// </summary>
internal sealed class ControllerWiring
{
    private readonly List<Action<ButtonManager>> _clicks = [];

    /// <summary>Adds <paramref name="click"/>'s action to <paramref name="button"/> once the controller exists.</summary>
    public Button On(Button button, Func<ButtonManager, Action> click)
    {
        _clicks.Add(bm => button.onClick.AddListener(click(bm)));
        return button;
    }

    /// <summary>Lets Escape close <paramref name="panel"/> by pressing <paramref name="close"/>.</summary>
    public void Closes(GameObject panel, Button close) => _clicks.Add(bm => bm.closeButtons.Add((panel, close)));

    public void Apply(ButtonManager bm)
    {
        foreach (var add in _clicks) add(bm);
        _clicks.Clear();
    }
}
