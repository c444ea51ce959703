using System.Numerics;

namespace Quillora.Engine;

public enum ShapeKind { Rectangle, RoundedRectangle, Circle, Texture }

/// <summary>A filled shape over the object's rectangle, with an optional gradient, outline and soft shadow.</summary>
public sealed class Image : Graphic
{
    private ShapeKind _shape = ShapeKind.Rectangle;
    private float _cornerRadius;
    private Color? _gradientBottom;
    private Color _outlineColor = Color.Clear;
    private float _outlineWidth;
    private Color _shadowColor = Color.Clear;
    private Vector2 _shadowOffset;
    private float _shadowSpread;
    private TextureData? _texture;

    public ShapeKind Shape { get => _shape; set { _shape = value; MarkDirty(); } }
    /// <summary>Corner radius in local units, for rounded rectangles.</summary>
    public float CornerRadius { get => _cornerRadius; set { _cornerRadius = value; MarkDirty(); } }
    /// <summary>When set, the fill runs from <see cref="Graphic.Color"/> at the top to this at the bottom.</summary>
    public Color? GradientBottom { get => _gradientBottom; set { _gradientBottom = value is { } c ? Adopt(c) : null; MarkDirty(); } }
    public Color OutlineColor { get => _outlineColor; set { _outlineColor = Adopt(value); MarkDirty(); } }
    public float OutlineWidth { get => _outlineWidth; set { _outlineWidth = value; MarkDirty(); } }
    public Color ShadowColor { get => _shadowColor; set { _shadowColor = Adopt(value); MarkDirty(); } }
    public Vector2 ShadowOffset { get => _shadowOffset; set { _shadowOffset = value; MarkDirty(); } }
    /// <summary>How far the shadow's soft edge reaches beyond the shape, in local units.</summary>
    public float ShadowSpread { get => _shadowSpread; set { _shadowSpread = value; MarkDirty(); } }
    public TextureData? Texture { get => _texture; set { _texture = value; _shape = value != null ? ShapeKind.Texture : _shape; MarkDirty(); } }

    public override void Recolour(Func<Color, Color> map)
    {
        base.Recolour(map);
        if (_gradientBottom is { } bottom) GradientBottom = map(bottom);
        OutlineColor = map(_outlineColor);
        ShadowColor = map(_shadowColor);
    }
}

/// <summary>Pixels made by code (RGBA, rows from the top); the window host uploads them on first draw.</summary>
public sealed class TextureData
{
    public TextureData(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("RGBA data does not match the size.");
        Width = width; Height = height; Rgba = rgba;
    }
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
    /// <summary>Host-side handle (GPU texture id), owned by the window host.</summary>
    public object? HostHandle { get; set; }
}
