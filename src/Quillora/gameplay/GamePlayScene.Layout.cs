using System.Collections;
using System.Numerics;
using Quillora.Director;
using Quillora.Engine;
using Quillora.Levels;
using Quillora.Players;
using Quillora.Screens;
using Quillora.Resources;

namespace Quillora.Gameplay;

// The layout pass: where the trays, the buttons and the won card go for the window's size and shape.
public sealed partial class GamePlayScene
{
    /// <summary>
    /// The tray's width, and the column's with its clue words, in design units: eight letters a side
    /// (a nine-letter word missing one), at a little over the width of a capital.
    /// </summary>
    private const float TrayWidth = 1242, ColumnWidth = 2 * (ClueOffset + 8 * 40);

    /// <summary>
    /// A landscape window wide enough puts the tray beside the column, so the column has the whole
    /// height under the top row. The tray may shrink a little for it; a window too narrow for that keeps
    /// the tray under the column. Null when the tray goes under.
    /// </summary>
    public static (float Scale, float ColumnX, float TrayX)? LandscapeSideBySide(float w, float h, float trayScale)
    {
        var gap = SideGap * h / 1242;
        var scale = Math.Min(trayScale, (w - 3 * gap) / (TrayWidth + ColumnWidth));
        if (scale < 0.8f * trayScale) return null;
        var free = (w - scale * (TrayWidth + ColumnWidth)) / 3;
        return (scale, -w / 2 + free + scale * ColumnWidth / 2, w / 2 - free - scale * TrayWidth / 2);
    }

    private const float SideGap = 40;

