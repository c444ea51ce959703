using System.Numerics;
using Quillora.Engine;
using Quillora.Gameplay;

namespace Quillora.Resources.Prefabs;

/// <summary>The gameplay screen's scene: background, the two trays, the buttons, the won panel and the cover.</summary>
internal static class GamePlayScreen
{
    public static GameObject Build(GameEngine engine)
    {
        var root = new GameObject(engine, "GamePlayScene");
        var scene = root.AddComponent<GamePlayScene>();

        scene.background = new GameObject("Background", root);
        Theme.Backdrop(scene.background);

        scene.answerTray = new GameObject("AnswerTray", root);
        scene.answerSlotLayer = new GameObject("AnswerSlotLayer", scene.answerTray);

        scene.characterTray = new GameObject("CharacterTray", root) { Size = new Vector2(1242, 400) };
        var trayBack = new GameObject("TrayBack", scene.characterTray) { Size = new Vector2(1230, 400) };
        var tray = Theme.Card(trayBack, Theme.Tray, 48, shadow: false);
        tray.RaycastTarget = false;

        scene.shuffleButton = GamePrefabs.RoundButton(root, "ShuffleButton", 110, Icons.Shuffle, Theme.Surface, Theme.Ink, scene.OnShuffleButtonPressed);
        scene.clearButton = GamePrefabs.RoundButton(root, "ClearButton", 110, Icons.Clear, Theme.Surface, Theme.Ink, scene.OnClearButtonPressed);
        scene.shareButton = GamePrefabs.RoundButton(root, "ShareButton", 110, Icons.Share, Theme.Surface, Theme.Ink, scene.OnShareButtonPressed);
        scene.hintsButton = GamePrefabs.RoundButton(root, "HintsButton", 110, Icons.Hint, Theme.Accent, Theme.OnAccent, scene.OnHintButtonPressed);
        // An icon says little on its own: each says what it does, and its key.
        SetTooltip(scene.shuffleButton, "Shuffle (Ctrl+S)");
        SetTooltip(scene.clearButton, "Clear all letters (Ctrl+Backspace)");
        SetTooltip(scene.shareButton, "Share");
        SetTooltip(scene.hintsButton, "Boosters (F1)");
        scene.freeCoinsButton = FreeCoinsButton(root, scene.OnFreeCoinsButtonPressed);
        scene.likeButton = GamePrefabs.RoundButton(root, "LikeButton", 120, Icons.Like, Theme.Surface, Theme.LetterWrong, scene.OnLikeButtonPressed);
        scene.rateButton = GamePrefabs.RoundButton(root, "RateButton", 120, i => Icons.Star(i, Vector2.Zero, 34, 15), Theme.Surface, Theme.Gold, scene.OnRateButtonPressed);
        scene.rateButton.SetActive(false);

        // Letters in flight between the tray and the slots: over both trays, under the cover.
        scene.flightLayer = new GameObject("FlightLayer", root);

        // The first level says what to do while the finger shows.
        scene.tutorialHint = new GameObject("TutorialHint", root) { Size = new Vector2(1100, 150) };
        Theme.Label(scene.tutorialHint, GamePlayScene.TutorialHintText, Theme.ButtonLabelSize, Theme.InkSoft, bold: false);
        scene.tutorialHint.AddComponent<Screens.KeepClear>();
        scene.tutorialHint.SetActive(false);

        // Covers the board while it is built and fades away when the level starts; covers it again once the level is won.
        scene.foreground = new GameObject("Foreground", root) { IsCover = true };
        var cover = scene.foreground.AddComponent<Image>();
        cover.Color = Theme.BackgroundTop;
        cover.RaycastTarget = false;
        // The won panel holds the listed words, the continue button and the waiting text, in design units.
        scene.endGameElement = new GameObject("EndGameElement", root);
        var panel = new GameObject("Panel", scene.endGameElement) { Size = new Vector2(1080, 1670), LocalPosition = new Vector3(0, 95, 0) };
        Theme.Card(panel, Theme.Surface, 64);
        scene.clearedTexts = new GameObject("ClearedTexts", scene.endGameElement);
        // As tall as the dialogs' pills, which also keeps it clear of the panel's edge in landscape.
        var continueSize = new Vector2(560, 150);
        scene.continueButton = new GameObject("ContinueButton", scene.endGameElement) { Size = continueSize };
        Theme.Card(scene.continueButton, Theme.Teal, continueSize.Y / 2);
        Theme.Label(new GameObject("Label", scene.continueButton) { Size = continueSize }, "Continue", Theme.TitleSize, Theme.OnAccent);
        scene.continueButton.AddComponent<Button>().Clicked += scene.OnContinueButtonPressed;
        // What the level paid, beside the button and popping in with it, before the coins fly.
        scene.earnedCoins = new GameObject("EarnedCoins", scene.continueButton) { Size = new Vector2(190, 100), LocalPosition = new Vector3(continueSize.X / 2 + 120, 0, 0) };
        var coin = TopBarPrefab.CoinSymbol(scene.GameObject.Engine);
        coin.SetParent(scene.earnedCoins);
        coin.LocalPosition = new Vector3(-50, 0, 0);
        coin.Size = new Vector2(72, 72);
        Theme.Label(new GameObject("Amount", scene.earnedCoins) { Size = new Vector2(110, 100), LocalPosition = new Vector3(45, 0, 0) }, "", Theme.TitleSize, Theme.GoldInk, align: TextAlign.Left);
        scene.earnedCoins.SetActive(false);
        // A replay says it pays nothing, just over the button; the listed words keep clear of it.
        scene.noCoinsText = new GameObject("NoCoinsText", scene.continueButton) { Size = new Vector2(900, 70), LocalPosition = new Vector3(0, continueSize.Y / 2 + Gameplay.WinSequence.NoCoinsRoom / 2, 0) };
        Theme.Label(scene.noCoinsText, GamePlayScene.NoCoinsLine, Theme.ButtonLabelSize, Theme.InkSoft, bold: false);
        scene.noCoinsText.SetActive(false);
        scene.syncText = new GameObject("SyncText", scene.endGameElement) { Size = new Vector2(900, 100) };
        Theme.Label(scene.syncText, "", Theme.ButtonLabelSize, Theme.InkSoft, bold: false);

        // The hand comes from outside the tray: from below to the bottom row, from above to the top row.
        scene.tutorialFinger = new GameObject("TutorialFinger", root);
        Icons.Add(new GameObject("FromBelow", scene.tutorialFinger), Theme.Hand, i => Icons.Finger(i, fromBelow: true));
        Icons.Add(new GameObject("FromAbove", scene.tutorialFinger), Theme.Hand, i => Icons.Finger(i, fromBelow: false));
        scene.tutorialFinger.SetActive(false);

        return root;
    }

