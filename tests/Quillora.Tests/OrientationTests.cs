/*
 * Checks that a window resized between landscape and portrait ends up laid out like a game started
 * at that size, and that the resize leaves play untouched. Layout flattens the visible object tree
 * into a dictionary of rectangles, and AssertSameLayout compares such a snapshot from a fresh game
 * with the running one. AssertInsideWindow takes the objects found by Pressables and holds them
 * against the window edges. Resize sets the size and runs a frame, so the checks have to follow
 * it. Board condenses the state of play into a string that must be equal before and after.
 */
using System.Numerics;
using Quillora.Engine;
using Quillora.Gameplay;
using Quillora.Screens;
using Xunit;
using Quillora.Players;

namespace Quillora.Tests;

/// <summary>A window turned between landscape and portrait lays out as a start in that shape would.</summary>
public class OrientationTests
{
    private const int WideW = 1280, WideH = 720, TallW = 540, TallH = 960;

    /// <summary>The world rectangle of every active object, keyed by its path of names and sibling indices.</summary>
    internal static Dictionary<string, (float X, float Y, float W, float H)> Layout(TestGame g)
    {
        var all = new Dictionary<string, (float, float, float, float)>();
        void Walk(GameObject o, string key)
        {
            // Returning here drops the whole subtree, so something hidden in one game and shown in
            // the other appears as a difference in keys.
            if (!o.ActiveSelf || !o.IsAlive) return;
            all[key] = o.WorldRect;
            var index = 0;
            foreach (var c in o.Children)
            {
                if (c.IsAlive) Walk(c, $"{key}/{index}:{c.Name}");
                // The index also advances past dead children, so a key holds the place in
                // Children: a third child named Text under Root gets "Root/2:Text".
                index++;
            }
        }
        Walk(g.Director.GameObject, g.Director.GameObject.Name);
        return all;
    }

    private static void AssertSameLayout(Dictionary<string, (float X, float Y, float W, float H)> fresh, TestGame g, string when)
    {
        var now = Layout(g);
        // Equal key sets are required first, because the loop below looks up now[key] for the
        // fresh keys and would throw on a missing one.
        Assert.True(fresh.Keys.ToHashSet().SetEquals(now.Keys),
            $"{when}: shown only in a fresh start: {string.Join(", ", fresh.Keys.Except(now.Keys).Take(5))}; " +
            $"only after the resize: {string.Join(", ", now.Keys.Except(fresh.Keys).Take(5))}");
        foreach (var (key, a) in fresh)
        {
            var b = now[key];
            // The 0.01 allowance absorbs float rounding between the two routes to the same layout.
            Assert.True(Math.Abs(a.X - b.X) < 0.01f && Math.Abs(a.Y - b.Y) < 0.01f && Math.Abs(a.W - b.W) < 0.01f && Math.Abs(a.H - b.H) < 0.01f,
                $"{when}: {key} is at {b}, a fresh start puts it at {a}");
        }
    }

    /// <summary>Tiles, slots and buttons of the current screen, the top bar and an open dialog: where a player presses.</summary>
    internal static IEnumerable<GameObject> Pressables(TestGame g)
    {
        var d = g.Director;
        var roots = new List<GameObject> { d.topBar.GameObject };
        if (d.currentScene != null) roots.Add(d.currentScene.GameObject);
        if (d.currentDialog != null) roots.Add(d.currentDialog);
        foreach (var root in roots)
        foreach (var o in Descendants(root))
        {
            // Descendants also walks into inactive objects, so visibility is tested here through
            // the whole parent chain; an object scaled to zero width has no area to press.
            if (!o.ActiveInHierarchy || o.WorldScale.X == 0) continue;
            if (o.GetComponent<Button>() != null || o.GetComponent<CharacterButton>() != null || o.GetComponent<AnswerSlot>() != null)
                yield return o;
        }
    }

    /// <summary>
    /// Yields the object itself before its children, depth first and unfiltered, so a root that is
    /// itself a button is found too.
    /// </summary>
    private static IEnumerable<GameObject> Descendants(GameObject o)
    {
        yield return o;
        foreach (var c in o.Children)
        foreach (var d in Descendants(c))
            yield return d;
    }

    internal static void AssertInsideWindow(TestGame g, string when)
    {
        float w = g.Host.Engine.ScreenWidth, h = g.Host.Engine.ScreenHeight;
        var pressables = Pressables(g).ToList();
        // Without this, an empty list would pass the loop below with nothing checked.
        Assert.NotEmpty(pressables);
        foreach (var o in pressables)
        {
            var (x, y, rw, rh) = o.WorldRect;
            // World coordinates have their origin at the window's centre: at 1280 wide, x may run
            // from -640 to 640, with half a unit of slack at either edge.
            Assert.True(x >= -w / 2 - 0.5f && x + rw <= w / 2 + 0.5f && y >= -h / 2 - 0.5f && y + rh <= h / 2 + 0.5f,
                $"{when}: {o.Path} at ({x:0.#}, {y:0.#}, {rw:0.#}, {rh:0.#}) leaves the {w}x{h} window");
        }
    }

