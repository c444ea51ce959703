using System.Collections;
using System.Numerics;
using Quillora.Director;
using Quillora.Engine;
using Quillora.Levels;
using Quillora.Players;
using Quillora.Screens;
using Quillora.Resources;

namespace Quillora.Gameplay;

/// <summary>The gameplay screen: builds the board of a level from the level store and lays it out.</summary>
public sealed partial class GamePlayScene : BasicUI
{
    public const int TilesPerRow = 7;
    public const float TileSpacingX = 170;
    public const float TileSpacingY = 180;
    public const float SlotSpacing = 118;
    public const float SlotHeight = 106;
    public const float ClueOffset = 80;

    public GameMode currentGameMode;
    public int currentLevel;
    // What was bought on the level is the board's; these read and write it under the names the game uses.
    public int currentSubLevel { get => Board.SubLevel; set => Board.SubLevel = value; }
    public int currentBombCount { get => Board.BombCount; set => Board.BombCount = value; }
    public int currentRevealCount { get => Board.RevealCount; set => Board.RevealCount = value; }
    public float timeLeft = 6;
    /// <summary>Whether this level is won: the board's to know, read and written here under the game's name.</summary>
    public bool won { get => Board.Won; set => Board.Won = value; }
    public int counterForRate = 7;
    public int counterForAds = 8;

    public GameObject background = null!;
    public GameObject foreground = null!;
    public GameObject characterTray = null!;
    public GameObject answerTray = null!;
    public GameObject answerSlotLayer = null!;
    public string answerString = "";
    public readonly List<AnswerSlot> answerSlots = new();
    /// <summary>The tiles' views in the order they were made; their order on the tray is the board's alone.</summary>
    public readonly List<CharacterButton> characterButtons = new();
    private readonly Dictionary<Board.Tile, CharacterButton> _tileViews = new();
    private readonly List<CharacterButton> _trayOrder = new();

    /// <summary>The view of the tile at this place on the tray.</summary>
    public CharacterButton TileAt(int trayIndex) => _tileViews[Board.Tiles[trayIndex]];

    /// <summary>Where a tile stands on the tray, by the board's order.</summary>
    public int TrayIndexOf(CharacterButton tile) => Board.Tiles.IndexOf(tile.Model);
    public float totalAnswerSlotHeight;
    public GameObject syncText = null!;
    public GameObject clearedTexts = null!;
    public GameObject continueButton = null!;
    public GameObject endGameElement = null!;
    public GameObject clearButton = null!;
    public GameObject shareButton = null!;
    public GameObject shuffleButton = null!;
    public GameObject rateButton = null!;
    public GameObject likeButton = null!;
    public GameObject freeCoinsButton = null!;
    public GameObject hintsButton = null!;
    public GameObject tutorialFinger = null!;
    /// <summary>Where letters in flight are drawn.</summary>
    public GameObject flightLayer = null!;
    /// <summary>The first level's line over the board, shown with the finger until the first letter.</summary>
    public GameObject tutorialHint = null!;
    /// <summary>The coins the level paid, beside the continue button on the won card.</summary>
    public GameObject earnedCoins = null!;
    /// <summary>On a Random level's won card: a replay pays nothing.</summary>
    public GameObject noCoinsText = null!;
    public const string NoCoinsLine = "Random levels earn no coins";
    /// <summary>On two lines, so it reads at the smallest text size in a narrow window.</summary>
    /// <summary>The free-coins offer's font size; the countdown's is 56.</summary>
    public const float OfferFontSize = 38;

    public const string TutorialHintText = "Type or tap the letter\nthat completes each word";
    /// <summary>A typed letter the tray lacks: a soft refusal, well under a press.</summary>
    public const float MissingLetterWeight = 0.3f;
    /// <summary>The view's motion of the board; the board itself never waits for it.</summary>
    public BoardMotion Motion { get; private set; } = null!;
    private Vector3[] _shuffleFrom = new Vector3[16];
    /// <summary>The level's board; the slots and tiles on screen show it.</summary>
    public Board Board { get; private set; } = Gameplay.Board.For("", "");

