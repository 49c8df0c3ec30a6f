namespace Melodune.Game.Session;

public sealed partial class ButtonManager
{
    /// <summary>Opens song <paramref name="s"/> for the merged Rockstar layout.</summary>
    public void searchedSong(int s, string t) => OpenSong(s, t, merged: true);

    /// <summary>Opens song <paramref name="s"/> for the standard Rockstar layout.</summary>
    public void searchedSong2(int s, string t) => OpenSong(s, t, merged: false);

    private void OpenSong(int s, string t, bool merged)
    {
        track = t;
        id = s;
        currentSongno = s;
        lrn = true;
        merge = merged;
    }

    public void startGamePlay() { }

    public void CloseSelectGame() { }

    public void tapToplayGame() { }

    public void tapToplayChallenge() { }

    /// <summary>End-time text "m:ss" of a run length in milliseconds; also shown on the pause panel.</summary>
    public string GetFormattedTime(int milliseconds)
    {
        var d = TimeSpan.FromMilliseconds(milliseconds);
        string text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}:{1:00}", (int)d.TotalMinutes, d.Seconds);
        SetText(P_EndTime, text);
        return text;
    }
}
