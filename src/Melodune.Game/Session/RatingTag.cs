using Melodune.Game.Models;
using Melodune.Game.Play;

namespace Melodune.Game.Session;

/// <summary>
/// A song's rating in a small pill: one decimal on the colour of its band. It follows the song it is given,
/// shown only while there is one.
/// </summary>
public sealed class RatingTag : Component
{
    /// <summary>The song to rate, asked every frame (a row's song, the pop-up's, the mode panel's).</summary>
    public Func<ChartRecord?>? song;
    /// <summary>The layout rated; null: the one a song row starts (Rockstar, merged when the song combines its lines).</summary>
    public FieldLayout? layout;
    public Text? label;
    public Image? pill;
    /// <summary>Colours of the bands Easy, Normal, Hard, Expert.</summary>
    public Color[] bands = [];

    private ChartRecord? _shown;
    private bool _filled;

    /// <summary>The rating shown, when one is.</summary>
    public DifficultyRating? rating { get; private set; }

    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        var s = song?.Invoke();
        if (_filled && ReferenceEquals(s, _shown)) return;
        _filled = true;
        _shown = s;
        rating = s is { exists: true } ? layout is { } l ? SongRatings.Of(s, l) : SongRatings.OfRow(s) : null;
        pill?.gameObject.SetActive(rating is not null);
        if (rating is not { } r) return;
        if (label is not null) label.text = r.text;
        if (pill is not null && (int)r.band < bands.Length) pill.color = bands[(int)r.band];
    }
}
