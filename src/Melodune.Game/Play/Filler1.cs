namespace Melodune.Game.Play;

/// <summary>Fills the image on its object over three minutes of game time.</summary>
public sealed class Filler1 : Component
{
    protected override void FixedUpdate()
    {
        if (GetComponent<Image>() is { } image) image.fillAmount += Time.deltaTime * 0.0055555557f;
    }
}