    /// <summary>The selected empty slot, or the number of slots when every slot holds a letter.</summary>
    public int selectedAnswerSlotIndex { get => Board.Selected; set => Board.Selected = value; }
    public int watchRewardAdsCount;
    public int watchingAdType;

    protected override void Awake()
    {
        endGameElement.SetActive(false);
        clearButton.GetComponent<Button>()!.Interactable = false;
        Motion = new BoardMotion(flightLayer, () => Resources.Prefabs.GamePlayScreen.TileFlyer(Engine));
    }

    // ---- the frame step ----

    public const string FreeCoinsOffer = "Ads -> 60 Coins";
    public const string NoAdsText = "No Ads available";
    private Text? _freeCoinsText;
    private long _shownCountdown = -1;
    private string _countdownText = "";

    protected override void Update(float deltaTime)
    {
        Motion.Step(deltaTime);
        var player = Player;
        if (player != null && Timer.Frame(Engine.Time.FrameCount, Engine.WindowActive, player.Statistics)) player.saveStates();
        if (player != null)
        {
            // No store page set, no star: it would lead nowhere.
            rateButton.SetActive(player.rateMode != 2 && GameConfig.HasStorePage);
            likeButton.SetActive(false);
        }

        timeLeft -= deltaTime;
        // Under a dialog, a house ad or the won card no one sees the pulse, and each step of it would
        // draw the picture beneath the cover again for nothing.
        if (timeLeft < 0 && (UnderStillCover || CoverLayer.Hides(hintsButton))) timeLeft = 6;
        if (timeLeft < 0)
        {
            // The pulse is relative to the layout's scale, so it stays the same size on any screen.
            var k = GlobalState.MinRatio;
            hintsButton.LocalScale = new Vector3(1.15f * k, 1.15f * k, 1);
            hintsButton.ScaleTo(new Vector3(k, k, 1), 0.6f).SetEase(Ease.OutExpo).Named("top-bar-tween");
            timeLeft = 6;
        }
        // A still window sleeps; it wakes for the next pulse.
        Engine.WakeIn(timeLeft);

        var ads = Services.AdsHelper.GetSingleton(Engine);
        if (player != null && (player.playerId > 0 || player.dbMode == "mobile"))
        {
            ads.LoadRewardedIfNeeded();
            ads.LoadInterstitialIfNeeded();
            var text = _freeCoinsText ??= freeCoinsButton.GetComponentInChildren<Text>()!;
            var r = player.freeGoldRegenCounter - UtcClock.EpochMilliseconds;
            if (r < 0)
            {
                text.Content = ads.IsThereAnyRewardedAdsReady() ? FreeCoinsOffer : NoAdsText;
                if (text.FontSize != OfferFontSize) text.FontSize = OfferFontSize;
            }
            // Under a card or dialog the digits wait, and catch up once it goes; not under the cover that
            // fades off a new level's board, where they show through.
            else if (!UnderStillCover || !CoverLayer.Hides(freeCoinsButton))
            {
                if (text.FontSize != 56) text.FontSize = 56;
                text.Content = Countdown(r);
                // Woken for the next second's digit.
                Engine.WakeIn((r % 1000 + 1) / 1000.0);
            }
        }

        if (Services.AdsHelper.GetSingleton(Engine) is { completedRewarded: true } rewarded)
        {
            rewarded.completedRewarded = false;
            if (watchingAdType == 1) WatchedAdsForFreeCoins();
            watchingAdType = 0;
        }
    }

    // A dialog, a house ad or the won card: while one stays up, what it covers need not move.
    private bool UnderStillCover => won || Director?.currentDialog != null || Services.HouseAdCard.Showing(Engine) != null;

