namespace Melodune.Game.Play;

/// <summary>
/// Song progress and the end of a run: three seconds after the progress bar fills, or after the bar passes the
/// last row, whichever comes first, with the song fading out meanwhile.
/// </summary>
public sealed class Filler : Component
{
    public GameObject? GameWin;
    public AudioSource? music;
    public float t, t1;

    // Either end condition may come due once the other has finished the run; a run finishes once.
    private bool _finished;

    protected override void OnEnable()
    {
        t = 0;
        t1 = 0;
        if (music is not null) music.volume = 1;
    }

    protected override void FixedUpdate()
    {
        float dt = Time.deltaTime;
        float ms = RunState.Current.play.ms;
        var bar = Timer.Instance?.timeBar;
        if (ms > 0)
        {
            float step = dt / (ms / 1000);
            if (bar is not null) bar.value += step;
            if (IRunHost.Current?.P_MusicSlider is { } slider) slider.value += step;
        }

        bool full = bar is not null && bar.value >= 1;
        bool pastLastRow = PastLastRow();
        if (!full && !pastLastRow)
        {
            // Nothing is due: a new run has begun.
            if (_finished)
            {
                _finished = false;
                t = 0;
                t1 = 0;
            }
            return;
        }
        if (_finished) return;
        if (full)
        {
            Debug.Log("END");
            t += dt;
            FadeSong(t);
            if (t >= 3) Finish();
        }
        if (pastLastRow && !_finished)
        {
            t1 += dt;
            FadeSong(t1);
            if (t1 >= 3) Finish();
        }
    }

    private static bool PastLastRow()
    {
        var layout = TileManager.instance?.transform;
        var barObject = BarManager.instance?.transform;
        if (layout is null || barObject is null || layout.childCount == 0) return false;
        var last = layout.GetChild(layout.childCount - 1);
        return barObject.localPosition.Z > last.localPosition.Z + 1;
    }

    private static void FadeSong(float fade)
    {
        if (GameManager.instance?.GetComponent<AudioSource>() is { } song) song.volume = 1 - fade / 3;
    }

    private void Finish()
    {
        _finished = true;
        ISongCompletions.Current?.UnlockLegendMode(ReadData.instance.mySong.track ?? "");
        IRunHost.Current?.Report(PlayReport.Finished(noAd: false));
    }
}
