/*
 * Plays the boosters through the whole game on a headless host, either by calling
 * ConfirmUsingBooster or by pressing rows of the picker dialog. Level starts a game with chosen
 * gold and earlier purchases, and OpenPicker brings the dialog up ready for use. Small helpers
 * turn the scene into strings such as "_A_" or "+..", which tests compare along with gold, stored
 * progress, sounds and analytics events, since one purchase touches several of these. The later
 * tests cover greyed rows, leaving and entering a level again, and a sync that is running or has
 * failed.
 */
using Quillora.Dialogs;
using Quillora.Engine;
using Quillora.Gameplay;
using Quillora.Screens;
using Xunit;
using Quillora.Players;

namespace Quillora.Tests;

public class BoosterTests
{
    // 2: a doubled C (the earlier one is a decoy) and four decoys; 3: five decoys X Y Z W V;
    // 4: a seven-letter answer to skip.
    private static readonly string Fixture = TestGame.Levels(
        ("READY", "YDAERXQZWKJVB", new[] { "ARE", "BET", "HAT", "ODD", "TOY" }),
        ("CAT", "TACXZQC", new[] { "ICE", "BAT", "TOP" }),
        ("DOG", "XDOYGZWV", new[] { "ADD", "TOP", "AGE" }),
        ("PLANETS", "SPLATNEXQ", new[] { "APE", "OLD", "CAT", "ONE", "BET", "HAT", "ASK" }));

    /// <summary>
    /// subLevel is a bit mask of revealed slots, bit 0 being the top one, so 3 means the two top
    /// slots. bombs counts uses of the remove booster and not tiles: one use takes up to three.
    /// </summary>
    private static TestGame Level(int id, int mode = 1, int gold = 400, int subLevel = 0, int bombs = 0) =>
        TestGame.OnLevel(Fixture, id, mode, gold, subLevel, bombs);

    /// <summary>
    /// nth tells equal letters apart in list order. On a fresh level 2, tray "TACXZQC", C number 0
    /// is the decoy and number 1 is the C kept for the answer. A letter that is not there throws.
    /// </summary>
    private static CharacterButton Tile(TestGame g, char letter, int nth = 0) =>
        g.Scene.characterButtons.Where(t => t.characterString == letter.ToString()).ElementAt(nth);

    private static string Board(TestGame g) => string.Concat(g.Scene.answerSlots.Select(s => s.characterString.Length == 0 ? "_" : s.characterString));

    private static string Revealed(TestGame g) => string.Concat(g.Scene.answerSlots.Select(s => s.revealed ? '+' : '.'));

    /// <summary>
    /// The letters come in the order of the scene's tile list, so the results can be compared with
    /// fixed strings while the tray has not been shuffled.
    /// </summary>
    private static string Removed(TestGame g) => string.Concat(g.Scene.characterButtons.Where(t => t.bombed).Select(t => t.characterString));

    private static string[] Sounds(TestGame g) => g.Host.Audio.Played.Select(p => p.Clip).ToArray();

    private static string[] BoosterEvents(TestGame g) =>
        g.Host.Analytics.Events.Where(e => e.Name == "useBooster").Select(e => string.Join(" ", e.Parameters)).ToArray();

    private static BoostersDialog OpenPicker(TestGame g)
    {
        g.Host.Press(g.Scene.hintsButton);
        // The dialog's buttons ignore clicks while it slides in, so half a second has to pass
        // before a test may choose a row.
        g.Host.RunSeconds(0.5f);
        var dialog = g.Director.currentDialog?.GetComponent<BoostersDialog>();
        Assert.NotNull(dialog);
        // Dropping the sounds of opening leaves in the log just what the test's own presses play.
        g.Host.Audio.Played.Clear();
        return dialog;
    }

    private static void Choose(TestGame g, BoostersDialog dialog, string button) => g.Host.Press(dialog.GameObject.Find(button)!);

