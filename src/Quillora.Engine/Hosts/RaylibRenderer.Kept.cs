using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Quillora.Engine;

// A covered scene kept as one picture, and a small change drawn only in the boxes it touches.
public sealed unsafe partial class RaylibRenderer
{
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
        // Over the picture: no backdrop of this pass's own.
        _over.Off();
        DrawRoot(engine);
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
        DrawRoot(engine);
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
        if (clearTo is { } background) ClearTo(background);
        else _over.Off();
        _stage = stage;
        _coverReached = false;
        DrawRoot(engine);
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
                ClearTo(background);
                DrawRoot(engine);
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
        _clears.Clip = _clip;
        LastDrawClipped = true;
        ClearTo(background);
        DrawRoot(engine);
        Raylib.EndScissorMode();
        _clipping = false;
        _clears.Clip = null;
    }

    // Copied as it is, alpha included, so the screen holds exactly what drawing it there would have left.
    // Quads, not a framebuffer blit: the blit runs on this thread under software GL, and the picture
    // under a cover goes out with every frame drawn over it. Nothing is copied where something solid
    // is drawn over it this frame (a dialog's panel): the copy is most of such a frame's cost.
    // No cheaper under llvmpipe, each measured: the picture stored blue first, clamped at its edges, kept
    // upright so the copy maps texel to pixel, fetched by pixel rather than sampled; blitted upright it cost more.
    // Likely why: the window's framebuffer has a depth buffer, and with one the rasteriser never takes its fast path.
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

    /// <summary>Whether a translucent shape's inside over nothing but the backdrop is cleared to what it leaves there (off only to compare the look).</summary>
    public bool ClearsOverBackdrop { get => _over.Enabled; set => _over.Enabled = value; }

    /// <summary>Whether the straight runs of a shape's edge, shadow and outline are drawn as flat quads (off only to compare the look).</summary>
    public bool FlatRuns { get; set; } = true;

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
}
