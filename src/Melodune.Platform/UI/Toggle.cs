/*
 * Holds an on/off state and mirrors it in the checkmark's activity; a click goes through isOn,
 * which notifies listeners only when the value changes.
 */
namespace Melodune.Platform;

public sealed class Toggle : Selectable
{
    private bool _isOn;
    private GameObject? _checkmark;
    public UIEvent<bool> onValueChanged { get; } = new();

    /// <summary>Shown while the toggle is on.</summary>
    public GameObject? checkmark
    {
        get => _checkmark;
        set { _checkmark = value; _checkmark?.SetActive(_isOn); }
    }

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            // Stored before the listeners run, so one that reads isOn sees the new state and one
            // that sets it again returns early.
            _isOn = value;
            checkmark?.SetActive(value);
            onValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without calling listeners.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        checkmark?.SetActive(value);
    }

    public override void OnPointerClick(Vector2 canvasPoint)
    {
        if (interactable) isOn = !isOn;
    }
}
