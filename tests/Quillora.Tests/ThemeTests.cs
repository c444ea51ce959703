/*
 * Checks that a game's colours follow its theme, by walking the object tree of a running headless
 * game and holding what its graphics draw with against the two palettes. Colours gathers a flat
 * list in tree order, and AssertDark compares that list with Palette.Dark. The first test also
 * uses the list for an exact round trip from light to dark and back, then goes through dialogs, a
 * won level and the menu while dark. The second feeds the System choice from several scheme
 * sources and looks at the palette in use and at the log.
 */
using Quillora.Engine;
using Quillora.Resources;
using Quillora.Screens;
using Xunit;

namespace Quillora.Tests;

public sealed class ThemeTests
{
    private static Palette Shown(TestGame g) => g.Engine.FindObjectOfType<ThemeSwitch>()!.Palette;

    // Every colour each graphic of the scene draws with, in scene order.
    private static List<(string Where, Color Colour)> Colours(GameEngine engine)
    {
        var found = new List<(string, Color)>();
        // Visits a parent before its children, in child order, so two walks over an unchanged tree
        // give lists that can be compared entry by entry.
        void Walk(GameObject o)
        {
            foreach (var c in o.Components)
            {
                if (c is not Graphic g) continue;
                // A picture drawn as painted (the coin) is tinted white: the tint is no colour of the theme's.
                if (g is not Image { Texture: not null } || g.Color != Color.White) found.Add((o.Path, g.Color));
                if (g is Image image)
                {
                    if (image.GradientBottom is { } bottom) found.Add((o.Path + " gradient", bottom));
                    found.Add((o.Path + " outline", image.OutlineColor));
                    found.Add((o.Path + " shadow", image.ShadowColor));
                }
                // A primitive without a tint is left out; the icon's own colour is already in the
                // list by now.
                if (g is VectorIcon icon)
                    found.AddRange(icon.Primitives.Where(p => p.Tint != null).Select(p => (o.Path + " shape", p.Tint!.Value)));
            }
            foreach (var child in o.Children) Walk(child);
        }
        Walk(engine.Root);
        return found;
    }

    /// <summary>
    /// The RGB values that give away a daylight tone. A tone counts only where its light and dark
    /// values differ, since a shared value would prove nothing; the lowest Tone value is skipped
    /// and alpha is not compared.
    /// </summary>
    private static readonly HashSet<(byte, byte, byte)> DaylightOnly = Enum.GetValues<Tone>().Skip(1)
        .Where(t => (Palette.Light[t].R, Palette.Light[t].G, Palette.Light[t].B) != (Palette.Dark[t].R, Palette.Dark[t].G, Palette.Dark[t].B))
        .Select(t => (Palette.Light[t].R, Palette.Light[t].G, Palette.Light[t].B)).ToHashSet();

    /// <summary>Nothing on screen keeps a daylight colour: each comes from the dark palette, or is a colour of its own.</summary>
    private static void AssertDark(GameEngine engine, string screen)
    {
        foreach (var (where, c) in Colours(engine))
        {
            // A fully transparent colour cannot be seen, so it may keep any value.
            if (c.A == 0) continue;
            if (c.Swatch != 0)
            {
                // A non-zero Swatch ties the colour to a tone, so it must equal that tone's dark
                // value. Alpha is left out, which lets a faded colour pass.
                var tone = Palette.ToneOf(c);
                var dark = Palette.Dark[tone];
                Assert.True((c.R, c.G, c.B) == (dark.R, dark.G, dark.B), $"{screen}: {where} is {c}, the dark {tone} is {dark}");
            }
            else
            {
                // Without a swatch there is no tone to look up, so the most that can be checked is
                // that the value is not a daylight one.
                Assert.False(DaylightOnly.Contains((c.R, c.G, c.B)), $"{screen}: {where} keeps the daylight colour {c}");
            }
        }
    }

