
namespace Melodune.Platform.Raylib;

/// <summary>
/// Font atlases for Latin, Latin-1 and Latin Extended-A text (regular and bold, at a small and a large size)
/// and a fallback face for the music glyphs. Glyphs are placed with the large atlas's advances at every size,
/// so measuring and drawing always agree.
/// </summary>
public sealed unsafe class FontSet : ITextMeasurer, IDisposable
{
    /// <summary>
    /// Kept in ascending order: the last tier supplies the advances and answers Has, and Draw picks
    /// only the first or the last.
    /// </summary>
    private static readonly int[] TierSizes = { 32, 96 };
    public static readonly int[] MusicGlyphs = { 0x266B, 0x266C, 0x1D160, 0x1D11E, 0x1D161, 0x1D15F };
    // Punctuation and the few symbols the menus use (play, close, settings, stars, pause bars, replay).
    private static readonly int[] ExtraText =
    {
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2212,
        0x2605, 0x2606, 0x2665, 0x266A, 0x25B6, 0x25C0, 0x2713, 0x2715, 0x2699, 0x2759, 0x275A, 0x21BB,
        0x25CF, 0x25C6, 0x2726,
    };

    private sealed class Face
    {
        public readonly Raylib_cs.Font[] tiers;
        public readonly Dictionary<int, int>[] index;

        public Face(string? file, int[] codepoints)
        {
            tiers = new Raylib_cs.Font[TierSizes.Length];
            index = new Dictionary<int, int>[TierSizes.Length];
            for (int t = 0; t < TierSizes.Length; t++)
            {
                var font = file is null ? RL.GetFontDefault() : RL.LoadFontEx(file, TierSizes[t], codepoints, codepoints.Length);
                owned = file is not null && font.Texture.Id != RL.GetFontDefault().Texture.Id;
                if (owned)
                {
                    RL.GenTextureMipmaps(ref font.Texture);
                    RL.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Trilinear);
                }
                tiers[t] = font;
                var map = new Dictionary<int, int>();
                for (int i = 0; i < font.GlyphCount; i++)
                {
                    var g = font.Glyphs[i];
                    // Text is drawn from the atlas: the copy of every glyph the loader keeps is megabytes never read.
                    if (owned && g.Image.Data != null)
                    {
                        RL.UnloadImage(g.Image);
                        font.Glyphs[i].Image = default;
                    }
                    // A codepoint the file lacks comes back as an empty glyph.
                    if (g.AdvanceX == 0 && font.Recs[i].Width == 0) continue;
                    map.TryAdd(g.Value, i);
                }
                index[t] = map;
            }
        }

        public bool owned;
        public bool Has(int cp) => index[^1].ContainsKey(cp);
    }

    private readonly Face _regular, _bold, _music;
    private readonly bool _syntheticBold;

    public FontSet(FontFiles files)
    {
        var text = Enumerable.Range(0x20, 0x180 - 0x20).Concat(ExtraText).ToArray();
        _regular = new Face(files.regular, text);
        // Without a separate bold file both styles share one Face, and Draw thickens the strokes
        // itself.
        _syntheticBold = files.bold is null || files.bold == files.regular;
        _bold = _syntheticBold ? _regular : new Face(files.bold, text);
        _music = new Face(files.music, MusicGlyphs);
        this.files = files;
    }

    public FontFiles files { get; }

    /// <summary>
    /// Tries the text face, then the music face, and otherwise substitutes a question mark. The
    /// substitute is not checked: if the face lacks it too, it takes no width and draws nothing.
    /// </summary>
    private (Face face, int cp) Resolve(int cp, bool bold)
    {
        var face = bold ? _bold : _regular;
        if (face.Has(cp)) return (face, cp);
        if (_music.Has(cp)) return (_music, cp);
        return (face, '?');
    }

    private float Advance(Face face, int cp, float size)
    {
        int t = TierSizes.Length - 1;
        var font = face.tiers[t];
        if (!face.index[t].TryGetValue(cp, out int i)) return 0;
        // Fonts may carry no advance, as raylib's built-in one does; the glyph's width stands in.
        // An advance of 48 in a 96 atlas becomes 12 at size 24.
        float adv = font.Glyphs[i].AdvanceX != 0 ? font.Glyphs[i].AdvanceX : font.Recs[i].Width;
        return adv * size / font.BaseSize;
    }

    public float Width(string s, bool bold, float size)
    {
        float w = 0;
        foreach (var rune in s.EnumerateRunes())
        {
            var (face, cp) = Resolve(rune.Value, bold);
            w += Advance(face, cp, size);
        }
        return w;
    }

    /// <summary>
    /// The height is that of a single line, whatever the text holds.
    /// </summary>
    public Vector2 Measure(string text, int fontSize, FontStyle style) =>
        new(Width(text, style == FontStyle.Bold, fontSize), fontSize * TextLayout.LineHeight);

    /// <summary>Draws one line with its top left at <paramref name="topLeft"/> (window pixels).</summary>
    public void Draw(string s, Vector2 topLeft, float size, bool bold, Raylib_cs.Color tint)
    {
        // The small atlas serves sizes up to 40 (32 × 1.25), slightly enlarged; anything above
        // uses the large one.
        int tier = size <= TierSizes[0] * 1.25f ? 0 : TierSizes.Length - 1;
        float x = topLeft.X;
        // Lines are 1.2 em tall; the glyphs sit in the middle of that box.
        float y = topLeft.Y + size * (TextLayout.LineHeight - 1) / 2;
        foreach (var rune in s.EnumerateRunes())
        {
            var (face, cp) = Resolve(rune.Value, bold);
            DrawGlyph(face, tier, cp, new Vector2(x, y), size, tint);
            // Fakes bold with a second copy shifted right by a 24th of the size, at least one
            // pixel: 2 pixels at size 48. The advance stays the same, so Width still agrees.
            if (bold && _syntheticBold) DrawGlyph(face, tier, cp, new Vector2(x + MathF.Max(1, size / 24), y), size, tint);
            x += Advance(face, cp, size);
        }
    }

    private static void DrawGlyph(Face face, int tier, int cp, Vector2 pos, float size, Raylib_cs.Color tint)
    {
        if (cp == ' ' || !face.index[tier].TryGetValue(cp, out int i)) return;
        var font = face.tiers[tier];
        float k = size / font.BaseSize;
        var g = font.Glyphs[i];
        var r = font.Recs[i];
        float pad = font.GlyphPadding;
        // Takes in the padding around the glyph so that filtered edges are not cut off; the
        // destination moves back by the same scaled padding, leaving the glyph in place.
        var src = new Raylib_cs.Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        var dst = new Raylib_cs.Rectangle(pos.X + (g.OffsetX - pad) * k, pos.Y + (g.OffsetY - pad) * k, src.Width * k, src.Height * k);
        RL.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0, tint);
    }

    public void Dispose()
    {
        // Distinct frees a Face shared by regular and bold only once.
        foreach (var face in new[] { _regular, _bold, _music }.Distinct())
            if (face.owned)
                foreach (var f in face.tiers) RL.UnloadFont(f);
    }
}