    // What every board starts from, whichever mode: fresh parameters, its own play time, the first
    // level's guide, and the won card put away.
    private void BeginBoard(GameMode mode, int level, bool shareable)
    {
        InitiateParameters();
        Timer.Enter(mode, level);
        Tutorial.Begin();
        shareButton.SetActive(shareable);
        continueButton.SetActive(false);
        syncText.GetComponent<Text>()!.Alpha = 0;
        endGameElement.SetActive(false);
        clearedTexts.SetActive(false);
    }

    /// <summary>Enters a mode at its saved level; false when Arcade play has passed the last level.</summary>
    public bool EnterGame(GameMode gameMode)
    {
        if (gameMode == GameMode.Daily) return Player?.DailyPuzzleToPlay() is { } puzzle && EnterDaily(puzzle);
        if (gameMode == GameMode.Arcade && Director?.ReachLastArcadeLevel() == true) return false;
        currentGameMode = gameMode;
        var player = Player;
        var (subLevel, bombs, reveals) = (0, 0, 0);
        if (player != null)
        {
            var random = gameMode == GameMode.Random;
            currentLevel = random ? player.currentRandomLevel : player.currentArcadeLevel;
            (subLevel, bombs, reveals) = random
                ? (player.currentRandomSubLevel, player.currentRandomBombCount, player.currentRandomRevealCount)
                : (player.currentArcadeSubLevel, player.currentArcadeBombCount, player.currentArcadeRevealCount);
        }
        BeginBoard(gameMode, currentLevel, shareable: true);
        GoToLevel(currentLevel);
        // The new board holds what the saved game says was bought on this level.
        (currentSubLevel, currentBombCount, currentRevealCount) = (subLevel, bombs, reveals);
        var topBar = TopBar;
        if (topBar != null)
        {
            topBar.SetDisplayingLevel(currentLevel, random: gameMode == GameMode.Random);
            topBar.GoToGamePlayState();
        }
        UpdateBoosterStates();
        UpdateClearButton();
        UpdateSize();
        return true;
    }

    /// <summary>Clears the previous board.</summary>
    public void InitiateParameters()
    {
        Motion.StopAll();
        while (answerSlots.Count > 0)
        {
            var slot = answerSlots[0];
            answerSlots.RemoveAt(0);
            slot.GameObject.Destroy();
        }
        while (characterButtons.Count > 0)
        {
            var tile = characterButtons[0];
            characterButtons.RemoveAt(0);
            tile.GameObject.Destroy();
        }
        _tileViews.Clear();
        selectedAnswerSlotIndex = 0;
        totalAnswerSlotHeight = 0;
        foreach (var child in clearedTexts.Children) child.Destroy();
    }

    /// <summary>Builds the board of a level: slots with their clue words, then the tray.</summary>
    public void GoToLevel(int inlevel)
    {
        currentLevel = inlevel;
        var store = WebLevel.GetSingleton(Engine);
        var answer = store.getAnswerOfLevel(currentLevel);
        var words = new string[answer.Length];
        for (var i = 0; i < words.Length; i++) words[i] = store.getWordOfLevelAtIndex(currentLevel, i);
        BuildBoard(answer, store.getAvailableCharactersOfLevel(currentLevel), words);
    }

    /// <summary>The clue words of the board on screen, top to bottom.</summary>
    public IReadOnlyList<string> ClueWords { get; private set; } = [];

