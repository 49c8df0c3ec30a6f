
namespace Melodune.Game.Play;

/// <summary>The three lane labels of a row; in a Rockstar run only the answer's label shows text.</summary>
public sealed class TileText : Component
{
    public Text[] lyricsText = new Text[3];
    public int correct;

    protected override void Update()
    {
        if (!RunState.Current.play.lrn) return;
        for (int j = 0; j < lyricsText.Length; j++)
        {
            if (j == correct) continue;
            var label = lyricsText[j];
            if (IsAlive(label)) label.text = "";
        }
    }
}
