using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Quillora.Engine;

/// <summary>
/// Draws the scene with Raylib: objects in child order, each object's components in order.
/// Nothing on the draw path allocates, so a steady frame leaves the garbage collector alone.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IDisposable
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
    private readonly BoxClear _clears = new();
    private readonly OverBackdrop _over = new();
    private readonly Vector2[] _poly = new Vector2[16], _polyIn = new Vector2[16], _polyOut = new Vector2[16];
    private int _screenW, _screenH;
    private byte[] _line = new byte[128];

    /// <summary>Told of each text drawn, with the height of its capitals in pixels as drawn (for the small-text report).</summary>
    public SmallTextReport? SmallText { get; set; }

    /// <summary>Told of each text line drawn, with its place and colour (for contrast checks).</summary>
    public DrawnTextReport? DrawnTexts { get; set; }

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
        _clears.BeginFrame(_screenW, _screenH);
        // A frame that failed part way may have left text held.
        ForgetHeld();
        _look = ButtonLook.Normal;
        // A whole frame shows everything on screen: the report keeps what the latest one drew.
        if (full)
        {
            SmallText?.Clear();
            DrawnTexts?.Clear();
        }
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
            _shapes = ShapeShader.Load(Log, _clears, _over);
        }
        if (_shapes != null) _shapes.FlatRuns = FlatRuns;
        _over.Off();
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
            _clears.Clip = null;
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
            ClearTo(background);
            if (newCover) DrawKeepingBeneath(engine, cover!, version, background);
            else DrawRoot(engine);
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

    private void DrawObject(GameObject o)
    {
        if (!o.ActiveSelf || !o.IsAlive) return;
        // Clipped to a change: a subtree that draws nothing inside the clip adds nothing.
        if (_clipping && !o.DrawnBox.Overlaps(_clip)) return;
        var endsAtCover = _stage is Stage.Beneath or Stage.CoverOnly;
        if (_coverReached && endsAtCover) return;
        // Above the cover, what comes before it in draw order is in the picture already.
        var skipOwn = (_stage is Stage.Above or Stage.CoverOnly) && !_coverReached;
        if (skipOwn && !_coverPath.Contains(o)) return;
        var components = o.Components;
        var laid = _over.Laid;
        // Where this object's own components draw, for the backdrop's record.
        var drawn = ScreenBox.Empty;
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
                case Image image:
                    var box = ImageBox(o, image);
                    Before(box);
                    DrawImage(o, image);
                    drawn = drawn.Union(box);
                    break;
                // Labels keep their ink, hovered or held: a grey label on a held button reads as disabled.
                case Text text when _look != ButtonLook.Normal:
                    var textLook = _look;
                    _look = ButtonLook.Normal;
                    drawn = drawn.Union(Hold(o, text));
                    _look = textLook;
                    break;
                case Text text: drawn = drawn.Union(Hold(o, text)); break;
                // A held button darkens its face only; its icon keeps its ink like the label.
                case VectorIcon icon when _look == ButtonLook.Pressed:
                    _look = ButtonLook.Normal;
                    drawn = drawn.Union(Hold(o, icon));
                    _look = ButtonLook.Pressed;
                    break;
                case VectorIcon icon: drawn = drawn.Union(Hold(o, icon)); break;
                case ParticleEffect particles:
                    DrawHeld();
                    DrawParticles(o, particles);
                    if (particles.IsPlaying) drawn = new ScreenBox(0, 0, _screenW, _screenH);
                    break;
            }
        }
        // What is drawn over the backdrop, unless this object was the backdrop.
        if (_over.On && !skipOwn)
        {
            if (_over.Laid == laid) _over.Drawn(drawn);
            else if (components.Count > 1) _over.Off();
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

    // The target cleared to the background, the backdrop of all that is drawn next.
    private void ClearTo(Color background)
    {
        var c = Rl(background);
        ColourClear.To(c);
        _over.Lay(0, _screenH, c, c);
    }

    private Color Look(Color c)
    {
        var r = Rl(c);
        return new Color(r.R, r.G, r.B, r.A);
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
