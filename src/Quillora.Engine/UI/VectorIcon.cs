/*
 * Keeps the shapes of an icon as an ordered list, read through Primitives. The shape methods each
 * append one entry, mark the graphic dirty and return the same icon, so calls chain. A shape may
 * carry its own tint; a null tint means it has none. Desaturate and Recolour rewrite the shapes
 * already in the list, so a shape added afterwards is not touched by the earlier call.
 */
using System.Numerics;

namespace Quillora.Engine;

public enum PrimitiveKind { Line, Circle, Ring, Triangle, RoundedRect, Arc }

/// <summary>One drawing command of an icon, in local units around the object's origin.</summary>
public readonly record struct Primitive(PrimitiveKind Kind, Vector2 A, Vector2 B, Vector2 C, float Thickness, float Radius, float StartAngle = 0, float EndAngle = 360, Color? Tint = null);

/// <summary>Icons drawn from shapes (lines, circles, rings, arcs, triangles), tinted by the colour.</summary>
public sealed class VectorIcon : Graphic
{
    private readonly List<Primitive> _primitives = new();

    public VectorIcon() => RaycastTarget = false;

    /// <summary>
    /// The live list, not a copy: shapes added or cleared later show through a reference taken
    /// earlier.
    /// </summary>
    public IReadOnlyList<Primitive> Primitives => _primitives;

    public VectorIcon Line(Vector2 a, Vector2 b, float thickness) { _primitives.Add(new Primitive(PrimitiveKind.Line, a, b, default, thickness, 0)); MarkDirty(); return this; }
    public VectorIcon Circle(Vector2 centre, float radius, Color? tint = null) { _primitives.Add(new Primitive(PrimitiveKind.Circle, centre, default, default, 0, radius, Tint: Tint(tint))); MarkDirty(); return this; }
    public VectorIcon Ring(Vector2 centre, float radius, float thickness, float startAngle = 0, float endAngle = 360, Color? tint = null) { _primitives.Add(new Primitive(PrimitiveKind.Ring, centre, default, default, thickness, radius, startAngle, endAngle, Tint(tint))); MarkDirty(); return this; }
    public VectorIcon Triangle(Vector2 a, Vector2 b, Vector2 c) { _primitives.Add(new Primitive(PrimitiveKind.Triangle, a, b, c, 0, 0)); MarkDirty(); return this; }
    /// <summary>
    /// B holds the width and height here, not a second point as it does for a line.
    /// </summary>
    public VectorIcon RoundedRect(Vector2 centre, Vector2 size, float radius, Color? tint = null) { _primitives.Add(new Primitive(PrimitiveKind.RoundedRect, centre, size, default, 0, radius, Tint: Tint(tint))); MarkDirty(); return this; }

    /// <summary>Greys the icon and every tinted shape in it, each keeping its luminance, so the drawing still reads.</summary>
    public VectorIcon Desaturate()
    {
        Color = Color.Greyscale();
        // A Primitive is an immutable value, so the changed copy has to be written back by index.
        for (var k = 0; k < _primitives.Count; k++)
            if (_primitives[k].Tint is { } tint) _primitives[k] = _primitives[k] with { Tint = tint.Greyscale() };
        MarkDirty();
        return this;
    }

    /// <summary>
    /// Null stays null, so an untinted shape is passed over by Desaturate and Recolour.
    /// </summary>
    private Color? Tint(Color? tint) => tint is { } c ? Adopt(c) : null;

    public override void Recolour(Func<Color, Color> map)
    {
        base.Recolour(map);
        for (var k = 0; k < _primitives.Count; k++)
            if (_primitives[k].Tint is { } tint) _primitives[k] = _primitives[k] with { Tint = Adopt(map(tint)) };
        MarkDirty();
    }

    public VectorIcon Clear() { _primitives.Clear(); MarkDirty(); return this; }
}
