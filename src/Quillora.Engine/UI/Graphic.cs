namespace Quillora.Engine;

/// <summary>A drawn element with a colour. Raycast targets take pointer presses for their object and its parents.</summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;
    private bool _raycastTarget = true;

    public Color Color
    {
        get => _color;
        set { value = Adopt(value); if (_color != value) { _color = value; MarkDirty(); } }
    }

    /// <summary>The colour as this engine draws it (see <see cref="GameEngine.Recolour"/>).</summary>
    protected Color Adopt(Color c) => IsAttached ? GameObject.Engine.Adopt(c) : c;

    /// <summary>Colours given before the element joined its object take the engine's palette now.</summary>
    protected internal override void OnAttached()
    {
        if (GameObject.Engine.Recolour != null) Recolour(static c => c);
    }

    public float Alpha
    {
        get => _color.Alpha;
        set => Color = _color.WithAlpha(value);
    }

    /// <summary>Whether a press on this element's rectangle is caught here.</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set { _raycastTarget = value; }
    }

    /// <summary>Passes every colour this element draws with through a map, then the engine's own.</summary>
    public virtual void Recolour(Func<Color, Color> map) => Color = map(_color);

    /// <summary>Fades the opacity to a target over a time (real time when asked).</summary>
    public Tween CrossFadeAlpha(float alpha, float duration, bool realTime = false)
    {
        Engine.Tweens.StopOn(GameObject, this);
        return Engine.Tweens.Alpha(this, alpha, duration).UseRealTime(realTime);
    }
}
