/*
 * Drives the rate prompt of a test game: what it says, what each answer stores, reports and plays,
 * and which link leaves the game. The dialog tests start from Open, which swaps a RecordingSystem
 * in for the real system service, so links land in a list instead of a browser. Each test disposes
 * that recorder in a finally block, which puts the previous service back even when an assertion
 * fails.
 */
using Quillora.Dialogs;
using Quillora.Director;
using Quillora.Engine;
using Xunit;

namespace Quillora.Tests;

public class RateDialogTests
{
    /// <summary>
    /// The package name goes into the config before the recorder is built, because the recorder
    /// copies it at construction. Half a second of game time then runs before the dialog is read
    /// from currentDialog.
    /// </summary>
    private static (TestGame Game, RateDialog Dialog, List<string> Opened, RecordingSystem System) Open(string package = "com.example.quillora")
    {
        var g = new TestGame(play: false);
        g.Config.PackageIdentifier = package;
        var system = new RecordingSystem(g);
        g.Director.OpenRateDialog();
        g.Host.RunSeconds(0.5f);
        return (g, g.Director.currentDialog!.GetComponent<RateDialog>()!, system.Opened, system);
    }

    [Fact]
    public void ThePromptAsksInTheGamesOwnWords()
    {
        var (g, dialog, _, system) = Open();
        try
        {
            Assert.Equal("Rate now", dialog.buttonText.GetComponent<Text>()!.Content);
            Assert.Equal("If you like Quillora, please rate it 5 stars \\(^o^", dialog.descriptionText.GetComponent<Text>()!.Content);
            Assert.True(dialog.GameObject.GetComponentInChildren<PressHandler>()!.rateButton);
        }
        finally { system.Dispose(); }
    }

    [Theory]
    [InlineData("com.example.quillora", "market://details?id=com.example.quillora")]
    [InlineData("com.example.quillora.amazon", "amzn://apps/android?p=com.example.quillora.amazon")]
    public void RatingStoresTheAnswerAndOpensTheStoreOnce(string package, string link)
    {
        var (g, dialog, opened, system) = Open(package);
        try
        {
            g.Host.Press(g.Director.currentDialog!.Find("RateButton")!);
            // The press above has already been answered, so this second click must add nothing:
            // the link and the event below are each expected once.
            dialog.OnRateButtonClicked();
            Assert.Equal(new[] { link }, opened);
            Assert.Equal(2, g.Player.rateMode);
            Assert.Equal(2, g.Host.Preferences.GetInt("rateMode"));
            Assert.Single(g.Host.Analytics.Events, e => e.Name == "rateButtonPressed");
            Assert.Null(g.Director.currentDialog);
        }
        finally { system.Dispose(); }
    }

    [Theory]
    [InlineData("RemindButton", 1, "remindButtonPressed", "place")]
    [InlineData("NoButton", 0, "notRateButtonPressed", "pull-back")]
    public void TheOtherAnswersAreRemembered(string button, int rateMode, string eventName, string sound)
    {
        var (g, _, opened, system) = Open();
        try
        {
            // 5 matches neither expected answer, so even the 0 for NoButton must have been written
            // by the press.
            g.Player._rateMode = 5;
            // Drops the sounds played while the dialog opened, leaving only the one the press
            // causes.
            g.Host.Audio.Played.Clear();
            g.Host.Press(g.Director.currentDialog!.Find(button)!);
            Assert.Equal(rateMode, g.Player.rateMode);
            Assert.Equal(sound, Assert.Single(g.Host.Audio.Played).Clip);
            var e = Assert.Single(g.Host.Analytics.Events, e => e.Name == eventName);
            Assert.Contains(EventParameter.Of("scene", "RateDialog"), e.Parameters);
            Assert.Empty(opened);
            Assert.Null(g.Director.currentDialog);
        }
        finally { system.Dispose(); }
    }

    [Fact]
    public void APressHandlerThatIsNoRateButtonOpensTheSocialPageFirst()
    {
        var g = new TestGame(play: false);
        var system = new RecordingSystem(g);
        var opened = system.Opened;
        try
        {
            var handler = new GameObject("Like", g.Host.Engine.Root).AddComponent<PressHandler>();
            handler.OnPress += () => opened.Add("handler");
            handler.OnPointerDown();
            // Both entries go into the same list, so its order proves that the page opens before
            // the OnPress subscribers run.
            Assert.Equal(new[] { "https://social.example.com/Quillora/", "handler" }, opened);
        }
        finally { system.Dispose(); }
    }
}
