/*
 * Runs the whole game in a headless host and checks how the director moves between the menu,
 * gameplay and loading screens. Most tests get a TestGame from Menu, which leaves the game at the
 * main menu, and Profile fills the preference store the game starts from. Tests then call the
 * director or press keys through the host, and compare currentScene, the active flags, the player
 * and the gameplay scene. Screen changes are checked straight after the call, while the bar's text
 * and the layout are read only after frames have run.
 */
using System.Numerics;
using Quillora.Director;
using Quillora.Engine;
using Quillora.Gameplay;
using Quillora.Players;
using Quillora.Screens;
using Xunit;

namespace Quillora.Tests;

public class DirectorTests
{
    /// <summary>
    /// The count matters: a profile at arcade level 6 stands one past the end. The first answer,
    /// READY, is typed by the back key test, and its first letter is used by the typing test.
    /// </summary>
    private static readonly string FiveLevels = TestGame.Levels(
        ("READY", "YDAERXQZWKJVB", new[] { "ARE", "BET", "HAT", "ODD", "TOY" }),
        ("CAT", "TACXZQC", new[] { "ICE", "BAT", "TOP" }),
        ("DOG", "DOGXZQC", new[] { "ODD", "TOP", "BIG" }),
        ("SUN", "SUNXZQC", new[] { "ASK", "BUT", "ANT" }),
        ("BEE", "BEEXZQC", new[] { "ABC", "BET", "HEN" }));

    /// <summary>
    /// A null profile stores nothing, so the game starts with a new player's values, such as the
    /// 400 coins read in the first test.
    /// </summary>
    private static TestGame Menu(Action<IPreferenceStore>? profile = null) =>
        new(levelsJson: FiveLevels, storedProfile: profile, play: false);

    /// <summary>
    /// The default of -1 stands for no Random level in progress, so entering Random draws one. A
    /// positive number is resumed as it is.
    /// </summary>
    private static Action<IPreferenceStore> Profile(int arcadeLevel, int randomLevel = -1) => s =>
    {
        s.SetString("dbMode", "mobile");
        s.SetString("hasAdsCounter", "has");
        s.SetInt("gold", 400);
        s.SetInt("currentArcadeLevel", arcadeLevel);
        s.SetInt("currentRandomLevel", randomLevel);
    };

    [Fact]
    public void StartUpBuildsTheScreensInDrawOrderAndEndsLoadingOnTheFirstFrame()
    {
        var g = Menu();
        var d = g.Director;
        var names = d.GameObject.Children.Select(c => c.Name).ToArray();
        // The whole list is compared in order, so a screen added, removed or moved among the
        // director's children fails here.
        Assert.Equal(new[] { "MainMenuScene", "GamePlayScene", "TopBar", "LoadingScene", "DialogCover", "RankingScene", "Notice", "DialogHint", "Tooltip" }, names);
        Assert.True(d.finishedMobileLoading);
        Assert.Same(d.mainMenuScene, d.currentScene);
        Assert.False(d.loadingScene.GameObject.ActiveSelf);
        Assert.False(d.gamePlayScene.GameObject.ActiveSelf);
        Assert.False(d.rankingScene.GameObject.ActiveSelf);
        Assert.True(d.topBar.GameObject.ActiveSelf);
        Assert.Equal("400", g.Host.Get("TopBar/CoinButton/CoinText").GetComponent<Text>()!.Content);

        // "enterGame" marks the first arrival at the menu only.
        Assert.Single(g.Host.Analytics.Events, e => e.Name == "enterGame");
        // A round trip into a level and back, with frames after it, gives a second arrival at the
        // menu the chance to log the event again.
        d.GoToGamePlayScene(GameMode.Arcade);
        d.GoToMainMenuScene(true);
        g.Host.RunFrames(3);
        Assert.Single(g.Host.Analytics.Events, e => e.Name == "enterGame");
    }

    [Fact]
    public void TheLoadingScreenShowsLoadingBeforeTheFirstFrame()
    {
        // The host is put together by hand, because the test needs to decide itself when the first
        // frame runs. The settings are loaded before the scene is built.
        var host = new HeadlessHost(1242, 2208);
        GameConfig.Of(host.Engine).Load();
        StartScene.Build(host.Engine);
        // Before any frame: nothing started yet. The director's start step runs inside the first frame,
        // and loading ends at that frame's end because nothing is outstanding.
        host.RunFrames(1);
        var d = host.Engine.FindObjectOfType<AppDirector>()!;
        Assert.Equal("Loading...", d.loadingScene.loadingText.GetComponent<Text>()!.Content);
        Assert.True(d.finishedMobileLoading);
    }

    [Fact]
    public void AMissingBuiltInLevelFileStopsTheStartWithItsMessage()
    {
        var empty = Directory.CreateTempSubdirectory("quillora-noresources").FullName;
        try
        {
            var host = new HeadlessHost(1242, 2208);
            host.Platform.Resources.Root = empty;
            // The exception comes out of Build itself, with no frame run, and its message has to
            // name the resource that was looked for.
            var e = Assert.Throws<MissingResourceException>(() => StartScene.Build(host.Engine));
            Assert.Contains("Jsons/levels", e.Message);
        }
        finally
        {
            // This delete is not recursive, so it succeeds only if the start wrote nothing into
            // the folder.
            Directory.Delete(empty);
        }
    }

