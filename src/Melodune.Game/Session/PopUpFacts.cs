using Melodune.Game.Models;

namespace Melodune.Game.Session;

/// <summary>The single-song pop-up's line beside the rating: the lengths of the song's two runs.</summary>
public sealed class PopUpFacts : Component
{
    private IndividualDisplay? _display;
    private Text? _line;
    private ChartRecord? _shown;

    public void Set(IndividualDisplay display, Text line) => (_display, _line) = (display, line);

    protected override void LateUpdate()
    {
        var song = _display?.record;
        if (ReferenceEquals(song, _shown) || _line is null) return;
        _shown = song;
        _line.text = song is null ? "" : $"Rockstar {ModeFacts.Length(song.introLength)}  \u00B7  Legend {ModeFacts.Length(song.songDurationms)}";
    }
}
