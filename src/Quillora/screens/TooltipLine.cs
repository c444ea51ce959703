using System.Numerics;
using Quillora.Engine;

namespace Quillora.Screens;

/// <summary>
/// The name and key of the icon button under the pointer or the keyboard's ring, once it has rested
/// there <see cref="Delay"/> seconds: a small dark label just below the button (above it near the bottom).
/// </summary>
public sealed class TooltipLine : BasicUI
{
    /// <summary>The player's text size as a factor, given by the director before it lays out.</summary>
    public float TextScale { get; set; } = 1;

    public const float Delay = 0.5f;
    private const float FontSize = Resources.Theme.SmallestTextSize, PadX = 28, PadY = 14;

    private GameObject _label = null!;
    private Image _card = null!;
    private Button? _on;
    private float _rested;

    public string Text => GameObject.ActiveSelf ? _label.GetComponent<Engine.Text>()?.Content ?? "" : "";

    protected override void Awake()
    {
        _card = Resources.Theme.Card(GameObject, Resources.Theme.TooltipFace, 22, shadow: false);
        _card.RaycastTarget = false;
        _label = new GameObject("Label", GameObject) { Size = new Vector2(900, FontSize + 10) };
        Resources.Theme.Label(_label, "", FontSize, Resources.Theme.TooltipInk, bold: false);
        GameObject.SetActive(false);
    }

    /// <summary>Once a frame, after the input: the button the tip is for (the hovered one, else the ringed one), or null.</summary>
    public void Follow(Button? button, float deltaTime)
    {
        if (button is { Tooltip: null } || button is { GameObject.ActiveInHierarchy: false }) button = null;
        if (button != _on)
        {
            _on = button;
            _rested = 0;
            if (GameObject.ActiveSelf) GameObject.SetActive(false);
        }
        if (_on == null) return;
        _rested += deltaTime;
        if (_rested < Delay)
        {
            // A still screen sleeps; it must wake for the tip.
            Engine.WakeIn(Delay - _rested);
            return;
        }
        if (!GameObject.ActiveSelf) ShowFor(_on);
    }

    private void ShowFor(Button button)
    {
        var text = _label.GetComponent<Engine.Text>()!;
        text.Content = button.Tooltip!;
        var mr = GlobalState.MinRatio * TextScale;
        // Wide enough for its words: about half the font size a character.
        var w = text.Content.Length * FontSize * 0.52f + 2 * PadX;
        var h = FontSize + 2 * PadY;
        GameObject.Size = new Vector2(w, h);
        _label.Size = new Vector2(w, h);
        GameObject.LocalScale = new Vector3(mr, mr, 1);
        var (x, y, bw, bh) = button.GameObject.WorldRect;
        float sw = ScreenWidth, sh = ScreenHeight, tw = w * mr, th = h * mr, gap = 10 * mr;
        var below = y - gap - th / 2;
        var cy = below - th / 2 < -sh / 2 ? y + bh + gap + th / 2 : below;
        var cx = Math.Clamp(x + bw / 2, -sw / 2 + tw / 2 + gap, sw / 2 - tw / 2 - gap);
        GameObject.LocalPosition = new Vector3(cx, cy, 1);
        GameObject.SetActive(true);
        GameObject.MoveToLast();
    }
}
