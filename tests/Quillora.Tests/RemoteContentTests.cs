using Quillora.Director;
using Quillora.Engine;
using Quillora.Levels;
using Xunit;

namespace Quillora.Tests;

public class RemoteContentTests
{
    private const string OurGamesUrl = "https://game.example.com/get_our_games";
    private const string VersionUrl = "https://game.example.com/qlw_levels_version";

    /// <summary>
    /// Two levels, a count the built-in set does not have, so the level count alone tells which set
    /// is in use.
    /// </summary>
    private static readonly string TwoLevels = TestGame.Levels(
        ("CATS", "TACSXZQWKJVBY", new[] { "ICE", "BAT", "TOP", "SUN" }),
        ("DOGS", "DOGSXZQWKJVBY", new[] { "ODD", "TOP", "BIG", "SKY" }));

    /// <summary>Answers each address from a table; anything else stays in flight.</summary>
    private sealed class Server
    {
        /// <summary>
        /// Must be filled before the game is built; an address missing here gets a request that
        /// stays pending.
        /// </summary>
        public readonly Dictionary<string, WebRequest> Replies = new();
        /// <summary>
        /// Keeps the latest request for each address, so a test can call Finish on it while the
        /// game is waiting.
        /// </summary>
        public readonly Dictionary<string, WebRequest> Sent = new();

        public WebRequest Reply(WebCall call)
        {
            var r = Replies.TryGetValue(call.Url, out var canned) ? canned : WebRequest.Pending(call.Url);
            Sent[call.Url] = r;
            return r;
        }
    }

    /// <summary>
    /// The settings callback decides whether the level version is asked for at all. The package
    /// name is overridden only when given, and services lets a test replace platform services while
    /// the game is being built.
    /// </summary>
    private static TestGame Game(Server server, bool online = true, string? package = null, Action<PlatformServices>? services = null) =>
        new(play: false, web: server.Reply, services: services, settings: c =>
        {
            c.NeedOnlineLevelFile = online;
            if (package != null) c.PackageIdentifier = package;
        });

    /// <summary>
    /// Counts on an engine of its own, so levels downloaded by the game under test cannot change
    /// the number.
    /// </summary>
    private static int BuiltInLevelCount() => WebLevel.GetSingleton(new GameEngine()).getNumberOfAvailableLevels();

    /// <summary>The settings as shipped.</summary>
    private static GameConfig Shipped()
    {
        var config = new GameConfig(new PlatformServices());
        config.Load();
        return config;
    }

    [Fact]
    public void WithoutTheOnlineFileOnlyTheSiblingListIsAskedForAndItNeverHoldsTheLoadingScreen()
    {
        var server = new Server();
        var g = Game(server, online: false);
        // Exactly one call in total: with the online file switched off, no version request may be
        // sent either.
        var call = Assert.Single(g.Host.Web.Calls);
        Assert.Equal(("GET", OurGamesUrl), (call.Method, call.Url));
        // The sibling reply is still in flight, yet the menu is up.
        Assert.False(server.Sent[OurGamesUrl].IsDone);
        Assert.True(g.Director.finishedMobileLoading);
        Assert.Same(g.Director.mainMenuScene, g.Director.currentScene);
    }

    [Fact]
    public void TheLoadingScreenWaitsForTheVersionAndTheFileThenTheDownloadedLevelsAreInUse()
    {
        var builtIn = BuiltInLevelCount();
        var server = new Server();
        var g = Game(server);
        var d = g.Director;
        var post = Assert.Single(g.Host.Web.Calls, c => c.Url == VersionUrl);
        Assert.Equal("POST", post.Method);
        Assert.Equal("16", post.Field("gid"));

        g.Host.RunSeconds(3);
        Assert.False(d.finishedMobileLoading);
        Assert.True(d.loadingScene.GameObject.ActiveSelf);

        server.Sent[VersionUrl].Finish("{\"mt\":\"flv\",\"ver\":5}");
        // Each reply is taken up in the next frame, not at the next poll.
        g.Host.RunFrames(1);
        Assert.Equal("5", d.levelFileVersion);
        const string fileUrl = "https://content.example.com/g16/levels/levels-5.json";
        Assert.Contains(g.Host.Web.Calls, c => c.Method == "GET" && c.Url == fileUrl);
        // The version alone does not end the loading: the file is still on its way.
        Assert.False(d.finishedMobileLoading);
        Assert.Equal(1, d.isMobileLoading);

        server.Sent[fileUrl].Finish(TwoLevels);
        g.Host.RunFrames(1);
        Assert.True(d.finishedMobileLoading);
        Assert.Equal(0, d.isMobileLoading);
        Assert.Same(d.mainMenuScene, d.currentScene);
        Assert.Equal(2, g.LevelStore.getNumberOfAvailableLevels());
        Assert.NotEqual(2, builtIn);
    }

