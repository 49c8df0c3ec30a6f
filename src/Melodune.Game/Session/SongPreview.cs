using Melodune.Game.Models;
using Melodune.Game.Play;

namespace Melodune.Game.Session;

/// <summary>
/// Plays the chosen song's chorus while its mode panel or its single-song pop-up is open: from its preview point,
/// fading in, a section of <see cref="PreviewPoint.SectionSeconds"/> seconds over and over with a fade at each
/// turn, the menu music lowered under it. It stops when the panel closes or a run is armed. The song's samples
/// are read by the sound device in the background: nothing here waits for them.
/// </summary>
public sealed class SongPreview : Component
{
    public const float FadeInSeconds = 0.3f, TurnFadeSeconds = 0.5f;

    /// <summary>The menu music's loudness under a preview, as a share of its own.</summary>
    public const float DuckedShare = 0.25f;

    /// <summary>The preview's own source (set by the scene).</summary>
    public AudioSource? source;

    /// <summary>The song previewed; null while none is.</summary>
    public ChartRecord? song { get; private set; }

    /// <summary>Seconds into the song where the preview starts, and starts again.</summary>
    public double from { get; private set; }

    public bool playing => song is not null && source is { isPlaying: true };

    private float _sectionEnd;
    private double _pickedAt;
    private bool _heardReported;
    private AudioSource? _ducked;
    private float _duckedVolume;
    private readonly Dictionary<(string track, int? previewMs), double> _points = new();

    protected override void Update()
    {
        var wanted = Wanted();
        if (!ReferenceEquals(wanted, song) && wanted?.track != song?.track) Stop();
        if (wanted is not null && song is null) Begin(wanted);
        if (!playing) return;
        Envelope();
        if (!_heardReported && source!.sounding)
        {
            _heardReported = true;
            Debug.Log($"Song preview heard {(Time.unscaledTimeAsDouble - _pickedAt) * 1000:0} ms after the pick");
        }
    }

    protected override void OnDisable() => Stop();

    /// <summary>The song whose panel is open, when it is open for choosing: not once a run is armed.</summary>
    private static ChartRecord? Wanted()
    {
        var bm = ButtonManager.instance;
        if (bm is null) return null;
        if (bm.TapToPlay.activeInHierarchy && GameManager.run.phase == RunPhase.Picked && bm.RD.Record(ButtonManager.currentSongno) is { exists: true } picked)
            return picked;
        if (bm.browserPopPanel is { activeInHierarchy: true } && bm.individualDisplay?.record is { exists: true } shown) return shown;
        return null;
    }

    private void Begin(ChartRecord chosen)
    {
        if (source is null) return;
        var clip = Resources.Load<AudioClip>("Songs/" + chosen.track);
        if (clip is null || clip.length <= 0) return;
        song = chosen;
        from = PointOf(chosen, clip.length);
        _sectionEnd = (float)Math.Min(clip.length, from + PreviewPoint.SectionSeconds);
        _pickedAt = Time.unscaledTimeAsDouble;
        _heardReported = false;
        source.clip = clip;
        source.loop = false;
        source.volume = 0;
        source.time = (float)from;
        source.Play();
        Duck();
    }

    /// <summary>Stops the preview and gives the menu music its loudness back; the device lets go of the song.</summary>
    public void Stop()
    {
        if (song is null) return;
        Debug.Log("Song preview of " + song.track + " stopped");
        song = null;
        if (source is not null)
        {
            source.Stop();
            source.clip = null;
        }
        if (_ducked is not null) _ducked.volume = _duckedVolume;
        _ducked = null;
    }

    private void Duck()
    {
        if (_ducked is not null || GameManager.instance?.bgMusic is not { } menu) return;
        _ducked = menu;
        _duckedVolume = menu.volume;
        menu.volume = _duckedVolume * DuckedShare;
    }

    // Up over the first moments of each turn, down over the last ones, then back to the point.
    private void Envelope()
    {
        var s = source!;
        float t = s.time;
        if (t >= _sectionEnd - 0.02f || t < from - 0.5f)
        {
            s.time = (float)from;
            t = s.time;
        }
        float fadeIn = Math.Clamp((t - (float)from) / FadeInSeconds, 0, 1);
        float fadeOut = Math.Clamp((_sectionEnd - t) / TurnFadeSeconds, 0, 1);
        s.volume = Math.Min(fadeIn, fadeOut);
    }

    private double PointOf(ChartRecord chosen, float songSeconds)
    {
        var key = (chosen.track, chosen.previewMs);
        if (_points.TryGetValue(key, out var known)) return known;
        var (melody, bpm) = SongDescriptionText.Read(chosen.track);
        return _points[key] = PreviewPoint.Of(chosen.previewMs, melody, bpm, songSeconds);
    }
}