    private void BuildBoard(string answer, string tray, IReadOnlyList<string> words)
    {
        var cover = foreground.GetComponent<Image>()!;
        cover.CrossFadeAlpha(0, 0.5f, realTime: true);
        cover.RaycastTarget = false;
        answerString = answer;
        ClueWords = words;
        Board = Board.For(answerString, tray);
        var n = answerString.Length;

        for (var i = 0; i < n; i++)
        {
            var slot = Templates.Instantiate<AnswerSlot>("Prefabs/AnswerSlot", answerSlotLayer);
            slot.Scene = this;
            slot.Bind(Board.Slots[i]);
            slot.GameObject.LocalPosition = new Vector3(0, -53 - SlotSpacing * i, 0);
            answerSlots.Add(slot);
            totalAnswerSlotHeight += i == n - 1 ? SlotHeight : SlotSpacing;
        }

        for (var i = 0; i < n; i++)
        {
            var word = i < words.Count ? words[i] : "";
            var k = word.IndexOf(answerString[i]);
            // A word without its letter is a content fault; show it whole on the left rather than crash.
            var before = k < 0 ? word : word[..k];
            var after = k < 0 ? "" : word[(k + 1)..];
            var slotObject = answerSlots[i].GameObject;
            var first = Templates.Instantiate("Prefabs/FirstPartText", slotObject);
            first.GetComponent<Text>()!.Content = before;
            first.LocalPosition = new Vector3(-ClueOffset, 0, 0);
            var second = Templates.Instantiate("Prefabs/SecondPartText", slotObject);
            second.GetComponent<Text>()!.Content = after;
            second.LocalPosition = new Vector3(ClueOffset, 0, 0);
        }

        foreach (var model in Board.Tiles)
        {
            var tile = Templates.Instantiate<CharacterButton>("Prefabs/CharacterButton", characterTray);
            tile.Scene = this;
            tile.Bind(model);
            characterButtons.Add(tile);
            _tileViews[model] = tile;
        }

        UpdateCharacterButtonPositions();
        UpdateBoosterStates();
        ScaleTileLetters();
    }

    /// <summary>Draws every slot and tile as the board has them; cheap, and run only after a change.</summary>
    public void ShowBoard()
    {
        for (var i = 0; i < answerSlots.Count; i++) answerSlots[i].Show(i == Board.Selected);
        foreach (var tile in characterButtons) tile.Show();
        UpdateClearButton();
    }

    /// <summary>Places the tiles in tray order: rows of seven from the bottom row up, each row centred.</summary>
    public void UpdateCharacterButtonPositions()
    {
        var count = Board.Tiles.Count;
        for (var i = 0; i < count; i++)
            TileAt(i).GameObject.LocalPosition = TrayPlace(i, count);
    }

    /// <summary>The place of tile i of count: a short last row sits in the middle, not to the left.</summary>
    public static Vector3 TrayPlace(int i, int count)
    {
        var row = i / TilesPerRow;
        var inRow = Math.Min(TilesPerRow, count - row * TilesPerRow);
        var x = (i % TilesPerRow - (inRow - 1) / 2f) * TileSpacingX;
        var y = row * TileSpacingY - TileSpacingY / 2;
        return new Vector3(x, y, 0);
    }

    /// <summary>Fisher-Yates over the tray order; tile states stay as they are. The tiles then travel to their new places.</summary>
    public void ShuffleCharactersButton()
    {
        var count = Board.Tiles.Count;
        if (_shuffleFrom.Length < count) _shuffleFrom = new Vector3[Math.Max(count, _shuffleFrom.Length * 2)];
        for (var i = 0; i < count; i++) Board.SwapTiles(i, EngineRandom.Next(i, count));
        // Each view travels from where it stood to its new place in the board's order.
        _trayOrder.Clear();
        for (var i = 0; i < count; i++)
        {
            _trayOrder.Add(TileAt(i));
            _shuffleFrom[i] = _trayOrder[i].GameObject.LocalPosition;
        }
        UpdateCharacterButtonPositions();
        Motion.Shuffle(_trayOrder, _shuffleFrom);
    }

    public void OnShuffleButtonPressed()
    {
        if (!GlobalState.allowUserInput || won) return;
        AppDirector.PlaySfx(Engine, Sound.Place, 1);
        ShuffleCharactersButton();
        UpdateTutorialFinger();
    }

    /// <summary>Selects the first empty slot from the current index on, wrapping once.</summary>
    public void UpdateSelectedAnswerSlot()
    {
        Board.UpdateSelection();
        ShowBoard();
    }