    /// <summary>
    /// Each row pairs a body with a transport error. The HTTP 500 row has a perfectly good body, so
    /// it shows that an error outweighs the content. The rows without an error fail on content: not
    /// JSON, not an object, mt missing or of another kind, ver missing, or text that cannot be
    /// decoded.
    /// </summary>
    public static TheoryData<string, string?> BadVersionReplies => new()
    {
        { "", "offline" },
        { "{\"mt\":\"flv\",\"ver\":\"5\"}", "HTTP 500" },
        { "<html>busy</html>", null },
        { "[\"flv\"]", null },
        { "{\"ver\":\"5\"}", null },
        { "{\"mt\":\"gog\",\"ver\":\"5\"}", null },
        { "{\"mt\":\"flv\"}", null },
        { "{\"mt\":\"flv\",\"ver\":\"\\ud800\"}", null },   // a lone surrogate: no version can be read
        { "{\"\\udc00\":1,\"mt\":\"flv\",\"ver\":\"5\"}", null },
    };

    public static TheoryData<byte[], string?> BadVersionBytes => new()
    {
        // A broken byte decodes to U+FFFD, which must not pass for part of the version's name.
        { [.. "{\"mt\":\"flv\",\"ver\":\"5"u8, 0xFF, .. "\"}"u8], null },
        { [.. "{\"mt\":\"flv\",\"ver\":\""u8, 0xC3, .. "\"}"u8], null },   // cut in the middle of a character
    };

    [Theory]
    [MemberData(nameof(BadVersionReplies))]
    public void AnUnusableVersionReplyEndsLoadingAtOnceWithTheBuiltInLevels(string body, string? error) =>
        AnUnusableVersionReplyLeavesTheBuiltInLevels(WebRequest.Completed(body, error, VersionUrl));

    [Theory]
    [MemberData(nameof(BadVersionBytes))]
    public void AVersionReplyThatIsNotGoodTextIsRefused(byte[] body, string? error) =>
        AnUnusableVersionReplyLeavesTheBuiltInLevels(WebRequest.Completed(body, error, VersionUrl));

