/*
 * Plays the built-in advertisements through the headless host: offer, countdown card, closing and
 * payment. Game builds a game with these ads switched on, and WatchForCoins waits for the offer,
 * presses it and returns the card on show. Two clocks matter: running the host moves frames, card
 * loading and the card's countdown, while the free coins' waiting time follows g.Now, which a test
 * moves itself. A rewarded card pays when it is closed after its countdown, and an interstitial
 * pays nothing.
 */
using Quillora.Director;
using Quillora.Engine;
using Quillora.Services;
using Xunit;
using Quillora.Players;

namespace Quillora.Tests;

/// <summary>The desktop's own advertisements, through the headless host as the window build runs them.</summary>
public class HouseAdTests
{
    private const string Offer = "Ads -> 60 Coins";
    private const string NoAds = "No Ads available";

    // Levels of CAT that can be typed: tray CATXYZ, clue words ZCZ, ZAZ, ZTZ.
    private static readonly string Cats = TestGame.Levels(Enumerable.Range(0, 30)
        .Select(_ => ("CAT", "CATXYZ", new[] { "ZCZ", "ZAZ", "ZTZ" })).ToArray());

    /// <summary>
    /// The settings text is applied as JSON, so a test switches a feature by name, and the default
    /// of an empty object leaves the loaded values as they are.
    /// </summary>
    private static TestGame Game(string settings = "{}") =>
        new(levelsJson: Cats, houseAds: true, settings: c => c.Apply(settings, "test settings"));

    /// <summary>
    /// This one label shows the offer, the lack of ads or the time left until the next gift, so the
    /// tests read the state of the offer from it.
    /// </summary>
    private static string CoinsText(TestGame g) => g.Scene.freeCoinsButton.GetComponentInChildren<Text>()!.Content;

    /// <summary>
    /// Needs a gift that is due and a card that can load. A card is not ready after 0.5 s but is
    /// after 1.1 s, hence the wait before the offer is checked and pressed.
    /// </summary>
    private static HouseAdCard WatchForCoins(TestGame g)
    {
        g.Host.RunSeconds(1.1f);
        Assert.Equal(Offer, CoinsText(g));
        g.Host.Press(g.Scene.freeCoinsButton);
        return Assert.IsType<HouseAdCard>(HouseAdCard.Showing(g.Engine));
    }

    private static string Content(GameObject o) => o.GetComponent<Text>()!.Content;

    [Fact]
    public void TheOfferWaitsForTheCardToLoadAndTheSwitchTurnsItOff()
    {
        var on = Game();
        on.Host.RunSeconds(0.5f);
        Assert.Equal(NoAds, CoinsText(on));
        on.Host.RunSeconds(0.6f);
        Assert.Equal(Offer, CoinsText(on));
        // The second network stays absent on the desktop.
        Assert.Equal(0, on.SecondAds.Video.Shows);

        var off = Game("{\"HouseAds\": false}");
        // Far longer than the 1.1 s a card needs, so a missing offer comes from the switch and not
        // from slow loading.
        off.Host.RunSeconds(3);
        Assert.Equal(NoAds, CoinsText(off));
        Assert.False(off.Ads.IsThereAnyRewardedAdsReady());
        off.Host.Press(off.Scene.freeCoinsButton);
        Assert.Null(HouseAdCard.Showing(off.Engine));
    }

    [Fact]
    public void AHouseFlagThatIsNotTrueOrFalseIsLoggedAndKeepsItsValue()
    {
        var log = new List<string>();
        var platform = new PlatformServices(new DebugLog { ToStandardError = false });
        platform.Log.Written += log.Add;
        var config = new GameConfig(platform);
        config.Load();
        // Apply still reports success: a value of the wrong kind is skipped with a log line and
        // does not reject the whole text. The string "no" leaves HouseAds true and the number 1
        // leaves HouseInterstitials false.
        Assert.True(config.Apply("{\"HouseAds\": \"no\", \"HouseInterstitials\": 1}", "test settings"));
        Assert.True(config.HouseAds);
        Assert.False(config.HouseInterstitials);
        Assert.Equal(2, log.Count(l => l.StartsWith("Ignoring House", StringComparison.Ordinal)));
    }

