using Quillora.Engine;
using Quillora.Resources;

namespace Quillora.Screens;

/// <summary>
/// Puts the chosen theme on this game: every colour its graphics are given, now and later, is shown in
/// the chosen palette (through <see cref="GameEngine.Recolour"/>), so nothing waits for a restart. The
/// templates keep building in the light colours. "As the system" asks the desktop on a worker; until it
/// answers, and wherever it cannot say, the game is light.
/// </summary>
public sealed class ThemeSwitch : GameBehaviour
{
    private DisplaySettings _display = null!;
    private IColourSchemeSource _desktop = null!;
    private Task<ColourScheme>? _reading;
    private ColourScheme _desktopSays = ColourScheme.Unknown;
    private bool _answered;

    /// <summary>The palette this game is shown in.</summary>
    public Palette Palette { get; private set; } = Palette.Light;

    public static ThemeSwitch Attach(GameEngine engine, DisplaySettings display)
    {
        var s = new GameObject("ThemeSwitch", engine.Root).AddComponent<ThemeSwitch>();
        s._display = display;
        s._desktop = engine.Platform.ColourScheme;
        display.Changed += s.Apply;
        s.Apply();
        return s;
    }

    /// <summary>The palette for a choice, given what the desktop said.</summary>
    public static Palette PaletteFor(ThemeChoice choice, ColourScheme desktop) => choice switch
    {
        ThemeChoice.Dark => Palette.Dark,
        ThemeChoice.System when desktop == ColourScheme.Dark => Palette.Dark,
        _ => Palette.Light,
    };

    private void Apply()
    {
        if (_display.Theme == ThemeChoice.System)
        {
            // Asked afresh each time the player picks it: the desktop may have changed since.
            if (_reading == null)
            {
                _reading = Engine.Background.Run(_desktop.Read);
                TakeAnswer();
            }
        }
        else
        {
            _reading = null;
            _answered = false;
        }
        Show(PaletteFor(_display.Theme, _desktopSays));
    }

    protected override void Update(float deltaTime) => TakeAnswer();

    protected override void OnDestroy() => _display.Changed -= Apply;

    private void TakeAnswer()
    {
        if (_answered || _reading is not { IsCompleted: true } done || _display.Theme != ThemeChoice.System) return;
        _answered = true;
        var answer = done.IsCompletedSuccessfully ? done.Result : ColourScheme.Unknown;
        if (answer == ColourScheme.Unknown) DebugLog.Log("The desktop did not say whether it is light or dark; the game stays light.");
        _desktopSays = answer;
        Show(PaletteFor(ThemeChoice.System, answer));
    }

    private void Show(Palette to)
    {
        if (ReferenceEquals(Palette, to)) return;
        Palette = to;
        Engine.Recolour = to.Adopt;
        Recolour(Engine, Engine.Root);
    }

    // Every colour already given is given again, through the new palette; every object is marked changed,
    // so a picture kept of a covered scene (under an open dialog) is taken afresh.
    private static void Recolour(GameEngine engine, GameObject o)
    {
        foreach (var c in o.Components)
            if (c is Graphic g) g.Recolour(static c => c);
        engine.MarkDirty(o);
        foreach (var child in o.Children) Recolour(engine, child);
    }
}
