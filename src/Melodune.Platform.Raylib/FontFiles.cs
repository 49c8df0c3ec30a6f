namespace Melodune.Platform.Raylib;

/// <summary>The font files to load: regular and bold text faces and a face for the music glyphs.</summary>
public sealed record FontFiles(string? regular, string? bold, string? music)
{
    private static readonly string[] SystemRegular = { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf" };
    private static readonly string[] SystemBold = { "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf" };
    private static readonly string[] SystemMusic = { "/usr/share/fonts/truetype/freefont/FreeSerif.ttf" };

    /// <summary>
    /// Picks faces from the game's font folder by name (a "Bold" face, a serif or music face for the music
    /// glyphs, the remaining face for text), falling back to the system's copies of the same fonts.
    /// </summary>
    public static FontFiles Find(string? fontDirectory)
    {
        var files = fontDirectory is not null && Directory.Exists(fontDirectory)
            ? Directory.GetFiles(fontDirectory).Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)).Order(StringComparer.Ordinal).ToList()
            : new List<string>();
        static bool Has(string f, string word) => Path.GetFileName(f).Contains(word, StringComparison.OrdinalIgnoreCase);
        bool IsMusic(string f) => Has(f, "Music") || Has(f, "Symbol") || Has(f, "Serif") && !Has(f, "Sans");

        var music = files.FirstOrDefault(f => Has(f, "Music") || Has(f, "Symbol")) ?? files.FirstOrDefault(IsMusic);
        var text = files.Where(f => !IsMusic(f)).ToList();
        var bold = text.FirstOrDefault(f => Has(f, "Bold") && !Has(f, "Oblique") && !Has(f, "Italic"));
        var regular = text.FirstOrDefault(f => !Has(f, "Bold") && !Has(f, "Oblique") && !Has(f, "Italic") && Has(f, "Sans"))
            ?? text.FirstOrDefault(f => !Has(f, "Bold") && !Has(f, "Oblique") && !Has(f, "Italic"));

        static string? System(string[] candidates) => candidates.FirstOrDefault(File.Exists);
        regular ??= System(SystemRegular);
        return new FontFiles(regular, bold ?? System(SystemBold) ?? regular, music ?? System(SystemMusic));
    }
}
