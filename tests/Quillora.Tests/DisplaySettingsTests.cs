/*
 * Checks how the display choices (text size, reduced motion, theme) are read from the settings
 * keys, written back and applied to a running game. The first two tests use DisplaySettingsStore
 * on keys held in memory: Read fills a DisplaySettings once, while Bind also writes later changes.
 * The last test goes through the settings dialog by press and by keyboard, and compares the
 * display, the keys and the rebuilt dialog.
 */
using System.Text.Json.Nodes;
using Quillora.Engine;
using Quillora.Screens;
using Xunit;

namespace Quillora.Tests;

public class DisplaySettingsTests
{
    /// <summary>
    /// Each row gives a label, the stored values, the three choices expected from them and the
    /// number of log lines. A missing key takes its default silently, as the empty object shows
    /// with 0 lines, while each bad value costs one line: three bad values give 3.
    /// </summary>
    public static TheoryData<string, string, TextSize, bool, ThemeChoice, int> Files => new()
    {
        { "good", """{"textSize":150,"reducedMotion":true,"theme":"dark"}""", TextSize.Largest, true, ThemeChoice.Dark, 0 },
        { "none", "{}", TextSize.Normal, false, ThemeChoice.Light, 0 },
        // Each bad value reads as its default and costs the others nothing.
        { "unknown size", """{"textSize":110,"reducedMotion":true,"theme":"system"}""", TextSize.Normal, true, ThemeChoice.System, 1 },
        { "size as text", """{"textSize":"150","theme":"dark"}""", TextSize.Normal, false, ThemeChoice.Dark, 1 },
        { "fraction", """{"textSize":125.5,"reducedMotion":true}""", TextSize.Normal, true, ThemeChoice.Light, 1 },
        { "motion as a number", """{"textSize":125,"reducedMotion":1}""", TextSize.Large, false, ThemeChoice.Light, 1 },
        { "theme in capitals", """{"theme":"Dark","textSize":125}""", TextSize.Large, false, ThemeChoice.Light, 1 },
        { "all bad", """{"textSize":{},"reducedMotion":"yes","theme":["dark"]}""", TextSize.Normal, false, ThemeChoice.Light, 3 },
        { "half a surrogate", """{"theme":"\ud800","textSize":150}""", TextSize.Largest, false, ThemeChoice.Light, 1 },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void KeptChoicesReadAsFoundAndABadOneAsItsDefaultWithALogLine(string why, string json, TextSize size, bool reduced, ThemeChoice theme, int logLines)
    {
        var keys = new MemorySettingsKeys();
        // The nodes are stored as parsed, with no conversion, so a value of the wrong JSON kind
        // reaches Read as it stands.
        foreach (var (key, value) in JsonNode.Parse(json)!.AsObject()) keys.Set(key, value);
        var lines = new List<string>();
        // Lines are collected through the event, and standard error is turned off to keep the test
        // output quiet.
        var log = new DebugLog { ToStandardError = false };
        log.Written += lines.Add;
        var display = new DisplaySettings();
        DisplaySettingsStore.Read(display, keys, log);
        // The three choices are compared in one go, so that the row's label can be given as the
        // failure message.
        Assert.True((size, reduced, theme) == (display.TextSize, display.ReducedMotion, display.Theme), why);
        Assert.Equal(logLines, lines.Count);
        Assert.All(lines, l => Assert.Contains("display setting", l));
    }

    [Fact]
    public void AChangeIsWrittenAtOnceAndTheRunsOwnChoiceOnlyWithIt()
    {
        var keys = new MemorySettingsKeys();
        keys.Set(DisplaySettingsStore.ThemeKey, "dark");
        var display = new DisplaySettings();
        // The stored theme is read first and the run's own choice laid over it. The display then
        // has both, but the text size key stays null because binding alone writes nothing.
        DisplaySettingsStore.Bind(display, keys, new DebugLog { ToStandardError = false }, d => d.TextSize = TextSize.Largest);
        Assert.Equal((TextSize.Largest, ThemeChoice.Dark), (display.TextSize, display.Theme));
        Assert.Null(keys.Get(DisplaySettingsStore.TextSizeKey));

        // Any later change writes the full set, so the run's text size reaches the keys along with
        // the motion setting, as the number 150.
        display.ReducedMotion = true;
        Assert.Equal(150, (int)keys.Get(DisplaySettingsStore.TextSizeKey)!);
        Assert.True((bool)keys.Get(DisplaySettingsStore.ReducedMotionKey)!);
        Assert.Equal("dark", (string)keys.Get(DisplaySettingsStore.ThemeKey)!);
    }

    [Fact]
    public void TheSettingsDialogsChoicesTakeEffectAtOnceAndATextSizeRebuildsItUnderTheRing()
    {
        var g = new TestGame(540, 960, play: false);
        g.Host.RunSeconds(1);
        g.Director.OpenSettingsDialog();
        // Gives the dialog time to open before its buttons are pressed.
        g.Host.RunSeconds(0.6f);
        var display = g.Director.Wiring!.Display;
        var keys = g.Platform.SettingsKeys;

        g.Host.Press("MotionReducedOn");
        g.Host.Press("ThemeSystem");
        // The choice has to reach the tween engine too, not just the settings object.
        Assert.True(display.ReducedMotion && g.Engine.Tweens.ReducedMotion);
        Assert.Equal(ThemeChoice.System, display.Theme);
        Assert.Equal("system", (string)keys.Get(DisplaySettingsStore.ThemeKey)!);
        // The chosen button is told from the others by colour alone, so the two colours must
        // differ.
        var chosen = g.Director.currentDialog!.Find("ThemeSystem")!.GetComponent<Image>()!.Color;
        Assert.NotEqual(chosen, g.Director.currentDialog!.Find("ThemeLight")!.GetComponent<Image>()!.Color);

        // By the keyboard: the ring on 150 %, Enter, and the dialog stands rebuilt with the ring where it was.
        var focus = g.Director.Focus;
        // The first Tab puts the ring on something, which the loop relies on when it reads
        // Focused. The loop ends only at TextSize150, so that name has to stay within reach of
        // Tab.
        g.Host.PressKey(Engine.Key.Tab);
        while (focus.Focused!.GameObject.Name != "TextSize150") g.Host.PressKey(Engine.Key.Tab);
        // The old dialog and its font size are taken before Enter, because the rebuild puts
        // another object in currentDialog.
        var before = g.Director.currentDialog!;
        var hintSize = before.Find("HintText")!.GetComponent<Text>()!.FontSize;
        g.Host.PressKey(Engine.Key.Enter);
        g.Host.RunFrames(1);
        var after = g.Director.currentDialog!;
        Assert.NotSame(before, after);
        Assert.Equal(Vector3Of(0, 0, 1), after.LocalPosition);
        // Going from normal to 150 % multiplies the size by 1.5, compared to three decimals.
        Assert.Equal(hintSize * 1.5f, after.Find("HintText")!.GetComponent<Text>()!.FontSize, 3);
        Assert.Equal("TextSize150", focus.Focused!.GameObject.Name);
        Assert.True(focus.RingShown);
        Assert.Equal(150, (int)keys.Get(DisplaySettingsStore.TextSizeKey)!);
        Assert.True(g.State.allowUserInput);

        // The larger keys run over more than one page; the pages hold every key once.
        g.Host.Press("KeysButton");
        var settings = after.GetComponent<Quillora.Dialogs.SettingsDialog>()!;
        Assert.True(settings.keyPages.Length > 1);
        // The sum over the pages must equal the number of keys, so splitting them up may neither
        // drop nor repeat one.
        Assert.Equal(Director.Controls.Keys.Length, settings.keyPages.Sum(p => p.ChildCount));
        g.Host.Press("MoreKeysButton");
        Assert.True(settings.keyPages[1].ActiveInHierarchy && !settings.keyPages[0].ActiveSelf);
        // The button is looked up inside the keys layer and pressed as an object, so a button of
        // the same name elsewhere cannot be picked.
        g.Host.Press(settings.keysLayer.Find("BackButton")!);
        Assert.True(settings.mainLayer.ActiveInHierarchy);
    }

    private static System.Numerics.Vector3 Vector3Of(float x, float y, float z) => new(x, y, z);
}