    [Fact]
    public void ClosingTheRewardedCardAfterItsCountdownPaysOnceAndOpensTheGift()
    {
        var g = Game();
        var card = WatchForCoins(g);
        // The card must be the last child of the director, since that places it after everything
        // else there.
        Assert.Same(card.GameObject, g.Director.GameObject.Children[^1]);
        g.Host.RunFrames(1);
        Assert.Equal("5", Content(card.countdownText));
        Assert.Equal("60 coins in 5 s", Content(card.statusText));
        Assert.False(card.closeButton.ActiveSelf);

        // With the frame above this comes to just under the 5 s countdown, and the next 0.3 s take
        // it past the end, so the close button must appear between the two checks.
        g.Host.RunSeconds(4.8f);
        Assert.False(card.closeButton.ActiveSelf);
        g.Host.RunSeconds(0.3f);
        Assert.True(card.closeButton.ActiveSelf);
        Assert.False(card.skipButton.ActiveSelf);
        // The end of the countdown alone pays nothing; the 60 coins come with the press on the
        // close button below.
        Assert.Equal(400, g.Player.gold);

        g.Host.Press(card.closeButton);
        Assert.Null(HouseAdCard.Showing(g.Engine));
        Assert.Equal(460, g.Player.gold);
        Assert.Equal("GiftFeedbackDialog", g.Director.currentDialog?.Name);
        Assert.Equal("Congratulations!", Content(g.Host.Get("GiftFeedbackDialog/TitleText")));

        // Tries to collect twice, with further Escape presses and another press on the coins
        // button. The gold must stay at 460, and the label reads a full minute because g.Now has
        // not moved.
        g.Host.RunSeconds(0.5f);
        g.Host.PressKey(Key.Escape);
        g.Host.PressKey(Key.Escape);
        g.Host.Press(g.Scene.freeCoinsButton);
        g.Host.RunSeconds(2);
        Assert.Equal(460, g.Player.gold);
        Assert.Null(HouseAdCard.Showing(g.Engine));
        Assert.Equal("00:01:00", CoinsText(g));
    }

    [Theory]
    [InlineData("skip", 0.1f, false)]
    [InlineData("skip", 4.8f, false)]
    [InlineData("close", 4.8f, true)]    // not shown yet: the press lands on the card and does nothing
    [InlineData("escape", 4.8f, true)]
    public void ClosingTheRewardedCardEarlyPaysNothing(string how, float after, bool cardStays)
    {
        var g = Game();
        var card = WatchForCoins(g);
        g.Host.RunSeconds(after);
        switch (how)
        {
            case "skip": g.Host.Press(card.skipButton); break;
            case "close": g.Host.Press(card.closeButton); break;
            case "escape": g.Host.PressKey(Key.Escape); break;
        }
        // Leaving early must neither pay nor open the gift dialog, even at 4.8 s, just short of
        // the end.
        Assert.Equal(400, g.Player.gold);
        Assert.Null(g.Director.currentDialog);
        Assert.Equal(cardStays, HouseAdCard.Showing(g.Engine) != null);
        if (cardStays) return;

        // The next card loads, and the gift, still due, is offered again.
        Assert.Equal(NoAds, CoinsText(g));
        g.Host.RunSeconds(1.1f);
        Assert.Equal(Offer, CoinsText(g));
    }

