using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Melodune.Synth;

namespace Melodune.Game.Tests.Catalogue.Imports;

/// <summary>
/// A shipped song rendered by our own synthesizer, its lines written as an LRC, and the audio encoded at test
/// time by the system's encoders (lame, oggenc, flac) into the formats players bring.
/// </summary>
public sealed class SynthSongFixture : IDisposable
{
    /// <summary>The shortest shipped song, so every format renders and plays quickly.</summary>
    public const string Track = "b3fe8f0f89776c2ece0b";

    public string folder { get; } = Directory.CreateTempSubdirectory("melodune-import-fixture-").FullName;
    public string wav { get; }
    public string lrc { get; }
    /// <summary>The LRC's lines: start in seconds and text, in song order.</summary>
    public IReadOnlyList<(double start, string text)> lines { get; }

    public SynthSongFixture()
    {
        string description = Path.Combine(ContentRoot.Path, "Songs", Track + AudioCache.SongSuffix);
        wav = Path.Combine(folder, "song.wav");
        File.Copy(AudioCache.GetOrRender(description, Path.Combine(folder, "render")), wav);
        using var chart = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentRoot.Path, "Data", "MyData.json")));
        var record = chart.RootElement.EnumerateArray().First(r => r.GetProperty("track").GetString() == Track);
        lines = record.GetProperty("lyrics").EnumerateArray()
            .Select(l => ((double)Game.Play.LyricTimeText.TryParse(l.GetProperty("t").GetString()!)!, l.GetProperty("x").GetString()!)).ToList();
        lrc = Path.Combine(folder, "song.lrc");
        File.WriteAllText(lrc, "[ti:Fixture Song]\n[ar:Our Synth]\n" + string.Join("\n", lines.Select(l =>
            string.Create(CultureInfo.InvariantCulture, $"[{(int)l.start / 60:00}:{l.start % 60:00.00}]{l.text}"))));
    }

    /// <summary>The song in <paramref name="format"/> ("wav", "ogg", "mp3", "mp3-mono-22k", "flac"), encoded once.</summary>
    public string Encoded(string format)
    {
        string target = Path.Combine(folder, format, "song." + format.Split('-')[0]);
        if (File.Exists(target)) return target;
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        switch (format)
        {
            case "wav": File.Copy(wav, target); break;
            case "ogg": Run("oggenc", "-Q", "-q", "3", "-o", target, wav); break;
            case "mp3": Run("lame", "--quiet", "-b", "128", wav, target); break;
            case "mp3-mono-22k": Run("lame", "--quiet", "-m", "m", "--resample", "22.05", "-b", "64", wav, target); break;
            case "flac": Run("flac", "--silent", "-o", target, wav); break;
            default: throw new ArgumentException(format);
        }
        return target;
    }

    private static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start) ?? throw new InvalidOperationException(program + " did not start (scripts/packages.sh ensure_test_tools installs it)");
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} failed: {err}");
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
