using System.Globalization;
using Melodune.Game.Comfort;
using Melodune.Game.Session;
using Melodune.Game.UiKit;

namespace Melodune.Game.Scenes;

/// <summary>
/// "More settings", opened from the settings panel: volumes, timing offset and its calibration, practice speed,
/// fullscreen and the keys. Every change applies at once and is kept in the preferences.
/// </summary>
internal static class ComfortPanel
{
    public sealed record Parts(GameObject panel, Button close, GameObject calibration, Button calibrationClose);

    public static Parts Build(Transform canvas)
    {
        var panel = Ui.Group(canvas, "ComfortSettings", active: false);
        Ui.Box(panel.transform, "Backdrop", Palette.Dim).Fill();
        var card = Ui.Box(panel.transform, "Card", Palette.Card, 48).At(0.5f, 0.5f, 0, 0, 960, 1680);
        var c = card.transform;
        Ui.Label(c, "Heading", "More settings", Palette.Heading, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -90, 700, 90);
        var close = Ui.Button(c, "Close", "\u2715", Palette.CardRaised, () => panel.SetActive(false), 44, radius: 40).At(1, 1, -80, -80, 90, 90);

        var view = panel.AddComponent<ComfortView>();
        view.music = VolumeRow(c, "musicVolume", "Music", -200, v => ComfortPrefs.musicVolume = v);
        view.effects = VolumeRow(c, "effectsVolume", "Effects", -330, v => ComfortPrefs.effectsVolume = v);

        view.offset = Ui.Label(c, "offsetValue", "", Palette.Small, Palette.TextSoft, TextAnchor.MiddleLeft).At(0.5f, 1, -110, -460, 540, 80);
        Ui.Button(c, "offsetDown", "\u2212", Palette.CardRaised, () => view.StepOffset(-5), 44).At(0.5f, 1, 200, -460, 100, 90);
        Ui.Button(c, "offsetUp", "+", Palette.CardRaised, () => view.StepOffset(5), 44).At(0.5f, 1, 320, -460, 100, 90);

        var (calibration, calibrationClose) = BuildCalibration(canvas);
        Ui.Button(c, "calibrate", "Calibrate timing", Palette.Pink, () => calibration.SetActive(true), Palette.Small).At(0.5f, 1, 0, -570, 760, 100);

        view.practice = Ui.Button(c, "practiceSpeed", "", Palette.CardRaised, view.NextPracticeSpeed, Palette.Small).At(0.5f, 1, 0, -690, 760, 100);
        view.fullscreen = Ui.Switch(c, "fullscreenToggle", "Fullscreen (F11)", () => Screen.fullScreen = !Screen.fullScreen).At(0.5f, 1, -195, -810, 430, 110);
        view.timingMs = Ui.Switch(c, "timingMsToggle", "Timing in ms", () => ComfortPrefs.timingInMs = !ComfortPrefs.timingInMs).At(0.5f, 1, 240, -810, 400, 110);

        Ui.Label(c, "keysHeading", "Keys: choose a key, then press the new one", Palette.Small, Palette.TextSoft).At(0.5f, 1, 0, -910, 860, 60);
        var actions = KeyRebinding.Actions;
        view.keyRows = new Button[actions.Length][];
        for (int i = 0; i < actions.Length; i++)
        {
            var action = actions[i];
            float y = -990 - i * 95;
            Ui.Label(c, "keyLabel" + action, KeyRebinding.Label(action), Palette.Small - 4, Palette.TextSoft, TextAnchor.MiddleLeft)
                .At(0.5f, 1, -345, y, 230, 80);
            // Every key of the action has its own button: the player changes one and the others stay.
            int slots = KeyRebinding.SlotCount(action);
            view.keyRows[i] = new Button[slots];
            for (int slot = 0; slot < slots; slot++)
            {
                int s = slot;
                view.keyRows[i][slot] = Ui.Button(c, "key" + action + slot, "", Palette.Row, () => view.Capture(action, s), Palette.Small - 8, radius: 24)
                    .At(0.5f, 1, -95 + slot * 212, y, 200, 80);
            }
        }
        view.keyMessage = Ui.Label(c, "keyMessage", "", Palette.Small, Palette.Gold).At(0.5f, 1, 0, -1470, 860, 60);
        Ui.Button(c, "resetKeys", "Default keys", Palette.CardRaised, view.ResetKeys, Palette.Small).At(0.5f, 1, -200, -1570, 360, 90);
        // The keys written under the lanes: on for the first runs, then as the player sets it here.
        view.laneKeys = Ui.Switch(c, "laneKeysToggle", "Lane keys", () => LaneKeyHints.shown = !LaneKeyHints.shown).At(0.5f, 1, 200, -1570, 380, 90);
        view.Refresh();
        return new Parts(panel, close, calibration, calibrationClose);
    }

