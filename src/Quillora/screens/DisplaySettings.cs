namespace Quillora.Screens;

/// <summary>How large the game's text is drawn, as a percentage of the usual size.</summary>
public enum TextSize
{
    Normal = 100,
    Large = 125,
    Largest = 150,
}

/// <summary>Which colours the game wears; System follows the desktop's light or dark setting.</summary>
public enum ThemeChoice
{
    Light,
    Dark,
    System,
}

/// <summary>
/// The player's display choices. They are kept with the window's settings, never in the profile,
/// and take effect at once: whoever draws with them listens to Changed.
/// </summary>
public sealed class DisplaySettings
{
    private TextSize _textSize = TextSize.Normal;
    private bool _reducedMotion;
    private ThemeChoice _theme = ThemeChoice.Light;

    /// <summary>Raised after any choice changes.</summary>
    public event Action? Changed;

    public TextSize TextSize
    {
        get => _textSize;
        set { if (_textSize != value) { _textSize = value; Changed?.Invoke(); } }
    }

    /// <summary>The text size as a factor of the usual one.</summary>
    public float TextScale => (int)_textSize / 100f;

    /// <summary>Movement becomes instant changes or short fades; timing stays.</summary>
    public bool ReducedMotion
    {
        get => _reducedMotion;
        set { if (_reducedMotion != value) { _reducedMotion = value; Changed?.Invoke(); } }
    }

    public ThemeChoice Theme
    {
        get => _theme;
        set { if (_theme != value) { _theme = value; Changed?.Invoke(); } }
    }
}
