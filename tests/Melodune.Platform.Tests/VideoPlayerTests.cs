/*
 * Plays a tiny generated clip through VideoPlayer on a headless host and checks its events, the
 * frame shown and the unpacked pixels. The constructor writes the clip into a temporary content
 * folder and starts a host on it; xUnit creates the class anew for each test case, so no folder or
 * host is shared. Player wires up a player that logs its events as text, and the tests step the
 * host to move the clock. FramePixels both fills the clip and supplies the expected pictures.
 */
namespace Melodune.Platform.Tests;

public sealed class VideoPlayerTests : IDisposable
{
    /// <summary>
    /// Ten frames at ten a second make a clip of exactly 1.0 second, on which the tests' frame
    /// numbers and times rest.
    /// </summary>
    private const int Width = 3, Height = 2, Fps = 10, Frames = 10;
    private readonly string _content = Directory.CreateTempSubdirectory("melodune-video-").FullName;
    private readonly HeadlessHost _host;

    public VideoPlayerTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "Video"));
        // The inner using closes the file, so the clip is complete before a player loads it.
        using (var f = File.Create(Path.Combine(_content, "Video", "clip.mdv")))
            VideoFile.Write(f, Width, Height, Fps, Enumerable.Range(0, Frames).Select(FramePixels));
        _host = new HeadlessHost(new EngineOptions { contentRoot = _content });
    }

    public void Dispose()
    {
        // The host goes first, so that nothing it holds open in the folder can block the delete.
        _host.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    // Every frame differs from the last in some pixels and not in others, as an animation does.
    private static byte[] FramePixels(int k)
    {
        var px = new byte[Width * Height * 4];
        for (int i = 0; i < Width * Height; i++)
        {
            // Only pixel 0's red and the first row's green depend on k. With k up to 9 the largest
            // value is 225, so no cast wraps.
            px[i * 4] = (byte)(i == 0 ? k * 25 : 200);
            px[i * 4 + 1] = (byte)(i < 3 ? 255 - k : 7);
            px[i * 4 + 2] = (byte)(i * 40);
            px[i * 4 + 3] = 255;
        }
        return px;
    }

    private (VideoPlayer player, Image screen, List<string> events) Player(string clip = "Video/clip")
    {
        var go = new GameObject("video");
        var screen = go.AddComponent<Image>();
        var player = go.AddComponent<VideoPlayer>();
        player.clip = Resources.Load<VideoClip>(clip);
        player.targetImage = screen;
        var events = new List<string>();
        // The frame number in the text lets a test check in which engine frame an event came, not
        // just its order.
        player.prepareCompleted += p => events.Add($"prepared@{Time.frameCount}");
        player.playStarted += p => events.Add($"started@{Time.frameCount}");
        player.loopPointReached += p => events.Add($"end@{p.time:0.00}");
        player.errorReceived += (_, _) => events.Add("error");
        return (player, screen, events);
    }

    [Fact]
    public void A_prepared_clip_plays_frame_by_frame_on_the_game_clock_and_reports_its_end_once()
    {
        var (player, screen, events) = Player();
        _host.Step();
        Assert.Equal(1.0, player.length);
        player.Prepare();
        // Prepare only starts the work; it completes during the next Step, which is engine frame
        // 2.
        Assert.False(player.isPrepared);
        _host.Step();
        Assert.Equal(new[] { "prepared@2" }, events);
        Assert.True(player.isPrepared);
        Assert.NotNull(screen.sprite);

        // Play on a prepared clip raises playStarted before the next Step, hence started@2 below.
        player.Play();
        var shown = new List<long>();
        // The clip needs 60 steps; the ten extra ones would reveal a second end event or a frame
        // past the last.
        for (int i = 0; i < 70; i++)
        {
            _host.Step();
            shown.Add(player.frame);
        }

        Assert.Equal(new[] { "prepared@2", "started@2", "end@1.00" }, events);
        Assert.False(player.isPlaying);
        Assert.Equal(Frames - 1, player.frame);
        // Six engine frames per clip frame at 60 frames a second, every clip frame shown in turn.
        Assert.Equal(Enumerable.Range(0, Frames).Select(k => (long)k), shown.Distinct());
        Assert.Equal(6, shown.Count(f => f == 3));
        // Nothing has read the picture, so playing alone must not unpack any frame.
        Assert.Equal(0, player.decodedFrames);
    }

    [Fact]
    public void The_picture_is_unpacked_only_when_read_and_holds_the_frame_shown_even_after_a_loop()
    {
        var (player, screen, events) = Player();
        player.isLooping = true;
        // Play without Prepare also prepares the clip, and two steps are enough to show frame 0.
        player.Play();
        _host.Step(2);
        var stream = screen.sprite!.texture.stream!;
        Assert.Equal(FramePixels(0), stream.ReadPixels().ToArray());

        _host.StepSeconds(0.75);
        Assert.Equal(7, player.frame);
        Assert.Equal(FramePixels(7), stream.ReadPixels().ToArray());
        // Frame 0 was unpacked by the first read; reading frame 7 then unpacks 1 to 7 in turn,
        // which makes 8.
        Assert.Equal(8, player.decodedFrames);

        _host.StepSeconds(0.5);
        Assert.True(player.isPlaying);
        Assert.Single(events, e => e.StartsWith("end", StringComparison.Ordinal));
        // 0.75 + 0.5 seconds is 1.25, a quarter second into the second round, so frame 2. The
        // stream fetched before the loop must still serve it.
        Assert.Equal(2, player.frame);
        Assert.Equal(FramePixels(2), stream.ReadPixels().ToArray());
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("not a clip")]
    [InlineData("missing")]
    public void A_damaged_or_missing_clip_is_logged_and_never_reports_prepared(string damage)
    {
        var file = Path.Combine(_content, "Video", "bad.mdv");
        var good = File.ReadAllBytes(Path.Combine(_content, "Video", "clip.mdv"));
        // For "missing" neither line writes a file, so the load finds nothing.
        if (damage == "truncated") File.WriteAllBytes(file, good[..(good.Length - 5)]);
        if (damage == "not a clip") File.WriteAllText(file, "hello, this is text and not pictures");
        var (player, _, events) = Player("Video/bad");
        player.Play();
        _host.Step(30);

        Assert.False(player.isPlaying);
        // A file that is no clip is refused when loaded; a clip damaged inside fails as it is prepared.
        Assert.Equal(damage == "truncated" ? ["error"] : Array.Empty<string>(), events);
        // Only the truncated file still loads as a clip. The other two leave clip null, and Play
        // must cope with that without raising an event.
        Assert.Equal(damage != "truncated", player.clip is null);
        if (damage != "missing") Assert.NotEmpty(_host.LogLines(LogLevel.Error));
    }
}