    private static void AnUnusableVersionReplyLeavesTheBuiltInLevels(WebRequest reply)
    {
        var builtIn = BuiltInLevelCount();
        var server = new Server();
        server.Replies[VersionUrl] = reply;
        TestGame? g = null;
        g = Game(server);
        var lines = g.Logged;
        Assert.True(g!.Director.finishedMobileLoading);
        Assert.Equal(0, g.Director.isMobileLoading);
        Assert.Equal(builtIn, g.LevelStore.getNumberOfAvailableLevels());
        Assert.DoesNotContain(g.Host.Web.Calls, c => c.Url.Contains("/levels/", StringComparison.Ordinal));
        Assert.Single(lines, l => l.StartsWith("Level file version request failed", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("not json at all", null, "Downloaded level file ignored")]
    [InlineData("{\"levels\":{\"1\":{}}}", null, "Downloaded level file ignored")]
    [InlineData("{\"version\":5}", null, "Downloaded level file ignored")]
    [InlineData("{\"levels\":[{}]}", null, "Downloaded level file ignored: it holds no level")]
    [InlineData("{\"levels\":[0,{\"ans\":\"CAT\",\"avc\":\"CAX\",\"words\":[\"COW\",\"BAT\",\"TOE\"]}]}", null, "Downloaded level file ignored: level 1: ")]
    [InlineData("", "Name or service not known", "Level file download failed")]
    public void ABrokenLevelFileChangesNothingAndStillReleasesTheLoadingScreen(string body, string? error, string logged)
    {
        var builtIn = BuiltInLevelCount();
        var server = new Server();
        server.Replies[VersionUrl] = WebRequest.Completed("{\"mt\":\"flv\",\"ver\":\"7\"}");
        server.Replies[RemoteContent.LevelFileUrl(Shipped(), "7")] = WebRequest.Completed(body, error);
        TestGame? g = null;
        g = Game(server);
        var lines = g.Logged;
        Assert.True(g!.Director.finishedMobileLoading);
        Assert.Equal(builtIn, g.LevelStore.getNumberOfAvailableLevels());
        Assert.Single(lines, l => l.StartsWith(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void AFaultWhileWaitingCountsAsAFailedLoadAndReleasesTheLoadingScreen()
    {
        var server = new Server();
        server.Replies[VersionUrl] = WebRequest.Completed("{\"mt\":\"flv\",\"ver\":\"7\"}");
        TestGame? g = null;
        // The version reply is canned and usable, so loading gets as far as the level file, and
        // the exception is thrown out of that request instead of coming back as an error reply.
        g = new TestGame(play: false, settings: c => c.NeedOnlineLevelFile = true,
            web: call => call.Url.Contains("/levels/", StringComparison.Ordinal) ? throw new InvalidOperationException("boom") : server.Reply(call));
        Assert.True(g!.Director.finishedMobileLoading);
        Assert.Equal(0, g.Director.isMobileLoading);
        Assert.Same(g.Director.mainMenuScene, g.Director.currentScene);
    }

    [Fact]
    public void AStartThatWaitsOnTheServersSaysAfterTwoSecondsThatEscapeSkipsIt()
    {
        var g = Game(new Server());
        var hint = g.Director.loadingScene.skipHint;
        g.Host.RunSeconds(1.5f);
        Assert.False(hint.ActiveInHierarchy);
        g.Host.RunSeconds(0.6f);
        Assert.True(hint.ActiveInHierarchy);
        Assert.Equal("Press Esc to skip", hint.GetComponent<Engine.Text>()!.Content);
        g.Host.PressKey(Key.Escape);
        Assert.True(g.Director.finishedMobileLoading);
        Assert.False(hint.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASilentServerHoldsTheStartTenSecondsAtMostAndEscapeEndsItAtOnce(bool escape)
    {
        var builtIn = BuiltInLevelCount();
        var server = new Server();
        var g = Game(server);
        if (escape) g.Host.PressKey(Key.Escape);
        else g.Host.RunSeconds(9.5f);
        var d = g.Director;
        // After Escape loading is finished without running any time; without it, 9.5 seconds must
        // not be enough.
        Assert.Equal(escape, d.finishedMobileLoading);
        if (!escape)
        {
            // Brings the total to 10.1 seconds, just past the limit.
            g.Host.RunSeconds(0.6f);
            Assert.True(d.finishedMobileLoading);
        }
        Assert.Same(d.mainMenuScene, d.currentScene);
        Assert.False(d.loadingScene.GameObject.ActiveSelf);

        // What comes late is dropped: no file is asked for, the built-in levels stay.
        server.Sent[VersionUrl].Finish("{\"mt\":\"flv\",\"ver\":\"5\"}");
        // Gives the game ample time to act on the late version, so the missing file request below
        // is a refusal and not just a delay.
        g.Host.RunSeconds(2.5f);
        Assert.DoesNotContain(g.Host.Web.Calls, c => c.Url.Contains("/levels/", StringComparison.Ordinal));
        Assert.Equal(builtIn, g.LevelStore.getNumberOfAvailableLevels());
        Assert.Same(d.mainMenuScene, d.currentScene);
    }

    [Fact]
    public void TheSiblingListHoldsAThousandDrawsHoweverTheWeightsAddUp()
    {
        var entries = string.Join(",", Enumerable.Range(0, 50).Select(i => $"{{\"w\":100,\"id_ggp\":\"com.example.g{i}\"}}"));
        var ids = SiblingsAfter($"{{\"mt\":\"gog\",\"ogs\":[{entries}]}}");
        Assert.Equal(RemoteContent.MaxOurGameEntries, ids.Count);
    }

    [Theory]
    [InlineData("5", "/g16/levels/levels-5.json")]
    [InlineData("", "/g16/levels/levels-.json")]
    [InlineData("1.2", "/g16/levels/levels-1.2.json")]
    // A version from the server can only name a file, never climb out or reach another host.
    [InlineData("../../../admin", "/g16/levels/levels-..%2F..%2F..%2Fadmin.json")]
    [InlineData("5?x=1#@evil.example.org/", "/g16/levels/levels-5%3Fx%3D1%23%40evil.example.org%2F.json")]
    public void TheLevelFileAddressIsBuiltFromTheVersion(string version, string path)
    {
        var url = RemoteContent.LevelFileUrl(Shipped(), version);
        Assert.Equal("https://content.example.com" + path, url);
        var uri = new Uri(url);
        Assert.Equal(("https", "content.example.com"), (uri.Scheme, uri.Host));
        Assert.StartsWith("/g16/levels/", uri.AbsolutePath, StringComparison.Ordinal);
        Assert.Equal("", uri.Query);
    }

    /// <summary>
    /// Runs a start with a canned sibling reply and the level file switched off, then returns a
    /// copy of the resulting draw list.
    /// </summary>
    private static List<string> SiblingsAfter(string reply, string? package = null, string? error = null)
    {
        var server = new Server();
        server.Replies[OurGamesUrl] = WebRequest.Completed(reply, error);
        var g = Game(server, online: false, package: package);
        var ids = g.Director.ourGameIds.ToList();
        return ids;
    }

    /// <summary>
    /// Both fragments stop inside an open string. A row adds the rest of the id and the closing
    /// quote, so {G}a\" yields "id_ggp":"com.example.a".
    /// </summary>
    private const string G = "\"id_ggp\":\"com.example.";
    private const string A = "\"id_amz\":\"com.example.";

    /// <summary>
    /// An id is listed as many times as its weight, which may be a number or a numeric string. A
    /// valid reply replaces the built-in list even when it has no entries, hence the empty results.
    /// </summary>
    public static TheoryData<string, string?, string[]> SiblingReplies => new()
    {
        // Weights 2, 1 and 0: the first twice, the last never.
        { $"{{\"mt\":\"gog\",\"ogs\":[{{\"w\":2,{G}a\"}},{{\"w\":\"1\",{G}b\"}},{{\"w\":0,{G}c\"}}]}}", null, new[] { "com.example.a", "com.example.a", "com.example.b" } },
        // Our own entry is skipped whatever its weight.
        { $"{{\"mt\":\"gog\",\"ogs\":[{{\"w\":5,{G}quillora\"}},{{\"w\":1,{G}b\"}}]}}", null, new[] { "com.example.b" } },
        // A weight that is not a whole number ends the walk; what came before stays.
        { $"{{\"mt\":\"gog\",\"ogs\":[{{\"w\":1,{G}a\"}},{{\"w\":\"lots\",{G}b\"}},{{\"w\":1,{G}c\"}}]}}", null, new[] { "com.example.a" } },
        { $"{{\"mt\":\"gog\",\"ogs\":[{{\"w\":1.5,{G}a\"}}]}}", null, Array.Empty<string>() },
        { "{\"mt\":\"gog\",\"ogs\":[]}", null, Array.Empty<string>() },
        { "{\"mt\":\"gog\"}", null, Array.Empty<string>() },
        // An Amazon build takes the Amazon ids.
        { $"{{\"mt\":\"gog\",\"ogs\":[{{\"w\":1,{G}a\",{A}a.amazon\"}}]}}", "com.example.quillora.amazon", new[] { "com.example.a.amazon" } },
    };

    [Theory]
    [MemberData(nameof(SiblingReplies))]
    public void ASiblingReplyFillsTheDrawListByWeight(string reply, string? package, string[] expected)
    {
        Assert.Equal(expected, SiblingsAfter(reply, package));
    }

    /// <summary>
    /// A reply with an error, broken JSON, another mt or a non-object body must leave the list
    /// alone. The second row would empty the list if its HTTP 404 were ignored.
    /// </summary>
    [Theory]
    [InlineData("", "offline")]
    [InlineData("{\"mt\":\"gog\",\"ogs\":[]}", "HTTP 404")]
    [InlineData("{{{", null)]
    [InlineData("{\"mt\":\"flv\",\"ogs\":[]}", null)]
    [InlineData("\"gog\"", null)]
    public void AnUnusableSiblingReplyKeepsTheBuiltInList(string reply, string? error)
    {
        var ids = SiblingsAfter(reply, error: error);
        // The built-in list is weighted by repetition too: 12 places, 4 of them for one game.
        Assert.Equal(12, ids.Count);
        Assert.Equal(4, ids.Count(i => i == "com.example.wordgarden"));
    }

    [Fact]
    public void AGarbageWeightIsCappedRatherThanFillingMemory()
    {
        var ids = SiblingsAfter($"{{\"mt\":\"gog\",\"ogs\":[{{\"w\":2000000000,{G}a\"}},{{\"w\":1,{G}b\"}}]}}");
        Assert.Equal(RemoteContent.MaxOurGameWeight + 1, ids.Count);
    }

    [Fact]
    public void OnAnAmazonBuildEachBuiltInSiblingOpensTheStoreItsIdBelongsTo()
    {
        DesktopSystem? system = null;
        {
            // The callback runs while the game is being built and hands the service out through
            // the captured variable. LaunchBrowser is off, so addresses are only collected in
            // OpenedUrls.
            var g = Game(new Server(), online: false, package: "com.example.quillora.amazon",
                services: p => p.System = system = new DesktopSystem(p.Log) { LaunchBrowser = false });
            var ids = g.Director.ourGameIds;
            Assert.Equal(12, ids.Count);
            Assert.Equal(8, ids.Count(i => i.EndsWith(".amazon", StringComparison.Ordinal)));
            // Repeated draws let both ids checked below turn up.
            for (var i = 0; i < 60; i++) g.Director.GoToOurGameRandomly();
            Assert.NotNull(system);
            Assert.Contains(system.OpenedUrls, u => u == "market://details?id=com.example.crossmint");
            Assert.Contains(system.OpenedUrls, u => u == "amzn://apps/android?p=com.example.wordgarden.amazon");
            // The amzn scheme does not itself contain "amazon", so only the id can make the first
            // half true; the two must agree for every address opened.
            Assert.All(system.OpenedUrls, u => Assert.Equal(u.Contains("amazon", StringComparison.Ordinal), u.StartsWith("amzn://", StringComparison.Ordinal)));
        }
    }
}
