using Quillora.Dialogs;
using Quillora.Screens;
using Xunit;

namespace Quillora.Tests;

public class LargeTextBoosterTests
{
    // The larger rows are built apart from the usual ones: each must still say by shape that it cannot be taken.
    [Theory]
    [InlineData(TextSize.Large)]
    [InlineData(TextSize.Largest)]
    public void ARowTheGoldDoesNotCoverShowsItsPadlockAtLargerText(TextSize size)
    {
        var g = TestGame.OnLevel(TestGame.Levels(("ABC", "ABCXYZKLMNOPQ", new[] { "CAT", "BOB", "ICE" })), 1, gold: 0);
        g.Director.Wiring!.Display.TextSize = size;
        g.Host.Press(g.Scene.hintsButton);
        g.Host.RunSeconds(0.5f);
        var dialog = g.Director.currentDialog?.GetComponent<BoostersDialog>();
        Assert.NotNull(dialog);
        foreach (var row in new[] { dialog.revealButton, dialog.skipButton })
            Assert.True(row.Find("Lock")?.ActiveSelf == true, $"{row.Name} shows no padlock");
    }
}