    internal static void SetTooltip(GameObject button, string tip)
    {
        if (button.GetComponent<Button>() is { } b) b.Tooltip = tip;
    }

    /// <summary>The copy of a tile's face that flies between the tray and a slot.</summary>
    public static GameObject TileFlyer(GameEngine engine)
    {
        var root = new GameObject(engine, "TileFlyer") { Size = Theme.TileSize };
        var face = Theme.Card(root, Theme.Surface, Theme.TileRadius, shadow: false);
        face.GradientBottom = Theme.FaceBottom;
        face.OutlineColor = Theme.FaceLine;
        face.OutlineWidth = 3;
        face.RaycastTarget = false;
        Theme.Label(new GameObject("CharacterText", root) { Size = Theme.TileSize }, "", Theme.TileLetterSize, Theme.Ink);
        return root;
    }

    // A pill with the gift standing on its left end; its one text offers the video or counts down.
    // Narrow enough that, in landscape, the gift stays clear of the share button beside it.
    private static GameObject FreeCoinsButton(GameObject parent, Action onClick)
    {
        var o = new GameObject("FreeCoinsButton", parent) { Size = new Vector2(340, 110) };
        Theme.Card(o, Theme.Surface, 55);
        var gift = new GameObject("Gift", o) { Size = new Vector2(100, 100), LocalPosition = new Vector3(-150, 0, 0) };
        var disc = Theme.Card(gift, Theme.Surface, 50);
        disc.Shape = ShapeKind.Circle;
        disc.RaycastTarget = false;
        Icons.Add(new GameObject("Icon", gift) { LocalScale = new Vector3(0.95f, 0.95f, 1) }, Theme.TealMark, Icons.Gift);
        Theme.Label(new GameObject("Text", o) { Size = new Vector2(250, 110), LocalPosition = new Vector3(35, 0, 0) }, "", 38, Theme.TealInk);
        o.AddComponent<Button>().Clicked += onClick;
        return o;
    }
}
