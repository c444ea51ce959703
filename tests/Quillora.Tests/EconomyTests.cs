/*
 * Checks the player's coins and progress: what boosters, sub-levels, wins, Random draws and free
 * coins change, store and announce. Game starts a TestGame with a chosen balance and attaches a
 * CountingListener, which keeps each balance it is told. Tests then set the player's underscore
 * fields directly, call one operation, and compare the fields, the preference store, the flush
 * count and the listener. Fixed replaces the platform's random generator where a draw must be
 * known.
 */
using Quillora.Engine;
using Quillora.Players;
using Xunit;

namespace Quillora.Tests;

public class EconomyTests
{
    /// <summary>
    /// Keeps the values and not just a count, so a test can see both how often it was told and with
    /// which balance.
    /// </summary>
    private sealed class CountingListener : GoldListener
    {
        public readonly List<int> Heard = new();
        public void UpdateGold(int newGold) => Heard.Add(newGold);
    }

    /// <summary>A generator that hands out chosen fractions.</summary>
    private sealed class Fixed(params double[] values) : Random
    {
        private int _next;
        /// <summary>
        /// Only NextDouble is replaced, so a draw has to go through it to get the chosen fractions.
        /// They start over when used up.
        /// </summary>
        public override double NextDouble() => values[_next++ % values.Length];
    }

    private static (TestGame Game, CountingListener Listener) Game(int gold)
    {
        var g = new TestGame(storedProfile: s => { s.SetString("dbMode", "mobile"); s.SetString("hasAdsCounter", "has"); s.SetInt("gold", gold); s.SetInt("currentArcadeLevel", 1); });
        // The listener joins after the game is built, so it hears nothing of the start.
        var l = new CountingListener();
        g.Player.AddGoldListener(l);
        return (g, l);
    }

    /// <summary>
    /// Each price is tried one coin below and exactly at its limit: 60, 80, 200, 120 and 120.
    /// Numbers 0 and 6 lie outside the booster kinds and are refused however large the balance.
    /// </summary>
    [Theory]
    [InlineData(1, 59, false)] [InlineData(1, 60, true)]
    [InlineData(2, 79, false)] [InlineData(2, 80, true)]
    [InlineData(3, 199, false)] [InlineData(3, 200, true)]
    [InlineData(4, 119, false)] [InlineData(4, 120, true)]
    [InlineData(5, 119, false)] [InlineData(5, 120, true)]
    [InlineData(0, 10000, false)] [InlineData(6, 10000, false)] [InlineData(1, -100, false)]
    public void BoostersArePricedByTheBalance(int booster, int gold, bool allowed)
    {
        var (g, _) = Game(gold);
        // A stored balance below zero reads as 0; one can still come in play, from a server's reply.
        g.Player._gold = gold;
        Assert.Equal(allowed, g.Player.CanUseBooster((BoosterKind)booster));
        // Asking must not spend anything, and a negative balance must come back unchanged.
        Assert.Equal(gold, g.Player.gold);
    }

    /// <summary>
    /// The first column is only a label that the switch below matches. From 500 coins,
    /// RemoveLetters costs 80 and leaves 420, and a skip costs 200 and leaves 300. An unknown mode
    /// is still charged and announced, but no counter moves. SkipTheLevel through UseBooster is
    /// free, because SkipLevel does the charging.
    /// </summary>
    public static TheoryData<string, int, string, bool> Operations => new()
    {
        // operation, gold after (from 500), the fields that change (Arcade starts at level 3, mask 1, bombs 2, reveals 1), listeners told
        { "UseBooster(2,1)", 420, "ab=3", true },
        { "UseBooster(1,1)", 440, "ar=2", true },
        { "UseBooster(2,2)", 420, "rb=1", true },
        { "UseBooster(3,1)", 500, "", true },
        { "UseBooster(2,7)", 500, "", true },
        { "BuySubLevel(1,5)", 440, "as=5", true },
        { "BuySubLevel(2,3)", 440, "rs=3", true },
        { "BuySubLevel(9,3)", 440, "", true },
        { "SkipLevel(1,5)", 300, "", true },
        { "SaveRevealCount(4,2)", 440, "rr=4", true },
        { "SaveSubLevel(1,6)", 500, "as=6", false },
        { "SaveRateMode(2)", 500, "rate=2", false },
        { "ResetArcadeProgress", 500, "al=1 as=0 ab=0 ar=0", false },
    };

