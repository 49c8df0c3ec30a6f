namespace Melodune.Game.Scenes;

/// <summary>A short notice that a save reached the server but this device could not keep its own copy; it closes itself.</summary>
internal static class DeviceCopyNotice
{
    public const string Message = "This device could not keep a copy of your progress. It was sent to the server; check the free space of the disk.";

    public static GameObject Build(Transform canvas) => SelfClosingNotice.Build(canvas, "DeviceCopyNotice", Message, 480, 190);
}