    private static Slider VolumeRow(Transform c, string name, string caption, float y, Action<int> set)
    {
        Ui.Label(c, name + "Caption", caption, Palette.Small, Palette.TextSoft, TextAnchor.MiddleLeft).At(0.5f, 1, -260, y, 240, 80);
        var slider = Ui.Progress(c, name, Palette.Pink, 36).At(0.5f, 1, 70, y, 420, 36);
        slider.interactable = true;
        slider.minValue = 0;
        slider.maxValue = 100;
        slider.wholeNumbers = true;
        // SetValueText looks this label up by the name "Value", so renaming it would leave the
        // percentage blank after a refresh.
        var value = Ui.Label(slider.transform, "Value", "", Palette.Small - 4, Palette.TextMain).At(1, 0.5f, 60, 0, 110, 60);
        // Runs when the value changes with notification, as in a drag: stores the percentage, then
        // updates the label. With wholeNumbers set, the cast to int loses nothing.
        slider.onValueChanged.AddListener(v =>
        {
            set((int)v);
            value.text = ((int)v).ToString(CultureInfo.InvariantCulture) + " %";
        });
        return slider;
    }

    /// <summary>The calibration screen: the pulse, the count and the offer.</summary>
    private static (GameObject panel, Button close) BuildCalibration(Transform canvas)
    {
        var panel = Ui.Group(canvas, "Calibration", active: false);
        Ui.Box(panel.transform, "Backdrop", Palette.Card).Fill();
        var p = panel.transform;
        Ui.Label(p, "Heading", "Timing calibration", Palette.Heading, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 1, 0, -160, 900, 90);
        Ui.Label(p, "Hint", "Press on each beat you hear", Palette.Body, Palette.TextSoft).At(0.5f, 1, 0, -260, 900, 70);
        var close = Ui.Button(p, "Close", "\u2715", Palette.CardRaised, () => panel.SetActive(false), 44, radius: 40).At(1, 1, -90, -90, 90, 90);
        var screen = panel.AddComponent<CalibrationScreen>();
        var pad = Ui.Box(p, "Pad", new Color(0, 0, 0, 0)).At(0.5f, 0.5f, 0, 60, 900, 700);
        pad.gameObject.AddComponent<PressPad>().pressed = screen.PressAt;
        screen.pulse = Ui.Box(p, "Pulse", Palette.Pink, 170).At(0.5f, 0.5f, 0, 60, 220, 220);
        screen.pulse.raycastTarget = false;
        screen.status = Ui.Label(p, "Status", "", Palette.Body, Palette.TextMain, style: FontStyle.Bold).At(0.5f, 0, 0, 560, 960, 80);
        screen.detail = Ui.Label(p, "Detail", "", Palette.Small, Palette.TextSoft).At(0.5f, 0, 0, 470, 960, 60);
        screen.useButton = Ui.Button(p, "UseOffset", "", Palette.Pink, screen.UseProposal, Palette.Small).At(0.5f, 0, 0, 330, 760, 110);
        Ui.Button(p, "Again", "Start again", Palette.CardRaised, screen.Restart, Palette.Small).At(0.5f, 0, 0, 190, 420, 100);
        screen.beat = GameplayScene.Source(p, "Beat", "Sounds/beat");
        return (panel, close);
    }

    /// <summary>The results' offer to take a run's average timing as the offset.</summary>
    public static Button OfferButton(Transform results)
    {
        var b = Ui.Button(results, "useRunOffset", "", Palette.Gold, null, Palette.Small - 6, Palette.Card).At(0.5f, 0, 0, 420, 900, 90);
        b.gameObject.SetActive(false);
        return b;
    }

    /// <summary>The "Practice" mark over the play field, shown while a practice run plays.</summary>
    public static void PracticeMark(Transform hud)
    {
        var label = Ui.Label(hud, "practiceMark", "", Palette.Small, Palette.Gold, style: FontStyle.Bold).At(0.5f, 1, 0, -250, 600, 60);
        label.raycastTarget = false;
        label.gameObject.AddComponent<PracticeMark>().label = label;
    }
}

/// <summary>Shows "Practice" and its speed while a practice run plays.</summary>
internal sealed class PracticeMark : Component
{
    public Text? label;

    protected override void Update()
    {
        if (label is null) return;
        // Blanks the text instead of hiding the object: this component sits on the label's own
        // object, and deactivating that would stop Update from bringing the mark back. A speed of
        // 0.75 reads as 75 %.
        label.text = ButtonManager.practiceRun
            ? $"Practice \u00b7 {(Time.speed * 100).ToString("0", CultureInfo.InvariantCulture)} %"
            : "";
    }
}