    /// <summary>
    /// A rewarded card counts down from 5 s and an interstitial from 2 s. Each is tried with Escape
    /// pressed 0.05 s before and 0.05 s after its end.
    /// </summary>
    [Theory]
    [InlineData(true, 5f, false)]
    [InlineData(true, 5f, true)]
    [InlineData(false, 2f, false)]
    [InlineData(false, 2f, true)]
    public void WhileACardIsUpOnlyEscapeActsAndOnlyOnceTheCloseButtonShows(bool rewarded, float countdown, bool closes)
    {
        var g = Game("{\"HouseInterstitials\": true}");
        g.Host.RunSeconds(1.1f);
        var ads = g.Ads;
        Assert.True(rewarded ? ads.ShowRewardedAds(g.Scene.WatchedAdsForFreeCoins) : ads.ShowAds());
        var card = Assert.IsType<HouseAdCard>(HouseAdCard.Showing(g.Engine));
        Assert.Equal(countdown, card.remaining);

        // Typing, Space, Backspace and a press on the hints button would all act on the level
        // beneath. Empty answer slots and no open dialog show that the card kept them away.
        g.Host.Type("CAT");
        g.Host.PressKey(Key.Space);
        g.Host.PressKey(Key.Backspace);
        g.Host.Press(g.Scene.hintsButton);
        Assert.All(g.Scene.answerSlots, s => Assert.Equal("", s.characterString));
        Assert.Null(g.Director.currentDialog);

        // Just before or just after the countdown ends, whatever the presses above took.
        g.Host.RunSeconds(card.remaining + (closes ? 0.05f : -0.05f));
        Assert.Equal(closes, card.closeButton.ActiveSelf);
        g.Host.PressKey(Key.Escape);
        Assert.Equal(!closes, HouseAdCard.Showing(g.Engine) != null);
        // Only the rewarded card closed after its countdown pays; the other three rows must leave
        // 400.
        Assert.Equal(rewarded && closes ? 460 : 400, g.Player.gold);
        Assert.Same(g.Director.gamePlayScene, g.Director.currentScene);
    }

    // A still card over a level must leave the picture beneath it alone: the hint pulse and the free
    // coins' countdown wait under it, and go on once it closes.
    [Fact]
    public void UnderACardNothingBeneathMovesUntilItCloses()
    {
        var g = Game("{\"HouseInterstitials\": true}");
        var card = WatchForCoins(g);
        g.Host.RunSeconds(5.2f);
        g.Host.Press(card.closeButton);
        g.Host.RunSeconds(0.5f);
        g.Host.PressKey(Key.Escape);
        // Moves the gift's waiting time on by 5 s, so the label goes from a full minute to 55
        // seconds.
        g.Now += TimeSpan.FromSeconds(5);
        g.Host.RunSeconds(0.5f);
        Assert.Null(g.Director.currentDialog);
        Assert.Equal("00:00:55", CoinsText(g));

        Assert.True(g.Ads.ShowAds());
        var interstitial = Assert.IsType<HouseAdCard>(HouseAdCard.Showing(g.Engine)).GameObject;
        g.Host.RunSeconds(0.5f);
        // Taken half a second after the card opened and compared again after seven more seconds,
        // so any change to the picture beneath in that time fails the test.
        var beneath = CoverLayer.BeneathVersion(interstitial);
        for (var i = 0; i < 7; i++)
        {
            g.Now += TimeSpan.FromSeconds(1);
            g.Host.RunSeconds(1);
        }
        Assert.Equal(beneath, CoverLayer.BeneathVersion(interstitial));
        Assert.Equal("00:00:55", CoinsText(g));

        g.Host.PressKey(Key.Escape);
        Assert.Null(HouseAdCard.Showing(g.Engine));
        g.Host.RunSeconds(0.3f);
        // The time under the card was not lost, only not drawn: 60 - 5 - 7 leaves 48 seconds.
        Assert.Equal("00:00:48", CoinsText(g));
        var pulsed = false;
        // Checks after every single frame, for at most 390 of them, so that a brief pulse can't
        // slip by between two looks.
        for (var i = 0; i < 6.5f * 60 && !pulsed; i++)
        {
            g.Host.RunFrames(1);
            pulsed = g.Scene.hintsButton.LocalScale.X > 1f;
        }
        Assert.True(pulsed, "no pulse within six seconds of the card closing");
    }

    /// <summary>
    /// Thirteen continues are played, and the card may appear only after the second and the
    /// twelfth. The same run with default settings must show none.
    /// </summary>
    [Theory]
    [InlineData("{\"HouseInterstitials\": true}", new[] { 2, 12 })]
    [InlineData("{}", new int[0])]
    public void InterstitialsFollowTheContinuePacingOnlyWhenSwitchedOn(string settings, int[] shownOn)
    {
        var g = Game(settings);
        g.Player._rateMode = 0;
        var shown = new List<int>();
        for (var k = 1; k <= 13; k++)
        {
            g.Player._currentArcadeLevel = 9 + k - 1;   // continue k enters level 9 + k
            g.Scene.EnterGame(GameMode.Arcade);
            g.Host.Type("CAT");
            // Guards the count: if a leftover card or dialog had swallowed the typing, the level
            // would not be won and the pacing would be off.
            Assert.True(g.Scene.won, $"play was interrupted before continue {k}");
            g.Host.RunSeconds(3);
            g.Scene.OnContinueButtonPressed();
            if (HouseAdCard.Showing(g.Engine) is not { } card) continue;
            shown.Add(k);
            Assert.False(card.rewarded);
            Assert.False(card.skipButton.ActiveSelf);
            // Just longer than the interstitial's 2 s countdown, so the close button is there to
            // be pressed.
            g.Host.RunSeconds(2.1f);
            g.Host.Press(card.closeButton);
            Assert.Null(HouseAdCard.Showing(g.Engine));
        }
        Assert.Equal(shownOn, shown);
        // Each of the 13 wins pays 4 gold, which makes 452; the interstitials must add nothing.
        Assert.Equal(400 + 4 * 13, g.Player.gold);
    }

