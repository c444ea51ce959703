using Quillora.Engine;
using Quillora.Players;
using Xunit;

namespace Quillora.Tests;

public class ProfileTests
{
    /// <summary>
    /// Listeners share one list, so its order shows who was told first as well as what each was
    /// told.
    /// </summary>
    private sealed class Listener(string name, List<string> log) : GoldListener
    {
        public void UpdateGold(int newGold) => log.Add($"{name}:{newGold}");
    }

    [Fact]
    public void AFreshInstallStartsWithTheStartingProfileAndAnOpenGift()
    {
        var g = new TestGame();
        var p = g.Player;
        Assert.Equal((400, 1, 0, 0, 0), (p.gold, p.currentArcadeLevel, p.currentArcadeSubLevel, p.currentArcadeBombCount, p.currentArcadeRevealCount));
        Assert.Equal((-1, 0, 0, 0), (p.currentRandomLevel, p.currentRandomSubLevel, p.currentRandomBombCount, p.currentRandomRevealCount));
        Assert.Equal((1, 0, 1, "mobile"), (p.rateMode, p.score, p.adsCounter, p.dbMode));
        // One millisecond before now is already past, which is what makes the gift open from the
        // start.
        Assert.Equal(g.NowMs - 1, p.freeGoldRegenCounter);
        Assert.True(g.Platform.Clock.EpochMilliseconds > p.freeGoldRegenCounter);

        var store = g.Host.Preferences;
        Assert.Equal("mobile", store.GetString("dbMode"));
        Assert.Equal("has", store.GetString("hasAdsCounter"));
        // The time is stored as decimal text because milliseconds since the epoch do not fit the
        // store's 32-bit integers.
        Assert.Equal((g.NowMs - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), store.GetString("freeGoldRegenCounter"));
        Assert.Equal(-1, store.GetInt("currentRandomLevel"));
        Assert.Equal(-1, p.playerId);
    }

    [Theory]
    [InlineData("server", 400, 1)]
    [InlineData("", 400, 1)]
    [InlineData("mobile", 1234, 17)]
    public void OnlyAMobileProfileIsLoadedAsItStands(string dbMode, int gold, int level)
    {
        var g = new TestGame(storedProfile: s =>
        {
            s.SetString("dbMode", dbMode);
            s.SetString("hasAdsCounter", "has");
            s.SetInt("gold", 1234);
            s.SetInt("currentArcadeLevel", 17);
            s.SetInt("adsCounter", 3);
            s.SetString("freeGoldRegenCounter", "1000");
        });
        Assert.Equal((gold, level, "mobile"), (g.Player.gold, g.Player.currentArcadeLevel, g.Player.dbMode));
        // A mobile profile keeps its stored 1000. Any other gets a new stamp, yet its adsCounter
        // of 3 survives the reset, as the next check shows.
        Assert.Equal(dbMode == "mobile" ? 1000 : g.NowMs - 1, g.Player.freeGoldRegenCounter);
        Assert.Equal(3, g.Player.adsCounter);
    }

    [Fact]
    public void AProfileFromBeforeTheAdsCounterKeepsItsProgressAndGetsTheGiftNow()
    {
        // The seed leaves out hasAdsCounter. Gold, level and score are kept, but the gift time,
        // set far in the future here, is replaced so that the gift opens now.
        var g = new TestGame(storedProfile: s =>
        {
            s.SetString("dbMode", "mobile");
            s.SetInt("gold", 77);
            s.SetInt("currentArcadeLevel", 9);
            s.SetInt("score", 8);
            s.SetString("freeGoldRegenCounter", "99999999999999");
        });
        Assert.Equal((77, 9, 8), (g.Player.gold, g.Player.currentArcadeLevel, g.Player.score));
        Assert.Equal(1, g.Player.adsCounter);
        Assert.Equal(g.NowMs - 1, g.Player.freeGoldRegenCounter);
    }

    [Theory]
    [InlineData("4102444800000")]        // beyond 32 bits
    [InlineData("-9223372036854775808")]
    [InlineData("9223372036854775807")]
    public void TheGiftStampRoundTripsAsSixtyFourBitDecimalText(string stamp)
    {
        // Both ends of the 64-bit range are tried, so parsing and writing must not pass through a
        // smaller or a floating type.
        var g = new TestGame(storedProfile: s => { s.SetString("dbMode", "mobile"); s.SetString("hasAdsCounter", "has"); s.SetString("freeGoldRegenCounter", stamp); });
        Assert.Equal(long.Parse(stamp, System.Globalization.CultureInfo.InvariantCulture), g.Player.freeGoldRegenCounter);
        g.Player.saveStates();
        Assert.Equal(stamp, g.Host.Preferences.GetString("freeGoldRegenCounter"));
    }