    /// <summary>Moves the selection to an empty slot the player pressed.</summary>
    public void SelectAnswerSlot(AnswerSlot answerSlot)
    {
        if (!Board.Select(answerSlots.IndexOf(answerSlot))) return;
        ShowBoard();
        AppDirector.PlaySfx(Engine, Sound.Place, 1);
    }

    /// <summary>Up or Down: the selection moves to the next empty slot that way, if there is one.</summary>
    public void MoveSelection(int step)
    {
        if (!GlobalState.allowUserInput || won || step == 0) return;
        var from = Board.HasSelection ? Board.Selected : step > 0 ? -1 : Board.Slots.Count;
        for (var i = from + step; i >= 0 && i < Board.Slots.Count; i += step)
        {
            if (!Board.Slots[i].IsEmpty || !Board.Select(i)) continue;
            ShowBoard();
            AppDirector.PlaySfx(Engine, Sound.Place, 1);
            return;
        }
    }

    /// <summary>The clear button works only while a letter of the player's stands on the board.</summary>
    public void UpdateClearButton() => clearButton.GetComponent<Button>()!.Interactable = Board.HasPlayerLetter;

    /// <summary>A press on a slot: selects it when empty, otherwise takes its letter back to the tray.</summary>
    public void PressAnswerSlot(AnswerSlot answerSlot, bool needSfx)
    {
        var p = answerSlots.IndexOf(answerSlot);
        if (p < 0) return;
        if (answerSlot.characterString.Length == 0)
        {
            SelectAnswerSlot(answerSlot);
            return;
        }
        if (!Board.TakeOut(p, out var home)) return;
        Motion.FlyHome(answerSlot, TileAt(home));
        if (needSfx) AppDirector.PlaySfx(Engine, Sound.PullBack, 1);
        CheckAnswer();
        Board.Selected = p;
        UpdateSelectedAnswerSlot();
        UpdateTutorialFinger();
    }

    /// <summary>A tile press: its letter goes into the selected slot.</summary>
    public void PressCharacterButton(CharacterButton characterButton)
    {
        var slot = Board.Selected;
        if (!Board.Place(TrayIndexOf(characterButton))) return;
        Tutorial.LetterPlaced();
        Motion.FlyToSlot(characterButton, answerSlots[slot]);
        CheckAnswer();
        if (!won)
        {
            // The red letters say it; the column's shake makes sure it is seen.
            if (Board.IsComplete) Motion.Shake(answerSlotLayer);
            Board.UpdateSelection();
            AppDirector.PlaySfx(Engine, Sound.Place, 1);
        }
        ShowBoard();
        UpdateTutorialFinger();
    }

    /// <summary>A typed character: the first free tile with that letter, either case, is pressed.</summary>
    public void EnterCharacter(string incharacter)
    {
        if (!GlobalState.allowUserInput || won || incharacter.Length != 1) return;
        var t = Board.FreeTileFor(incharacter[0]);
        if (t >= 0)
        {
            PressCharacterButton(TileAt(t));
            return;
        }
        // A letter the tray does not offer: a soft no, so the typist knows the key was heard.
        if (char.IsAsciiLetter(incharacter[0]) && Board.HasSelection)
        {
            Motion.Nudge(answerSlots[Board.Selected]);
            AppDirector.PlaySfx(Engine, Sound.PullBack, MissingLetterWeight);
        }
    }

    /// <summary>Delete or Backspace: the lowest letter of the player's comes out and its slot is selected.</summary>
    public void OnDeleteKeyPressed()
    {
        if (!GlobalState.allowUserInput || won) return;
        var i = Board.LastPlayerLetter();
        if (i < 0) return;
        PressAnswerSlot(answerSlots[i], true);
        Board.Selected = i;
        UpdateSelectedAnswerSlot();
    }