    /// <summary>
    /// Relative luminance as WCAG defines it: each sRGB channel is made linear, then weighted,
    /// which gives 0 for black and 1 for white.
    /// </summary>
    private static double Luminance(Color c)
    {
        static double Lin(byte v) { var s = v / 255.0; return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4); }
        return 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
    }

    /// <summary>
    /// The WCAG contrast ratio, with the lighter colour on top so that the order of the arguments
    /// does not matter. It runs from 1 for equal colours to 1.05 / 0.05 = 21 for black and white.
    /// </summary>
    private static double Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// A shape's own tint wins over the icon's colour, so what is compared is the colour that each
    /// shape ends up with.
    /// </summary>
    private static Color[] Drawn(VectorIcon icon) => icon.Primitives.Select(p => p.Tint ?? icon.Color).ToArray();

    // Every colour a row draws but its plate and texts, in a fixed order: badge, icon shapes, price plate, coin shapes.
    private static Color[] Shapes(GameObject row) =>
        row.GetComponentsInChildren<Graphic>(includeInactive: true)
            .Where(c => c is VectorIcon || (c is Image && c.GameObject != row))
            .SelectMany(c => c is VectorIcon i ? Drawn(i) : new[] { c.Color }).ToArray();

    /// <summary>
    /// A greyed row draws only greys, each shape keeping the lightness it has in colour so the icon and the
    /// coin still read, on a plate of its own; its texts stand at 4.5:1 or more on what lies under them.
    /// </summary>
    private static void AssertGreyed(TestGame g, GameObject row)
    {
        // A fresh copy of the dialog supplies the row in its full colours. It is looked up by the
        // same name and destroyed as soon as the colours are read, so that it does not stay in the
        // scene.
        var template = g.Engine.Templates.Instantiate<BoostersDialog>("Prefabs/BoostersDialog");
        var colour = Shapes(template.buttonsLayer.Find(row.Name)!);
        template.GameObject.Destroy();

        var greyed = Shapes(row);
        // The colours are compared by position, so both rows must draw the same number of shapes
        // before the loop may pair them.
        Assert.Equal(colour.Length, greyed.Length);
        for (var k = 0; k < greyed.Length; k++)
        {
            Assert.True(greyed[k].R == greyed[k].G && greyed[k].G == greyed[k].B, $"{row.Name}: shape {k} is {greyed[k]}");
            // A small margin is needed because grey channels are whole bytes and can seldom match
            // a colour's luminance exactly.
            Assert.InRange(Luminance(greyed[k]) - Luminance(colour[k]), -0.004, 0.004);
        }
        var plate = row.GetComponent<Image>()!;
        Assert.Equal((Resources.Theme.GreyedRow, Color.Clear), (plate.Color, plate.ShadowColor));
        // Greyed says so by shape too.
        Assert.True(row.Find("Lock")!.ActiveSelf, $"{row.Name} shows no padlock");
        var tag = row.Find("Price")!;
        foreach (var text in row.GetComponentsInChildren<Text>(includeInactive: true))
        {
            // Text directly under the price tag is read against the tag's colour, and other text
            // against the row's plate. Measuring all of it against the plate would give the wrong
            // ratio for the price.
            var ground = text.GameObject.Parent == tag ? tag.GetComponent<Image>()!.Color : plate.Color;
            Assert.True(Contrast(text.Color, ground) >= 4.5, $"{row.Name}/{text.GameObject.Name}: {Contrast(text.Color, ground):F2}:1");
        }
    }

    // ---- reveal a letter ----

    [Fact]
    public void RevealingTheSelectedSecondSlotPaysAndSelectsTheTopEmptySlot()
    {
        var g = Level(2);
        // Pressing the empty frame selects the second slot, so the reveal has to take that one and
        // not the top slot.
        g.Host.Press(g.Scene.answerSlots[1].emptySlot);
        var dialog = OpenPicker(g);
        Choose(g, dialog, "RevealButton");

        Assert.Null(g.Director.currentDialog);
        Assert.Equal(new[] { "place" }, Sounds(g));
        Assert.Equal("_A_", Board(g));
        Assert.Equal(".+.", Revealed(g));
        Assert.True(Tile(g, 'A').used);
        // The second slot is bit 1, so the mask becomes 2. The gold is 400 - 60 = 340.
        Assert.Equal((2, 2, 340), (g.Scene.currentSubLevel, g.Player.currentArcadeSubLevel, g.Player.gold));
        Assert.Equal(2, g.Host.Preferences.GetInt("currentArcadeSubLevel"));
        // The bottom slot is empty too, so this shows that the selection returns to the top of the
        // column instead of going on below the revealed slot.
        Assert.Equal(0, g.Scene.selectedAnswerSlotIndex);
        Assert.True(g.Scene.answerSlots[0].selectedSlot.ActiveSelf);
        Assert.Equal(new[] { "usedBooster=1 currentLevel=2 currentReveal=0 currentBomb=0 remainingGold=340" }, BoosterEvents(g));
    }

    [Fact]
    public void RevealingAFullWrongBoardTakesTheTopSlotAndSendsItsLetterBack()
    {
        var g = Level(2);
        g.Host.Type("XZQ");
        // Index 3 is one past the last slot: the board is full and nothing is selected. The reveal
        // then falls back to the top wrong slot.
        Assert.Equal(3, g.Scene.selectedAnswerSlotIndex);
        g.Scene.ConfirmUsingBooster(BoosterKind.RevealLetter);

        // Z and Q are wrong as well, but they stay where the player put them; one reveal changes
        // one slot.
        Assert.Equal("CZQ", Board(g));
        Assert.Equal("+..", Revealed(g));
        Assert.False(Tile(g, 'X').used);
        // The reveal takes the C kept for the answer, not the decoy C before it.
        Assert.False(Tile(g, 'C', 0).used);
        Assert.True(Tile(g, 'C', 1).used);
        Assert.Equal(1, g.Player.currentArcadeSubLevel);
        Assert.False(g.Scene.won);
    }

    [Fact]
    public void RevealingTheLastHiddenSlotSolvesTheLevel()
    {
        // Mask 3 has bits 0 and 1 set, so C and A are already on the board when the level is
        // entered.
        var g = Level(2, subLevel: 3);
        Assert.Equal("CA_", Board(g));
        g.Scene.ConfirmUsingBooster(BoosterKind.RevealLetter);

        Assert.True(g.Scene.won);
        Assert.Equal("CAT", Board(g));
        // The price and the reward for winning both count: 400 - 60 + 4 = 344. The win also moves
        // on to level 3 and clears the mask for it.
        Assert.Equal((344, 3, 0), (g.Player.gold, g.Player.currentArcadeLevel, g.Player.currentArcadeSubLevel));
        Assert.Contains("correct", Sounds(g));
    }

    /// <summary>
    /// Booster 4 stands for bit 0 and booster 5 for bit 1, and the bit is added to the mask:
    /// booster 5 on mask 1 gives 1 | 2 = 3. A bit that is already set would change nothing, so the
    /// purchase is refused.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 1, "+..", true)]
    [InlineData(5, 0, 2, ".+.", true)]
    [InlineData(4, 1, 1, "+..", false)] // already shown: refused, nothing paid
    [InlineData(5, 2, 2, ".+.", false)]
    [InlineData(5, 1, 3, "++.", true)]
    public void ThePictureBoostersRevealTheTopOrSecondSlot(int booster, int subLevel, int mask, string revealed, bool paid)
    {
        var g = Level(2, gold: 200, subLevel: subLevel);
        g.Scene.ConfirmUsingBooster((BoosterKind)booster);
        Assert.Equal(revealed, Revealed(g));
        Assert.Equal((mask, paid ? 140 : 200), (g.Player.currentArcadeSubLevel, g.Player.gold));
        Assert.Equal(paid ? 1 : 0, BoosterEvents(g).Length);
    }

    // ---- remove letters ----

    [Fact]
    public void RemovingLettersTakesThreeDecoysInTrayOrderThenWhatIsLeft()
    {
        var g = Level(3);
        g.Scene.ConfirmUsingBooster(BoosterKind.RemoveLetters);
        Assert.Equal("XYZ", Removed(g));
        Assert.All(g.Scene.characterButtons.Where(t => t.bombed), t => Assert.False(t.background.ActiveSelf));
        // Three tiles are gone, yet the stored count is 1, as it counts uses. The price of 80
        // leaves 320.
        Assert.Equal((1, 1, 320), (g.Scene.currentBombCount, g.Player.currentArcadeBombCount, g.Player.gold));

        g.Scene.ConfirmUsingBooster(BoosterKind.RemoveLetters);
        // Five decoys less the three already taken leave W and V. The second use takes just those
        // two and still costs the full 80.
        Assert.Equal("XYZWV", Removed(g));
        Assert.Equal(2, g.Host.Preferences.GetInt("currentArcadeBombCount"));
        Assert.Equal(240, g.Player.gold);
        Assert.Equal(new[]
        {
            "usedBooster=2 currentLevel=3 currentReveal=0 currentBomb=1 remainingGold=320",
            "usedBooster=2 currentLevel=3 currentReveal=0 currentBomb=2 remainingGold=240",
        }, BoosterEvents(g));
    }

    [Theory]
    [InlineData("X", "___")]  // its tile is removed and no other X exists
    [InlineData("C", "C__")]  // typed onto the decoy C; the C kept for the answer takes its place
    [InlineData("Q", "Q__")]  // the fourth decoy is not removed by the first use
    public void APlayersLetterOnARemovedTileStaysOnlyIfAnotherTileOffersIt(string typed, string board)
    {
        var g = Level(2);
        g.Host.Type(typed);
        g.Scene.ConfirmUsingBooster(BoosterKind.RemoveLetters);
        Assert.Equal("CXZ", Removed(g));
        Assert.Equal(board, Board(g));
        // The clear button is live while the board holds a letter of the player's, so it must go
        // dead when the removal takes the last one off.
        Assert.Equal(board != "___", g.Scene.clearButton.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void RemovedTilesStayRemovedWhenTheTrayIsShuffledBeforeTheNextBooster()
    {
        var g = Level(2);
        g.Scene.ConfirmUsingBooster(BoosterKind.RemoveLetters);
        // ToList fixes the set of removed tiles at this point. A lazy query would be run again at
        // the end and would compare the later state with itself.
        var removed = g.Scene.characterButtons.Where(t => t.bombed).ToList();
        // Decoys are chosen in tray order, so counting them again in a shuffled tray could pick
        // other tiles. The reveal after the shuffles applies the boosters again and must keep the
        // first choice.
        for (var i = 0; i < 5; i++) g.Scene.ShuffleCharactersButton();
        g.Scene.ConfirmUsingBooster(BoosterKind.RevealLetter);

        // The shuffles changed the list order, so both sides are sorted by letter, which is
        // unambiguous because the removed C, X and Z all differ.
        Assert.Equal(removed.OrderBy(t => t.characterString), g.Scene.characterButtons.Where(t => t.bombed).OrderBy(t => t.characterString));
        Assert.All(removed, t => Assert.False(t.background.ActiveSelf));
        // Both letters of the answer that are not revealed still have a free tile.
        g.Host.Type("AT");
        Assert.True(g.Scene.won);
    }

    // ---- skip ----

    [Fact]
    public void SkippingASevenLetterLevelRevealsEverySlotAndWinsWithTheReward()
    {
        var g = Level(4, gold: 250);
        var dialog = OpenPicker(g);
        Choose(g, dialog, "SkipButton");

        Assert.Null(g.Director.currentDialog);
        Assert.Equal("PLANETS", Board(g));
        Assert.Equal("+++++++", Revealed(g));
        Assert.True(g.Scene.won);
        // 250 - 200 + 4 = 54. The events below report 50, the gold after the price and before the
        // reward of 4.
        Assert.Equal((54, 5, 1), (g.Player.gold, g.Player.currentArcadeLevel, g.Player.score));
        Assert.Equal(0, g.Player.currentArcadeSubLevel);
        Assert.Equal(new[] { "usedBooster=3 currentLevel=4 currentReveal=0 currentBomb=0 remainingGold=50" }, BoosterEvents(g));
        var passed = Assert.Single(g.Host.Analytics.Events, e => e.Name == "passLevel");
        Assert.Equal("passedLevel=4 usedReveal=0 usedBomb=0 remainingGold=50", string.Join(" ", passed.Parameters));
    }

    // ---- prices and refusals ----

    [Theory]
    [InlineData(1, 59, false)]
    [InlineData(1, 60, true)]
    [InlineData(2, 79, false)]
    [InlineData(2, 80, true)]
    [InlineData(3, 199, false)]
    [InlineData(3, 200, true)]
    [InlineData(4, 119, false)]
    [InlineData(4, 120, true)]
    [InlineData(5, 119, false)]
    [InlineData(5, 120, true)]
    [InlineData(0, 1000, false)]
    [InlineData(6, 1000, false)]
    [InlineData(1, -5, false)]
    public void ABoosterTheGoldDoesNotCoverIsRefusedAndTheDialogCloses(int booster, int gold, bool bought)
    {
        var g = Level(2, gold: gold);
        // The dialog is opened directly with everything on offer, so the refusal has to come from
        // ConfirmUsingBooster and not from a greyed row.
        g.Director.OpenHintsDialog(3, true, true);
        g.Host.RunSeconds(0.5f);
        // The picture boosters cost 60 but ask for 120, which is why 119 is refused for them. The
        // values 0 and 6 are no boosters and are refused however much gold there is.
        g.Scene.ConfirmUsingBooster((BoosterKind)booster);
        g.Host.RunFrames(1);

        Assert.Null(g.Director.currentDialog);
        // The cover has to go together with the dialog on both paths, whether the booster was
        // bought or refused.
        Assert.False(g.Director.dialogCover.ActiveSelf);
        Assert.Equal(bought ? 1 : 0, BoosterEvents(g).Length);
        if (bought)
        {
            Assert.True(g.Player.gold < gold);
            return;
        }
        Assert.Equal(gold, g.Player.gold);
        Assert.Equal((0, 0), (g.Player.currentArcadeSubLevel, g.Player.currentArcadeBombCount));
        Assert.Equal("...", Revealed(g));
        Assert.Equal("", Removed(g));
    }

    // Every purchase either changes the board or takes no gold.
    [Theory]
    [InlineData(1, "", 0, 0, 400, true)]      // reveal the selected slot
    [InlineData(1, "CZQ", 0, 0, 400, true)]   // full and wrong: the top wrong slot, not the right C
    [InlineData(1, "", 0, 0, 59, false)]      // gold below the price
    [InlineData(2, "", 0, 0, 400, true)]
    [InlineData(2, "", 0, 2, 400, false)]     // all four decoys already gone
    [InlineData(3, "", 0, 0, 400, true)]
    [InlineData(4, "", 1, 0, 400, false)]     // top slot already revealed
    [InlineData(5, "", 2, 0, 400, false)]     // second slot already revealed
    [InlineData(4, "", 2, 0, 119, false)]     // the pictures' gate is 120 though they cost 60
    [InlineData(4, "", 2, 0, 120, true)]
    [InlineData(3, "CAT", 0, 0, 400, false)]  // the level is already won
    [InlineData(1, "CAT", 0, 0, 400, false)]
    public void APurchaseEitherChangesTheBoardOrChargesNothing(int booster, string typed, int subLevel, int bombs, int gold, bool charged)
    {
        var g = Level(2, gold: gold, subLevel: subLevel, bombs: bombs);
        g.Host.Type(typed);
        var before = (Board(g), Revealed(g), Removed(g), g.Scene.won);
        // The gold is read after typing, because typing "CAT" wins the level and pays a reward
        // that must not be taken for the purchase.
        var goldBefore = g.Player.gold;

        g.Scene.ConfirmUsingBooster((BoosterKind)booster);
        g.Host.RunFrames(1);

        var after = (Board(g), Revealed(g), Removed(g), g.Scene.won);
        // Any difference in gold counts as a charge. A skip both costs and pays, yet still shows:
        // 400 - 200 + 4 = 204.
        Assert.Equal(charged, g.Player.gold != goldBefore);
        if (charged) Assert.NotEqual(before, after);
        else Assert.Equal(before, after);
    }

    [Fact]
    public void RevealingAFullBoardWhoseTopLetterIsRightTakesTheTopWrongSlot()
    {
        var g = Level(2);
        g.Host.Type("CZQ");
        g.Scene.ConfirmUsingBooster(BoosterKind.RevealLetter);
        // C is already right and stays the player's own letter, so the mask gains bit 1 for the
        // second slot and leaves bit 0 clear.
        Assert.Equal("CAQ", Board(g));
        Assert.Equal(".+.", Revealed(g));
        Assert.Equal(2, g.Player.currentArcadeSubLevel);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void AfterABoosterOnlyRevealedSlotsLookRevealed(int booster)
    {
        var g = Level(2);
        g.Host.Type("XZ");
        var frames = (AnswerSlot s) => (s.emptySlot.ActiveSelf, s.filledSlot.ActiveSelf, s.selectedSlot.ActiveSelf);
        // The look of an ordinary placed letter is recorded before the booster, so the loop can
        // check that the player's remaining letters still look the same.
        var placedLook = frames(g.Scene.answerSlots[0]);
        g.Scene.ConfirmUsingBooster((BoosterKind)booster);

        foreach (var slot in g.Scene.answerSlots)
        {
            var letter = slot.characterText.GetComponent<Text>()!.Color;
            if (slot.revealed)
            {
                // A revealed slot shows none of its three frames, which sets it apart from a
                // letter the player placed.
                Assert.Equal((false, false, false), frames(slot));
                Assert.Equal(Resources.Theme.LetterCorrect, letter);
            }
            else if (slot.characterString.Length != 0)
            {
                Assert.Equal(placedLook, frames(slot));
                Assert.NotEqual(Resources.Theme.LetterCorrect, letter);
            }
        }
    }

    [Theory]
    [InlineData(0, true, true)]
    [InlineData(1, false, true)]
    [InlineData(2, true, false)]
    [InlineData(3, false, false)]
    public void APictureRowWhoseSlotIsRevealedIsGreyedAndTakesNothing(int subLevel, bool firstOn, bool secondOn)
    {
        var g = Level(2, subLevel: subLevel);
        var dialog = OpenPicker(g);
        Assert.Equal(firstOn, dialog.picture1Button.GetComponent<Button>()!.Interactable);
        Assert.Equal(secondOn, dialog.picture2Button.GetComponent<Button>()!.Interactable);

        foreach (var row in new[] { dialog.picture1Button, dialog.picture2Button })
        {
            // Rows that are still on are passed over. A row whose slot is revealed must swallow
            // the press: the dialog and its rows stay, no gold goes and no sound plays.
            if (row.GetComponent<Button>()!.Interactable) continue;
            AssertGreyed(g, row);
            Assert.Equal(BoostersDialog.AlreadyShownText, row.Find("Description")!.GetComponent<Text>()!.Content);
            g.Host.Press(row);
            Assert.Same(dialog.GameObject, g.Director.currentDialog);
            Assert.True(dialog.buttonsLayer.ActiveSelf);
        }
        Assert.Equal(400, g.Player.gold);
        Assert.Empty(Sounds(g));
    }

    [Theory]
    [InlineData(100, "SkipButton", false, false)]       // gift not due
    [InlineData(100, "SkipButton", true, true)]         // gift due and a video ready: pointed to
    [InlineData(70, "ShowPicture1Button", true, true)]  // 70 covers the price of 60, not the gate of 120
    [InlineData(0, "RevealButton", true, true)]
    public void ARowTheGoldDoesNotCoverIsGreyedAndSaysSoWhenPressed(int gold, string row, bool giftDue, bool offered)
    {
        var g = Level(2, gold: gold);
        // The counter is a moment in milliseconds: one already past makes the gift due, and one 30
        // seconds ahead does not.
        g.Player._freeGoldRegenCounter = giftDue ? g.NowMs - 1 : g.NowMs + 30_000;
        // A video is ready in all the cases, so the gift's time is what decides whether the free
        // coins button is offered.
        g.FirstAds.IsSupported = true;
        g.FirstAds.RewardedReady = true;
        var dialog = OpenPicker(g);
        var button = dialog.buttonsLayer.Find(row)!;
        // Unlike a row that could not change the board, a row that is too dear is greyed but still
        // takes presses, because the press is what brings up the message about gold.
        Assert.True(button.GetComponent<Button>()!.Interactable);
        AssertGreyed(g, button);
        Assert.Equal("60", dialog.buttonsLayer.Find("RevealButton/Price/PriceText")!.GetComponent<Text>()!.Content);

        g.Host.Press(button);
        Assert.Same(dialog.GameObject, g.Director.currentDialog);
        Assert.Equal(gold, g.Player.gold);
        // The message replaces the rows inside the same dialog, so the player can go back to them
        // without opening it again.
        Assert.False(dialog.buttonsLayer.ActiveSelf);
        Assert.True(dialog.noGoldLayer.ActiveSelf);
        var title = dialog.titleText.GetComponent<Text>()!;
        Assert.Equal(BoostersDialog.NoGoldText, title.Content);
        // The gold counter's starred coin, its star showing on the face.
        var coin = Drawn(dialog.noGoldLayer.Find("CoinIcon")!.GetComponent<VectorIcon>()!);
        Assert.Equal(Drawn(g.Scene.TopBar!.coinButton.Find("Coin")!.GetComponent<VectorIcon>()!), coin);
        Assert.Contains(coin, c => c != Resources.Theme.Gold && c != Resources.Theme.GoldDark);
        Assert.Equal(offered, dialog.freeCoinsButton.ActiveSelf);
        Assert.Equal(new[] { "pull-back" }, Sounds(g));

        if (offered)
        {
            // The gift leads straight to the video.
            g.Host.Press(dialog.freeCoinsButton);
            Assert.Null(g.Director.currentDialog);
            Assert.Contains("rewardedVideo", g.FirstAds.Shown);
            return;
        }
        g.Host.Press(dialog.noGoldLayer.Find("BackButton")!);
        Assert.True(dialog.buttonsLayer.ActiveSelf);
        Assert.False(dialog.noGoldLayer.ActiveSelf);
        Assert.Equal(BoostersDialog.BoostersTitle, title.Content);
    }

    // ---- entering the level again ----

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void EnteringTheLevelAgainRebuildsWhatWasBoughtWithoutThePlayersLetters(int mode)
    {
        var g = Level(2, mode: mode);
        // Picks the second slot for the reveal, so the stored mask is 2. Afterwards the top slot
        // is selected, and the Q typed below lands there.
        g.Host.Press(g.Scene.answerSlots[1].emptySlot);
        g.Scene.ConfirmUsingBooster(BoosterKind.RevealLetter);
        g.Scene.ConfirmUsingBooster(BoosterKind.RemoveLetters);
        // Q is the fourth decoy, which the first removal leaves on the tray, so it can still be
        // typed.
        g.Host.Type("Q");
        Assert.Equal("QA_", Board(g));

        g.Director.GoToMainMenuScene(true);
        g.Host.RunFrames(2);
        Assert.True(g.Scene.EnterGame((GameMode)mode));
        g.Host.RunFrames(1);

        // The Q is gone because entering rebuilds the board from the stored mask and use count,
        // and the player's own letters are in neither.
        Assert.Equal("_A_", Board(g));
        Assert.Equal(".+.", Revealed(g));
        Assert.Equal("CXZ", Removed(g));
        Assert.True(g.Scene.characterButtons.Single(t => t.characterString == "A").used);
        Assert.Equal((2, 1), (g.Scene.currentSubLevel, g.Scene.currentBombCount));
        // The mode that was not played must keep zeros under its own keys, or a purchase would
        // leak from one mode into the other.
        var other = mode == 1 ? "Random" : "Arcade";
        Assert.Equal(0, g.Host.Preferences.GetInt($"current{other}SubLevel"));
        Assert.Equal(0, g.Host.Preferences.GetInt($"current{other}BombCount"));
    }

    // ---- the server's say ----

    [Fact]
    public void ARunningSyncHoldsTheDialogInWaitingUntilItEnds()
    {
        var g = Level(2);
        var dialog = OpenPicker(g);
        // Set after the dialog is open and before the choice, so the purchase meets a sync that is
        // already running.
        g.Player.syncing = true;
        Choose(g, dialog, "BombButton");

        Assert.False(dialog.buttonsLayer.ActiveSelf);
        Assert.False(dialog.closeButton.ActiveSelf);
        Assert.True(dialog.syncText.ActiveSelf);
        // The price is taken at once, 400 - 80 = 320, while the tiles stay on the board until the
        // sync has ended.
        Assert.Equal(320, g.Player.gold);
        g.Host.RunSeconds(2.5f);
        Assert.Same(dialog.GameObject, g.Director.currentDialog);
        Assert.Equal("", Removed(g));

        // Nothing behind or in the hidden layer takes a second choice.
        g.Host.Press(dialog.GameObject.Find("SkipButton")!);
        Assert.Equal(320, g.Player.gold);

        g.Player.syncing = false;
        // Once the flag is cleared the dialog must close by itself within 1.1 seconds, without
        // another press, and the removal then reaches the board.
        g.Host.RunSeconds(1.1f);
        Assert.Null(g.Director.currentDialog);
        Assert.Equal("CXZ", Removed(g));
        // A single event shows that the wait neither logged the purchase twice nor let the press
        // on the hidden skip row through.
        Assert.Single(BoosterEvents(g));
    }

    [Fact]
    public void ASyncErrorLeavesTheBoardAndShowsTheFailureUntilTheNextEntry()
    {
        var g = Level(2);
        var dialog = OpenPicker(g);
        g.Player.syncError = true;
        Choose(g, dialog, "RevealButton");

        Assert.Same(dialog.GameObject, g.Director.currentDialog);
        Assert.False(dialog.buttonsLayer.ActiveSelf);
        Assert.True(dialog.closeButton.ActiveSelf);
        Assert.Equal("Synchronization failed", dialog.syncText.GetComponent<Text>()!.Content);
        Assert.Equal("...", Revealed(g));
        // The gold is paid and the mask is stored even though the board shows nothing yet. The
        // purchase is therefore not lost: the entry at the end of the test applies the stored
        // mask.
        Assert.Equal((340, 1), (g.Player.gold, g.Player.currentArcadeSubLevel));
        Assert.Empty(BoosterEvents(g));

        g.Host.Audio.Played.Clear();
        g.Host.Press(dialog.closeButton);
        Assert.Null(g.Director.currentDialog);
        Assert.Equal(new[] { "pull-back" }, Sounds(g));

        // The error is cleared before the level is entered again, which then shows the letter that
        // was paid for.
        g.Player.syncError = false;
        Assert.True(g.Scene.EnterGame(GameMode.Arcade));
        Assert.Equal("+..", Revealed(g));
    }

    // ---- the hint button and the dialog ----

    [Theory]
    [InlineData(0, "Remove 3 letters", true)]  // 13 - 0 - 5 = 8
    [InlineData(2, "Remove 2 letters", true)]  // 13 - 6 - 5 = 2
    [InlineData(3, null, false)]               // 13 - 8 - 5 = 0
    public void TheHintButtonOffersAsManyLettersAsTheTrayCanStillLose(int bombs, string? description, bool bombOn)
    {
        // Level 1 has 13 tiles for a five-letter answer, so 8 decoys. Three uses would take 9 and
        // stop at 8, which leaves nothing to offer.
        var g = Level(1, bombs: bombs);
        var dialog = OpenPicker(g);
        var bomb = dialog.bombButton.GetComponent<Button>()!;
        Assert.Equal(bombOn, bomb.Interactable);
        if (description != null) Assert.Equal(description, dialog.bombDescription.GetComponent<Text>()!.Content);
    }

    [Theory]
    [InlineData(1, "Remove a letter")]
    [InlineData(2, "Remove 2 letters")]
    [InlineData(3, "Remove 3 letters")]
    public void TheRemoveLettersLabelCountsTheLetters(int availableBombs, string description)
    {
        var g = Level(2);
        // The number is passed in by hand, so the label is tested apart from the board, including
        // the singular for one letter.
        g.Director.OpenHintsDialog(availableBombs, true, true);
        var dialog = g.Director.currentDialog!.GetComponent<BoostersDialog>()!;
        Assert.Equal(description, dialog.bombDescription.GetComponent<Text>()!.Content);
        Assert.True(dialog.bombButton.GetComponent<Button>()!.Interactable);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void WithNoLetterToRemoveTheBombBoosterIsGreyedOutAndTakesNoPress(int availableBombs)
    {
        var g = Level(2);
        // An untouched copy gives the text the row starts with. With zero or fewer letters that
        // text must stay, so no label such as "Remove 0 letters" appears.
        var template = g.Engine.Templates.Instantiate<BoostersDialog>("Prefabs/BoostersDialog");
        var templateText = template.bombDescription.GetComponent<Text>()!.Content;
        template.GameObject.Destroy();

        g.Director.OpenHintsDialog(availableBombs, true, true);
        g.Host.RunSeconds(0.5f);
        var dialog = g.Director.currentDialog!.GetComponent<BoostersDialog>()!;
        Assert.False(dialog.bombButton.GetComponent<Button>()!.Interactable);
        Assert.Equal(templateText, dialog.bombDescription.GetComponent<Text>()!.Content);
        AssertGreyed(g, dialog.bombButton);
        // Greying one row must not spread: the reveal and skip rows stay live and show no padlock.
        Assert.All(new[] { dialog.revealButton, dialog.skipButton }, b => Assert.True(b.GetComponent<Button>()!.Interactable && !b.Find("Lock")!.ActiveSelf));

        g.Host.Audio.Played.Clear();
        g.Host.Press(dialog.bombButton);
        Assert.Same(dialog.GameObject, g.Director.currentDialog);
        Assert.Empty(Sounds(g));
        Assert.Equal(400, g.Player.gold);
    }

    [Theory]
    [InlineData("RevealButton")]
    [InlineData("BombButton")]
    [InlineData("SkipButton")]
    [InlineData("ShowPicture1Button")]
    [InlineData("ShowPicture2Button")]
    [InlineData("CloseButton")]
    public void TheDialogsButtonsDoNothingWhileItSlidesIn(string button)
    {
        var g = Level(2);
        g.Director.OpenHintsDialog(3, true, true);
        var dialog = g.Director.currentDialog!;
        g.Host.RunFrames(2);
        // Two frames are too few for the slide to end. Click goes to the button itself, so where
        // the moving row stands on the screen plays no part, and the dialog has to ignore the
        // click.
        dialog.Find(button)!.GetComponent<Button>()!.Click();
        g.Host.RunFrames(1);
        Assert.Same(dialog, g.Director.currentDialog);
        Assert.True(dialog.Find("ButtonsLayer")!.ActiveSelf);
        Assert.Empty(Sounds(g));
        Assert.Equal(400, g.Player.gold);
    }

    [Fact]
    public void TheHintButtonIsGatedAndIdleOnASolvedBoard()
    {
        var g = Level(2);
        g.State.allowUserInput = false;
        // The handler is called directly, so it has to check the input flag itself and cannot
        // count on the button being out of reach.
        g.Scene.OnHintButtonPressed();
        Assert.Null(g.Director.currentDialog);

        g.State.allowUserInput = true;
        g.Host.Type("CAT");
        // Input is opened again by hand after the win, so that the solved board is the one reason
        // left to refuse.
        g.State.allowUserInput = true;
        g.Host.Audio.Played.Clear();
        g.Scene.OnHintButtonPressed();
        Assert.Null(g.Director.currentDialog);
        Assert.Empty(Sounds(g));
    }

    [Fact]
    public void TheReapplicationChangesNothingOnAnUnchangedBoard()
    {
        var g = Level(2, subLevel: 2, bombs: 1);
        g.Host.Type("Q");
        // The tiles' used flags are compared too, since a letter could keep its slot while moving
        // to another tile, which the three strings would not show.
        var before = (Board(g), Revealed(g), Removed(g), string.Concat(g.Scene.characterButtons.Select(t => t.used ? 'u' : '.')));
        // Entering the level has already applied mask 2 and one removal, so this is a second pass
        // over the same purchases, now with the player's Q on the board.
        g.Scene.UpdateBoosterStates();
        Assert.Equal(before, (Board(g), Revealed(g), Removed(g), string.Concat(g.Scene.characterButtons.Select(t => t.used ? 'u' : '.'))));
    }
}
