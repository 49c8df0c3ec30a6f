using System.Globalization;

namespace Melodune.Game.Play;

/// <summary>The play clock; it also ends the tutorial run after a minute, fading the song over its last three seconds.</summary>
public sealed class Timer : Component
{
    public static Timer Instance { get => RunState.Current.instances.timer!; set => RunState.Current.instances.timer = value; }

    public float startTime;
    public Slider? timeBar;
    public Text? currentTime, endTime;
    public float time;
    public float currentTimeScale = 1f;

    // Every second's label of a song is made up front, so a play step allocates nothing.
    private static readonly string[] Labels = Enumerable.Range(0, 600).Select(s => Format(s)).ToArray();

    protected override void Awake()
    {
        Instance = this;
    }

    protected override void FixedUpdate()
    {
        float dt = Time.deltaTime;
        startTime += dt;
        if (Tutorial.IsOn)
        {
            if (startTime > 57)
            {
                time += dt;
                if (GameManager.instance?.GetComponent<AudioSource>() is { } song) song.volume = 1 - time / 3;
            }
            if (startTime >= 60)
            {
                Tutorial.MarkShown();
                IRunHost.Current?.Report(PlayReport.Finished(noAd: true));
            }
        }
        string text = Label(startTime);
        if (currentTime is not null) currentTime.text = text;
        if (IRunHost.Current?.P_CurrentTime is { } paused) paused.text = text;
    }

    /// <summary>A new run: the clock and its bar start from nothing.</summary>
    public void Restart()
    {
        startTime = 0;
        if (timeBar is not null) timeBar.value = 0;
    }

    private static string Label(float seconds)
    {
        int whole = (int)seconds;
        if (whole < 0 || whole >= Labels.Length) return Format(seconds);
        return Labels[whole];
    }

    internal static string Format(float seconds)
    {
        int whole = (int)seconds;
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", whole / 60, whole % 60);
    }
}