    [Fact]
    public void PlayAndRandomLeadIntoTheirModes()
    {
        var g = Menu(Profile(arcadeLevel: 3));
        var d = g.Director;
        d.GoToGamePlayScene(GameMode.Arcade);
        Assert.Same(d.gamePlayScene, d.currentScene);
        // The cast pins Arcade to the number 1 as well as checking the level, which comes from the
        // profile.
        Assert.Equal((1, 3), ((int)g.Scene.currentGameMode, g.Scene.currentLevel));
        Assert.False(d.mainMenuScene.GameObject.ActiveSelf);

        d.GoToMainMenuScene(true);
        d.GoToGamePlayScene(GameMode.Random);
        Assert.Equal(GameMode.Random, g.Scene.currentGameMode);
        // The draw is random, so only its range is known: with arcade level 3 reached, it is 1, 2
        // or 3.
        Assert.InRange(g.Player.currentRandomLevel, 1, 3);
        Assert.Equal(g.Player.currentRandomLevel, g.Scene.currentLevel);
        Assert.False(d.loadingScene.GameObject.ActiveSelf);

        // With a Random level in progress, Random goes straight back to it.
        var held = g.Player.currentRandomLevel;
        // Going back to the menu does not end the Random level, so the second entry must show the
        // held number and not a new draw.
        d.GoToMainMenuScene(true);
        d.GoToGamePlayScene(GameMode.Random);
        Assert.Equal(held, g.Scene.currentLevel);

        d.GoToMainMenuScene(true);
        // A value outside the enum is ignored and the menu stays current.
        d.GoToGamePlayScene((GameMode)7);
        Assert.Same(d.mainMenuScene, d.currentScene);
    }

    // A Random level is a replay: the bar says so and its won card says it pays nothing.
    [Fact]
    public void ARandomLevelSaysItIsOneOnTheBarAndThatItEarnsNothing()
    {
        // The two levels differ, so the titles "Random level 2" and "Level 4" also prove which
        // counter each mode reads.
        var g = Menu(Profile(arcadeLevel: 4, randomLevel: 2));
        var d = g.Director;
        // The component is fetched once and read again after the mode changes, so the bar has to
        // update this same text object.
        var title = d.topBar.gameNameText.GetComponent<Engine.Text>()!;
        d.GoToGamePlayScene(GameMode.Random);
        g.Host.RunFrames(2);
        Assert.Equal("Random level 2", title.Content);
        g.Host.Type(g.Scene.answerString);
        // The won card needs time to come in before its texts can be checked.
        g.Host.RunSeconds(5);
        Assert.True(g.Scene.noCoinsText.ActiveInHierarchy);
        Assert.False(g.Scene.earnedCoins.ActiveSelf);

        d.GoToMainMenuScene(true);
        d.GoToGamePlayScene(GameMode.Arcade);
        g.Host.RunFrames(2);
        Assert.Equal("Level 4", title.Content);
    }

    [Fact]
    public void PlayPastTheLastLevelStaysOnTheMenu()
    {
        // Five levels are loaded, so level 6 has nothing to play. The refusal must come before
        // anything is laid out, which the empty answerSlots shows.
        var g = Menu(Profile(arcadeLevel: 6));
        var d = g.Director;
        d.GoToGamePlayScene(GameMode.Arcade);
        Assert.Same(d.mainMenuScene, d.currentScene);
        Assert.False(d.gamePlayScene.GameObject.ActiveSelf);
        Assert.Empty(g.Scene.answerSlots);
    }

    [Fact]
    public void ResetArcadeProgressGoesBackToLevelOneAndKeepsTheScreen()
    {
        // Starting past the last level shows that the reset works from the state in which Arcade
        // can no longer be entered.
        var g = Menu(Profile(arcadeLevel: 6));
        var d = g.Director;
        d.ResetArcadeProgress();
        Assert.Equal(1, g.Player.currentArcadeLevel);
        Assert.False(d.loadingScene.GameObject.ActiveSelf);
        Assert.Same(d.mainMenuScene, d.currentScene);
    }