    public void OnClearButtonPressed()
    {
        if (!GlobalState.allowUserInput || won) return;
        AppDirector.PlaySfx(Engine, Sound.PullBack, 1);
        for (var i = answerSlots.Count - 1; i >= 0; i--)
            if (Board.Slots[i].HoldsPlayerLetter) PressAnswerSlot(answerSlots[i], false);
        Board.Selected = 0;
        UpdateSelectedAnswerSlot();
    }

    /// <summary>Space acts as the continue button once the end-of-level panel shows.</summary>
    public void OnSpaceKeyPressed()
    {
        if (GlobalState.allowUserInput && endGameElement.ActiveSelf) OnContinueButtonPressed();
    }

    /// <summary>Whether the back key may leave the level for the main menu.</summary>
    public bool CanExit() => endGameElement != null && endGameElement.IsAlive && !endGameElement.ActiveSelf && !won;

    /// <summary>Runs after every change of the board: incomplete, wrong or solved.</summary>
    public void CheckAnswer()
    {
        if (!won && Board.IsSolved)
        {
            won = true;
            var player = Player;
            // Counted before the mode's own save below, which writes it with the win.
            if (currentGameMode is GameMode.Arcade or GameMode.Random) player?.Statistics.CountSolved(Timer.TakeSolve());
            if (currentGameMode == GameMode.Random)
            {
                player?.startRandomLevel();
                var analytics = Platform.Analytics;
                if (analytics.IsEnabled)
                {
                    analytics.SendEvent("wonRamdomMode", Services.Analytics.ScreenCommon(this, player));
                }
            }
            else if (currentGameMode == GameMode.Arcade)
            {
                player?.wonArcade();
            }
            else if (currentGameMode == GameMode.Daily)
            {
                DailyWon();
            }
            AppDirector.PlaySfx(Engine, Sound.Correct, 1);
            GlobalState.Input.Hold(InputHold.WonCard);
            PlayWonAnimation();
        }
        Board.ApplyColours(won);
        ShowBoard();
        KeepDailyLetters();
    }

    // ---- the win sequence ----

    public const float AnswerLineSpacing = 140;

    /// <summary>The game's collaborators, given where the game is composed.</summary>
    public GameWiring? Wiring { get; set; }
    internal TopBar? TopBar => Wiring?.TopBar;
    private Player? Player => Wiring?.Player;
    internal Player? CurrentPlayer => Player;
    internal GameEngine SceneEngine => Engine;

    private PlayTimer? _timer;
    private PlayTimer Timer => _timer ??= new PlayTimer(Platform.Time);

    private WinSequence? _win;
    private WinSequence Win => _win ??= new WinSequence(this, Engine, GlobalState, GameConfig);

    /// <summary>Covers the board, then lists the answer and its clue words and offers the continue button.</summary>
    public void PlayWonAnimation() => Win.Play();

    public void PlayWonAnimationForReal() => Win.PlayForReal();

    public void PlayWonAnimationPart2(float delay) => Win.ListTheWords(delay);

    public IEnumerator WaitForWonArcade(Player player) => Win.WaitForWonArcade(player);

    public void PlayStars() => Win.PlayStars();

    public void DoneContinueButtonTween() => GlobalState.Input.Open();

    /// <summary>The continue button: the next level of the same mode, now and then a rating prompt or an advertisement.</summary>
    public void OnContinueButtonPressed() => Win.Continue();

    public static readonly string EarnedCoinsText = WinSequence.EarnedCoinsText;

    /// <summary>The tutorial finger of the first Arcade level points at the next letter of READY.</summary>
    public void UpdateTutorialFinger() =>
        Tutorial.Show(currentLevel == 1 && currentGameMode == GameMode.Arcade, Board, _tileViews, ScreenHeight);

    private TutorialGuide? _tutorial;
    private TutorialGuide Tutorial => _tutorial ??= new TutorialGuide(tutorialFinger, tutorialHint);
}
