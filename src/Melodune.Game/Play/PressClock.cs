namespace Melodune.Game.Play;

/// <summary>
/// Where a press falls on the song. A press carries the moment it happened on the engine's unscaled clock (a key
/// or touch between two frames); the song's position then is its position at this frame less the time since,
/// at its pitch. A tile's time in the "perfect" zone at that moment follows from where the tile lies, not from
/// frames counted: the song second at which its near edge meets the zone's far side is fixed by its depth.
/// </summary>
public static class PressClock
{
    /// <summary>The song's position, in seconds, at <paramref name="at"/> on the engine's unscaled clock.</summary>
    public static double SongTimeAt(double at)
    {
        double since = Math.Max(0, Time.unscaledTimeAsDouble - at);
        if (IRunHost.Current?.music is { isPlaying: true } music) return music.timeExact - since * music.pitch;
        // No song running (a field without one): the bar's own travel stands for it.
        var bar = BarManager.instance;
        if (bar is null || bar.speed <= 0) return 0;
        return (bar.transform.position.Z - bar.depthAtSongStart) / bar.speed - (bar.isActiveAndEnabled ? since * Time.timeScale : 0);
    }

    /// <summary>
    /// Seconds the tile has spent in the "perfect" zone at <paramref name="at"/>, counted from its exact
    /// crossing: negative before it meets the zone, beyond the zone's length once it has left. Null for a field
    /// with no zone or a tile with no collider.
    /// </summary>
    public static double? ZoneTimeAt(OnTouch tile, double at)
    {
        var bar = BarManager.instance;
        if (bar is null || bar.speed <= 0 || bar.PerfectZone is not { } zone || tile.GetComponent<Collider>() is not { } own) return null;
        double farSide = zone.bounds.max.Z - bar.transform.position.Z;
        double meets = (own.bounds.min.Z - farSide - bar.depthAtSongStart) / bar.speed;
        return SongTimeAt(at) - meets;
    }

    /// <summary>The zone time a press is judged by: 0 before the zone or after it, as the tile's own timer reads.</summary>
    public static float JudgedZoneTime(double zoneTime) =>
        zoneTime > 0 && zoneTime < Models.Run.ZoneTo ? (float)zoneTime : 0f;
}