    /// <summary>
    /// The stamps fail in different ways: a colon, an exponent, no digits at all, and 23 digits
    /// where a 64-bit number has at most 19.
    /// </summary>
    [Theory]
    [InlineData("12:30")]
    [InlineData("1e9")]
    [InlineData("")]
    [InlineData("99999999999999999999999")]
    public void AStampThatIsNotAWholeNumberOpensTheGiftAndKeepsTheRest(string stamp)
    {
        var g = new TestGame(storedProfile: s =>
        {
            s.SetString("dbMode", "mobile"); s.SetString("hasAdsCounter", "has");
            s.SetInt("gold", 321); s.SetString("freeGoldRegenCounter", stamp);
        });
        Assert.Equal(321, g.Player.gold);
        Assert.Equal(g.NowMs - 1, g.Player.freeGoldRegenCounter);
        // The repaired stamp is written back as well, so the next start finds a number.
        Assert.Equal((g.NowMs - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), g.Host.Preferences.GetString("freeGoldRegenCounter"));
        Assert.Single(g.Logged, l => l.Contains("free-coins time"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void AStoredArcadeLevelBelowOneResumesAtLevelOne(int stored)
    {
        var g = new TestGame(storedProfile: s =>
        {
            s.SetString("dbMode", "mobile"); s.SetString("hasAdsCounter", "has");
            s.SetInt("gold", 250); s.SetInt("currentArcadeLevel", stored);
        });
        Assert.Equal((1, 250), (g.Player.currentArcadeLevel, g.Player.gold));
        Assert.Equal(5, g.Scene.answerSlots.Count);   // level 1 is on the board, not an empty one
    }

    [Theory]
    [InlineData(-5, 0, true)]
    [InlineData(int.MinValue, 0, true)]
    [InlineData(0, 0, false)]
    public void StoredGoldBelowZeroIsReadAsZeroAndSaysSo(int stored, int read, bool logged)
    {
        var g = new TestGame(storedProfile: s =>
        {
            s.SetString("dbMode", "mobile"); s.SetString("hasAdsCounter", "has");
            s.SetInt("gold", stored); s.SetInt("currentArcadeLevel", 7);
        });
        Assert.Equal((read, 7), (g.Player.gold, g.Player.currentArcadeLevel));
        Assert.Equal(read.ToString(System.Globalization.CultureInfo.InvariantCulture), g.Director.topBar.coinText.GetComponent<Text>()!.Content);
        Assert.Equal(logged, g.Logged.Any(l => l == $"Stored gold {stored} is below zero; it is read as 0."));
    }

    [Fact]
    public void ARandomLevelBeyondTheLevelFileIsDrawnAgain()
    {
        var g = new TestGame(play: false, levelsJson: TestGame.Levels(("CAT", "CATXZQ", new[] { "ICE", "BAT", "TOP" }), ("DOG", "DOGXZQ", new[] { "ODD", "TOP", "BIG" })),
            storedProfile: s =>
            {
                s.SetString("dbMode", "mobile"); s.SetString("hasAdsCounter", "has");
                s.SetInt("currentArcadeLevel", 2); s.SetInt("currentRandomLevel", 40);
            });
        g.Director.GoToGamePlayScene(GameMode.Random);
        Assert.InRange(g.Player.currentRandomLevel, 1, 2);
        Assert.Equal(3, g.Scene.answerSlots.Count);
    }

    [Fact]
    public void SaveWritesThirteenValuesAndFlushesButNoServerFields()
    {
        var g = new TestGame();
        var store = g.Host.Preferences;
        // These fields are given values so that a save which included them would leave a key
        // behind to be found.
        g.Player._secret = "s3cret";
        g.Player._playerId = 42;
        // Starting the game may already have flushed, so the difference is what counts.
        var flushes = store.FlushCount;
        g.Player.saveStates();
        Assert.Equal(flushes + 1, store.FlushCount);
        Assert.False(store.HasKey("secret") || store.HasKey("_secret") || store.HasKey("playerId"));
        foreach (var key in new[] { "gold", "rateMode", "score", "currentArcadeLevel", "currentArcadeSubLevel", "currentArcadeBombCount",
                     "currentArcadeRevealCount", "currentRandomLevel", "currentRandomSubLevel", "currentRandomBombCount",
                     "currentRandomRevealCount", "freeGoldRegenCounter", "adsCounter" })
            Assert.True(store.HasKey(key), key);
    }

    [Fact]
    public void ListenersHearTheSameBalanceInTheOrderTheyRegistered()
    {
        var g = new TestGame();
        var log = new List<string>();
        g.Player.AddGoldListener(new Listener("a", log));
        g.Player.AddGoldListener(new Listener("b", log));
        // The gift adds 60 to the starting 400, and both listeners must hear the finished 460.
        g.Player.ClaimFreeCoins();
        Assert.Equal(new[] { "a:460", "b:460" }, log);
    }

    /// <summary>
    /// Each row starts closer to the limit than the operation's amount. A win adds 4 to a balance 1
    /// below the maximum, and a skip takes 200 from one 100 above the minimum, so plain arithmetic
    /// would wrap to the other sign.
    /// </summary>
    public static TheoryData<string, int, int> GoldAtTheLimits => new()
    {
        { "win", int.MaxValue - 1, int.MaxValue },
        { "free coins", int.MaxValue - 10, int.MaxValue },
        { "skip", int.MinValue + 100, int.MinValue },
        { "reveal", int.MinValue + 1, int.MinValue },
        { "remove letters", int.MinValue, int.MinValue },
    };

    [Theory, MemberData(nameof(GoldAtTheLimits))]
    public void GoldStopsAtTheIntegersLimitsInsteadOfWrappingRound(string operation, int goldBefore, int goldAfter)
    {
        var g = new TestGame(play: false, storedProfile: s => { s.SetString("dbMode", "mobile"); s.SetString("hasAdsCounter", "has"); });
        var p = g.Player;
        // Set in play, not stored: a stored balance below zero is read as 0. A server's reply can still bring one.
        p._gold = goldBefore;
        switch (operation)
        {
            case "win": p.wonArcade(); break;
            case "free coins": p.ClaimFreeCoins(); break;
            case "skip": p.SkipLevel(GameMode.Arcade, 5); g.Host.RunFrames(1); break;
            case "reveal": p.BuySubLevel(GameMode.Arcade, 1); break;
            case "remove letters": p.UseBooster(BoosterKind.RemoveLetters, GameMode.Arcade); break;
        }
        Assert.Equal(goldAfter, p.gold);
        Assert.Equal(goldAfter, g.Host.Preferences.GetInt("gold"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void SkippingALevelOnTheBoardIsOneWriteOfTheChargeAndTheWin(int mode)
    {
        var g = new TestGame(play: false, storedProfile: s =>
        {
            s.SetString("dbMode", "mobile"); s.SetString("hasAdsCounter", "has");
            s.SetInt("gold", 500); s.SetInt("currentArcadeLevel", 3); s.SetInt("currentRandomLevel", 2);
        });
        g.Director.GoToGamePlayScene((GameMode)mode);
        g.Host.RunFrames(1);
        var store = g.Host.Preferences;
        var flushes = store.FlushCount;

        g.Scene.ConfirmUsingBooster(BoosterKind.SkipTheLevel);

        Assert.True(g.Scene.won);
        Assert.Equal(flushes + 1, store.FlushCount);
        // Arcade pays the win's 4 gold and moves on; Random draws its next level in the same write.
        Assert.Equal(mode == 1 ? (304, 4) : (300, 3), (store.GetInt("gold"), store.GetInt("currentArcadeLevel")));
        Assert.Equal(g.Player.currentRandomLevel, store.GetInt("currentRandomLevel"));
        g.Host.RunFrames(2);
        Assert.Equal(flushes + 1, store.FlushCount);
    }

    [Fact]
    public void ASkipThatNoWinFollowsIsStillWrittenAtTheNextFrame()
    {
        var g = new TestGame(play: false);
        var store = g.Host.Preferences;
        g.Player.SkipLevel(GameMode.Arcade, 5);
        g.Host.RunFrames(1);
        Assert.Equal((200, 1), (store.GetInt("gold"), store.GetInt("currentArcadeLevel")));
    }
}