/// <summary>Keeps the "More settings" rows showing what is stored, and takes the next key for a row being rebound.</summary>
internal sealed class ComfortView : Component
{
    public Slider? music, effects;
    public Text? offset, keyMessage;
    public Button? practice;
    public Toggle? fullscreen, laneKeys, timingMs;
    public Button[][] keyRows = Array.Empty<Button[]>();
    private (KeyAction action, int slot)? _capturing;

    protected override void OnEnable() => Refresh();

    // A row still waiting for its key gives up when the panel closes, so the next key pressed is no binding.
    protected override void OnDisable() => _capturing = null;

    // Runs while the panel is built hidden and from its OnEnable: the captions are looked up inactive ones included.
    public void Refresh()
    {
        music?.SetValueWithoutNotify(ComfortPrefs.musicVolume);
        effects?.SetValueWithoutNotify(ComfortPrefs.effectsVolume);
        SetValueText(music, ComfortPrefs.musicVolume);
        SetValueText(effects, ComfortPrefs.effectsVolume);
        if (offset is not null)
            offset.text = "Timing offset: " + ComfortPrefs.currentOffsetMs.ToString("+0;-0;0", CultureInfo.InvariantCulture) + " ms";
        if (practice?.GetComponentInChildren<Text>(true) is { } p)
            p.text = ComfortPrefs.practice ? $"Practice runs at {ComfortPrefs.practiceSpeed} % speed" : "Practice: off (full speed)";
        fullscreen?.SetIsOnWithoutNotify(Screen.fullScreen);
        laneKeys?.SetIsOnWithoutNotify(LaneKeyHints.shown);
        timingMs?.SetIsOnWithoutNotify(ComfortPrefs.timingInMs);
        var actions = KeyRebinding.Actions;
        for (int i = 0; i < keyRows.Length && i < actions.Length; i++)
        {
            var keys = KeyRebinding.Current(actions[i]);
            for (int slot = 0; slot < keyRows[i].Length; slot++)
                if (keyRows[i][slot].GetComponentInChildren<Text>(true) is { } t)
                    t.text = _capturing == (actions[i], slot) ? "press a key\u2026"
                        : slot < keys.Length && keys[slot] is { } k ? KeyNames.Of(k) : "\u2013";
        }
    }

    private static void SetValueText(Slider? s, int v)
    {
        if (s?.transform.Find("Value")?.GetComponent<Text>() is { } t) t.text = v.ToString(CultureInfo.InvariantCulture) + " %";
    }

    public void StepOffset(int ms)
    {
        // Refresh reads the offset back from the preferences, so the label shows what was stored
        // and not this sum.
        ComfortPrefs.SetOffset(ComfortPrefs.currentOffsetMs + ms);
        Refresh();
    }

    public void NextPracticeSpeed()
    {
        var speeds = ComfortPrefs.PracticeSpeeds;
        // Moves to the next speed and wraps from the last to the first. A stored speed that is not
        // in the list gives index -1, so the next one is index 0.
        ComfortPrefs.practiceSpeed = speeds[(Array.IndexOf(speeds, ComfortPrefs.practiceSpeed) + 1) % speeds.Length];
        Refresh();
    }

    public void Capture(KeyAction action, int slot)
    {
        _capturing = (action, slot);
        if (keyMessage is not null) keyMessage.text = "";
        Refresh();
    }

    public void ResetKeys()
    {
        // Cleared before the refresh, or the waiting row would go on asking for a key.
        _capturing = null;
        KeyRebinding.ResetAll();
        if (keyMessage is not null) keyMessage.text = "Keys back to their defaults";
        Refresh();
    }

    protected override void Update()
    {
        if (fullscreen is not null && fullscreen.isOn != Screen.fullScreen) fullscreen.SetIsOnWithoutNotify(Screen.fullScreen);
        if (_capturing is not { } capturing) return;
        foreach (var key in AllKeys)
        {
            if (!Input.GetKeyDown(key)) continue;
            bool ok = KeyRebinding.TryBind(capturing.action, capturing.slot, key, out string message);
            if (keyMessage is not null)
            {
                keyMessage.text = message;
                keyMessage.color = ok ? Palette.Green : Palette.Red;
            }
            _capturing = null;
            Refresh();
            return;
        }
    }

    /// <summary>
    /// Built once because Update walks it every frame while a row waits. None is left out as it
    /// stands for no key.
    /// </summary>
    private static readonly KeyCode[] AllKeys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();
}
