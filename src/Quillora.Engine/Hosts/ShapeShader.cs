using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Quillora.Engine;

/// <summary>
/// Rounded rectangles and circles drawn as a few quads each, their soft edge, outline and shadow worked
/// out per pixel from the distance to the shape's edge. Rings of triangles needed hundreds of vertices a
/// shape, and the software rasteriser paid for every sliver of them.
/// </summary>
/// <remarks>
/// A software rasteriser runs every line of a shader for every pixel, whichever branch it takes. So the
/// edge shader, which also draws untextured triangles so that the batch is seldom broken, only gets the
/// pixels near edges and the small things; the inside of a large shape goes to a flat-colour program,
/// text and pictures to raylib's own, and a whole-screen picture to a plain copy. The edge shader reads
/// no texture: a read on every one of its pixels cost more than all its arithmetic. Switching programs
/// flushes the batch.
/// An edge vertex says it is one by a normal pointing away from the viewer (raylib's own point at it).
/// The normal holds two of the shape's figures (raylib makes it unit length, so they come back as
/// ratios), the depth its corner radius, and the texture coordinate its place in the shape, -1 to 1 across.
/// </remarks>
internal sealed class ShapeShader : IDisposable
{
    // What raylib hands every vertex program of a shape.
    private const string VertexInputs = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        """;

    private const string EdgeVertexCode = VertexInputs + "\n" + """
        out vec2 fragTexCoord;
        out vec4 fragColor;
        // x: 1 for a shape; y: corner radius; z: outline width or shadow inset; w: shadow reach
        flat out vec4 fragShape;
        // How opaque each of a shadow's five layers is, for the shadow's opacity to come out as its colour's.
        flat out float fragLayer;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragLayer = 1.0 - pow(1.0 - vertexColor.a, 0.2);
            if (vertexNormal.z < 0.0)
            {
                fragShape = vec4(1.0, vertexPosition.z, vertexNormal.xy/-vertexNormal.z);
                gl_Position = mvp*vec4(vertexPosition.xy, -0.5, 1.0);
            }
            else
            {
                fragShape = vec4(0.0);
                gl_Position = mvp*vec4(vertexPosition, 1.0);
            }
        }
        """;

    // What the edge and layered programs both work out, so the two draw alike.
    private const string ShapeFunctions = """
        const float shadowMargin = 1.0;
        // A shape's texture coordinate runs from -1 to 1 across it, so its step per pixel gives the size.
        vec2 halfSizeOf(vec2 coord)
        {
            return 1.0/max(vec2(abs(dFdx(coord.x)), abs(dFdy(coord.y))), vec2(1e-6));
        }
        // Signed distance to a rounded box's edge, negative inside.
        float box(vec2 p, vec2 halfSize, float r)
        {
            vec2 q = abs(p) - halfSize + r;
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }
        // How much of a pixel e deep inside the edge a fill (t 0) or an outline t wide covers.
        float cover(float e, float t)
        {
            float a = clamp(e + 0.5, 0.0, 1.0);
            if (t >= 1.0) a *= clamp(t + 0.5 - e, 0.0, 1.0);
            else if (t > 0.0) a = t*clamp(min(e + 0.5, t + 0.5 - e)/(t*0.5 + 0.5), 0.0, 1.0);
            return a;
        }
        // A shadow is its shape grown in five equal steps out to the spread, each step with a soft
        // edge, stacked; without a spread it is one hard copy: DrawMath.ShadowProfile's stack, which
        // the triangle rings read from a texture. Worked out here rather than read: the software
        // rasteriser would pay for a read on every pixel of every shape. d is the distance to the
        // shadow's own shape, layer each step's opacity and alpha the whole shadow's.
        float shadowOf(float d, float reach, float layer, float alpha)
        {
            float spread = reach - shadowMargin;
            float through = 1.0;
            for (int i = 1; i <= 5; i++) through *= 1.0 - clamp(spread*float(i)*0.2 + 0.5 - d, 0.0, 1.0)*layer;
            if (spread <= 0.0) through = 1.0 - clamp(0.5 - d, 0.0, 1.0)*alpha;
            return 1.0 - through;
        }
        """;

    private const string EdgeFragmentCode = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec4 fragShape;
        flat in float fragLayer;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        """ + "\n" + ShapeFunctions + "\n" + """
        void main()
        {
            vec2 halfSize = halfSizeOf(fragTexCoord);
            float d = box(fragTexCoord*halfSize, halfSize, fragShape.y);
            bool shape = fragShape.x > 0.5;
            float t = fragShape.z;
            float reach = fragShape.w;
            // Under an opaque shape its shadow stops at the inset.
            if (shape && reach > 0.0 && t > 0.0 && d < -t) discard;
            float alpha = !shape ? fragColor.a : reach > 0.0 ? shadowOf(d, reach, fragLayer, fragColor.a) : fragColor.a*cover(-d, t);
            finalColor = vec4(fragColor.rgb, alpha)*colDiffuse;
        }
        """;

    // A shape with its shadow under it and its outline over it, in one pass: where the three overlap
    // (round every edge) each pixel is shaded once rather than three times. Its figures come from
    // uniform arrays, one slot per shape in the batch, named by the normal.
    private const int LayeredSlots = 48;

    private static readonly string LayeredVertexCode = VertexInputs + "\n" + $$"""
        uniform vec4 shadowColour[{{LayeredSlots}}];
        uniform vec4 outlineColour[{{LayeredSlots}}];
        // x, y: the shadow's offset; z: its reach; w: the outline's width
        uniform vec4 figures[{{LayeredSlots}}];
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec4 fragShadow;
        flat out vec4 fragOutline;
        flat out vec4 fragFigures;
        flat out float fragRadius;
        flat out float fragLayer;
        void main()
        {
            int slot = int(round(vertexNormal.x/-vertexNormal.z));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragShadow = shadowColour[slot];
            fragOutline = outlineColour[slot];
            fragFigures = figures[slot];
            fragRadius = vertexPosition.z;
            fragLayer = 1.0 - pow(1.0 - fragShadow.a, 0.2);
            gl_Position = mvp*vec4(vertexPosition.xy, -0.5, 1.0);
        }
        """;

    private const string LayeredFragmentCode = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec4 fragShadow;
        flat in vec4 fragOutline;
        flat in vec4 fragFigures;
        flat in float fragRadius;
        flat in float fragLayer;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        """ + "\n" + ShapeFunctions + "\n" + """
        void main()
        {
            vec2 halfSize = halfSizeOf(fragTexCoord);
            vec2 p = fragTexCoord*halfSize;
            float e = -box(p, halfSize, fragRadius);
            float fill = cover(e, 0.0)*fragColor.a;
            float t = fragFigures.w;
            float line = t > 0.0 ? cover(e, t)*fragOutline.a : 0.0;
            // The shadow of the shape moved by the offset.
            float shade = shadowOf(box(p - fragFigures.xy, halfSize, fragRadius), fragFigures.z, fragLayer, fragShadow.a);
            // Laid one over another as blending would lay them, then handed to blending as one.
            vec3 c = fragShadow.rgb*shade;
            float a = shade;
            c = fragColor.rgb*fill + c*(1.0 - fill);
            a = fill + a*(1.0 - fill);
            c = fragOutline.rgb*line + c*(1.0 - line);
            a = line + a*(1.0 - line);
            finalColor = vec4(c/max(a, 1e-6), a)*colDiffuse;
        }
        """;

    // A vertex program that hands one attribute on as it is.
    private static string Passing(string type, string attribute, string output) => $$"""
        #version 330
        in vec3 vertexPosition;
        in {{type}} {{attribute}};
        uniform mat4 mvp;
        out {{type}} {{output}};
        void main()
        {
            {{output}} = {{attribute}};
            gl_Position = mvp*vec4(vertexPosition, 1.0);
        }
        """;

    private static readonly string FlatVertexCode = Passing("vec4", "vertexColor", "fragColor");

    // A fragment program of one input, one uniform and one line.
    private static string Giving(string input, string uniform, string colour) => $$"""
        #version 330
        in {{input}};
        uniform {{uniform}};
        out vec4 finalColor;
        void main()
        {
            finalColor = {{colour}};
        }
        """;

    private static readonly string FlatFragmentCode = Giving("vec4 fragColor", "vec4 colDiffuse", "fragColor*colDiffuse");

    // A picture copied as it is. Without raylib's tints to multiply in, the software rasteriser takes
    // a far cheaper path for it: about half the cost of the whole-screen copy under a dialog.
    private static readonly string CopyVertexCode = Passing("vec2", "vertexTexCoord", "fragTexCoord");

    private static readonly string CopyFragmentCode = Giving("vec2 fragTexCoord", "sampler2D texture0", "texture(texture0, fragTexCoord)");

    private Shader _edge, _flat, _copy, _layered;
    private Shading _current = Shading.Textured;
    private readonly int[] _shadowAt = new int[LayeredSlots], _outlineAt = new int[LayeredSlots], _figuresAt = new int[LayeredSlots];
    // Slots given to shapes still waiting in the batch: none is written again until the batch has gone out.
    private int _slotsUsed;

    private readonly BoxClear _clears;
    private readonly OverBackdrop _over;
    private readonly List<(int Start, int End, RlColor Colour)> _blended = new();

    /// <summary>Whether a shape's straight runs are drawn as flat quads of the colour worked out for them (off only to compare the look).</summary>
    public bool FlatRuns { get; set; } = true;

    private ShapeShader(Shader edge, Shader flat, Shader copy, Shader layered, BoxClear clears, OverBackdrop over)
    {
        _clears = clears;
        _over = over;
        _edge = edge;
        _flat = flat;
        _copy = copy;
        _layered = layered;
        for (var i = 0; i < LayeredSlots; i++)
        {
            _shadowAt[i] = Raylib.GetShaderLocation(layered, $"shadowColour[{i}]");
            _outlineAt[i] = Raylib.GetShaderLocation(layered, $"outlineColour[{i}]");
            _figuresAt[i] = Raylib.GetShaderLocation(layered, $"figures[{i}]");
        }
    }

    /// <summary>Compiles the shaders; null where the GL refuses them, and shapes are then built of triangles.</summary>
    public static ShapeShader? Load(DebugLog log, BoxClear clears, OverBackdrop over)
    {
        var edge = Raylib.LoadShaderFromMemory(EdgeVertexCode, EdgeFragmentCode);
        var flat = Raylib.LoadShaderFromMemory(FlatVertexCode, FlatFragmentCode);
        var copy = Raylib.LoadShaderFromMemory(CopyVertexCode, CopyFragmentCode);
        var layered = Raylib.LoadShaderFromMemory(LayeredVertexCode, LayeredFragmentCode);
        if (Compiled(edge) && Compiled(flat) && Compiled(copy) && Compiled(layered)) return new ShapeShader(edge, flat, copy, layered, clears, over);
        foreach (var s in new[] { edge, flat, copy, layered })
            if (Compiled(s)) Raylib.UnloadShader(s);
        log.Log("The shape shaders did not compile; shapes are drawn as triangles.");
        return null;
    }

    // raylib hands back its default shader for one that failed.
    private static bool Compiled(Shader s) => s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Sets the program for what is drawn next; raylib's own until told otherwise.</summary>
    public void Use(Shading shading)
    {
        if (shading == _current) return;
        var blendChanges = (_current == Shading.FlatOpaque) != (shading == Shading.FlatOpaque);
        _current = shading;
        // What is queued is drawn with the blending in force when it goes out.
        if (blendChanges)
        {
            Rlgl.DrawRenderBatchActive();
            if (shading == Shading.FlatOpaque) Rlgl.DisableColorBlend();
            else Rlgl.EnableColorBlend();
        }
        if (shading == Shading.Textured) Raylib.EndShaderMode();
        else Raylib.BeginShaderMode(shading switch
        {
            Shading.Edge => _edge,
            Shading.Flat or Shading.FlatOpaque => _flat,
            Shading.Layered => _layered,
            _ => _copy,
        });
        // Another program flushed the batch, and with it every shape that held a slot.
        _slotsUsed = 0;
    }

    /// <summary>A filled rounded rectangle (a circle when the radius is half a square's side), its colour running from top to bottom.</summary>
    public void Fill(float x, float y, float w, float h, float radius, RlColor top, RlColor bottom)
    {
        // A pixel deeper inside than this is wholly covered: flat colour there, the edge shader only round it.
        var hole = new ShapeHole(x, y, w, h, 1f, radius);
        var flat = hole.Area() >= FlatInside;
        // A small shape among shadowed ones (a badge on a row of them) stays with their program: it draws
        // a plain fill alike, and changing programs twice costs more than its few pixels do.
        if (!flat && _current == Shading.Layered && Layered(x, y, w, h, radius, top, bottom, default, 0f, default)) return;
        if (flat)
        {
            // An opaque inside needs no blending, and the rasteriser then need not read what lies under it.
            var opaque = top.A == 255 && bottom.A == 255;
            Use(opaque ? Shading.FlatOpaque : Shading.Flat);
            FlatInsideOf(hole, y, h, top, bottom, opaque);
        }
        Use(Shading.Edge);
        Rlgl.Normal3f(0, 0, -1);
        Frame(hole, Reach, flat, radius, top, bottom);
        Rlgl.Normal3f(0, 0, 1);
    }

    /// <summary>An outline of the given width lying inside the shape's edge.</summary>
    public void Outline(float x, float y, float w, float h, float radius, float width, RlColor c)
    {
        Use(Shading.Edge);
        Rlgl.Normal3f(width, 0, -1);
        // Past its inner edge the band is empty: nothing is drawn in the middle.
        Frame(new ShapeHole(x, y, w, h, width + 1f, radius), Reach, true, radius, c, c);
        Rlgl.Normal3f(0, 0, 1);
    }

    /// <summary>
    /// A shadow of the colour's opacity, stepping down from the shape's edge out to <paramref name="reach"/>;
    /// nothing further inside than <paramref name="inset"/> when that is above 0.
    /// </summary>
    public void Shadow(float x, float y, float w, float h, float radius, float inset, float reach, RlColor c)
    {
        Use(Shading.Edge);
        Rlgl.Normal3f(inset, reach, -1);
        Frame(new ShapeHole(x, y, w, h, inset + 0.5f, radius), reach + 1f, inset > 0, radius, c, c);
        Rlgl.Normal3f(0, 0, 1);
    }

    /// <summary>
    /// A filled shape with its shadow under it and its outline over it, as the three drawn one after
    /// another would look, in one pass over the pixels they share. False, drawing nothing, for a
    /// translucent shape large enough for a flat inside: its shadow runs on under that inside, so the
    /// three must go one by one.
    /// </summary>
    public bool Layered(float x, float y, float w, float h, float radius, RlColor top, RlColor bottom, in ShapeShadow shadow, float outlineWidth, RlColor outline)
    {
        var lined = outlineWidth > 0 && outline.A > 0;
        // The flat inside stops short of the outline as well as of the soft edge.
        var hole = new ShapeHole(x, y, w, h, lined ? MathF.Max(1f, outlineWidth + 1f) : 1f, radius);
        var flat = hole.Area() >= FlatInside;
        if (flat && (top.A < 255 || bottom.A < 255)) return false;
        float x0 = x - Reach, y0 = y - Reach, x1 = x + w + Reach, y1 = y + h + Reach;
        var shadowed = shadow.Colour.A > 0;
        if (shadowed)
        {
            var grow = shadow.Reach + 1f;
            x0 = MathF.Min(x0, x + shadow.OffsetX - grow);
            y0 = MathF.Min(y0, y + shadow.OffsetY - grow);
            x1 = MathF.Max(x1, x + shadow.OffsetX + w + grow);
            y1 = MathF.Max(y1, y + shadow.OffsetY + h + grow);
        }
        // Only round a flat inside: a small shape's frame is one quad, and its straight runs short.
        var runs = flat && FlatRuns ? StraightRuns.Of(hole, shadowed ? shadow.OffsetX : 0f, shadowed ? shadow.OffsetY : 0f) : default;
        // A column's colour is carried down it by the vertex colours, which holds while its opacity is one.
        if (top.A != bottom.A) runs = runs with { Y1 = runs.Y0 };
        if (flat)
        {
            // The runs are blended, and the inside goes in the same batch with them: the slivers of it
            // left round its cleared middle cost less blended than a batch of their own.
            var withRuns = runs.Across || runs.Down;
            Use(withRuns ? Shading.Flat : Shading.FlatOpaque);
            if (withRuns) StraightRunsOf(hole, x0, y0, x1, y1, runs, new LayeredLook(hole, radius, top, bottom, shadow, lined ? outlineWidth : 0f, outline));
            FlatInsideOf(hole, y, h, top, bottom, opaque: true);
        }
        Use(Shading.Layered);
        // A slot is written only once the batch no longer holds a shape drawn with it.
        if (Rlgl.CheckRenderBatchLimit(8 * ShapeHole.Columns)) _slotsUsed = 0;
        if (_slotsUsed == LayeredSlots)
        {
            Rlgl.DrawRenderBatchActive();
            _slotsUsed = 0;
        }
        var slot = _slotsUsed++;
        Raylib.SetShaderValue(_layered, _shadowAt[slot], Unit(shadow.Colour), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_layered, _outlineAt[slot], lined ? Unit(outline) : Vector4.Zero, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_layered, _figuresAt[slot], new Vector4(shadow.OffsetX, shadow.OffsetY, shadowed ? shadow.Reach : 0f, lined ? outlineWidth : 0f), ShaderUniformDataType.Vec4);
        Rlgl.Normal3f(slot, 0, -1);
        Frame(hole, x0, y0, x1, y1, flat, radius, top, bottom, runs);
        Rlgl.Normal3f(0, 0, 1);
        return true;
    }

    // The frame's straight runs, a flat quad for each row above and below the shape and each column beside it.
    private static void StraightRunsOf(in ShapeHole hole, float ox0, float oy0, float ox1, float oy1, StraightRuns runs, LayeredLook look)
    {
        hole.Column(3, out _, out _, out var top, out var bottom);
        hole.Column(0, out _, out var left, out _, out _);
        hole.Column(ShapeHole.Columns - 1, out var right, out _, out _, out _);
        var middle = (runs.X0 + runs.X1) / 2f;
        Rlgl.Begin(DrawMode.Quads);
        if (runs.Across)
        {
            Rows(oy0, top);
            Rows(bottom, oy1);
        }
        if (runs.Down)
        {
            Columns(ox0, left);
            Columns(right, ox1);
        }
        Rlgl.End();

        // The pixel rows whose centres lie from a to b, each in the colour at its centre.
        void Rows(float a, float b)
        {
            for (var row = (int)MathF.Ceiling(a - 0.5f); row + 0.5f < b; row++)
            {
                var c = look.At(middle, row + 0.5f, row + 0.5f);
                if (c.A == 0) continue;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.Vertex2f(runs.X0, row);
                Rlgl.Vertex2f(runs.X0, row + 1);
                Rlgl.Vertex2f(runs.X1, row + 1);
                Rlgl.Vertex2f(runs.X1, row);
            }
        }

        // The pixel columns whose centres lie from a to b, the fill's gradient carried down each.
        void Columns(float a, float b)
        {
            for (var column = (int)MathF.Ceiling(a - 0.5f); column + 0.5f < b; column++)
            {
                var upper = look.At(column + 0.5f, runs.Y0, runs.Y0);
                var lower = look.At(column + 0.5f, runs.Y1, runs.Y1);
                if (upper.A == 0 && lower.A == 0) continue;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(upper.R, upper.G, upper.B, upper.A);
                Rlgl.Vertex2f(column, runs.Y0);
                Rlgl.Color4ub(lower.R, lower.G, lower.B, lower.A);
                Rlgl.Vertex2f(column, runs.Y1);
                Rlgl.Vertex2f(column + 1, runs.Y1);
                Rlgl.Color4ub(upper.R, upper.G, upper.B, upper.A);
                Rlgl.Vertex2f(column + 1, runs.Y0);
            }
        }
    }

    private static Vector4 Unit(RlColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    // How far past a shape's edge its soft edge can reach, with a pixel to spare.
    private const float Reach = 1f;

    // Below this many pixels inside, a shape is drawn by the edge shader alone: switching programs
    // twice costs more than those pixels do.
    private const float FlatInside = 16000f;

    // The hole's columns in flat colour, the shape's gradient carried across them. Where it is opaque,
    // or lies over nothing but the backdrop, the whole pixels of the middle column are cleared to what
    // it leaves there instead of shaded, and only the slivers of pixels round them drawn.
    private void FlatInsideOf(in ShapeHole hole, float y, float h, RlColor top, RlColor bottom, bool opaque)
    {
        Rlgl.CheckRenderBatchLimit(8 * ShapeHole.Columns);
        Rlgl.Begin(DrawMode.Quads);
        var cleared = false;
        int bx0 = 0, by0 = 0, bx1 = 0, by1 = 0;
        for (var i = 1; i < ShapeHole.Columns - 1; i++)
        {
            if (!hole.Column(i, out var x0, out var x1, out var y0, out var y1)) continue;
            if (i == ShapeHole.Columns / 2 && (opaque || _over.On) && _clears.Usable)
            {
                (bx0, by0, bx1, by1) = ((int)MathF.Ceiling(x0), (int)MathF.Ceiling(y0), (int)MathF.Floor(x1), (int)MathF.Floor(y1));
                cleared = (long)(bx1 - bx0) * (by1 - by0) >= ClearedInside && (opaque || _over.Bare(new ScreenBox(bx0, by0, bx1, by1)));
                if (cleared)
                {
                    FlatQuad(x0, y0, bx0, y1, y, h, top, bottom);
                    FlatQuad(bx1, y0, x1, y1, y, h, top, bottom);
                    FlatQuad(bx0, y0, bx1, by0, y, h, top, bottom);
                    FlatQuad(bx0, by1, bx1, y1, y, h, top, bottom);
                    continue;
                }
            }
            FlatQuad(x0, y0, x1, y1, y, h, top, bottom);
        }
        Rlgl.End();
        if (!cleared) return;
        if (opaque) _clears.Box(bx0, by0, bx1, by1, y, h, top, bottom);
        else
        {
            _over.Blended(_blended, by0, by1, y, h, top, bottom);
            _clears.Clear(bx0, bx1, _blended);
        }
    }

    // Below this many pixels a box is shaded with the rest: the batch sent out before its clear costs more.
    private const float ClearedInside = 4000f;

    // The shape's box grown by grow, less the hole when told to leave it out.
    private static void Frame(in ShapeHole hole, float grow, bool leaveHole, float radius, RlColor top, RlColor bottom) =>
        Frame(hole, hole.X - grow, hole.Y - grow, hole.X + hole.W + grow, hole.Y + hole.H + grow, leaveHole, radius, top, bottom);

    // A box round the shape, less the hole when told to leave it out: in each column, what lies above and below it.
    // The straight runs, when given, are left out for flat quads to fill.
    private static void Frame(in ShapeHole hole, float ox0, float oy0, float ox1, float oy1, bool leaveHole, float radius, RlColor top, RlColor bottom, StraightRuns runs = default)
    {
        Rlgl.CheckRenderBatchLimit(8 * ShapeHole.Columns);
        Rlgl.Begin(DrawMode.Quads);
        if (!leaveHole)
        {
            // One quad: where two meet, the rasteriser shades the blocks along the seam twice.
            Quad(ox0, oy0, ox1, oy1, hole, radius, top, bottom);
            Rlgl.End();
            return;
        }
        for (var i = 0; i < ShapeHole.Columns; i++)
        {
            var holds = hole.Column(i, out var x0, out var x1, out var y0, out var y1);
            if (i == 0) x0 = ox0;
            if (i == ShapeHole.Columns - 1) x1 = ox1;
            if (x1 <= x0) continue;
            if (!holds)
            {
                if (runs.Down)
                {
                    Quad(x0, oy0, x1, runs.Y0, hole, radius, top, bottom);
                    Quad(x0, runs.Y1, x1, oy1, hole, radius, top, bottom);
                }
                else Quad(x0, oy0, x1, oy1, hole, radius, top, bottom);
                continue;
            }
            if (i == ShapeHole.Columns / 2 && runs.Across)
            {
                Quad(x0, oy0, runs.X0, y0, hole, radius, top, bottom);
                Quad(runs.X1, oy0, x1, y0, hole, radius, top, bottom);
                Quad(x0, y1, runs.X0, oy1, hole, radius, top, bottom);
                Quad(runs.X1, y1, x1, oy1, hole, radius, top, bottom);
                continue;
            }
            Quad(x0, oy0, x1, y0, hole, radius, top, bottom);
            Quad(x0, y1, x1, oy1, hole, radius, top, bottom);
        }
        Rlgl.End();
    }

    // One quad of a shape: corners in raylib's own order (front-facing), the texture coordinate -1 to 1 across the shape.
    private static void Quad(float x0, float y0, float x1, float y1, in ShapeHole shape, float radius, RlColor top, RlColor bottom)
    {
        float x = shape.X, y = shape.Y, w = shape.W, h = shape.H;
        var cx = x + w / 2f;
        var cy = y + h / 2f;
        var sx = 2f / w;
        var sy = 2f / h;
        var upper = Shade(top, bottom, (y0 - y) / h);
        var lower = Shade(top, bottom, (y1 - y) / h);
        Corner(x0, y0, (x0 - cx) * sx, (y0 - cy) * sy, radius, upper);
        Corner(x0, y1, (x0 - cx) * sx, (y1 - cy) * sy, radius, lower);
        Corner(x1, y1, (x1 - cx) * sx, (y1 - cy) * sy, radius, lower);
        Corner(x1, y0, (x1 - cx) * sx, (y0 - cy) * sy, radius, upper);
    }

    // Flat-colour corners sit at raylib's own depth; an edge vertex's depth is its radius.
    private static void FlatQuad(float x0, float y0, float x1, float y1, float y, float h, RlColor top, RlColor bottom)
    {
        var upper = Shade(top, bottom, (y0 - y) / h);
        var lower = Shade(top, bottom, (y1 - y) / h);
        Rlgl.Color4ub(Channel(upper.X), Channel(upper.Y), Channel(upper.Z), Channel(upper.W));
        Rlgl.Vertex2f(x0, y0);
        Rlgl.Color4ub(Channel(lower.X), Channel(lower.Y), Channel(lower.Z), Channel(lower.W));
        Rlgl.Vertex2f(x0, y1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.Color4ub(Channel(upper.X), Channel(upper.Y), Channel(upper.Z), Channel(upper.W));
        Rlgl.Vertex2f(x1, y0);
    }

    private static void Corner(float x, float y, float u, float v, float radius, Vector4 c)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Color4ub(Channel(c.X), Channel(c.Y), Channel(c.Z), Channel(c.W));
        Rlgl.Vertex3f(x, y, radius);
    }

    // The gradient carried on past the shape's own top and bottom, so it is exact across the shape.
    private static Vector4 Shade(RlColor top, RlColor bottom, float t) => new(
        top.R + (bottom.R - top.R) * t, top.G + (bottom.G - top.G) * t, top.B + (bottom.B - top.B) * t, top.A + (bottom.A - top.A) * t);

    private static byte Channel(float v) => (byte)Math.Clamp(MathF.Round(v), 0, 255);

    public void Dispose()
    {
        Use(Shading.Textured);
        if (_edge.Id != 0) Raylib.UnloadShader(_edge);
        if (_flat.Id != 0) Raylib.UnloadShader(_flat);
        if (_copy.Id != 0) Raylib.UnloadShader(_copy);
        if (_layered.Id != 0) Raylib.UnloadShader(_layered);
        _edge = _flat = _copy = _layered = default;
    }
}

/// <summary>
/// The points of a rounded rectangle lying deeper than a depth inside it, as columns: where the corners
/// curve the hole is shallower, along the straight edges it comes within the depth of them.
/// </summary>
public readonly struct ShapeHole
{
    public const int Columns = 7;

    // How far in from the box a corner's arc of radius 1 lies on the diagonal.
    private static readonly float Rounding = 1f - 1f / MathF.Sqrt(2f);

    private readonly float _x, _y, _w, _h, _depth, _square, _corner;

    public ShapeHole(float x, float y, float w, float h, float depth, float radius)
    {
        (_x, _y, _w, _h) = (x, y, w, h);
        _corner = MathF.Min(MathF.Max(radius, depth), MathF.Min(w, h) / 2f);
        _depth = MathF.Min(depth, _corner);
        // A box shrunk by this lies wholly inside the shape shrunk by the depth.
        _square = MathF.Min(_depth + MathF.Max(radius - _depth, 0f) * Rounding, _corner);
    }

    public float X => _x;
    public float Y => _y;
    public float W => _w;
    public float H => _h;
    /// <summary>How far in from each side the corners' curve runs.</summary>
    public float Corner => _corner;

    /// <summary>Column i (0 and 6 run along the box's sides and hold no hole): its span, and the hole's rows in it; false when it holds none.</summary>
    public bool Column(int i, out float x0, out float x1, out float y0, out float y1)
    {
        (x0, x1) = i switch
        {
            0 => (_x, _x + _depth),
            1 => (_x + _depth, _x + _square),
            2 => (_x + _square, _x + _corner),
            3 => (_x + _corner, _x + _w - _corner),
            4 => (_x + _w - _corner, _x + _w - _square),
            5 => (_x + _w - _square, _x + _w - _depth),
            _ => (_x + _w - _depth, _x + _w),
        };
        // Beside a corner's curve the hole starts below it; between the corners it comes up to the depth.
        var rows = i switch { 1 or 5 => _corner, 2 or 4 => _square, 3 => _depth, _ => _h };
        y0 = _y + rows;
        y1 = _y + _h - rows;
        return i is > 0 and < Columns - 1 && x1 > x0 && y1 > y0;
    }

    /// <summary>The largest box lying wholly in the hole: the box shrunk by the corners' curve on every side.</summary>
    public ScreenBox Inner() => new(_x + _square, _y + _square, _x + _w - _square, _y + _h - _square);

    public float Area()
    {
        var sum = 0f;
        for (var i = 1; i < Columns - 1; i++)
            if (Column(i, out var x0, out var x1, out var y0, out var y1)) sum += (x1 - x0) * (y1 - y0);
        return sum;
    }
}

/// <summary>A shape's shadow: its offset, its spread past the shape, and its colour (none when clear).</summary>
internal readonly record struct ShapeShadow(float OffsetX, float OffsetY, float Spread, RlColor Colour)
{
    /// <summary>How far past the shape it reaches: its spread and the soft edge's margin.</summary>
    public float Reach => Spread + ShadowProfiles.Margin;
}

/// <summary>
/// Which program draws: raylib's own (text and pictures), flat colour (the inside of large shapes, with
/// blending off where it is opaque), the edge shader (the rest), the layered one (a shape with its
/// shadow or outline), or a plain copy (a whole-screen picture put back as it is).
/// </summary>
internal enum Shading { Textured, Flat, FlatOpaque, Edge, Layered, Copy }
