namespace Melodune.Game.Session;

/// <summary>What a song row does to the panels' song pictures when it opens its song.</summary>
public static class SongPictures
{
    public static void Show(ButtonManager bm, Sprite? picture)
    {
        foreach (var slot in new[] { bm.S_SongImage, bm.H_SongImage, bm.G_SongImage })
        {
            slot.gameObject.SetActive(picture is not null);
            slot.sprite = picture;
            // A picture shows in its own colours.
            slot.color = Color.white;
        }
    }
}
