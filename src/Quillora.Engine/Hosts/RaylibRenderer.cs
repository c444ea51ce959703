using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;

namespace Quillora.Engine;

/// <summary>
/// Draws the scene with Raylib: objects in child order, each object's components in order.
/// Nothing on the draw path allocates, so a steady frame leaves the garbage collector alone.
/// </summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    public const int LargeAtlasSize = 96;
    public const int SmallAtlasSize = 32;

    private readonly Font[] _regular = new Font[2];
    private readonly Font[] _bold = new Font[2];
    private readonly List<TextureData> _uploaded = new();
    // Outlines of the shape being drawn at a few insets, with their outward directions.
    private readonly Vector2[] _ringA = new Vector2[MaxOutline], _ringB = new Vector2[MaxOutline], _ringC = new Vector2[MaxOutline], _ringD = new Vector2[MaxOutline];
    private readonly Vector2[] _dirA = new Vector2[MaxOutline], _dirB = new Vector2[MaxOutline], _dirC = new Vector2[MaxOutline], _dirD = new Vector2[MaxOutline];
    private readonly ShadowProfiles _shadows = new();
    private readonly Vector2[] _poly = new Vector2[16], _polyIn = new Vector2[16], _polyOut = new Vector2[16];
    private int _screenW, _screenH;
    private byte[] _line = new byte[128];

    /// <summary>Told of each text drawn, with the height of its capitals in pixels as drawn (for the small-text report).</summary>
    public SmallTextReport? SmallText { get; set; }

    /// <summary>Where a texture the GL refused is told.</summary>
    public DebugLog Log { get; set; } = new();

    /// <summary>Loads the fonts; the window must exist. A missing or unreadable font stops the game.</summary>
    public RaylibRenderer(string regularFontPath, string boldFontPath, string extraGlyphs = "")
        : this(PrepareFonts(regularFontPath, boldFontPath, extraGlyphs))
    {
    }

    /// <summary>Takes fonts rasterised ahead of time; only the texture upload happens here, on the window's thread.</summary>
    public RaylibRenderer(Task<PreparedFont[]> fonts)
    {
        var prepared = fonts.GetAwaiter().GetResult();
        _regular[0] = Upload(prepared[0]);
        _regular[1] = Upload(prepared[1]);
        _bold[0] = Upload(prepared[2]);
        _bold[1] = Upload(prepared[3]);
        _ownBox = OwnBox;
        _capHeight = CapHeight(_regular[1]);
    }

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

    /// <summary>
    /// Draws the frame; call between BeginDrawing and EndDrawing. A small change since the last frame
    /// redraws only what it touches, unless <paramref name="full"/> asks for every pixel afresh
    /// (a resize, an expose, a screenshot, a benchmark of whole frames).
    /// </summary>
    public void Draw(GameEngine engine, Color background, bool full = false)
    {
        _screenW = engine.ScreenWidth;
        _screenH = engine.ScreenHeight;
        PixelProjection.Apply(_screenW, _screenH);
        _look = ButtonLook.Normal;
        // A whole frame shows everything on screen: the report keeps what the latest one drew.
        if (full) SmallText?.Clear();
        var since = _drawnVersion;
        _boxesRecorded = false;
        _drawnVersion = engine.DrawVersion;
        LastDrawClipped = false;
        LastChange = null;
        // After a resize or a new screen colour the back buffer holds nothing a change can be drawn onto.
        _screenHoldsFrame = _screenHoldsFrame && (_screenHoldsW, _screenHoldsH) == (_screenW, _screenH) && background == _screenBackground;
        // The first frame is drawn before the shaders are compiled, which is most of the cost of the
        // first frame that uses them: the window shows sooner, and looks the same.
        if (!_shapeShaderTried && _framesDrawn > 0)
        {
            _shapeShaderTried = true;
            _shapes = ShapeShader.Load(Log);
        }
        _framesDrawn++;
        try
        {
            DrawFrame(engine, background, full, since);
            // Every path leaves the whole frame in the back buffer: drawn in full, over the picture
            // under a cover, or as a change onto the last frame it held.
            _screenHoldsFrame = BackBufferKept;
            (_screenHoldsW, _screenHoldsH) = (_screenW, _screenH);
            _screenBackground = background;
        }
        catch
        {
            _screenHoldsFrame = false;
            LastChange = null;
            throw;
        }
        finally
        {
            _clipping = false;
            _shapes?.Use(Shading.Textured);
        }
        // Where things drew is worth remembering only when the next frame may draw just a change;
        // a frame drawn in full or under a cover would pay for it on every frame of a long run of them.
        _boxesFresh = !full && !_coverShown;
        if (_boxesFresh && !_boxesRecorded) DrawnRegion.Record(engine.Root, _ownBox);
    }

    private void DrawFrame(GameEngine engine, Color background, bool full, long since)
    {
        var cover = CachesBeneath ? CoverLayer.Find(engine.Root) : null;
        _coverShown = cover != null;
        var version = cover == null ? 0 : CoverLayer.BeneathVersion(cover);
        var newCover = cover != null && cover != _seenCover;
        if (cover == null || !BeneathHeld(cover, version, background))
        {
            if (!full && DrawChanges(engine, background, since)) return;
            _frameHeld = false;
            ColourClear.To(Rl(background));
            if (newCover) DrawKeepingBeneath(engine, cover!, version, background);
            else DrawObject(engine.Root);
            return;
        }
        _frameHeld = false;

        // Under a cover the scene is drawn into a picture once and copied out until it changes;
        // only the cover's children and what comes after it are drawn every frame.
        var own = BeginCover(cover);
        // A cover whose own look is changing (a dim fading in) is drawn over the picture each frame
        // rather than in it, so the scene under it is not drawn again for every step of the fade.
        var moving = cover != _lastCover || own != _lastCoverOwn;
        _lastCover = cover;
        _lastCoverOwn = own;
        if (!BeneathShows(cover, version, background) || (!_coverLive && own != _beneathCoverOwn))
        {
            _coverLive = moving;
            DrawIntoBeneath(engine, Stage.Beneath, background);
            _beneathCover = cover;
            _beneathVersion = version;
            _beneathBackground = background;
            _beneathCoverOwn = own;
            BeneathRedraws++;
        }
        else if (_coverLive && !moving)
        {
            // Held still: the cover goes into the picture over what is there, as drawing both at once would leave it.
            DrawIntoBeneath(engine, Stage.CoverOnly, clearTo: null);
            _coverLive = false;
            _beneathCoverOwn = own;
        }
        CopyToScreen(_beneath, SolidOver(cover));
        DrawAboveCover(engine);
    }

    // Sets up the walk that splits the scene at the cover; returns the cover's own version.
    private long BeginCover(GameObject cover)
    {
        _cover = cover;
        _coverPath.Clear();
        for (var p = cover; p != null; p = p.Parent) _coverPath.Add(p);
        if (_beneath.Id == 0 || _beneath.Texture.Width != _screenW || _beneath.Texture.Height != _screenH)
        {
            if (_beneath.Id != 0) Raylib.UnloadRenderTexture(_beneath);
            _beneath = ColourTexture.Load(_screenW, _screenH);
            _beneathCover = null;
        }
        return cover.SelfVersion;
    }

    // The cover and all that follows it in draw order, over what the screen holds.
    private void DrawAboveCover(GameEngine engine)
    {
        _look = ButtonLook.Normal;
        _stage = Stage.Above;
        _coverReached = false;
        DrawObject(engine.Root);
        _stage = Stage.All;
        _cover = null;
    }

    // The first frame under a new cover, drawn straight: the scene beneath goes to the screen first and
    // is copied from there into the picture, then the cover is drawn over it. When the scene then holds
    // still (a dialog opened over a quiet level) the next frame has its picture for a copy, rather than
    // drawing the scene a second time and waiting for it. Only the first: copying on every straight frame
    // made the frames of a scene still moving under its cover late.
    private void DrawKeepingBeneath(GameEngine engine, GameObject cover, long version, Color background)
    {
        var own = BeginCover(cover);
        _lastCover = cover;
        _lastCoverOwn = own;
        // The cover's own look stays out of the picture until it holds still, as with a moving cover.
        _coverLive = true;
        _stage = Stage.Beneath;
        _coverReached = false;
        DrawObject(engine.Root);
        Rlgl.DrawRenderBatchActive();
        FramebufferBlit.FromScreen(_beneath, _screenW, _screenH);
        _beneathCover = cover;
        _beneathVersion = version;
        _beneathBackground = background;
        _beneathCoverOwn = own;
        DrawAboveCover(engine);
    }

    // While the scene under a cover keeps changing (a letter still in flight as the won cover comes
    // down, the board being built as the cover lifts) a picture of it would be drawn afresh for every
    // frame, and each frame would wait for it to be drawn before copying it. Such frames are drawn
    // straight instead; the picture is made once the scene under the cover holds still from one drawn
    // frame to the next, or used at once while it is still true.
    private bool BeneathHeld(GameObject cover, long version, Color background)
    {
        var held = cover == _seenCover && version == _seenVersion;
        (_seenCover, _seenVersion) = (cover, version);
        return held || BeneathShows(cover, version, background);
    }

    // Whether the picture holds the scene under this cover as it is now.
    private bool BeneathShows(GameObject cover, long version, Color background) =>
        cover == _beneathCover && version == _beneathVersion && background == _beneathBackground;

    private void DrawIntoBeneath(GameEngine engine, Stage stage, Color? clearTo)
    {
        Raylib.BeginTextureMode(_beneath);
        if (clearTo is { } background) ColourClear.To(Rl(background));
        _stage = stage;
        _coverReached = false;
        DrawObject(engine.Root);
        Raylib.EndTextureMode();
        PixelProjection.Apply(_screenW, _screenH);
    }

    /// <summary>
    /// A small change is drawn clipped to the old and new places of what changed, in a few boxes:
    /// straight onto the screen where the window's back buffer still holds the last frame
    /// (<see cref="BackBufferKept"/>), elsewhere into a picture of the last frame that is then copied to
    /// the screen whole. Returns false when the change is too large to be worth it.
    /// </summary>
    private bool DrawChanges(GameEngine engine, Color background, long since)
    {
        // Particles move without marking a change.
        if (!RedrawsChanges || !_boxesFresh || ParticleEffect.LiveCount(engine) > 0) return false;
        var parts = _parts ??= new();
        var clips = _clips ??= new();
        DrawnRegion.ChangedParts(engine.Root, since, _ownBox, parts, MostChangeParts);
        clips.Clear();
        var area = 0;
        foreach (var part in parts)
        {
            var grown = part.Grow(ChangeMargin);
            var x0 = Math.Max(0, (int)MathF.Floor(grown.X0));
            var y0 = Math.Max(0, (int)MathF.Floor(grown.Y0));
            var x1 = Math.Min(_screenW, (int)MathF.Ceiling(grown.X1));
            var y1 = Math.Min(_screenH, (int)MathF.Ceiling(grown.Y1));
            if (x1 <= x0 || y1 <= y0) continue;
            clips.Add((x0, y0, x1, y1));
            area += (x1 - x0) * (y1 - y0);
        }
        if (area > LargeChange * _screenW * _screenH) return false;
        // Where everything draws now, so that each part's pass walks only into what reaches it.
        DrawnRegion.Record(engine.Root, _ownBox);
        _boxesRecorded = true;

        if (_screenHoldsFrame)
        {
            // One pass of the rasteriser over each part alone: no picture to draw into and copy out.
            if (area > 0) ChangeRedraws++;
            foreach (var (x0, y0, x1, y1) in clips) DrawClipped(engine, background, x0, y0, x1, y1);
            _frameHeld = false;
            LastChange = clips;
            return true;
        }

        var held = _frameHeld && background == _frameBackground && _frame.Texture.Width == _screenW && _frame.Texture.Height == _screenH;
        if (!held && (_frame.Id == 0 || _frame.Texture.Width != _screenW || _frame.Texture.Height != _screenH))
        {
            if (_frame.Id != 0) Raylib.UnloadRenderTexture(_frame);
            _frame = ColourTexture.Load(_screenW, _screenH);
        }
        if (!held || area > 0)
        {
            Raylib.BeginTextureMode(_frame);
            if (held)
            {
                ChangeRedraws++;
                foreach (var (x0, y0, x1, y1) in clips) DrawClipped(engine, background, x0, y0, x1, y1);
            }
            else
            {
                ColourClear.To(Rl(background));
                DrawObject(engine.Root);
            }
            Raylib.EndTextureMode();
            PixelProjection.Apply(_screenW, _screenH);
        }
        _frameHeld = true;
        _frameBackground = background;
        Rlgl.DrawRenderBatchActive();
        FramebufferBlit.ToScreen(_frame, _screenW, _screenH);
        // The whole picture went to the back buffer, but it differs from the last frame only in the parts.
        if (held) LastChange = clips;
        return true;
    }

    private void DrawClipped(GameEngine engine, Color background, int x0, int y0, int x1, int y1)
    {
        Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
        _clipping = true;
        _clip = new ScreenBox(x0, y0, x1, y1);
        LastDrawClipped = true;
        ColourClear.To(Rl(background));
        DrawObject(engine.Root);
        Raylib.EndScissorMode();
        _clipping = false;
    }

    // Copied as it is, alpha included, so the screen holds exactly what drawing it there would have left.
    // Quads, not a framebuffer blit: the blit runs on this thread under software GL, and the picture
    // under a cover goes out with every frame drawn over it. Nothing is copied where something solid
    // is drawn over it this frame (a dialog's panel): the copy is most of such a frame's cost.
    private void CopyToScreen(RenderTexture2D picture, ScreenBox solid)
    {
        _shapes?.Use(Shading.Copy);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        int w = _screenW, h = _screenH;
        var x0 = Math.Clamp((int)MathF.Ceiling(solid.X0), 0, w);
        var y0 = Math.Clamp((int)MathF.Ceiling(solid.Y0), 0, h);
        var x1 = Math.Clamp((int)MathF.Floor(solid.X1), x0, w);
        var y1 = Math.Clamp((int)MathF.Floor(solid.Y1), y0, h);
        if (x1 == x0 || y1 == y0) CopyPart(picture, 0, 0, w, h);
        else
        {
            CopyPart(picture, 0, 0, w, y0);
            CopyPart(picture, 0, y1, w, h);
            CopyPart(picture, 0, y0, x0, y1);
            CopyPart(picture, x1, y0, w, y1);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        // What follows expects raylib's own program unless it asks for another.
        _shapes?.Use(Shading.Textured);
    }

    // The picture is stored bottom row first, so its rows are counted up from the foot of the screen.
    private void CopyPart(RenderTexture2D picture, int x0, int y0, int x1, int y1)
    {
        if (x1 <= x0 || y1 <= y0) return;
        Raylib.DrawTextureRec(picture.Texture, new Rectangle(x0, _screenH - y1, x1 - x0, -(y1 - y0)), new Vector2(x0, y0), RlColor.White);
    }

    // The largest box that something drawn after the cover (its children, then what follows it in draw
    // order) paints solid. All of it is drawn over the copy, never clipped, so what the picture held
    // there would be painted over anyway.
    private ScreenBox SolidOver(GameObject cover)
    {
        var best = ScreenBox.Empty;
        for (var i = 0; i < cover.ChildCount; i++) best = LargestSolid(cover.GetChild(i), best);
        for (var child = cover; child.Parent is { } parent; child = parent)
        {
            var after = false;
            for (var i = 0; i < parent.ChildCount; i++)
            {
                var sibling = parent.GetChild(i);
                if (after) best = LargestSolid(sibling, best);
                after |= sibling == child;
            }
        }
        return best;
    }

    private ScreenBox LargestSolid(GameObject o, ScreenBox best)
    {
        if (!o.ActiveSelf || !o.IsAlive) return best;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Image { Shape: ShapeKind.Rectangle or ShapeKind.RoundedRectangle } image) continue;
            if (image.Color.A != 255 || image.GradientBottom is { A: < 255 }) continue;
            if (!Placed(o, image, out var x, out var y, out var w, out var h, out _, out var radius)) continue;
            // A pixel this deep is drawn at full strength: the soft edge lies within half a pixel of the outline.
            var box = new ShapeHole(x, y, w, h, 1f, radius).Inner();
            if (box.Area > best.Area) best = box;
        }
        for (var i = 0; i < o.ChildCount; i++) best = LargestSolid(o.GetChild(i), best);
        return best;
    }

    // Past this share of the screen a change is drawn in full, straight to the screen.
    private const float LargeChange = 0.6f;
    // Each part is one more walk of the scene and one more clear; a few are cheaper than the box round them.
    private const int MostChangeParts = 6;
    // Made at the first change, not with the renderer: lists of these value types have no ahead-of-time
    // code, and compiling them held up the window's first frame.
    private List<ScreenBox>? _parts;
    private List<(int X0, int Y0, int X1, int Y1)>? _clips;
    // Soft edges and rounding reach a little past a shape's box.
    private const float ChangeMargin = 2f;

    private readonly Func<GameObject, ScreenBox> _ownBox;
    private long _drawnVersion = -1;
    private RenderTexture2D _frame;
    private bool _frameHeld, _clipping, _boxesFresh, _boxesRecorded, _coverShown, _screenHoldsFrame;
    private int _screenHoldsW, _screenHoldsH;
    private Color _screenBackground;
    private Color _frameBackground;
    private ScreenBox _clip;

    /// <summary>
    /// Whether the window's back buffer still holds the last frame after a swap, so a small change can be
    /// drawn straight onto it. The window says so for the GL stacks known to keep it; off, a change is
    /// drawn into a picture of the last frame and the whole picture is copied to the screen.
    /// </summary>
    public bool BackBufferKept { get; set; }

    /// <summary>Whether a small change redraws only what it touches (off only to compare the look).</summary>
    public bool RedrawsChanges { get; set; } = true;

    /// <summary>
    /// After a frame that differs from the one before only in a few boxes (pixels from the top left, none
    /// when nothing drawn changed): those boxes, so only they need go to the screen. Null after a frame
    /// drawn whole. The back buffer holds the whole frame either way. Valid until the next frame is drawn.
    /// </summary>
    public List<(int X0, int Y0, int X1, int Y1)>? LastChange { get; private set; }

    /// <summary>Whether the last frame was drawn clipped to a change.</summary>
    public bool LastDrawClipped { get; private set; }

    /// <summary>How many frames were drawn clipped to a change.</summary>
    public long ChangeRedraws { get; private set; }

    // Rounded rectangles and circles by shader; null until it is compiled, or where the GL refused it.
    private ShapeShader? _shapes;
    private bool _shapeShaderTried;
    private long _framesDrawn;

    /// <summary>Whether a cover's underlay is kept as one picture (off only to compare the look).</summary>
    public bool CachesBeneath { get; set; } = true;

    /// <summary>How many times the picture under a cover was drawn afresh.</summary>
    public long BeneathRedraws { get; private set; }

    // Beneath: what the picture under the cover holds; Above: what is drawn over it every frame;
    // CoverOnly: the cover's own components, put into the picture once the cover holds still.
    private enum Stage { All, Beneath, Above, CoverOnly }

    private Stage _stage;
    private GameObject? _cover, _beneathCover, _lastCover, _seenCover;
    private long _seenVersion;
    private bool _coverReached, _coverLive;
    private long _beneathCoverOwn, _lastCoverOwn;
    private readonly HashSet<GameObject> _coverPath = new();
    private RenderTexture2D _beneath;
    private long _beneathVersion;
    private Color _beneathBackground;

    private void DrawObject(GameObject o)
    {
        if (!o.ActiveSelf || !o.IsAlive) return;
        // Clipped to a change: a subtree that draws nothing inside the clip adds nothing.
        if (_clipping && !Overlaps(o.DrawnBox, _clip)) return;
        var endsAtCover = _stage is Stage.Beneath or Stage.CoverOnly;
        if (_coverReached && endsAtCover) return;
        // Above the cover, what comes before it in draw order is in the picture already.
        var skipOwn = (_stage is Stage.Above or Stage.CoverOnly) && !_coverReached;
        if (skipOwn && !_coverPath.Contains(o)) return;
        var components = o.Components;
        var outerLook = _look;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Button { Look: not ButtonLook.Normal } b) _look = b.Look;
        if (o == _cover)
        {
            // The cover's own look is in the picture unless it is changing, when it is drawn live above.
            skipOwn = _stage switch
            {
                Stage.Beneath => _coverLive,
                Stage.Above => !_coverLive,
                _ => false,
            };
            if (_stage == Stage.Above) _coverReached = true;
        }
        for (var i = 0; !skipOwn && i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image image: DrawImage(o, image); break;
                // Labels keep their ink, hovered or held: a grey label on a held button reads as disabled.
                case Text text when _look != ButtonLook.Normal:
                    var textLook = _look;
                    _look = ButtonLook.Normal;
                    DrawText(o, text);
                    _look = textLook;
                    break;
                case Text text: DrawText(o, text); break;
                // A held button darkens its face only; its icon keeps its ink like the label.
                case VectorIcon icon when _look == ButtonLook.Pressed:
                    _look = ButtonLook.Normal;
                    DrawIcon(o, icon);
                    _look = ButtonLook.Pressed;
                    break;
                case VectorIcon icon: DrawIcon(o, icon); break;
                case ParticleEffect particles: DrawParticles(o, particles); break;
            }
        }
        if (o == _cover && endsAtCover)
        {
            // The cover's children are drawn over the picture live.
            _coverReached = true;
            _look = outerLook;
            return;
        }
        for (var i = 0; i < o.ChildCount; i++)
        {
            DrawObject(o.GetChild(i));
            if (_coverReached && endsAtCover) break;
        }
        _look = outerLook;
    }

    // A hovered button's subtree is drawn a little lighter; a held one's plates a little darker.
    private ButtonLook _look;

    private static bool Overlaps(ScreenBox a, ScreenBox b) =>
        !a.IsEmpty && !b.IsEmpty && a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;

    // ---- where things draw ----

    /// <summary>The screen box an object's own components cover, shadows and soft edges included.</summary>
    private ScreenBox OwnBox(GameObject o)
    {
        var box = ScreenBox.Empty;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image image: box = box.Union(ImageBox(o, image)); break;
                case Text text: box = box.Union(TextBox(o, text)); break;
                case VectorIcon icon: box = box.Union(IconBox(o, icon)); break;
                case ParticleEffect { IsPlaying: true }: box = box.Union(new ScreenBox(0, 0, _screenW, _screenH)); break;
            }
        }
        return box;
    }

    private ScreenBox ImageBox(GameObject o, Image image)
    {
        var world = o.WorldRect;
        if (world.W <= 0 || world.H <= 0) return ScreenBox.Empty;
        var (x, y, w, h) = DrawMath.ToScreenRect(world, _screenW, _screenH);
        var box = new ScreenBox(x, y, x + w, y + h);
        if (image.ShadowColor.A == 0) return box;
        var s = o.WorldScale;
        var k = (MathF.Abs(s.X) + MathF.Abs(s.Y)) / 2f;
        var ox = image.ShadowOffset.X * MathF.Abs(s.X);
        var oy = -image.ShadowOffset.Y * MathF.Abs(s.Y);
        var reach = MathF.Max(0, image.ShadowSpread * k) + 2 * ShadowProfiles.Margin;
        return box.Union(new ScreenBox(x + ox, y + oy, x + ox + w, y + oy + h).Grow(reach));
    }

    // Generous rather than exact: wide enough for any alignment, tall enough for every line.
    private ScreenBox TextBox(GameObject o, Text text)
    {
        var utf8 = text.Utf8;
        if (utf8.Length <= 1 || text.FontSize <= 0) return ScreenBox.Empty;
        var scaleY = MathF.Abs(o.WorldScale.Y);
        var size = text.FontSize * scaleY;
        var lines = DrawMath.LineCount(utf8);
        float width;
        var m = text.Measured;
        if (lines == 1 && m.Version == text.ContentVersion) width = m.Width;
        else
        {
            var font = text.Bold ? _bold[0] : _regular[0];
            fixed (byte* p = utf8) width = Raylib.MeasureTextEx(font, (sbyte*)p, text.FontSize, 0).X;
        }
        width = width * scaleY + 2;
        var world = o.WorldRect;
        var origin = o.WorldPosition;
        var centreY = world.H > 0 ? world.Y + world.H / 2f : origin.Y;
        var half = lines * DrawMath.LinePitch(size) / 2f + size;
        var left = MathF.Min(world.X, origin.X - width);
        var right = MathF.Max(world.X + world.W, origin.X + width);
        return new ScreenBox(_screenW / 2f + left, _screenH / 2f - centreY - half, _screenW / 2f + right, _screenH / 2f - centreY + half);
    }

    private ScreenBox IconBox(GameObject o, VectorIcon icon)
    {
        var prims = icon.Primitives;
        var box = ScreenBox.Empty;
        if (prims.Count == 0) return box;
        var wp = o.WorldPosition;
        var s = o.WorldScale;
        var k = (MathF.Abs(s.X) + MathF.Abs(s.Y)) / 2f;
        for (var i = 0; i < prims.Count; i++)
        {
            var pr = prims[i];
            var pad = (pr.Radius + pr.Thickness) * k + 2;
            var a = IconPoint(pr.A, wp, s);
            float x0 = a.X, y0 = a.Y, x1 = a.X, y1 = a.Y;
            if (pr.Kind is PrimitiveKind.Line or PrimitiveKind.Triangle)
            {
                var b = IconPoint(pr.B, wp, s);
                var c = pr.Kind == PrimitiveKind.Triangle ? IconPoint(pr.C, wp, s) : b;
                x0 = MathF.Min(x0, MathF.Min(b.X, c.X)); x1 = MathF.Max(x1, MathF.Max(b.X, c.X));
                y0 = MathF.Min(y0, MathF.Min(b.Y, c.Y)); y1 = MathF.Max(y1, MathF.Max(b.Y, c.Y));
            }
            else if (pr.Kind == PrimitiveKind.RoundedRect)
            {
                var hw = pr.B.X * MathF.Abs(s.X) / 2f;
                var hh = pr.B.Y * MathF.Abs(s.Y) / 2f;
                x0 -= hw; x1 += hw; y0 -= hh; y1 += hh;
            }
            box = box.Union(new ScreenBox(x0 - pad, y0 - pad, x1 + pad, y1 + pad));
        }
        return box;
    }

    // ---- images ----

    // Where an image lies on screen, its scale and its corner radius there; false when it has no size.
    private bool Placed(GameObject o, Image image, out float x, out float y, out float w, out float h, out float k, out float radius)
    {
        var world = o.WorldRect;
        (x, y, w, h) = DrawMath.ToScreenRect(world, _screenW, _screenH);
        var s = o.WorldScale;
        k = (MathF.Abs(s.X) + MathF.Abs(s.Y)) / 2f;
        radius = image.Shape == ShapeKind.RoundedRectangle ? MathF.Min(image.CornerRadius * k, MathF.Min(w, h) / 2f) : 0f;
        return world.W > 0 && world.H > 0;
    }

    private void DrawImage(GameObject o, Image image)
    {
        if (!Placed(o, image, out var x, out var y, out var w, out var h, out var k, out var radius)) return;
        var s = o.WorldScale;
        var shape = image.Shape;
        var fill = image.Color;
        if (DrawLayered(image, x, y, w, h, radius, s, k)) return;

        if (image.ShadowColor.A > 0 && fill.A > 0)
        {
            var opaque = fill.A == 255 && shape != ShapeKind.Texture && (image.GradientBottom is not { } gb || gb.A == 255);
            DrawShadow(image, shape, x, y, w, h, radius, s, k, fill.Alpha, opaque);
        }

        if (fill.A > 0)
        {
            if (shape == ShapeKind.Texture) DrawTexture(image.Texture, x, y, w, h, fill);
            else if (image.GradientBottom is { } bottom) FillGradient(shape, x, y, w, h, radius, fill, bottom);
            else FillSolid(shape, x, y, w, h, radius, Rl(fill));
        }

        if (image.OutlineWidth > 0 && image.OutlineColor.A > 0)
        {
            var t = MathF.Min(image.OutlineWidth * k, MathF.Min(w, h) / 2f);
            DrawOutline(shape, x, y, w, h, radius, t, Rl(image.OutlineColor));
        }
    }

    // A filled shape with a shadow or an outline, in one pass where the shader can take the three together.
    private bool DrawLayered(Image image, float x, float y, float w, float h, float radius, Vector3 s, float k)
    {
        var fill = image.Color;
        if (_shapes == null || fill.A == 0 || image.Shape == ShapeKind.Texture) return false;
        var shadowed = image.ShadowColor.A > 0;
        var lined = image.OutlineWidth > 0 && image.OutlineColor.A > 0;
        if (!shadowed && !lined) return false;
        var kind = image.Shape == ShapeKind.Circle ? ShapeKind.Circle : ShapeKind.RoundedRectangle;
        if (kind == ShapeKind.Circle) radius = 0;
        if (!ByShader(kind, w, h, ref radius)) return false;
        var shadow = shadowed ? ShadowOf(image, s, k, fill.Alpha) : default;
        var top = Rl(fill);
        var bottom = image.GradientBottom is { } gb ? Rl(gb) : top;
        var t = lined ? MathF.Min(image.OutlineWidth * k, MathF.Min(w, h) / 2f) : 0f;
        return _shapes.Layered(x, y, w, h, radius, top, bottom, shadow, t, lined ? Rl(image.OutlineColor) : default);
    }

    // A shape's shadow as drawn: offset and spread scaled with the shape, faded with its fill.
    private static ShapeShadow ShadowOf(Image image, Vector3 s, float k, float fillAlpha)
    {
        var colour = image.ShadowColor;
        // Layers stack, so a faded shadow is not a dimmer copy: each opacity has its own profile.
        var alpha = (byte)Math.Clamp(MathF.Round(colour.A * fillAlpha), 0, 255);
        return new ShapeShadow(image.ShadowOffset.X * MathF.Abs(s.X), -image.ShadowOffset.Y * MathF.Abs(s.Y),
            MathF.Max(0, image.ShadowSpread * k), new RlColor(colour.R, colour.G, colour.B, alpha));
    }

    private void DrawShadow(Image image, ShapeKind shape, float x, float y, float w, float h, float radius, Vector3 s, float k, float fillAlpha, bool opaque)
    {
        // A shadow belongs to the shape: fading the shape fades its shadow with it.
        var shadow = ShadowOf(image, s, k, fillAlpha);
        var (ox, oy, spread, reach, colour) = (shadow.OffsetX, shadow.OffsetY, shadow.Spread, shadow.Reach, shadow.Colour);
        if (colour.A == 0) return;
        var kind = shape == ShapeKind.Circle ? ShapeKind.Circle : ShapeKind.RoundedRectangle;
        x += ox; y += oy;
        // Under an opaque shape nothing is drawn.
        var inset = opaque ? MathF.Sqrt(ox * ox + oy * oy) + 1f : 0f;
        if (ByShader(kind, w, h, ref radius))
        {
            _shapes!.Shadow(x, y, w, h, radius, inset, reach, colour);
            return;
        }
        // Rings of triangles take the stepped falloff from the cached profile.
        var profile = _shadows.Get(spread, colour.A, Log);
        if (profile.Id == 0) return;
        // One ring from just inside the shape's cover out to the shadow's reach: under an opaque
        // shape nothing is drawn.
        var n = Outline(kind, x, y, w, h, radius, inset, _ringA, _dirA);
        Outline(kind, x, y, w, h, radius, 0, _ringB, _dirB);
        Outline(kind, x, y, w, h, radius, -reach, _ringC, _dirC);
        var u0 = ShadowProfiles.Margin / (reach + ShadowProfiles.Margin);
        // Textured, so in quads as raylib draws its textures: rlgl keeps a texture only on a quads draw.
        // The texture is set after the quads begin: a batch flushed just before would otherwise keep the
        // last shape's mode, and beginning quads on it drops the texture (a solid, dark shadow).
        Rlgl.CheckRenderBatchLimit(n * 20);
        _shapes?.Use(Shading.Textured);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(profile.Id);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, 255);
        var centre = new Vector2(x + w / 2f, y + h / 2f);
        for (var i = 0; i < n; i++)
        {
            var j = i + 1 == n ? 0 : i + 1;
            if (!opaque) TexTriangle(centre, 0, _ringA[i], 0, _ringA[j], 0);
            TexQuad(_ringA[i], _ringA[j], 0, _ringB[i], _ringB[j], u0);
            TexQuad(_ringB[i], _ringB[j], u0, _ringC[i], _ringC[j], 1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void TexQuad(Vector2 a0, Vector2 a1, float ua, Vector2 b0, Vector2 b1, float ub)
    {
        TexTriangle(a0, ua, a1, ua, b1, ub);
        TexTriangle(a0, ua, b1, ub, b0, ub);
    }

    private static void TexTriangle(Vector2 a, float ua, Vector2 b, float ub, Vector2 c, float uc)
    {
        if (DrawMath.Winding(a, b, c) > 0) { (b, c) = (c, b); (ub, uc) = (uc, ub); }
        Rlgl.TexCoord2f(ua, 0.5f); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(ub, 0.5f); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(uc, 0.5f); Rlgl.Vertex2f(c.X, c.Y);
        // The fourth corner of the quad repeats the third: a triangle.
        Rlgl.TexCoord2f(uc, 0.5f); Rlgl.Vertex2f(c.X, c.Y);
    }

    private void FillSolid(ShapeKind shape, float x, float y, float w, float h, float radius, RlColor c) =>
        FillShape(shape == ShapeKind.Circle ? ShapeKind.Circle : ShapeKind.RoundedRectangle, x, y, w, h, shape == ShapeKind.Circle ? 0 : radius, c, c);

    private void FillGradient(ShapeKind shape, float x, float y, float w, float h, float radius, Color top, Color bottom) =>
        FillShape(shape == ShapeKind.Circle ? ShapeKind.Circle : ShapeKind.RoundedRectangle, x, y, w, h, shape == ShapeKind.Circle ? 0 : radius, Rl(top), Rl(bottom));

    /// <summary>
    /// A filled shape with a one-pixel soft edge: solid out to half a pixel inside the outline, fading
    /// to nothing half a pixel outside, which is what a multisampled edge looks like at a fraction of its cost.
    /// </summary>
    private void FillShape(ShapeKind kind, float x, float y, float w, float h, float radius, RlColor top, RlColor bottom)
    {
        if (ByShader(kind, w, h, ref radius))
        {
            _shapes!.Fill(x, y, w, h, radius, top, bottom);
            return;
        }
        var n = Outline(kind, x, y, w, h, radius, 0.5f, _ringA, _dirA);
        Outline(kind, x, y, w, h, radius, -0.5f, _ringB, _dirB);
        var centre = new Vector2(x + w / 2f, y + h / 2f);
        Rlgl.CheckRenderBatchLimit(n * 9);
        EdgeShading();
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < n; i++)
        {
            var j = i + 1 == n ? 0 : i + 1;
            Shaded(centre, _ringA[i], _ringA[j], 1, 1, 1, top, bottom, y, h);
            Shaded(_ringA[i], _ringA[j], _ringB[j], 1, 1, 0, top, bottom, y, h);
            Shaded(_ringA[i], _ringB[j], _ringB[i], 1, 0, 0, top, bottom, y, h);
        }
        Rlgl.End();
    }

    private void DrawOutline(ShapeKind shape, float x, float y, float w, float h, float radius, float t, RlColor c)
    {
        // Drawn inside the edge so the outline never changes the footprint of the shape.
        var kind = shape == ShapeKind.Circle ? ShapeKind.Circle : ShapeKind.RoundedRectangle;
        if (kind == ShapeKind.Circle) radius = 0;
        if (ByShader(kind, w, h, ref radius))
        {
            _shapes!.Outline(x, y, w, h, radius, t, c);
            return;
        }
        var faint = t < 1f;
        var alpha = faint ? t : 1f;
        var n = Outline(kind, x, y, w, h, radius, -0.5f, _ringA, _dirA);
        Outline(kind, x, y, w, h, radius, faint ? t / 2f : 0.5f, _ringB, _dirB);
        Outline(kind, x, y, w, h, radius, faint ? t / 2f : t - 0.5f, _ringC, _dirC);
        Outline(kind, x, y, w, h, radius, t + 0.5f, _ringD, _dirD);
        var solid = new RlColor(c.R, c.G, c.B, (byte)MathF.Round(c.A * alpha));
        Rlgl.CheckRenderBatchLimit(n * 18);
        EdgeShading();
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < n; i++)
        {
            var j = i + 1 == n ? 0 : i + 1;
            Band(_ringA[i], _ringA[j], _ringB[i], _ringB[j], 0, 1, solid);
            if (!faint) Band(_ringB[i], _ringB[j], _ringC[i], _ringC[j], 1, 1, solid);
            Band(_ringC[i], _ringC[j], _ringD[i], _ringD[j], 1, 0, solid);
        }
        Rlgl.End();
    }

    // Untextured triangles go through the edge shader as well, so the batch is seldom broken.
    private void EdgeShading() => _shapes?.Use(Shading.Edge);

    // The shader draws rounded rectangles and circles; an ellipse that is not a circle stays triangles.
    private bool ByShader(ShapeKind kind, float w, float h, ref float radius)
    {
        if (_shapes == null) return false;
        if (kind != ShapeKind.Circle) return true;
        if (MathF.Abs(w - h) > 0.5f) return false;
        radius = MathF.Min(w, h) / 2f;
        return true;
    }

    // A quad between two rings, its opacity running from the first ring's to the second's.
    private static void Band(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1, float fa, float fb, RlColor c)
    {
        Shaded(a0, a1, b1, fa, fa, fb, c, c, 0, 0);
        Shaded(a0, b1, b0, fa, fb, fb, c, c, 0, 0);
    }

    private static void Shaded(Vector2 a, Vector2 b, Vector2 c, float fa, float fb, float fc, RlColor top, RlColor bottom, float y, float h)
    {
        if (DrawMath.Winding(a, b, c) > 0) { (b, c) = (c, b); (fb, fc) = (fc, fb); }
        Vertex(a, top, bottom, y, h, fa);
        Vertex(b, top, bottom, y, h, fb);
        Vertex(c, top, bottom, y, h, fc);
    }

    private void DrawTexture(TextureData? data, float x, float y, float w, float h, Color tint)
    {
        if (data == null) return;
        if (data.HostHandle is not GpuTexture gpu)
        {
            gpu = Upload(data);
            if (gpu.Texture.Id == 0) return;
        }
        var tex = gpu.Texture;
        _shapes?.Use(Shading.Textured);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(x, y, w, h), Vector2.Zero, 0, Rl(tint));
    }

    private GpuTexture Upload(TextureData data)
    {
        Texture2D tex;
        fixed (byte* p = data.Rgba)
        {
            var img = new RlImage { Data = p, Width = data.Width, Height = data.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        if (tex.Id != 0) Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        else Log.Log($"Could not upload a {data.Width}x{data.Height} texture; it is not drawn.");
        var gpu = new GpuTexture(tex);
        // A failed upload is remembered too, so it is not retried every frame.
        data.HostHandle = gpu;
        _uploaded.Add(data);
        return gpu;
    }

    private sealed class GpuTexture(Texture2D texture)
    {
        public readonly Texture2D Texture = texture;
    }

    // ---- text ----

    private void DrawText(GameObject o, Text text)
    {
        var utf8 = text.Utf8;
        if (utf8.Length <= 1 || text.Color.A == 0 || text.FontSize <= 0) return;
        var scaleY = MathF.Abs(o.WorldScale.Y);
        var size = text.FontSize * scaleY;
        if (size < 1f) return;
        var atlas = DrawMath.AtlasFor(size, SmallAtlasSize);
        var font = text.Bold ? _bold[atlas] : _regular[atlas];
        _shapes?.Use(Shading.Textured);

        var lines = DrawMath.LineCount(utf8);
        if (lines > 1)
        {
            SmallText?.Drawn(text, size * _capHeight);
            DrawLines(o, text, utf8, lines, font, size, scaleY);
            return;
        }

        fixed (byte* p = utf8)
        {
            var m = text.Measured;
            if (m.Version != text.ContentVersion || m.Atlas != atlas)
            {
                // Measured at the unscaled size: with no extra spacing the width scales linearly.
                var v = Raylib.MeasureTextEx(font, (sbyte*)p, text.FontSize, 0);
                m = (text.ContentVersion, v.X, v.Y, atlas);
                text.Measured = m;
            }
            var tw = m.Width * scaleY;
            var th = m.Height * scaleY;
            var world = o.WorldRect;
            if (text.ShrinkToFit && DrawMath.FitScale(tw, world.W) is var fit and < 1f)
            {
                size *= fit;
                tw *= fit;
                th *= fit;
                // Glyph widths barely differ between the atlases, so the measurement still holds.
                font = text.Bold ? _bold[DrawMath.AtlasFor(size, SmallAtlasSize)] : _regular[DrawMath.AtlasFor(size, SmallAtlasSize)];
            }
            SmallText?.Drawn(text, size * _capHeight);
            var origin = o.WorldPosition;
            var left = DrawMath.AlignLeft(text.Alignment, world.X, world.W, origin.X, tw);
            var centreY = world.H > 0 ? world.Y + world.H / 2f : origin.Y;
            // Whole pixels keep glyph edges crisp.
            var pos = new Vector2(MathF.Round(_screenW / 2f + left), MathF.Round(_screenH / 2f - centreY - th / 2f));
            Raylib.DrawTextEx(font, (sbyte*)p, pos, size, 0, Rl(text.Color));
            if (text.Underline)
            {
                var thickness = MathF.Max(1f, MathF.Round(size / 16f));
                Raylib.DrawRectangle((int)pos.X, (int)MathF.Round(pos.Y + th * 0.9f), (int)MathF.Round(tw), (int)thickness, Rl(text.Color));
            }
        }
    }

    // One line at a time so alignment applies to each line, not to the block as a whole.
    private void DrawLines(GameObject o, Text text, ReadOnlySpan<byte> utf8, int count, Font font, float size, float scaleY)
    {
        var world = o.WorldRect;
        var origin = o.WorldPosition;
        var centreY = _screenH / 2f - (world.H > 0 ? world.Y + world.H / 2f : origin.Y);
        var pitch = DrawMath.LinePitch(size);
        var colour = Rl(text.Color);
        int cursor = 0, index = 0;
        while (DrawMath.NextLine(utf8, ref cursor, out var start, out var length))
        {
            var top = DrawMath.LineTop(centreY, index++, count, size, pitch);
            if (length == 0) continue;
            // Raylib wants a NUL-terminated string; the buffer is reused, so steady frames allocate nothing.
            if (_line.Length < length + 1) _line = new byte[Math.Max(length + 1, _line.Length * 2)];
            utf8.Slice(start, length).CopyTo(_line);
            _line[length] = 0;
            fixed (byte* p = _line)
            {
                var width = Raylib.MeasureTextEx(font, (sbyte*)p, text.FontSize, 0).X * scaleY;
                var left = DrawMath.AlignLeft(text.Alignment, world.X, world.W, origin.X, width);
                var pos = new Vector2(MathF.Round(_screenW / 2f + left), MathF.Round(top));
                Raylib.DrawTextEx(font, (sbyte*)p, pos, size, 0, colour);
            }
        }
    }

    // ---- vector icons ----

    private void DrawIcon(GameObject o, VectorIcon icon)
    {
        var prims = icon.Primitives;
        if (prims.Count == 0) return;
        var wp = o.WorldPosition;
        var s = o.WorldScale;
        var k = (MathF.Abs(s.X) + MathF.Abs(s.Y)) / 2f;
        var baseColour = icon.Color;
        for (var i = 0; i < prims.Count; i++)
        {
            var pr = prims[i];
            var colour = pr.Tint is { } tint ? tint with { A = (byte)(tint.A * baseColour.A / 255) } : baseColour;
            if (colour.A == 0) continue;
            var c = Rl(colour);
            var a = IconPoint(pr.A, wp, s);
            switch (pr.Kind)
            {
                case PrimitiveKind.Line:
                {
                    var b = IconPoint(pr.B, wp, s);
                    var t = MathF.Max(1f, pr.Thickness * k);
                    FillLine(a, b, t, c);
                    // Round caps close the joints of strokes; translucent strokes skip them to avoid darker dots.
                    if (c.A == 255 && t > 2f)
                    {
                        FillCircle(a, t / 2f, c);
                        FillCircle(b, t / 2f, c);
                    }
                    break;
                }
                case PrimitiveKind.Circle:
                    FillCircle(a, pr.Radius * k, c);
                    break;
                case PrimitiveKind.Ring:
                case PrimitiveKind.Arc:
                {
                    var r = pr.Radius * k;
                    var t = MathF.Max(1f, pr.Thickness * k);
                    // Icon angles run counter-clockwise with y up; on screen y points down, so they flip.
                    FillArc(a, MathF.Max(0, r - t / 2f), r + t / 2f, -pr.EndAngle, -pr.StartAngle, pr.Kind == PrimitiveKind.Ring, c);
                    break;
                }
                case PrimitiveKind.Triangle:
                {
                    var b = IconPoint(pr.B, wp, s);
                    var cc = IconPoint(pr.C, wp, s);
                    _poly[0] = a; _poly[1] = b; _poly[2] = cc;
                    FillPolygon(_poly, 3, c);
                    break;
                }
                case PrimitiveKind.RoundedRect:
                {
                    var w = pr.B.X * MathF.Abs(s.X);
                    var h = pr.B.Y * MathF.Abs(s.Y);
                    if (w <= 0 || h <= 0) break;
                    var r = MathF.Min(pr.Radius * k, MathF.Min(w, h) / 2f);
                    FillSolid(ShapeKind.RoundedRectangle, a.X - w / 2f, a.Y - h / 2f, w, h, r, c);
                    break;
                }
            }
        }
    }

    private Vector2 IconPoint(Vector2 local, Vector3 wp, Vector3 s) =>
        new(_screenW / 2f + wp.X + local.X * s.X, _screenH / 2f - (wp.Y + local.Y * s.Y));

    // ---- particles ----

    private void DrawParticles(GameObject o, ParticleEffect effect)
    {
        if (!effect.IsPlaying || effect.Color.A == 0) return;
        var wp = o.WorldPosition;
        var s = o.WorldScale;
        var k = (MathF.Abs(s.X) + MathF.Abs(s.Y)) / 2f;
        var colour = effect.Color;
        var particles = effect.Particles;
        Span<Vector2> star = stackalloc Vector2[10];
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            if (p.Life <= 0) continue;
            var life = DrawMath.LifeFraction(p.Life, p.MaxLife);
            var alpha = (byte)(colour.A * life);
            if (alpha == 0) continue;
            var c = new RlColor(colour.R, colour.G, colour.B, alpha);
            var centre = IconPoint(p.Position, wp, s);
            var size = p.Size * k * (0.35f + 0.65f * life);
            if (size < 0.5f) continue;
            if (!effect.Stars)
            {
                FillCircle(centre, size / 2f, c);
                continue;
            }
            DrawMath.StarPoints(star, centre, size / 2f, size * 0.2f, p.Spin);
            for (var j = 0; j < 10; j++) _poly[j] = star[j];
            FillPolygon(_poly, 10, c, centre);
        }
    }

    // ---- shape building ----

    private static int CornerSegments(float radius) => Math.Clamp((int)(radius / 3f) + 4, 4, 24);

    private const int MaxOutline = 4 * 25 + 8;

    /// <summary>
    /// Outline of a rounded rectangle or of the ellipse inside a rectangle, grown (negative) or shrunk
    /// (positive) by <paramref name="inset"/>, and the outward direction at each point. Points sit at
    /// angles fixed by the shape's own size, so outlines at different insets line up point for point.
    /// </summary>
    private static int Outline(ShapeKind kind, float x, float y, float w, float h, float radius, float inset, Vector2[] dst, Vector2[] dir)
    {
        if (kind == ShapeKind.Circle)
        {
            var rx = MathF.Max(0, w / 2f - inset);
            var ry = MathF.Max(0, h / 2f - inset);
            var count = Math.Clamp((int)(MathF.Max(w, h) / 4f) + 16, 24, 96);
            var table = UnitCircle(count);
            for (var i = 0; i < count; i++)
            {
                dir[i] = table[i];
                dst[i] = new Vector2(x + w / 2f + table[i].X * rx, y + h / 2f + table[i].Y * ry);
            }
            return count;
        }
        var seg = Math.Max(3, CornerSegments(radius) / 2 + 2);
        var quarter = UnitCircle(seg * 4);
        var ix = x + inset; var iy = y + inset;
        var iw = MathF.Max(0, w - 2 * inset); var ih = MathF.Max(0, h - 2 * inset);
        var r = Math.Clamp(radius - inset, 0, MathF.Min(iw, ih) / 2f);
        var n = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            // Screen y points down: angle 0 is right, 90 is down.
            var cx = corner is 0 or 3 ? ix + iw - r : ix + r;
            var cy = corner is 0 or 1 ? iy + ih - r : iy + r;
            for (var i = 0; i <= seg; i++)
            {
                var d = quarter[(corner * seg + i) % (seg * 4)];
                dir[n] = d;
                dst[n++] = new Vector2(cx + d.X * r, cy + d.Y * r);
            }
        }
        return n;
    }

    private static readonly Dictionary<int, Vector2[]> CircleTables = new();

    private static Vector2[] UnitCircle(int count)
    {
        if (CircleTables.TryGetValue(count, out var t)) return t;
        t = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var a = i * MathF.PI * 2f / count;
            t[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        CircleTables[count] = t;
        return t;
    }

    private static void Vertex(Vector2 v, RlColor top, RlColor bottom, float y, float h, float opacity = 1f)
    {
        var t = h <= 0 ? 0 : Math.Clamp((v.Y - y) / h, 0f, 1f);
        var a = Mix(top.A, bottom.A, t);
        Rlgl.Color4ub(Mix(top.R, bottom.R, t), Mix(top.G, bottom.G, t), Mix(top.B, bottom.B, t), opacity >= 1f ? a : (byte)MathF.Round(a * opacity));
        Rlgl.Vertex2f(v.X, v.Y);
    }

    private static byte Mix(byte a, byte b, float t) => (byte)MathF.Round(a + (b - a) * t);

    private void FillCircle(Vector2 centre, float radius, RlColor c)
    {
        if (radius <= 0) return;
        FillShape(ShapeKind.Circle, centre.X - radius, centre.Y - radius, 2 * radius, 2 * radius, 0, c, c);
    }

    private void FillLine(Vector2 a, Vector2 b, float thickness, RlColor c)
    {
        var along = b - a;
        var length = along.Length();
        if (length < 1e-4f) return;
        var side = new Vector2(-along.Y, along.X) / length * (thickness / 2f);
        _poly[0] = a + side; _poly[1] = b + side; _poly[2] = b - side; _poly[3] = a - side;
        FillPolygon(_poly, 4, c);
    }

    /// <summary>
    /// A polygon that every point of it sees from <paramref name="centre"/> (its middle when not given),
    /// with a one-pixel soft edge: corners move half a pixel in and out along their mitre.
    /// </summary>
    private void FillPolygon(Vector2[] pts, int n, RlColor c, Vector2? centre = null)
    {
        var mid = centre ?? Middle(pts, n);
        var area = 0f;
        for (var i = 0; i < n; i++) area += DrawMath.Winding(mid, pts[i], pts[i + 1 == n ? 0 : i + 1]);
        if (MathF.Abs(area) < 1e-4f) return;
        // Outward is to the left or the right of each edge, depending on the way round the points run.
        var sign = area > 0 ? -1f : 1f;
        for (var i = 0; i < n; i++)
        {
            var p = pts[i];
            var n0 = EdgeNormal(pts[i == 0 ? n - 1 : i - 1], p, sign);
            var n1 = EdgeNormal(p, pts[i + 1 == n ? 0 : i + 1], sign);
            var m = n0 + n1;
            var ml = m.Length();
            m = ml < 1e-4f ? n0 : m / ml;
            // Half a pixel off each edge; the mitre of a sharp corner is kept from running away.
            var reach = 0.5f / MathF.Max(0.35f, Vector2.Dot(m, n0));
            _polyIn[i] = p - m * reach;
            _polyOut[i] = p + m * reach;
        }
        Rlgl.CheckRenderBatchLimit(n * 9);
        EdgeShading();
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < n; i++)
        {
            var j = i + 1 == n ? 0 : i + 1;
            Shaded(mid, _polyIn[i], _polyIn[j], 1, 1, 1, c, c, 0, 0);
            Band(_polyIn[i], _polyIn[j], _polyOut[i], _polyOut[j], 1, 0, c);
        }
        Rlgl.End();
    }

    private static Vector2 Middle(Vector2[] pts, int n)
    {
        var sum = Vector2.Zero;
        for (var i = 0; i < n; i++) sum += pts[i];
        return sum / n;
    }

    private static Vector2 EdgeNormal(Vector2 a, Vector2 b, float sign)
    {
        var e = b - a;
        var l = e.Length();
        return l < 1e-5f ? Vector2.Zero : new Vector2(e.Y, -e.X) / l * sign;
    }

    /// <summary>A ring, or the part of one between two angles (degrees, clockwise on screen), with soft inner and outer edges.</summary>
    private void FillArc(Vector2 centre, float inner, float outer, float fromDegrees, float toDegrees, bool closed, RlColor c)
    {
        if (outer <= 0 || toDegrees <= fromDegrees) return;
        var sweep = MathF.Min(360f, toDegrees - fromDegrees);
        closed |= sweep >= 359.99f;
        var steps = Math.Clamp((int)MathF.Ceiling(sweep / 360f * Math.Clamp(outer * 0.8f + 16f, 24f, 96f)), 2, MaxOutline - 1);
        var points = closed ? steps : steps + 1;
        var faint = outer - inner < 1f;
        var solid = faint ? new RlColor(c.R, c.G, c.B, (byte)MathF.Round(c.A * (outer - inner))) : c;
        var midRadius = (inner + outer) / 2f;
        for (var i = 0; i < points; i++)
        {
            var a = (fromDegrees + sweep * i / steps) * MathF.PI / 180f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            _ringA[i] = centre + d * (outer + 0.5f);
            _ringB[i] = centre + d * (faint ? midRadius : outer - 0.5f);
            _ringC[i] = centre + d * (faint ? midRadius : MathF.Max(0, inner + 0.5f));
            _ringD[i] = centre + d * MathF.Max(0, inner - 0.5f);
        }
        var quads = closed ? points : points - 1;
        Rlgl.CheckRenderBatchLimit(quads * 18);
        EdgeShading();
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < quads; i++)
        {
            var j = i + 1 == points ? 0 : i + 1;
            Band(_ringA[i], _ringA[j], _ringB[i], _ringB[j], 0, 1, solid);
            if (!faint) Band(_ringB[i], _ringB[j], _ringC[i], _ringC[j], 1, 1, solid);
            Band(_ringC[i], _ringC[j], _ringD[i], _ringD[j], 1, inner > 0.5f ? 0 : 1, solid);
        }
        Rlgl.End();
    }

    private RlColor Rl(Color c) => _look switch
    {
        // White can get no lighter: it warms to a cream instead, so white plates show the hover too.
        ButtonLook.Hovered when c.R + c.G + c.B > 3 * 235 => new(c.R, (byte)(c.G * 0.955f), (byte)(c.B * 0.86f), c.A),
        ButtonLook.Hovered => new((byte)(c.R + (255 - c.R) * 0.22f), (byte)(c.G + (255 - c.G) * 0.22f), (byte)(c.B + (255 - c.B) * 0.22f), c.A),
        ButtonLook.Pressed => new((byte)(c.R * 0.8f), (byte)(c.G * 0.8f), (byte)(c.B * 0.8f), c.A),
        _ => new(c.R, c.G, c.B, c.A),
    };

    public void Dispose()
    {
        for (var i = 0; i < 2; i++)
        {
            Raylib.UnloadFont(_regular[i]);
            Raylib.UnloadFont(_bold[i]);
        }
        foreach (var data in _uploaded)
        {
            if (data.HostHandle is GpuTexture gpu && gpu.Texture.Id != 0) Raylib.UnloadTexture(gpu.Texture);
            // The textures die with the window; a later window uploads afresh.
            data.HostHandle = null;
        }
        _uploaded.Clear();
        _shadows.Dispose();
        _shapes?.Dispose();
        _shapes = null;
        _shapeShaderTried = false;
        if (_beneath.Id != 0) Raylib.UnloadRenderTexture(_beneath);
        _beneath = default;
        if (_frame.Id != 0) Raylib.UnloadRenderTexture(_frame);
        _frame = default;
    }
}