    /// <summary>
    /// The form of the game id decides which store link is opened: an id ending in ".amazon"
    /// expects a different scheme from the other two.
    /// </summary>
    [Theory]
    [InlineData("com.example.crossmint", "Crossmint", "Fresh little crosswords, a new one every morning.", "market://details?id=com.example.crossmint")]
    [InlineData("com.example.wordgarden.amazon", "Word Garden", "Plant letters, grow words, watch the garden bloom.", "amzn://apps/android?p=com.example.wordgarden.amazon")]
    [InlineData("org.friends.puzzlebox", "Puzzlebox", "Another word game from the makers of Quillora.", "market://details?id=org.friends.puzzlebox")]
    public void TheCardPromotesASiblingAndGetItOpensItsStorePage(string id, string name, string pitch, string link)
    {
        var g = Game();
        using var system = new RecordingSystem(g);
        // Replaced before the host runs, so the card that loads has just this one game to promote.
        g.Director.ourGameIds.Clear();
        g.Director.ourGameIds.Add(id);
        g.Host.RunSeconds(1.1f);
        Assert.True(g.Ads.ShowRewardedAds(() => { }));
        var card = HouseAdCard.Showing(g.Engine)!;
        // The pitch is broken into lines on the card, so line breaks become spaces before the
        // texts are compared.
        Assert.Equal((name, pitch), (Content(card.nameText), Content(card.pitchText).Replace("\n", " ")));
        Assert.Equal(HouseAdCard.GetItLabel, Content(card.getItButton.Find("Label")!));

        g.Host.Press(card.getItButton);
        Assert.Equal(new[] { link }, system.Opened);
        // Opening the store page must leave the card up, so the player can still finish the
        // countdown and be paid.
        Assert.Same(card, HouseAdCard.Showing(g.Engine));
    }

    /// <summary>
    /// With the list empty, no card becomes ready even after 2 s, and the button says so instead of
    /// offering coins.
    /// </summary>
    [Fact]
    public void WithNoSiblingToPromoteNothingIsReady()
    {
        var g = Game();
        g.Director.ourGameIds.Clear();
        g.Host.RunSeconds(2);
        Assert.Equal(NoAds, CoinsText(g));
    }

    [Fact]
    public void APlayerWhoSpentAllGoldClaimsTheGiftAndBuysABoosterWithIt()
    {
        var g = Game();
        // Writes the field directly, which tells no listener, so the next call has to pass the new
        // balance on to the display.
        g.Player._gold = 0;
        g.Player.UpdateGoldToListeners();
        var card = WatchForCoins(g);
        g.Host.RunSeconds(5.1f);
        g.Host.Press(card.closeButton);
        Assert.Equal(60, g.Player.gold);
        g.Host.RunSeconds(0.5f);
        g.Host.Press("GiftFeedbackDialog/OkButton");
        Assert.Null(g.Director.currentDialog);

        g.Host.Press(g.Scene.hintsButton);
        g.Host.RunSeconds(0.5f);
        g.Host.Press(g.Director.currentDialog!.Find("ButtonsLayer/RevealButton")!);
        // The gift of 60 is exactly the price of revealing a letter, so the purchase must succeed
        // with nothing to spare and end at 0.
        Assert.Equal(0, g.Player.gold);
        Assert.Single(g.Scene.answerSlots, s => s.revealed);
        Assert.Equal("0", Content(g.Host.Get("TopBar/CoinButton/CoinText")));
    }
}
