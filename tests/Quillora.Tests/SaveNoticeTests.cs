/*
 * Follows the save notice through real files: writes that fail and recover, a read-only folder,
 * and a profile that cannot be decoded. Each test gives a TestGame a FilePreferences store over
 * its own folder below _root and reads the notice through Notice. The store writes to _log, whose
 * lines are collected in _logged. xUnit creates the class anew for each test, so folder and log
 * are not shared, and Dispose removes the folder afterwards.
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
    private readonly string _root = Directory.CreateTempSubdirectory("quillora-notice").FullName;
    private readonly List<string> _logged = new();
    // The stores under test tell what went wrong here.
    private readonly DebugLog _log = new() { ToStandardError = false };

    public SaveNoticeTests() => _log.Written += _logged.Add;

    public void Dispose()
    {
        // A folder that cannot be deleted for an I/O reason is left behind, so that cleanup does
        // not fail the test.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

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
        Assert.Single(_logged, l => l.StartsWith("Could not save preferences", StringComparison.Ordinal));

        g.Player.ClaimFreeCoins();
        g.Host.RunFrames(1);
        Assert.True(Notice(g).Shown);
        // The second failed write is logged again, while the notice simply stays up.
        Assert.Equal(2, _logged.Count(l => l.StartsWith("Could not save preferences", StringComparison.Ordinal)));

        // The file has to go first, since the folder is moved back to the same path.
        File.Delete(folder);
        Directory.Move(folder + "-aside", folder);
        g.Player.ClaimFreeCoins();
        g.Host.RunFrames(1);
        Assert.False(Notice(g).Shown);
        // Nothing played while saves failed is lost: the write that worked carries all of it.
        Assert.Equal(580, new FilePreferences(folder).GetInt("gold"));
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
        // The seed must reach the disk before the folder is made read-only.
        seed.Flush();
        using var readOnly = Quillora.Engine.Tests.ReadOnlyFolder.Make(folder);

        var g = new TestGame(play: false, store: new FilePreferences(DataFolder.Resolve(folder, Quillora.Director.GameConfig.Identity, _log), kinds: Player.StoredKinds, log: _log));
        Assert.Equal((1234, 17), (g.Player.gold, g.Player.currentArcadeLevel));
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
        // 400 is the starting amount; the 9 in the damaged profile is not used.
        Assert.Equal(400, g.Player.gold);
        Assert.Equal((true, "Saved progress could not be read", "It is kept as profile.json.unreadable."), Notice(g));
        Assert.True(File.Exists(Path.Combine(folder, "profile.json.unreadable")));

        // This notice goes away with time, one second past its limit, and needs no successful
        // save.
        g.Host.RunSeconds(AppDirector.LostProfileSeconds + 1);
        Assert.False(Notice(g).Shown);

        // The next start reads the fresh profile and says nothing.
        var again = new TestGame(play: false, store: new FilePreferences(folder, kinds: Player.StoredKinds, log: _log));
        Assert.False(Notice(again).Shown);
    }
}