    [Theory, MemberData(nameof(Operations))]
    public void EveryOperationChangesWhatItSaysAndSavesBeforeItReturns(string operation, int goldAfter, string changes, bool notifies)
    {
        var (g, listener) = Game(500);
        var p = g.Player;
        // Setting the fields directly saves nothing and tells no one, so the flush count and the
        // listener see only the operation under test.
        p._currentArcadeLevel = 3; p._currentArcadeSubLevel = 1; p._currentArcadeBombCount = 2; p._currentArcadeRevealCount = 1;
        p._currentRandomSubLevel = 0; p._currentRandomBombCount = 0; p._currentRandomRevealCount = 0;
        // Taken after the setup and before the call, so that the comparison covers the operation
        // alone.
        var before = Fields(p);
        var flushes = g.Host.Preferences.FlushCount;

        // A label without a case here would do nothing and then fail on the flush count, so a new
        // row needs its own case.
        switch (operation)
        {
            case "UseBooster(2,1)": p.UseBooster(BoosterKind.RemoveLetters, GameMode.Arcade); break;
            case "UseBooster(1,1)": p.UseBooster(BoosterKind.RevealLetter, GameMode.Arcade); break;
            case "UseBooster(2,2)": p.UseBooster(BoosterKind.RemoveLetters, GameMode.Random); break;
            case "UseBooster(3,1)": p.UseBooster(BoosterKind.SkipTheLevel, GameMode.Arcade); break;
            case "UseBooster(2,7)": p.UseBooster(BoosterKind.RemoveLetters, (GameMode)7); break;
            case "BuySubLevel(1,5)": p.BuySubLevel(GameMode.Arcade, 5); break;
            case "BuySubLevel(2,3)": p.BuySubLevel(GameMode.Random, 3); break;
            case "BuySubLevel(9,3)": p.BuySubLevel((GameMode)9, 3); break;
            case "SkipLevel(1,5)": p.SkipLevel(GameMode.Arcade, 5); break;
            case "SaveRevealCount(4,2)": p.SaveRevealCount(4, GameMode.Random); break;
            case "SaveSubLevel(1,6)": p.SaveSubLevel(GameMode.Arcade, 6); break;
            case "SaveRateMode(2)": p.SaveRateMode(2); break;
            case "ResetArcadeProgress": p.ResetArcadeProgress(); break;
        }
        // A skip is written with the win that completes it; called alone, it is written at the next frame.
        if (operation.StartsWith("SkipLevel", StringComparison.Ordinal)) g.Host.RunFrames(1);

        Assert.Equal(goldAfter, p.gold);
        // Starts from a copy of the old values and applies just the listed changes, so a field
        // that moves without being listed fails too. For example, "ab=3" replaces the 2 set above.
        var expected = new Dictionary<string, int>(before);
        foreach (var change in changes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = change.Split('=');
            expected[kv[0]] = int.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture);
        }
        Assert.Equal(expected, Fields(p));
        // Exactly one flush is allowed: none means that the change was not saved, and two mean
        // that it was saved in parts.
        Assert.Equal(flushes + 1, g.Host.Preferences.FlushCount);
        Assert.Equal(goldAfter, g.Host.Preferences.GetInt("gold"));
        // Where listeners are told, it happens once and with the final balance, never with one in
        // between.
        Assert.Equal(notifies ? new[] { goldAfter } : Array.Empty<int>(), listener.Heard.ToArray());
    }

    /// <summary>
    /// The short keys are those used in the change lists. Gold is left out because it has a column
    /// of its own.
    /// </summary>
    private static Dictionary<string, int> Fields(Player p) => new()
    {
        ["al"] = p.currentArcadeLevel, ["as"] = p.currentArcadeSubLevel, ["ab"] = p.currentArcadeBombCount, ["ar"] = p.currentArcadeRevealCount,
        ["rl"] = p.currentRandomLevel, ["rs"] = p.currentRandomSubLevel, ["rb"] = p.currentRandomBombCount, ["rr"] = p.currentRandomRevealCount,
        ["rate"] = p.rateMode, ["score"] = p.score,
    };

    [Fact]
    public void PictureBoostersAreGatedAt120ButCost60()
    {
        var (g, _) = Game(120);
        Assert.True(g.Player.CanUseBooster(BoosterKind.ShowPicture1));
        // The gate asks for 120 but the sub-level takes 60. The 60 left is too little for a second
        // picture, yet just enough to reveal a letter.
        g.Player.BuySubLevel(GameMode.Arcade, 1);
        Assert.Equal(60, g.Player.gold);
        Assert.False(g.Player.CanUseBooster(BoosterKind.ShowPicture2));
        Assert.True(g.Player.CanUseBooster(BoosterKind.RevealLetter));
    }

    [Fact]
    public void AnArcadeWinPaysFourAndStartsTheNextLevelClean()
    {
        var (g, listener) = Game(100);
        var p = g.Player;
        p._currentArcadeLevel = 7; p._score = 6; p._currentArcadeSubLevel = 5; p._currentArcadeBombCount = 2; p._currentArcadeRevealCount = 1;
        p.wonArcade();
        // Level 7 becomes the score and level 8 the current one, while the sub-level and both
        // counters go back to 0.
        Assert.Equal((104, 7, 8, 0, 0, 0), (p.gold, p.score, p.currentArcadeLevel, p.currentArcadeSubLevel, p.currentArcadeBombCount, p.currentArcadeRevealCount));
        Assert.Equal(new[] { 104 }, listener.Heard);
        Assert.Equal(8, g.Host.Preferences.GetInt("currentArcadeLevel"));
        var e = Assert.Single(g.Host.Analytics.Events, e => e.Name == "passLevel");
        // The event reports the counters before they are cleared and the balance before the four
        // coins are added, hence 100 and not 104.
        Assert.Equal("passedLevel=7 usedReveal=1 usedBomb=2 remainingGold=100", string.Join(" ", e.Parameters));
    }

    /// <summary>
    /// The expected levels follow the whole part of draw × reach, plus 1, where reach is the
    /// smaller of the arcade level and the number of levels. At arcade level 10, 0.0999 gives 1,
    /// 0.1 gives 2 and 0.95 gives 10. At 50 the reach is 30, so 0.5 gives 16.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0.0, 0.5, 0.999999 }, new[] { 1, 1, 1 })]
    [InlineData(50, new[] { 0.0, 0.5, 0.9999999999 }, new[] { 1, 16, 30 })]  // 30 levels in the file
    [InlineData(10, new[] { 0.0999, 0.1, 0.95 }, new[] { 1, 2, 10 })]
    public void RandomLevelsComeFromTheLevelsReachedInArcade(int arcadeLevel, double[] draws, int[] expected)
    {
        var levels = Enumerable.Range(0, 30).Select(_ => ("AB", "AB", new[] { "AX", "BY" })).ToArray();
        var g = new TestGame(levelsJson: TestGame.Levels(levels));
        g.Player._currentArcadeLevel = arcadeLevel;
        g.Player._currentRandomSubLevel = 3; g.Player._currentRandomBombCount = 2; g.Player._currentRandomRevealCount = 1;
        // Swapped in after the game is up, so nothing drawn during the start uses up a fraction.
        g.Platform.Random.Use(new Fixed(draws));
        // ToArray makes the calls happen here and in order. Without it they would wait until the
        // result is read.
        var got = draws.Select(_ => g.Player.startRandomLevel()).ToArray();
        Assert.Equal(expected, got);
        Assert.Equal((0, 0, 0), (g.Player.currentRandomSubLevel, g.Player.currentRandomBombCount, g.Player.currentRandomRevealCount));
        Assert.Equal(expected[^1], g.Host.Preferences.GetInt("currentRandomLevel"));
    }

    [Fact]
    public void FreeCoinsPayEveryClaimAndTheAdsCounterStopsAtFive()
    {
        var (g, listener) = Game(0);
        var p = g.Player;
        for (var i = 0; i < 6; i++) p.ClaimFreeCoins();
        // Moving the clock before the seventh claim shows that a claim with the counter already at
        // five still renews the waiting time, to 60000 ms after the new now.
        g.Now = g.Now.AddSeconds(5);
        p.ClaimFreeCoins();
        // Seven claims of 60 each are all paid, although the counter stops at 5.
        Assert.Equal(420, p.gold);
        Assert.Equal(5, p.adsCounter);
        Assert.Equal(g.NowMs + 60000, p.freeGoldRegenCounter);
        Assert.Equal((g.NowMs + 60000).ToString(System.Globalization.CultureInfo.InvariantCulture), g.Host.Preferences.GetString("freeGoldRegenCounter"));
        Assert.Equal(7, listener.Heard.Count);
    }
}
