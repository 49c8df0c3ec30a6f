/*
 * Feeds ResourceStore and RegularFile paths and files that could lead outside the content folder,
 * loop or block, and checks that each ends in null, an unknown length or an exception. Content
 * writes files below the Content folder, Store opens that folder with a log, and the log's
 * captured entries show that a problem was reported.
 */
using System.Buffers.Binary;
using System.Diagnostics;

namespace Melodune.Platform.Tests;

/// <summary>Content and outside files that are not what they should be are errors or missing resources, never a hang.</summary>
public sealed class HostileFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("melodune-hostile-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Content(string relative, byte[] bytes)
    {
        var path = Path.Combine(_dir, "Content", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private ResourceStore Store(LogHub log) => new(Path.Combine(_dir, "Content"), log);

    [Theory]
    [InlineData("../secret")]
    [InlineData("Songs/../../secret")]
    [InlineData("/etc/hostname")]
    [InlineData("Songs/a\0b")]
    public void A_path_that_leaves_the_content_folder_is_not_read(string path)
    {
        // Sits just above Content, where both "../secret" and "Songs/../../secret" lead, so null
        // cannot come from the file being absent.
        File.WriteAllText(Path.Combine(_dir, "secret.txt"), "outside");
        Content("Songs/inside.txt", "inside"u8.ToArray());
        using var log = new LogHub(null, echoToConsole: false);
        var store = Store(log);

        Assert.Null(store.Load<TextAsset>(path));
        // Shows that the store still works after a refusal and can read an ordinary path.
        Assert.Equal("inside", store.Load<TextAsset>("Songs/inside")!.text);
        Assert.Contains(log.captured, e => e.message.Contains("outside the content folder"));
    }

    /// <summary>
    /// Makes 44 bytes: a 12-byte RIFF start, a 24-byte format chunk and the 8-byte header of a junk
    /// chunk that claims junkSize bytes but has none. There is no data chunk to find.
    /// </summary>
    private static byte[] Wav(uint junkSize)
    {
        var b = new byte[12 + 8 + 16 + 8];
        "RIFF"u8.CopyTo(b);
        "WAVE"u8.CopyTo(b.AsSpan(8));
        "fmt "u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(16), 16);
        // The byte rate, 8 bytes into the format body that starts at 20. It is filled in so that
        // the unknown length comes from the damaged chunk and not from a missing rate.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), 176400);
        "junk"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(40), junkSize);
        return b;
    }

    [Theory]
    [InlineData(0xFFFFFFF0u)] // -16 as a signed size: a walk backwards
    [InlineData(0xFFFFFFFFu)]
    [InlineData(0x7FFFFFFFu)] // past the end of the file
    public void A_wav_with_a_damaged_chunk_size_has_no_known_length_and_does_not_loop(uint size)
    {
        Content("Songs/bad.wav", Wav(size));
        using var log = new LogHub(null, echoToConsole: false);
        var clip = Store(log).Load<AudioClip>("Songs/bad");

        Assert.NotNull(clip);
        // The clip is still returned; only its length is given up, as 0, with a log entry.
        Assert.Equal(0, clip.length);
        Assert.Contains(log.captured, e => e.message.Contains("unknown"));
    }

    [Fact]
    public void A_named_pipe_a_folder_an_oversized_file_and_a_device_are_errors_at_once()
    {
        var fifo = Path.Combine(_dir, "pipe");
        Process.Start("mkfifo", fifo)!.WaitForExit();
        var big = Path.Combine(_dir, "big");
        File.WriteAllBytes(big, new byte[2048]);

        // Opening a pipe for reading normally waits for a writer, and none comes here, so the
        // refusal has to happen without such a wait.
        Assert.Contains("not a regular file", Assert.Throws<IOException>(() => RegularFile.ReadAllText(fifo)).Message);
        Assert.Contains("folder", Assert.Throws<IOException>(() => RegularFile.ReadAllText(_dir)).Message);
        Assert.Contains("larger", Assert.Throws<IOException>(() => RegularFile.ReadAllText(big, maxBytes: 1024)).Message);
        // The device reports no useful size and never ends, so the limit has to hold for the bytes
        // actually read.
        Assert.Contains("larger", Assert.Throws<IOException>(() => RegularFile.ReadAllText("/dev/zero", maxBytes: 1 << 20)).Message);
        Assert.Throws<FileNotFoundException>(() => RegularFile.ReadAllText(Path.Combine(_dir, "none")));
        // The same file that fails at a limit of 1024 is read whole under the default limit.
        Assert.Equal(2048, RegularFile.ReadAllBytes(big).Length);
    }
}
