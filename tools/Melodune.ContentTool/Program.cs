/*
 * Runs one command, chosen by the first argument, and returns 0 when it finishes or 2 after
 * printing the usage. The generate command builds the catalogue from the authored songs and passes
 * it to Generate, which clears old output and writes charts, songs, effects, pictures and the
 * intro clip; the theme pictures follow. The themes and intro commands redo one of those steps
 * alone, while render and stats synthesize audio from the same sources without touching the
 * content folder.
 */
using System.Diagnostics;
using Melodune.ContentTool;
using Melodune.Synth;
using SkiaSharp;

// Melodune content tool.
//   generate [--out CONTENT_DIR]     regenerate the game's content from the authored songs (deterministic)
//   render NAME OUT.wav              render a song (track id) or a sound effect (tap, menu, …) to a WAV file
//   stats                            render every song and print its length, peak, RMS and render time
//   themes [--out CONTENT_DIR]       draw the menus' theme pictures only (generate draws them too)
//   intro [--out CONTENT_DIR]        make only the intro clip (Video/intro.mdv)
string repo = ContentPaths.RepoRoot();
string songsDir = Path.Combine(repo, "tools", "Melodune.ContentTool", "Songs");
string content = Path.Combine(repo, "src", "Melodune.Game", "Content");
// The option counts only directly after the command. Its path is resolved against the working
// directory, while the default lies under the repository root.
if (args.Length >= 3 && args[1] == "--out") content = Path.GetFullPath(args[2]);

// With no arguments the value is null, which matches no case and ends at the usage text. So does
// icon or render with the wrong number of arguments, because of their guards.
switch (args.FirstOrDefault())
{
    case "generate":
        Generate(Catalogue.Build(songsDir), content);
        ThemeArt.Render(Path.Combine(content, "Themes"));
        return 0;
    case "themes":
        ThemeArt.Render(Path.Combine(content, "Themes"));
        return 0;
    case "intro":
        using (var face = SKTypeface.FromFile(Path.Combine(content, "Fonts", "DejaVuSans-Bold.ttf")))
            IntroClip.Write(Path.Combine(content, "Video", "intro" + Melodune.Platform.VideoFile.Extension), face);
        Console.WriteLine("wrote the intro clip");
        return 0;
    case "icon" when args.Length == 2:
        AppIcon.Render(Path.GetFullPath(args[1]));
        Console.WriteLine($"wrote {AppIcon.Sizes.Length} icon sizes into {args[1]}");
        return 0;
    case "render" when args.Length == 3:
        var built = Catalogue.Build(songsDir);
        // Effect names are tried first, so a track id equal to one would render the effect. Single
        // throws when no song, or more than one, has the track id.
        float[] samples = SoundEffects.Names.Contains(args[1])
            ? SoundEffects.Render(args[1], AudioCache.SampleRate)
            : SongRenderer.Render(built.Single(b => b.Record.Track == args[1]).Music, AudioCache.SampleRate);
        using (var file = File.Create(args[2])) WavFile.Write(file, samples, AudioCache.SampleRate, 2);
        Console.WriteLine($"wrote {args[2]}");
        return 0;
    case "stats":
        foreach (var b in Catalogue.Build(songsDir, lenient: true))
        {
            // Only the synthesis is timed, not the building of the catalogue.
            var watch = Stopwatch.StartNew();
            var s = SongRenderer.Render(b.Music, AudioCache.SampleRate);
            watch.Stop();
            double sum = 0; float peak = 0;
            foreach (float v in s) { sum += v * v; peak = Math.Max(peak, Math.Abs(v)); }
            // The mean square is already a power, so the factor is 10 and no square root is
            // needed: a steady level of 0.5 gives 0.25, or about -6.02 dB. Silence gives minus
            // infinity.
            double rmsDb = 10 * Math.Log10(sum / s.Length);
            Console.WriteLine($"{b.Record.Track} {b.Record.Title,-28} {b.Music.DurationSeconds,7:0.00}s {b.Record.Lyrics.Count,3} lines  peak {peak:0.000}  rms {rmsDb:0.00} dBFS  {watch.ElapsedMilliseconds} ms");
        }
        return 0;
    default:
        Console.Error.WriteLine("usage: Melodune.ContentTool generate [--out CONTENT_DIR] | themes [--out CONTENT_DIR] | intro [--out CONTENT_DIR] | icon OUT_DIR | render NAME OUT.wav | stats");
        return 2;
}

static void Generate(List<Catalogue.Built> built, string content)
{
    string data = Path.Combine(content, "Data"), songs = Path.Combine(content, "Songs"),
        pics = Path.Combine(content, "Pics"), sounds = Path.Combine(content, "Sounds");
    foreach (var dir in new[] { data, songs, pics, sounds }) Directory.CreateDirectory(dir);
    // Deleting first keeps songs, pictures and effects that have left the catalogue from
    // lingering. Only files directly in these folders with these endings go; others stay.
    foreach (var stale in Directory.GetFiles(songs, "*" + AudioCache.SongSuffix).Concat(Directory.GetFiles(pics, "*.png")).Concat(Directory.GetFiles(sounds, "*" + AudioCache.EffectSuffix)))
        File.Delete(stale);

    File.WriteAllText(Path.Combine(data, "MyData.json"), ChartWriter.Write([.. built.Select(b => b.Record)]));
    foreach (var b in built) File.WriteAllText(Path.Combine(songs, b.Record.Track + AudioCache.SongSuffix), b.Music.ToJson() + "\n");
    // An effect's file holds just its name, not samples. The name goes into the JSON unescaped, so
    // it must contain no quotes or backslashes.
    foreach (var name in SoundEffects.Names) File.WriteAllText(Path.Combine(sounds, name + AudioCache.EffectSuffix), $"{{\"effect\":\"{name}\"}}\n");

    // The font comes from the folder being written to, so a folder given with --out must already
    // hold it.
    using var bold = SKTypeface.FromFile(Path.Combine(content, "Fonts", "DejaVuSans-Bold.ttf"))
        ?? throw new FileNotFoundException("Fonts/DejaVuSans-Bold.ttf is missing from the content folder");
    for (int i = 0; i < built.Count; i++)
        File.WriteAllBytes(Path.Combine(pics, built[i].Record.Track + ".png"), CoverArt.Render(built[i].Record.Track, built[i].Record.Title, i, bold));
    // Bundle numbers start past the songs' own 0 to Count - 1: with 10 songs the bundles get 11,
    // 14, 17 and so on. Adding a song therefore shifts the number each bundle's cover is drawn
    // with.
    for (int k = 0; k < Catalogue.BundleIds.Length; k++)
        File.WriteAllBytes(Path.Combine(pics, Catalogue.BundleIds[k] + ".png"), CoverArt.Render(Catalogue.BundleIds[k], $"Mix {k + 1}", built.Count + 3 * k + 1, bold));
    IntroClip.Write(Path.Combine(content, "Video", "intro" + Melodune.Platform.VideoFile.Extension), bold);
    Console.WriteLine($"generated {built.Count} songs, {SoundEffects.Names.Count} sounds and {built.Count + Catalogue.BundleIds.Length} pictures in {content}");
}