    /// <summary>
    /// The returned dictionary holds plain numbers, so it stays valid after later games replace
    /// this one.
    /// </summary>
    private static Dictionary<string, (float, float, float, float)> FreshMenu(int w, int h)
    {
        var g = new TestGame(w, h, play: false);
        g.Host.RunSeconds(1);
        return Layout(g);
    }

    private static Dictionary<string, (float, float, float, float)> FreshLevel(int w, int h)
    {
        var g = new TestGame(w, h);
        g.Host.RunSeconds(1);
        return Layout(g);
    }

    private static void Resize(TestGame g, int w, int h)
    {
        g.Host.SetScreenSize(w, h);
        g.Host.RunFrames(1);   // the frame that sees the size lays it out: the next one drawn shows it
    }

    [Fact]
    public void TheMenuAndALevelTurnFromLandscapeToPortraitAndBackAsAFreshStartLaysThemOut()
    {
        // The fresh starts come first: each resets the process-wide screen state.
        var menuWide = FreshMenu(WideW, WideH);
        var menuTall = FreshMenu(TallW, TallH);
        var levelWide = FreshLevel(WideW, WideH);
        var levelTall = FreshLevel(TallW, TallH);

        var g = new TestGame(WideW, WideH, play: false);
        g.Host.RunSeconds(1);
        AssertInsideWindow(g, "menu at the start");
        // Comparing before any resize shows that two separate starts agree, so a later mismatch
        // comes from the turn.
        AssertSameLayout(menuWide, g, "menu at the start");
        Resize(g, TallW, TallH);
        Assert.True(g.State.IsVertical);
        AssertInsideWindow(g, "menu made portrait");
        AssertSameLayout(menuTall, g, "menu made portrait");
        Resize(g, WideW, WideH);
        AssertInsideWindow(g, "menu made landscape again");
        AssertSameLayout(menuWide, g, "menu made landscape again");

        // The rebuilt menu still plays.
        g.Host.Press(g.Director.mainMenuScene.playButton);
        Assert.Same(g.Scene, g.Director.currentScene);
        g.Host.RunSeconds(1);
        AssertInsideWindow(g, "level at the start");
        AssertSameLayout(levelWide, g, "level at the start");
        Resize(g, TallW, TallH);
        AssertInsideWindow(g, "level made portrait");
        AssertSameLayout(levelTall, g, "level made portrait");
        Resize(g, WideW, WideH);
        AssertInsideWindow(g, "level made landscape again");
        AssertSameLayout(levelWide, g, "level made landscape again");
    }

    /// <summary>
    /// Joins slots, selected index, tiles, level and won flag with "|". A revealed R reads "R!",
    /// and a tile reads "u" when used, "b" when bombed and not used, "." when free.
    /// </summary>
    private static object Board(TestGame g)
    {
        var s = g.Scene;
        return string.Join(";", s.answerSlots.Select(a => $"{a.characterString}{(a.revealed ? "!" : "")}")) + "|" + s.selectedAnswerSlotIndex + "|" +
            string.Join("", s.characterButtons.Select(t => t.used ? "u" : t.bombed ? "b" : ".")) + "|" + s.currentLevel + "|" + s.won;
    }

    [Fact]
    public void TurningTheWindowKeepsTheBoardTheScreenAndAnOpenDialog()
    {
        var g = new TestGame(WideW, WideH);
        g.Scene.ConfirmUsingBooster(BoosterKind.RevealLetter);
        g.Host.RunFrames(1);
        g.Host.Type("E");
        var board = Board(g);
        // Proves that the booster did reveal a letter, so the comparisons below cover revealed,
        // typed and empty slots together.
        Assert.Contains("!", (string)board);
        g.Director.OpenSettingsDialog();
        g.Host.RunSeconds(0.5f);
        var dialog = g.Director.currentDialog!;

        // The step from 540x960 to 360x640 changes the size without turning the window, and the
        // last one goes back to landscape.
        foreach (var (w, h) in new[] { (TallW, TallH), (360, 640), (WideW, WideH) })
        {
            Resize(g, w, h);
            var when = $"at {w}x{h}";
            Assert.Equal(board, Board(g));
            Assert.Same(g.Scene, g.Director.currentScene);
            Assert.Same(dialog, g.Director.currentDialog);
            Assert.True(dialog.ActiveInHierarchy && g.Director.dialogCover.ActiveSelf, when);
            Assert.Equal(new Vector3(0, 0, 1), dialog.LocalPosition);
            // The dialog's scaled height may take up 95% of the window: at 640 high that is 608.
            Assert.True(dialog.Size.Y * dialog.LocalScale.Y <= h * 0.95f + 0.01f, when);
            AssertInsideWindow(g, when);
        }
        g.Director.CloseDialog();
        Resize(g, TallW, TallH);
        AssertInsideWindow(g, "the board alone");
        Assert.Equal(board, Board(g));
    }
}
