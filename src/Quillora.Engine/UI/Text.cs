using System.Text;

namespace Quillora.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// A line of text in the object's rectangle, vertically centred. The encoded form is built only
/// when the content changes, so drawing it every frame allocates nothing.
/// </summary>
public sealed class Text : Graphic
{
    private string _content = "";
    private float _fontSize = 36;
    private TextAlign _alignment = TextAlign.Center;
    private bool _bold;
    private bool _shrinkToFit;
    private byte[] _utf8 = { 0 };

    public Text() => RaycastTarget = false;

    public string Content
    {
        get => _content;
        set
        {
            value ??= "";
            if (_content == value) return;
            _content = value;
            _utf8 = Encode(value);
            ContentVersion++;
            MarkDirty();
        }
    }

    public float FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = value; ContentVersion++; MarkDirty(); } } }
    public TextAlign Alignment { get => _alignment; set { _alignment = value; MarkDirty(); } }
    /// <summary>A line wider than the object's rectangle is drawn smaller until it fits, instead of running past it.</summary>
    public bool ShrinkToFit { get => _shrinkToFit; set { _shrinkToFit = value; MarkDirty(); } }
    /// <summary>A line under the text, as links wear under the pointer.</summary>
    public bool Underline { get => _underline; set { if (_underline != value) { _underline = value; MarkDirty(); } } }
    private bool _underline;
    public bool Bold { get => _bold; set { if (_bold != value) { _bold = value; ContentVersion++; MarkDirty(); } } }

    /// <summary>NUL-terminated UTF-8 of the content, for native drawing.</summary>
    public ReadOnlySpan<byte> Utf8 => _utf8;

    /// <summary>Changes whenever the drawn glyphs change; hosts key their measurement cache on it.</summary>
    public int ContentVersion { get; private set; }

    /// <summary>Host cache of the measured size for <see cref="ContentVersion"/>.</summary>
    public (int Version, float Width, float Height, int Atlas) Measured { get; set; } = (-1, 0, 0, 0);

    private static byte[] Encode(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }
}
