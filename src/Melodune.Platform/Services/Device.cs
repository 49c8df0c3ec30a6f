namespace Melodune.Platform;

/// <summary>Device feedback. On the desktop a vibration is a short shake of the play view.</summary>
public static class Device
{
    /// <summary>Vibrates for <paramref name="milliseconds"/>.</summary>
    public static void Vibrate(long milliseconds) => Engine.Current.App.Shake(milliseconds / 1000f);

    /// <summary>The device's default vibration.</summary>
    public static void Vibrate() => Vibrate(150);
}
