using Quillora.Engine;
using Quillora.Resources;

namespace Quillora.Screens;

/// <summary>
/// Puts the chosen theme on: picks the palette, and swaps every colour already built so nothing waits
/// for a restart. Whatever is built later takes its colours from <see cref="Theme"/>, already swapped.
/// "As the system" asks the desktop on a worker; until it answers, and wherever it cannot say, the game is light.
/// </summary>
public sealed class ThemeSwitch : GameBehaviour
{
    private DisplaySettings _display = null!;
    private IColourSchemeSource _desktop = null!;
    private Task<ColourScheme>? _reading;
    private ColourScheme _desktopSays = ColourScheme.Unknown;
    private bool _answered;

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
        Restyle(Engine, PaletteFor(_display.Theme, _desktopSays));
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
        Restyle(Engine, PaletteFor(ThemeChoice.System, answer));
    }

    /// <summary>Swaps the palette in use and every colour of the built scene that came from the old one.</summary>
    public static void Restyle(GameEngine engine, Palette to)
    {
        var from = Theme.Current;
        if (ReferenceEquals(from, to)) return;
        Theme.Use(to);
        Recolour(engine, engine.Root, c => from.Swap(c, to));
    }

    // Every object is marked changed, so a picture kept of a covered scene (under an open dialog) is taken afresh.
    private static void Recolour(GameEngine engine, GameObject o, Func<Color, Color> map)
    {
        foreach (var c in o.Components)
            if (c is Graphic g) g.Recolour(map);
        engine.MarkDirty(o);
        foreach (var child in o.Children) Recolour(engine, child, map);
    }
}