    public override void UpdateSize()
    {
        float w = ScreenWidth, h = ScreenHeight;
        float wr = GlobalState.WidthRatio, hr = GlobalState.HeightRatio, mr = GlobalState.MinRatio;
        var f = Resources.GameplayLayout.For(GlobalState.IsVertical);
        background.Size = new Vector2(w, h);
        foreground.Size = new Vector2(w, h);
        var buttonScale = new Vector3(mr, mr, 1);
        foreach (var b in new[] { tutorialFinger, freeCoinsButton, likeButton, rateButton, shuffleButton, clearButton, shareButton, hintsButton })
            b.LocalScale = buttonScale;
        freeCoinsButton.LocalPosition = new Vector3(w / 2 - f.CornerIn * wr, h / 2 - f.CornerDown * hr, 0);
        // The offer's small print must still read in a small window: the button grows there, from its outer corner.
        var offer = Math.Max(mr, Resources.Theme.ReadableScale(OfferFontSize)) * TextScale;
        if (offer > mr)
        {
            var half = freeCoinsButton.Size / 2;
            freeCoinsButton.LocalScale = new Vector3(offer, offer, 1);
            freeCoinsButton.LocalPosition += new Vector3(half.X * (mr - offer), half.Y * (mr - offer), 0);
        }
        likeButton.LocalPosition = new Vector3(-w / 2 + f.CornerIn * wr, h / 2 - f.CornerDown * hr, 0);
        rateButton.LocalPosition = likeButton.LocalPosition;

        float bandBottom, columnX = 0;
        if (GlobalState.IsVertical)
        {
            var s = new Vector3(mr, mr, 1);
            characterTray.LocalScale = s;
            answerTray.LocalScale = s;
            endGameElement.LocalScale = s;
            characterTray.LocalPosition = new Vector3(0, f.TrayY * hr, 0);
            var rowY = f.ButtonRowY * hr;
            shuffleButton.LocalPosition = new Vector3(-f.OuterButtonX * wr, rowY, 0);
            clearButton.LocalPosition = new Vector3(-f.InnerButtonX * wr, rowY, 0);
            shareButton.LocalPosition = new Vector3(f.OuterButtonX * wr, rowY, 0);
            hintsButton.LocalPosition = new Vector3(f.InnerButtonX * wr, rowY, 0);
            bandBottom = rowY + f.BottomRowHalfHeight * shuffleButton.LocalScale.Y;
        }
        else
        {
            // The buttons share the top row, in from the side edges.
            var topY = freeCoinsButton.LocalPosition.Y;
            shuffleButton.LocalPosition = new Vector3(f.OuterButtonX * wr - w / 2, topY, 0);
            clearButton.LocalPosition = new Vector3(f.InnerButtonX * wr - w / 2, topY, 0);
            // The free-coins button, grown with larger text, takes more of the row: these step aside by as much.
            var aside = freeCoinsButton.Size.X * (freeCoinsButton.LocalScale.X - Math.Max(mr, Resources.Theme.ReadableScale(OfferFontSize)));
            shareButton.LocalPosition = new Vector3(w / 2 - f.OuterButtonX * wr - aside, topY, 0);
            hintsButton.LocalPosition = new Vector3(w / 2 - f.InnerButtonX * wr - aside, topY, 0);
            var sc = f.TrayScale * hr;
            var side = LandscapeSideBySide(w, h, sc);
            if (side is { } layout)
            {
                // Wide enough: the column takes the whole height under the top row, the tray stands beside it.
                sc = layout.Scale;
                characterTray.LocalScale = new Vector3(sc, sc, 1);
                answerTray.LocalScale = new Vector3(sc, sc, 1);
                endGameElement.LocalScale = new Vector3(f.TrayScale * hr, f.TrayScale * hr, 1);
                var top = topY - f.TopRowHalfHeight * mr;
                bandBottom = -h / 2 + f.BottomEdgeMargin * hr;
                characterTray.LocalPosition = new Vector3(layout.TrayX, (top + bandBottom) / 2, 0);
                columnX = layout.ColumnX;
            }
            else
            {
                var s = new Vector3(sc, sc, 1);
                characterTray.LocalScale = s;
                answerTray.LocalScale = s;
                endGameElement.LocalScale = s;
                characterTray.LocalPosition = new Vector3(0, f.TrayY * sc - h / 2, 0);
                bandBottom = characterTray.LocalPosition.Y + f.TrayY * characterTray.LocalScale.Y;
            }
        }
        // The won card's texts grow with the player's text size, the words within the card's room.
        // Larger, the button leaves no room beside it on the card: the earned coins go over it.
        syncText.LocalScale = new Vector3(TextScale, TextScale, 1);
        if (!Engine.Tweens.IsRunning("won-tween") && continueButton.LocalScale.X != 0) continueButton.LocalScale = new Vector3(TextScale, TextScale, 1);
        var continueHalf = continueButton.Size / 2;
        earnedCoins.LocalPosition = Win.CoinsOverButton
            ? new Vector3(0, continueHalf.Y + Gameplay.WinSequence.NoCoinsRoom * (Win.HasLine ? 1.5f : 0.5f), 0)
            : new Vector3(continueHalf.X + 120, 0, 0);
        var card = Win.Card();
        clearedTexts.LocalPosition = new Vector3(0, card.BlockY, 0);
        continueButton.LocalPosition = card.ContinueAt;
        syncText.LocalPosition = card.ContinueAt;
        var panel = endGameElement.Find("Panel");
        if (panel != null)
        {
            panel.LocalPosition = card.PanelAt;
            panel.Size = card.PanelSize;
        }
        // A won card shown when the window turns takes the fit of the new shape.
        if (clearedTexts.ActiveSelf && !Win.BlockPopping)
        {
            var fit = Win.BlockScale();
            clearedTexts.LocalScale = new Vector3(fit, fit, 1);
        }

        var bandTop = freeCoinsButton.LocalPosition.Y - f.TopRowHalfHeight * freeCoinsButton.LocalScale.Y;
        var band = MathF.Abs(bandTop - bandBottom);
        // The column and its clue words grow with the text size, as far as the window has room for them.
        var grown = answerTray.LocalScale.X * TextScale;
        var room = columnX == 0 ? w * 0.98f / ColumnWidth : grown;
        grown = Math.Max(answerTray.LocalScale.X, Math.Min(grown, room));
        answerTray.LocalScale = new Vector3(grown, grown, 1);
        if (totalAnswerSlotHeight > 0 && f.BandFill * band < answerTray.LocalScale.Y * totalAnswerSlotHeight)
        {
            var k = f.BandFill * band / totalAnswerSlotHeight;
            answerTray.LocalScale = new Vector3(k, k, k);
        }
        answerTray.LocalPosition = new Vector3(columnX, bandBottom + band / 2 + totalAnswerSlotHeight * answerTray.LocalScale.Y / 2, 0);
        // Just over the column, never into the buttons along the top.
        var hintScale = mr * TextScale;
        if (TextScale > 1 && currentLevel == 1 && currentGameMode == GameMode.Arcade) MakeRoomForHint(bandTop, bandBottom, tutorialHint.Size.Y * hintScale, f.BandFill);
        tutorialHint.LocalScale = new Vector3(hintScale, hintScale, 1);
        // The tray's top is the column's top edge.
        var hintHalfHeight = tutorialHint.Size.Y * hintScale / 2;
        var hintY = Math.Min(answerTray.LocalPosition.Y + 16 * answerTray.LocalScale.Y + hintHalfHeight, bandTop - hintHalfHeight);
        var hintHalf = tutorialHint.Size.X * hintScale / 2;
        // A hint wider than the window (its box, grown with large text) stands in the middle.
        var hintX = hintHalf * 2 >= w ? 0 : Math.Clamp(columnX, -w / 2 + hintHalf, w / 2 - hintHalf);
        tutorialHint.LocalPosition = new Vector3(hintX, hintY, 0);
        characterTray.Size = new Vector2(columnX == 0 ? w / characterTray.LocalScale.X : TrayWidth, characterTray.Size.Y);
        ScaleTileLetters();
        UpdateTutorialFinger();
    }

    /// <summary>
    /// Larger text makes the first level's hint taller than the room over the column: the column goes
    /// down under it, and shrinks only when the band under the hint is too short for it.
    /// </summary>
    private void MakeRoomForHint(float bandTop, float bandBottom, float hintHeight, float fill)
    {
        var highest = bandTop - hintHeight - 16 * answerTray.LocalScale.Y;
        if (answerTray.LocalPosition.Y <= highest || totalAnswerSlotHeight <= 0) return;
        var room = highest - bandBottom;
        if (totalAnswerSlotHeight * answerTray.LocalScale.Y > fill * room)
        {
            var k = fill * room / totalAnswerSlotHeight;
            answerTray.LocalScale = new Vector3(k, k, k);
        }
        answerTray.LocalPosition = answerTray.LocalPosition with { Y = highest };
    }

    /// <summary>The player's text size as a factor; 1 until the game is wired.</summary>
    internal float TextScale => Wiring?.Display.TextScale ?? 1;

    /// <summary>The tiles keep their size and place; their letters grow into the face's margin.</summary>
    private void ScaleTileLetters()
    {
        var size = Resources.Theme.TileLetterSize * TextScale;
        foreach (var tile in characterButtons)
            if (tile.characterText.GetComponent<Text>() is { } t) t.FontSize = size;
        Motion.LetterScale = TextScale;
    }
}