    [Fact]
    public void TheBackKeyFollowsTheScreen()
    {
        {
            var g = Menu();
            // Counts the requests to send the app to the background. Escape makes one at the menu,
            // and the count must then stay at 1 for the rest of the test.
            using var system = new RecordingSystem(g);
            var d = g.Director;
            g.Host.PressKey(Key.Escape);
            Assert.Equal(1, system.MovedToBack);
            Assert.Same(d.mainMenuScene, d.currentScene);

            d.GoToGamePlayScene(GameMode.Arcade);
            g.Host.PressKey(Key.Escape);
            Assert.Same(d.mainMenuScene, d.currentScene);
            Assert.Equal(1, system.MovedToBack);

            // A won level cannot be left with the back key.
            d.GoToGamePlayScene(GameMode.Arcade);
            g.Host.Type("READY");
            Assert.True(g.Scene.won);
            // Input is switched on by hand, so that blocked input cannot be what stops the key:
            // the win alone must hold the player on this screen.
            g.State.allowUserInput = true;
            g.Host.PressKey(Key.Escape);
            Assert.Same(d.gamePlayScene, d.currentScene);

            // Nothing while the loading screen shows.
            d.ShowLoadingScene("Syncing...");
            // The menu is asked for because Escape sent the app back from there earlier. With the
            // loading screen up, the same key must leave the count at 1.
            d.GoToMainMenuScene(true);
            g.Host.PressKey(Key.Escape);
            Assert.Equal(1, system.MovedToBack);
        }
    }

    [Fact]
    public void TypingOnlyReachesTheGameplayScreen()
    {
        var g = Menu();
        // This letter is typed at the menu and must not turn up later, so the slots are checked
        // for being empty right after the level opens.
        g.Host.Type("R");
        g.Director.GoToGamePlayScene(GameMode.Arcade);
        Assert.All(g.Scene.answerSlots, s => Assert.Equal("", s.characterString));
        // The small r has to land as a capital. The bracket is the character right after Z in
        // ASCII, just outside the letters, and must not disturb the first slot.
        g.Host.Type("r[");
        Assert.Equal("R", g.Scene.answerSlots[0].characterString);
    }

    [Fact]
    public void AResizeIsLaidOutInTheFrameThatSeesIt()
    {
        var g = new TestGame(levelsJson: FiveLevels);
        var shuffle = g.Scene.shuffleButton;
        // At the starting size the ratio is 1, so these are the reference offsets. Half the size
        // gives half of each, -262.5.
        Assert.Equal(new Vector3(-525, -525, 0), shuffle.LocalPosition);

        // The frame drawn right after a resize shows the new layout, not the old one.
        g.Host.SetScreenSize(621, 1104);
        g.Host.RunFrames(1);
        Assert.Equal(new Vector3(-262.5f, -262.5f, 0), shuffle.LocalPosition);
        Assert.Equal(0.5f, g.State.MinRatio);
        // The bar hangs from the top left corner: half of 621 to the left of the centre and half
        // of 1104 above it.
        Assert.Equal(new Vector3(-310.5f, 552, 1), g.Director.topBar.GameObject.LocalPosition);

        // A window turned on its side takes the landscape reference.
        g.Host.SetScreenSize(2208, 1242);
        g.Host.RunFrames(1);
        Assert.False(g.State.IsVertical);
        Assert.Equal((2208f, 1242f), (g.State.OriginalWidth, g.State.OriginalHeight));
        Assert.Equal(1f, g.State.MinRatio);
    }

    /// <summary>
    /// A square screen counts as landscape. At 1000 by 1000 the ratio is the smaller of 1000/2208
    /// and 1000/1242, about 0.453, so the width decides.
    /// </summary>
    [Theory]
    [InlineData(1242, 2208, true, 1242, 2208)]
    [InlineData(2208, 1242, false, 2208, 1242)]
    [InlineData(1000, 1000, false, 2208, 1242)]
    public void TheOrientationIsSettledFromTheFirstScreen(int w, int h, bool vertical, float refW, float refH)
    {
        var g = new TestGame(w, h, levelsJson: FiveLevels, play: false);
        Assert.Equal(vertical, g.State.IsVertical);
        Assert.Equal((refW, refH), (g.State.OriginalWidth, g.State.OriginalHeight));
        Assert.Equal(Math.Min(w / refW, h / refH), g.State.MinRatio);
        Assert.True(g.Director.finishedMobileLoading);
    }

    [Fact]
    public void ClaimedCoinsArePaidOnce()
    {
        var g = Menu();
        g.Director.ClaimFreeCoins();
        // The new player's 400 coins plus a single payment of 60.
        Assert.Equal(460, g.Player.gold);
    }

    // A clip is a type now, so an unknown name cannot be asked for; each plays by its file's name.
    [Fact]
    public void EveryClipPlaysAtItsWeightUnderTheNameOfItsShippedFile()
    {
        var g = Menu();
        // Clips played during the start are dropped, so the list compared below holds only those
        // asked for here.
        g.Host.Audio.Played.Clear();
        foreach (var sound in Quillora.Resources.Sound.All) AppDirector.PlaySfx(g.Engine, sound, 0.25f);
        // The order has to match Sound.All, and each volume must reach the audio unchanged at
        // 0.25.
        Assert.Equal(new[] { "pull-back", "place", "dialog-in", "dialog-out", "victory", "correct" }.Select(n => (n, 0.25f)), g.Host.Audio.Played);
        foreach (var sound in Quillora.Resources.Sound.All)
            Assert.True(File.Exists(Path.Combine(g.Platform.Resources.Root, "Sounds", sound.Name + ".wav")), sound.Name);
    }
}
