using Melodune.Game.Play;
using Melodune.Game.Session;

namespace Melodune.Game.Automation;

/// <summary>Opens one chart record on the first frame the session controller is up, then goes away.</summary>
public sealed class SongAtStart : Component
{
    public int record;
    private bool _sceneSeen;

    protected override void Update()
    {
        if (ButtonManager.instance is not { } bm || ReadData.instance is not { } chart) return;
        // A row can be tapped only once the scene is on screen: the song opens a frame after the scene's first,
        // not in the frame that starts the whole scene.
        if (!_sceneSeen)
        {
            _sceneSeen = true;
            return;
        }
        Open(bm, chart, record);
        Destroy(gameObject);
    }

    /// <summary>Opens chart record <paramref name="record"/> as its song row would.</summary>
    public static void Open(ButtonManager bm, ReadData chart, int record)
    {
        var song = chart.Record(record);
        if (!song.exists)
        {
            Debug.LogError($"Record {record} is not in the chart; no song opened");
            return;
        }
        SongPictures.Show(bm, Resources.Load<Sprite>("Pics/" + song.track));
        if (song.combine) bm.searchedSong(record, song.track);
        else bm.searchedSong2(record, song.track);
    }
}
