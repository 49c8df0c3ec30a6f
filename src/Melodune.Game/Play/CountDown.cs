using System.Globalization;

namespace Melodune.Game.Play;

/// <summary>The Get Ready countdown before a late first line; it also ends an intro skip at 3 seconds left.</summary>
public sealed class CountDown : Component
{
    public static float CT { get => RunState.Current.play.countDown; set => RunState.Current.play.countDown = value; }
    public bool skip;

    protected override void OnEnable() => skip = true;

    protected override void Update()
    {
        var label = GetComponentInChildren<Text>();
        // Laid out with the field, it waits with the run for the Start tile: counting then would reach the first
        // line before the song does.
        if (RunState.Current.instances.barManager is { enabled: false })
        {
            if (label is not null) label.text = "";
            return;
        }
        CT -= Time.deltaTime;
        if (label is not null) label.text = "Get Ready " + MathF.Round(CT).ToString(CultureInfo.InvariantCulture);
        if (CT <= 3 && skip)
        {
            GameManager.instance?.SkipComplete();
            skip = false;
        }
        if (CT < 1) gameObject.SetActive(false);
    }
}
