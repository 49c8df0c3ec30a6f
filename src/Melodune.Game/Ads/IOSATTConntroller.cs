namespace Melodune.Game.Ads;

/// <summary>The place of the phone's tracking-consent request; the desktop build asks for none.</summary>
public sealed class IOSATTConntroller : Component
{
    protected override void Awake() { }
}
