namespace Melodune.Game.Scenes;

/// <summary>A short notice over the bottom of the screen that no video is ready; it closes itself.</summary>
internal static class NoAdsNotice
{
    public static GameObject Build(Transform canvas) =>
        SelfClosingNotice.Build(canvas, "NoAdsPopUP", "No video ready right now. Try again in a moment.", 320, 150);
}
