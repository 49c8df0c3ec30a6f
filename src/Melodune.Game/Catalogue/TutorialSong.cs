/*
 * Shows one chart song as a tutorial reward row; database calls Setup on each new row and later
 * finds the row by its track to remove it.
 */
using Melodune.Game.Play;

namespace Melodune.Game.Catalogue;

/// <summary>A song of the tutorial reward list.</summary>
public sealed class TutorialSong : Component
{
    public ReadData.Song? song;
    public Image? songImg;
    public Text? SongName;
    public string track = "";
    public GameObject? masterParent;

    public void Setup(GameObject? parent, ReadData.Song s)
    {
        masterParent = parent;
        Debug.Log("tut song Setup");
        song = s;
        track = s.track;
        if (SongName is not null) SongName.text = s.title;
        // Without a picture for the track, the sprite and colour stay as they were.
        if (SongArt.Load(track) is { } picture && songImg is not null)
        {
            songImg.sprite = picture;
            songImg.color = Color.white;
        }
    }
}
