namespace Melodune.Platform;

public sealed partial class Engine
{
    // Farther apart than this, the field jumps to the song at once; closer, it closes a tenth of the gap a frame
    // (the device's position is read off buffers of a few ms, so it is not steady enough to follow exactly).
    private const double SongJumpSeconds = 0.030;
    private const double SongFollowPerFrame = 0.1;
    // A device's answer beyond this is not believed for one frame (the fixed steps of a frame are capped too;
    // what they leave is caught up in the frames after).
    private const double SongCatchUpLimit = 10.0;

    /// <summary>
    /// The frame's real seconds while the leading song plays: as far as the song has moved, not the capped frame
    /// time. A device does not stop for a long frame, so neither does the song's clock, and the field follows it.
    /// </summary>
    private float FollowSong(AudioSource song, float capped, double uncapped)
    {
        if (!song.isPlaying || song.pitch <= 0 || song.clip is null) return capped;
        double pitch = song.pitch, now = song.timeExact;
        double expected = now + uncapped * pitch;
        double heard = Backend.HeardTime(song) ?? expected;
        double gap = heard - expected;
        double target = expected + gap * SongFollowPerFrame;
        if (Math.Abs(gap) > SongJumpSeconds) target = heard;
        if (uncapped > capped + 1e-9 || Math.Abs(gap) > SongJumpSeconds) Time.songCatchUps++;
        return (float)Math.Clamp((target - now) / pitch, 0, SongCatchUpLimit);
    }
}