    [Fact]
    public void EveryScreenAndDialogTurnsDarkAtOnceAndBackToExactlyWhatItWas()
    {
        var g = new TestGame(540, 960);
        var beside = new TestGame(540, 960);
        var display = g.Director.Wiring!.Display;
        g.Scene.OnHintButtonPressed();
        g.Host.RunFrames(60);
        // Taken after sixty frames with the boosters open; the later comparison is exact, so no
        // frame may run between here and the return to light.
        var light = Colours(g.Engine);

        display.Theme = ThemeChoice.Dark;
        // No frame has run since the choice was made, so the switch has to happen inside the
        // setter.
        Assert.Same(Palette.Dark, Shown(g));
        AssertDark(g.Engine, "boosters over the level");
        // A theme is a game's own: another game in the process keeps its colours.
        Assert.Equal(Theme.BackgroundTop, beside.Host.Get("GamePlayScene/Background").GetComponent<Image>()!.Color);

        display.Theme = ThemeChoice.Light;
        Assert.Equal(light, Colours(g.Engine));

        // Built while dark: each dialog, the won card and the menu.
        display.Theme = ThemeChoice.Dark;
        g.Director.CloseDialog();
        g.Host.RunFrames(60);
        foreach (var (name, open) in new (string, Action)[]
        {
            ("settings", g.Director.OpenSettingsDialog),
            ("rate", g.Director.OpenRateDialog),
            ("last level", g.Director.OpenLastLevelDialog),
            ("confirm reset", g.Director.OpenConfirmResetDialog),
            ("gift", () => g.Director.OpenGiftFeedbackDialog(60)),
        })
        {
            open();
            g.Host.RunFrames(60);
            AssertDark(g.Engine, name);
            g.Director.CloseDialog();
            g.Host.RunFrames(60);
        }
        // Typing the whole answer wins the level, and the long run of frames lets the won card
        // appear before it is checked.
        g.Host.Type(g.Scene.answerString);
        g.Host.RunFrames(400);
        Assert.True(g.Scene.won);
        AssertDark(g.Engine, "won");
        g.Director.GoToMainMenuScene(animateFromBeginning: true);
        g.Host.RunFrames(120);
        AssertDark(g.Engine, "menu");
    }

    /// <summary>
    /// Each row gives a name, a factory for the source, whether dark is expected and whether a log
    /// line is. The factory runs inside the test, so each case builds its own source.
    /// </summary>
    public static TheoryData<string, Func<IColourSchemeSource>, bool, bool> Desktops => new()
    {
        { "dark", () => new FixedColourScheme(ColourScheme.Dark), true, false },
        { "light", () => new FixedColourScheme(ColourScheme.Light), false, false },
        { "silent", () => new FixedColourScheme(ColourScheme.Unknown), false, true },
        { "broken", () => new Throwing(), false, true },
    };

    [Theory]
    [MemberData(nameof(Desktops))]
    public void AsTheSystemFollowsTheDesktopAndIsLightWhereItCannotTell(string desktop, Func<IColourSchemeSource> source, bool dark, bool logged)
    {
        // The source is put in place through services, which TestGame calls before it builds the
        // start scene.
        var g = new TestGame(540, 960, services: p => p.ColourScheme = source());
        g.Director.Wiring!.Display.Theme = ThemeChoice.System;
        g.Host.RunFrames(2);
        // The desktop's name is the failure message, which tells the rows apart.
        Assert.True(ReferenceEquals(dark ? Palette.Dark : Palette.Light, Shown(g)), desktop);
        Assert.Equal(logged, g.Logged.Any(l => l.Contains("light or dark", StringComparison.Ordinal)));
        // And a later choice overrules it.
        g.Director.Wiring.Display.Theme = dark ? ThemeChoice.Light : ThemeChoice.Dark;
        Assert.Same(dark ? Palette.Light : Palette.Dark, Shown(g));
    }

    private sealed class Throwing : IColourSchemeSource
    {
        /// <summary>
        /// A failing read must not escape into the game: the "broken" row expects the light palette
        /// and a log line, just as for an unknown scheme.
        /// </summary>
        public ColourScheme Read() => throw new InvalidOperationException("no session bus");
    }
}
