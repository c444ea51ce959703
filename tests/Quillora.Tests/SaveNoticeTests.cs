/*
 * Runs whole games against real save folders in a temporary directory and checks when the save
 * notice appears, what it says and when it goes. Failed writes are staged by moving the save
 * folder aside and putting a file of the same name in its place, and ended by swapping the two
 * back. ClaimFreeCoins serves as the change that makes the game save, and the frames run after it
 * let the notice follow. The store's log is collected in a list, so reported failures can be
 * counted too. The layout test instead shows the notice by hand at several window sizes.
 */
using System.Text;
using Quillora.Director;
using Quillora.Engine;
using Quillora.Players;
using Xunit;

namespace Quillora.Tests;

/// <summary>What the player is told about their saved progress: the notice under the top bar.</summary>
public class SaveNoticeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the folder and the list of
    /// logged lines start empty and no case sees another's.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("quillora-notice").FullName;
    private readonly List<string> _logged = new();
    // The stores under test tell what went wrong here.
    private readonly DebugLog _log = new() { ToStandardError = false };

    public SaveNoticeTests() => _log.Written += _logged.Add;

    public void Dispose()
    {
        // A folder still in use must not turn a passed test into a failed one, so an IOException
        // is dropped and the folder stays behind; other exceptions still surface.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Packs the notice's state into one tuple, so a single Assert.Equal compares visibility and
    /// both texts by value. Shown reads the object's own active flag, not that of its parents.
    /// </summary>
    private static (bool Shown, string Headline, string Detail) Notice(TestGame g)
        => (g.Director.notice.GameObject.ActiveSelf, g.Director.notice.Headline, g.Director.notice.Detail);

    [Fact]
    public void WhileSavesFailTheNoticeSaysWhyAndTheNextChangeThatSavesClearsIt()
    {
        var folder = Path.Combine(_root, "data");
        Directory.CreateDirectory(folder);
        var g = new TestGame(store: new FilePreferences(folder, kinds: Player.StoredKinds, log: _log));
        Assert.False(Notice(g).Shown);

        // A file where the folder was: every write fails, even for root.
        Directory.Move(folder, folder + "-aside");
        File.WriteAllText(folder, "");
        g.Player.ClaimFreeCoins();
        g.Host.RunFrames(1);
        Assert.Equal((true, "Progress cannot be saved", "The save folder is gone."), Notice(g));
        // Assert.Single needs exactly one match: the first failed save logs one line, and the
        // second claim below brings the count to two.
        Assert.Single(_logged, l => l.StartsWith("Could not save preferences", StringComparison.Ordinal));

        g.Player.ClaimFreeCoins();
        g.Host.RunFrames(1);
        Assert.True(Notice(g).Shown);
        Assert.Equal(2, _logged.Count(l => l.StartsWith("Could not save preferences", StringComparison.Ordinal)));

        // The file has to go first, because the folder cannot be moved back to a path that is
        // taken.
        File.Delete(folder);
        Directory.Move(folder + "-aside", folder);
        g.Player.ClaimFreeCoins();
        g.Host.RunFrames(1);
        Assert.False(Notice(g).Shown);
        // Nothing played while saves failed is lost: the write that worked carries all of it.
        Assert.Equal(580, new FilePreferences(folder).GetInt("gold"));
    }

    [Theory]
    [InlineData(360, 640)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1300, 760)]
    public void TheNoticeCoversNoControlOnTheMenuOrALevel(int w, int h)
    {
        var g = new TestGame(w, h, play: false);
        g.Host.RunSeconds(1);
        g.Director.ShowNotice(SaveNotice.CannotSaveHeadline, "The save folder is gone.");
        AssertClear(g, $"the menu at {w}x{h}");
        // The notice is not shown again for the level: it has to stay up through the change of
        // scene, which AssertClear confirms first.
        g.Director.GoToGamePlayScene(GameMode.Arcade);
        g.Host.RunSeconds(1);
        AssertClear(g, $"level 1 at {w}x{h}");
    }

    private static void AssertClear(TestGame g, string where)
    {
        g.Host.RunFrames(1);
        var n = g.Director.notice.GameObject;
        Assert.True(n.ActiveInHierarchy, where);
        var (nx, ny, nw, nh) = n.WorldRect;
        float sw = g.Host.Engine.ScreenWidth, sh = g.Host.Engine.ScreenHeight;
        // The origin is the middle of the window, so a width of 360 runs from -180 to 180, with
        // half a unit of slack at the edges.
        Assert.True(nx >= -sw / 2 - 0.5f && nx + nw <= sw / 2 + 0.5f && ny >= -sh / 2 - 0.5f && ny + nh <= sh / 2 + 0.5f, $"{where}: the notice leaves the window");
        // Every control, and the first level's line saying what to do.
        var hint = g.Scene.tutorialHint;
        foreach (var o in OrientationTests.Pressables(g).Append(hint).Where(o => o.ActiveInHierarchy))
        {
            var (x, y, ow, oh) = o.WorldRect;
            // The comparisons are strict, so rectangles may touch: a control that ends at x = 10
            // does not overlap a notice that starts there.
            var overlaps = x < nx + nw && x + ow > nx && y < ny + nh && y + oh > ny;
            Assert.False(overlaps, $"{where}: the notice covers {o.Path}");
        }
    }

    [Fact]
    public void AClosedNoticeStaysAwayUntilTheNextFailedSave()
    {
        var folder = Path.Combine(_root, "closing");
        Directory.CreateDirectory(folder);
        var g = new TestGame(store: new FilePreferences(folder, kinds: Player.StoredKinds, log: _log));
        Directory.Move(folder, folder + "-aside");
        File.WriteAllText(folder, "");
        g.Player.ClaimFreeCoins();
        g.Host.RunFrames(1);
        Assert.True(Notice(g).Shown);

        g.Host.Press(g.Director.notice.closeButton);
        // Frames without a new change: the notice must not return just because the last save
        // failed.
        g.Host.RunFrames(3);
        Assert.False(Notice(g).Shown);
        g.Player.ClaimFreeCoins();
        g.Host.RunFrames(1);
        Assert.Equal((true, "Progress cannot be saved", "The save folder is gone."), Notice(g));
        File.Delete(folder);
        Directory.Move(folder + "-aside", folder);
    }

    // As the window runs while nothing is touched: a step when the next change is due, or after its longest sleep.
    private static void Idle(GameEngine engine, double seconds)
    {
        for (var t = 0.0; t < seconds;)
        {
            // The lower bound keeps the loop moving when a change is due at once, and the upper
            // one breaks a long wait into several frames. The last sleep can carry t a little past
            // the time asked for.
            var sleep = Math.Clamp(engine.NextChangeIn(), HeadlessHost.DefaultStep, WindowHost.LongestSleep);
            engine.Frame((float)sleep);
            t += sleep;
        }
    }

    [Fact]
    public void WhileSavesFailTheyAreTriedAgainByThemselvesWithoutBringingBackAClosedNotice()
    {
        var folder = Path.Combine(_root, "retry");
        Directory.CreateDirectory(folder);
        var g = new TestGame(play: false, store: new FilePreferences(folder, kinds: Player.StoredKinds, log: _log));
        g.Host.RunSeconds(2);
        Directory.Move(folder, folder + "-aside");
        File.WriteAllText(folder, "");
        g.Player.ClaimFreeCoins();
        g.Player.ClaimFreeCoins();
        g.Host.RunSeconds(1);
        Assert.True(Notice(g).Shown);

        g.Host.Press(g.Director.notice.closeButton);
        Idle(g.Host.Engine, 3 * SaveNotice.SaveRetrySeconds);
        // Tries that fail as before neither bring the closed notice back nor fill the log.
        Assert.False(Notice(g).Shown);
        // The two claims account for both lines, so the tries made during the three retry
        // intervals added none.
        Assert.Equal(2, _logged.Count(l => l.StartsWith("Could not save preferences", StringComparison.Ordinal)));

        // The folder comes back; with no move of the player's, the file catches up at the next try.
        File.Delete(folder);
        Directory.Move(folder + "-aside", folder);
        // One whole retry interval and a margin of 0.2 s, so a try falls due within the wait
        // however far the current interval had run when the folder came back.
        Idle(g.Host.Engine, SaveNotice.SaveRetrySeconds + 0.2);
        Assert.Equal(520, new FilePreferences(folder).GetInt("gold"));
        Assert.False(Notice(g).Shown);
        Assert.Contains(_logged, l => l.Contains("works again", StringComparison.Ordinal));
    }

    [Fact]
    public void AReadOnlyFolderIsPlayedFromAndSaidSoFromTheStart()
    {
        var folder = Path.Combine(_root, "ro");
        Directory.CreateDirectory(folder);
        var seed = new FilePreferences(folder);
        seed.SetString("dbMode", "mobile");
        seed.SetString("hasAdsCounter", "has");
        seed.SetInt("gold", 1234);
        seed.SetInt("currentArcadeLevel", 17);
        // Flushed before the folder turns read-only, since the seed could not reach the disk
        // afterwards.
        seed.Flush();
        using var readOnly = Quillora.Engine.Tests.ReadOnlyFolder.Make(folder);

        var g = new TestGame(play: false, store: new FilePreferences(DataFolder.Resolve(folder, Quillora.Director.GameConfig.Identity, _log), kinds: Player.StoredKinds, log: _log));
        Assert.Equal((1234, 17), (g.Player.gold, g.Player.currentArcadeLevel));
        // The test itself runs no frame and claims nothing, so the notice must be up as soon as
        // the game has started.
        Assert.Equal((true, "Progress cannot be saved", "The save folder is read-only."), Notice(g));
    }

    [Fact]
    public void AProfileThatCannotBeReadIsToldOnceNamingTheFileKept()
    {
        var folder = Path.Combine(_root, "utf16");
        Directory.CreateDirectory(folder);
        // As an editor saving it as UTF-16 would leave it.
        File.WriteAllBytes(Path.Combine(folder, "profile.json"), Encoding.Unicode.GetBytes("{\"format\":1,\"values\":{\"gold\":{\"int\":9}}}"));

        var g = new TestGame(play: false, store: new FilePreferences(folder, kinds: Player.StoredKinds, log: _log));
        // The game starts with its usual 400 coins, not the 9 written in the file it could not
        // read.
        Assert.Equal(400, g.Player.gold);
        Assert.Equal((true, "Saved progress could not be read", "It is kept as profile.json.unreadable."), Notice(g));
        Assert.True(File.Exists(Path.Combine(folder, "profile.json.unreadable")));

        // Unlike the notice of a failed save, this one is expected to go by itself once its time
        // is over.
        g.Host.RunSeconds(SaveNotice.LostProfileSeconds + 1);
        Assert.False(Notice(g).Shown);

        // The next start reads the fresh profile and says nothing.
        var again = new TestGame(play: false, store: new FilePreferences(folder, kinds: Player.StoredKinds, log: _log));
        Assert.False(Notice(again).Shown);
    }
}
