/*
 * Builds a rating pill under the given parent and hands its image, label, colour bands and song
 * source to a RatingTag on the holder above it.
 */
using Melodune.Game.Models;
using Melodune.Game.Session;
using Melodune.Game.UiKit;

namespace Melodune.Game.Scenes;

/// <summary>The rating pill of the rows, the mode panel and the single-song pop-up.</summary>
internal static class Rating
{
    public static RatingTag Tag(Transform parent, Func<ChartRecord?> song, float anchorX, float anchorY, float x, float y, float width, float height,
        FieldLayout? layout = null, int size = Palette.Small - 10)
    {
        var holder = Ui.Node(parent, "Rating");
        ((RectTransform)holder.transform).At(anchorX, anchorY, x, y, width, height);
        var tag = holder.AddComponent<RatingTag>();
        tag.pill = Ui.Box(holder.transform, "Pill", Palette.Bands[0], height / 2).Fill();
        tag.label = Ui.Label(tag.pill.transform, "Value", "", size, Palette.TextMain, style: FontStyle.Bold).Fill();
        // Passed as a function, since a row's tag is built before the row has a record.
        tag.song = song;
        tag.layout = layout;
        tag.bands = Palette.Bands;
        // Hiding the pill alone leaves the holder, and so its component, active.
        tag.pill.gameObject.SetActive(false);
        return tag;
    }
}
