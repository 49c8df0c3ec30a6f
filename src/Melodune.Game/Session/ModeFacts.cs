using System.Globalization;
using Melodune.Game.Models;
using Melodune.Game.Play;

namespace Melodune.Game.Session;

/// <summary>
/// The facts of the chosen song on its mode panel: its length and tempo, and per mode the run's length, the
/// player's best and stars, and the rating (in the mode's <see cref="RatingTag"/>).
/// </summary>
public sealed class ModeFacts : Component
{
    public Text? songLine;
    public Text? rockstarLine, legendLine;

    private ChartRecord? _shown;

    /// <summary>The song of the open mode panel.</summary>
    public static ChartRecord? Chosen() =>
        ButtonManager.instance is { } bm && bm.RD.Record(ButtonManager.currentSongno) is { exists: true } s ? s : null;

    protected override void OnEnable() => _shown = null;

    protected override void LateUpdate()
    {
        var song = Chosen();
        if (ReferenceEquals(song, _shown)) return;
        _shown = song;
        if (song is null) return;
        double bpm = SongDescriptionText.Read(song.track).bpm;
        string length = Length(song.songDurationms);
        if (songLine is not null) songLine.text = bpm > 0 ? $"{length}  \u00B7  {Math.Round(bpm).ToString(CultureInfo.InvariantCulture)} BPM" : length;
        var profile = SaveData.instance.cloudProfile;
        if (rockstarLine is not null) rockstarLine.text = ModeLine(song.introLength, profile.learnHighScore, true, song.track);
        if (legendLine is not null) legendLine.text = ModeLine(song.songDurationms, profile.challengeHighScore, false, song.track);
    }

    private static string ModeLine(int? ms, IReadOnlyDictionary<string, int> bests, bool rockstar, string track)
    {
        int best = bests.TryGetValue(track, out var b) ? b : 0;
        int stars = Math.Clamp(PlayerPrefs.GetInt(SongRatings.ModeStarsKey(rockstar, track), 0), 0, 3);
        string bestText = best > 0 ? "Best " + best.ToString(CultureInfo.InvariantCulture) : "No best yet";
        return $"{Length(ms)}  \u00B7  {bestText}  \u00B7  {new string('\u2605', stars)}{new string('\u2606', 3 - stars)}";
    }

    /// <summary>"m:ss" of a length in milliseconds; "–" when the record gives none.</summary>
    public static string Length(int? ms) => ms is >= 0 and var v
        ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", v / 60000, v / 1000 % 60)
        : "\u2013";
}
