using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Quillora.Engine;

// The renderer's fonts: glyph atlases rasterised off the window's thread, then uploaded.
public sealed unsafe partial class RaylibRenderer
{
    // A capital's height as a share of the font size: how tall text looks, for the small-text report.
    private readonly float _capHeight;

    private static float CapHeight(Font font)
    {
        var i = Raylib.GetGlyphIndex(font, 'H');
        return font.BaseSize > 0 && i >= 0 && i < font.GlyphCount ? font.Recs[i].Height / font.BaseSize : 0.7f;
    }

    /// <summary>
    /// Rasterises the glyph atlases on worker threads. This is plain CPU work, so it can run while the
    /// window is still opening; a missing or unreadable font surfaces when the task is awaited.
    /// </summary>
    /// <param name="extraGlyphs">The characters beyond printable ASCII that the game's texts use; only these are rasterised.</param>
    public static Task<PreparedFont[]> PrepareFonts(string regularFontPath, string boldFontPath, string extraGlyphs = "")
    {
        var codepoints = Codepoints(extraGlyphs);
        var jobs = new[]
        {
            Task.Run(() => Rasterise(regularFontPath, LargeAtlasSize, codepoints)),
            Task.Run(() => Rasterise(regularFontPath, SmallAtlasSize, codepoints)),
            Task.Run(() => Rasterise(boldFontPath, LargeAtlasSize, codepoints)),
            Task.Run(() => Rasterise(boldFontPath, SmallAtlasSize, codepoints)),
        };
        return Task.WhenAll(jobs);
    }

    /// <summary>Glyphs and their atlas image, made off the window's thread and not yet on the GPU.</summary>
    public sealed class PreparedFont
    {
        internal GlyphInfo* Glyphs;
        internal Rectangle* Recs;
        internal RlImage Atlas;
        internal int Size;
        internal int Count;
    }

    private const int GlyphPadding = 4;

    private static PreparedFont Rasterise(string path, int size, int[] codepoints)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new MissingResourceException($"The font \"{path}\" is missing. Reinstall the game.");
        }
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null)
            throw new MissingResourceException($"The font \"{path}\" could not be read. Reinstall the game.");
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        // Unlike raylib, no glyph keeps an image of its own: text is drawn and measured from the atlas
        // alone and nothing draws text into an image, so a copy of every glyph would only take memory.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        atlas.Height = UsedRows(recs, codepoints.Length, atlas.Height);
        return new PreparedFont { Glyphs = glyphs, Recs = recs, Atlas = atlas, Size = size, Count = codepoints.Length };
    }

    private static Font Upload(PreparedFont p)
    {
        var font = new Font
        {
            BaseSize = p.Size,
            GlyphCount = p.Count,
            GlyphPadding = GlyphPadding,
            Glyphs = p.Glyphs,
            Recs = p.Recs,
            Texture = Raylib.LoadTextureFromImage(p.Atlas),
        };
        Raylib.UnloadImage(p.Atlas);
        // No mipmaps: with a second atlas for small text, bilinear alone reads well, and building
        // mipmaps costs most of start-up under software rendering.
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>
    /// The rows of an atlas its glyphs reach, with the padding text samples below the lowest one and as
    /// much again. raylib packs glyphs in rows from the top into a square, which leaves the large atlas
    /// half empty; uploading only these rows halves its upload at start-up and its memory. The rows are
    /// the image's first ones, and texture coordinates come from the texture's own size, so nothing
    /// drawn from it changes.
    /// </summary>
    private static int UsedRows(Rectangle* recs, int count, int height)
    {
        var bottom = 0f;
        for (var i = 0; i < count; i++) bottom = Math.Max(bottom, recs[i].Y + recs[i].Height);
        var rows = ((int)MathF.Ceiling(bottom) + 2 * GlyphPadding + 7) / 8 * 8;
        return Math.Clamp(rows, 1, height);
    }

    /// <summary>Printable ASCII, then each further character of <paramref name="extraGlyphs"/> once.</summary>
    public static int[] Codepoints(string extraGlyphs)
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        foreach (var rune in extraGlyphs.EnumerateRunes())
            if (!list.Contains(rune.Value)) list.Add(rune.Value);
        return list.ToArray();
    }
}
