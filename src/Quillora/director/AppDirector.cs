using System.Numerics;
using System.Collections;
using Quillora.Engine;
using Quillora.Gameplay;
using Quillora.Levels;
using Quillora.Players;
using Quillora.Screens;
using Quillora.Services;
using Quillora.Resources;
using Quillora.Resources.Prefabs;

namespace Quillora.Director;

/// <summary>
/// The spine of the application: builds the screens at start, ends the loading screen, switches
/// between the full screens, turns keys into actions and plays the sound effects.
/// </summary>
public sealed partial class AppDirector : GameBehaviour
{
    public GamePlayScene gamePlayScene = null!;
    public TopBar topBar = null!;
    public LoadingScene loadingScene = null!;
    public MainMenuScene mainMenuScene = null!;
    public RankingScene rankingScene = null!;
    public GameObject dialogCover = null!;
    /// <summary>An icon button's name and key.</summary>
    public Screens.TooltipLine tooltip = null!;

    public const string LinkFailedText = "Could not open the link; it is on the clipboard";
    private string? failedLink;

    /// <summary>"Esc closes, Enter chooses", for a letter typed at a dialog.</summary>
    public Screens.DialogHint dialogHint = null!;
    public BasicUI? currentScene;
    public string levelFileVersion = "";
    public int isMobileLoading;
    public bool finishedMobileLoading;
    public bool needUpdateSize;
    public float currentWidth = -1;
    public float currentHeight = -1;
    public List<string> ourGameIds = new();

    /// <summary>Said over the screens: saved progress in trouble.</summary>
    public NoticeBanner notice = null!;
    private SaveNotice? _saveNotice;
    private readonly GameObject?[] noticeRoots = new GameObject?[3];

    public void ShowNotice(string headline, string detail = "") => notice.Show(headline, detail);

    public void HideNotice() => notice.Hide();

    private RemoteContent? _remote;
    private RemoteContent Remote => _remote ??= new RemoteContent(this, Engine, GameConfig);

    /// <summary>
    /// The one way a sibling game joins the draw list, built-in or from the server: as many draws as its
    /// weight, while the list has room. False once the list is full.
    /// </summary>
    internal bool AddOurGameDraws(string id, int weight)
    {
        for (var i = 0; i < weight && ourGameIds.Count < RemoteContent.MaxOurGameEntries; i++) ourGameIds.Add(id);
        return ourGameIds.Count < RemoteContent.MaxOurGameEntries;
    }


    // One-character texts for the forwarded codes, made once so typing allocates nothing.
    private static readonly string[] TypedLetters = BuildTypedLetters();

    private static string[] BuildTypedLetters()
    {
        var table = new string[123 - 65];
        for (var c = 65; c <= 122; c++) table[c - 65] = ((char)c).ToString();
        return table;
    }

    protected override void Awake()
    {
        GlobalState.SettleOrientation(Engine.ScreenWidth, Engine.ScreenHeight);
    }

    protected override void Start()
    {
        if (Platform.Analytics.IsEnabled) DebugLog.Log("Have fun");
        AdsHelper.GetSingleton(Engine);
        LoadSounds();
        if (Platform.Preferences.GetInt("mute") == 1) Platform.Audio.MasterVolume = 0;
        _builtForTextScale = Wiring?.Display.TextScale ?? 1;

        var self = GameObject;
        mainMenuScene = Connect(Templates.Instantiate<MainMenuScene>("Prefabs/MainMenuScene", self));
        mainMenuScene.GameObject.MoveToFirst();
        mainMenuScene.GameObject.SetActive(false);
        gamePlayScene.GameObject.SetActive(false);

        topBar = Connect(Templates.Instantiate<TopBar>("Prefabs/TopBar", self));
        topBar.GameObject.MoveToLast();

        loadingScene = Connect(Templates.Instantiate<LoadingScene>("Prefabs/LoadingScene", self));
        loadingScene.GameObject.MoveToLast();
        loadingScene.GameObject.SetActive(false);

        dialogCover = Templates.Instantiate("Prefabs/DialogCover", self);
        dialogCover.MoveToLast();
        dialogCover.SetActive(false);

        rankingScene = Connect(Templates.Instantiate<RankingScene>("Prefabs/RankingScene", self));
        rankingScene.GameObject.MoveToLast();
        rankingScene.GameObject.SetActive(false);
        notice = Templates.Instantiate<NoticeBanner>(NoticePrefab.Path, self);
        notice.GameObject.SetActive(false);
        notice.ControlRoots = () =>
        {
            noticeRoots[0] = topBar?.GameObject;
            noticeRoots[1] = currentScene?.GameObject;
            noticeRoots[2] = currentDialog;
            return noticeRoots;
        };
        _saveNotice = new SaveNotice(Engine, notice);
        dialogHint = new GameObject("DialogHint", self).AddComponent<Screens.DialogHint>();
        tooltip = new GameObject("Tooltip", self).AddComponent<Screens.TooltipLine>();
        // A link nothing on the system takes: said on screen, and put on the clipboard to paste elsewhere.
        if (Platform.System is DesktopSystem desktop) desktop.LinkFailed = url => Volatile.Write(ref failedLink, url);

        ShowLoadingScene("Loading...");
        if (ourGameIds.Count == 0)
        {
            foreach (var game in GameConfig.DefaultOurGames)
                AddOurGameDraws(GameConfig.IsAmazonBuild && game.AmazonId != null ? game.AmazonId : game.Id, game.Weight);
            Remote.GetOurGames();
        }
        if (GameConfig.NeedOnlineLevelFile && levelFileVersion.Length == 0) Remote.GetFileVersion();
    }

    /// <summary>Hands the six clips that ship in resources/Sounds to the audio service.</summary>
    public void LoadSounds()
    {
        foreach (var sound in Sound.All)
            Platform.Audio.Load(sound.Name, Path.Combine(Platform.Resources.Root, "Sounds", sound.Name + ".wav"));
    }

    // ---- the frame step ----

    protected override void Update(float deltaTime)
    {
        // Laid out in the frame the size changed in, so the frame drawn after a resize shows the new layout.
        float w = Engine.ScreenWidth, h = Engine.ScreenHeight;
        if (w != currentWidth || h != currentHeight)
        {
            currentWidth = w;
            currentHeight = h;
            needUpdateSize = true;
        }
        if (needUpdateSize)
        {
            UpdateSize();
            needUpdateSize = false;
        }
        HandleKeys();
        // The pointer's button first; with the ring up and the pointer on nothing, the ringed one.
        tooltip.Follow(Engine.HoveredButton ?? (Focus.RingShown ? Focus.Focused : null), deltaTime);
        if (Interlocked.Exchange(ref failedLink, null) is { } failed)
        {
            (Platform.System as DesktopSystem)?.CopyToClipboard?.Invoke(failed);
            dialogHint.Show(LinkFailedText);
        }
        if (!finishedMobileLoading && isMobileLoading <= 0) FinishMobileLoading();
        Remote.WatchStartLoads(deltaTime);
        _saveNotice?.Watch(deltaTime);
    }

    private KeyboardFocus? _focus;
    /// <summary>The keyboard's focus over the buttons in front.</summary>
    public KeyboardFocus Focus => _focus ??= new KeyboardFocus(Engine);

    private readonly GameObject?[] _frontRoots = new GameObject?[2];

    private void HandleKeys()
    {
        var input = Engine.Input;
        var onGameplay = currentScene != null && currentScene == gamePlayScene;
        var houseAd = HouseAdCard.Showing(Engine);
        var loading = loadingScene.GameObject.ActiveSelf;
        var wonCard = onGameplay && gamePlayScene.endGameElement != null && gamePlayScene.endGameElement.ActiveInHierarchy;

        // What is in front owns the focus: a house advertisement, else a dialog, else the screen.
        _frontRoots[1] = null;
        if (houseAd != null) _frontRoots[0] = houseAd.GameObject;
        else if (currentDialog != null) _frontRoots[0] = currentDialog;
        else if (loading) _frontRoots[0] = loadingScene.GameObject;
        else if (wonCard) _frontRoots[0] = gamePlayScene.endGameElement;
        else
        {
            _frontRoots[0] = currentScene?.GameObject;
            _frontRoots[1] = topBar.GameObject;
        }
        Button? preferred = null;
        if (houseAd == null && currentDialog == null && !loading && currentScene == mainMenuScene) preferred = mainMenuScene.playButton.GetComponent<Button>();
        // A dialog's default is its least committal button, ringed at once if it opened under a typist's hands.
        if (houseAd == null && currentDialog != null) preferred = LeastCommittal(currentDialog);
        // On the won card the first Tab rings Continue, not a word whose press leaves the game.
        else if (houseAd == null && !loading && wonCard) preferred = gamePlayScene.continueButton.GetComponent<Button>();
        Focus.Refresh(_frontRoots, preferred, ringAtOnce: houseAd == null && currentDialog != null);
        Dialogs.Refocus(Focus);
        if (currentDialog == null && dialogHint.ForDialog) dialogHint.Hide();

        // On a board the arrows and typing belong to the game; elsewhere the arrows move the focus too.
        var board = houseAd == null && currentDialog == null && !loading && onGameplay && !wonCard;
        if (input.IsKeyPressedOrRepeated(Key.Tab))
        {
            Focus.Move(input.ShiftHeld ? -1 : 1);
            return;
        }
        // On the calendar, Left and Right turn the month; Up, Down and Tab still move the ring.
        if (houseAd == null && currentDialog?.GetComponent<Dialogs.CalendarDialog>() is { } calendar)
        {
            if (input.IsKeyPressedOrRepeated(Key.Left)) { calendar.Turn(-1); return; }
            if (input.IsKeyPressedOrRepeated(Key.Right)) { calendar.Turn(1); return; }
        }
        if (!board)
        {
            if (input.IsKeyPressedOrRepeated(Key.Up) || input.IsKeyPressedOrRepeated(Key.Left)) { Focus.Move(-1); return; }
            if (input.IsKeyPressedOrRepeated(Key.Down) || input.IsKeyPressedOrRepeated(Key.Right)) { Focus.Move(1); return; }
        }

        // A house advertisement covers everything, dialogs included: only its own keys act.
        if (houseAd != null)
        {
            if (input.IsKeyReleased(Key.Escape)) houseAd.OnEscapeKey();
            else if (Focus.RingShown && (input.IsKeyPressed(Key.Enter) || input.IsKeyPressed(Key.Space))) Focus.PressFocused();
            return;
        }
        // An open dialog (sliding in or shown) owns the keyboard: Escape, the focus keys and its own
        // shortcuts reach it, and nothing reaches the board behind it.
        if (currentDialog != null)
        {
            // A press needs the ring up first, so a word typed at a dialog never buys a booster.
            if (input.IsKeyReleased(Key.Escape)) OnBackKey();
            else if (Focus.RingShown && (input.IsKeyPressed(Key.Enter) || input.IsKeyPressed(Key.Space))) Focus.PressFocused();
            else if (currentDialog.GetComponent<Dialogs.BoostersDialog>() is { } boosters && PressedDigit(input) is var row and > 0) boosters.PressRow(row);
            // Letters go nowhere here: say what does.
            else if (HasLetter(input.TypedText) && !input.ControlHeld) dialogHint.Show();
            return;
        }
        // With the ring up, Enter and Space press what it is on, on every screen.
        if (Focus.RingShown && (input.IsKeyPressed(Key.Enter) || input.IsKeyPressed(Key.Space)))
        {
            Focus.PressFocused();
            return;
        }
        if (input.IsKeyPressed(Key.Space) || (onGameplay && input.IsKeyPressed(Key.Enter)))
        {
            // Enter does what Space does in a level: continue from the won card.
            if (onGameplay) gamePlayScene.OnSpaceKeyPressed();
            return;
        }
        if (input.IsKeyPressed(Key.Enter))
        {
            // Menus: the focused button, which is Play on the main menu until the focus moves.
            if (!loading) Focus.PressFocused();
            return;
        }
        if (onGameplay && board && BoardShortcut(input)) return;
        if (input.IsKeyPressedOrRepeated(Key.Delete) || input.IsKeyPressedOrRepeated(Key.Backspace))
        {
            if (onGameplay) gamePlayScene.OnDeleteKeyPressed();
            return;
        }
        if (input.IsKeyReleased(Key.Escape))
        {
            // The desktop build has a back key: Escape. At the start it stops the wait for the servers.
            if (!finishedMobileLoading) Remote.GiveUpStartLoads("Escape was pressed");
            else if (!loading) OnBackKey();
            return;
        }
        // Ctrl with a letter is a shortcut, never typing.
        if (input.ControlHeld) return;
        var typed = input.TypedText;
        for (var i = 0; i < typed.Length; i++)
        {
            var c = typed[i];
            if (!char.IsAsciiLetter(c)) continue;
            if (onGameplay) gamePlayScene.EnterCharacter(TypedLetters[c - 65]);
        }
    }

    // Keys for the board's buttons that never collide with typing; each goes through its button.
    private bool BoardShortcut(InputState input)
    {
        var ctrl = input.ControlHeld;
        GameObject? target = null;
        if (input.IsKeyPressed(Key.F1) || (ctrl && input.IsKeyPressed(Key.H))) target = gamePlayScene.hintsButton;
        else if (ctrl && input.IsKeyPressed(Key.S)) target = gamePlayScene.shuffleButton;
        else if (ctrl && input.IsKeyPressedOrRepeated(Key.Backspace)) target = gamePlayScene.clearButton;
        if (target != null)
        {
            target.GetComponent<Button>()?.Click();
            return true;
        }
        if (input.IsKeyPressedOrRepeated(Key.Up)) { gamePlayScene.MoveSelection(-1); return true; }
        if (input.IsKeyPressedOrRepeated(Key.Down)) { gamePlayScene.MoveSelection(1); return true; }
        return false;
    }

    private static bool HasLetter(ReadOnlySpan<char> typed)
    {
        foreach (var c in typed)
            if (char.IsAsciiLetter(c)) return true;
        return false;
    }

    private GameObject? _committalOf;
    private Button? _committal;

    /// <summary>The button of a dialog that commits to nothing: Later where it asks, else its close button; looked up once a dialog.</summary>
    private Button? LeastCommittal(GameObject dialog)
    {
        if (dialog == _committalOf) return _committal;
        _committalOf = dialog;
        return _committal = (dialog.Find("RemindButton") ?? dialog.Find("CloseButton"))?.GetComponent<Button>();
    }

    private static int PressedDigit(InputState input)
    {
        for (var d = 1; d <= 5; d++)
            if (input.IsKeyPressed(Key.Digit1 + (d - 1))) return d;
        return 0;
    }

    private void OnBackKey()
    {
        if (currentDialog != null)
        {
            // The back key is the dialog's close button, so it sounds like one.
            PlaySfx(Engine, Sound.PullBack, 1);
            CloseDialog();
            return;
        }
        if (currentScene == gamePlayScene)
        {
            if (gamePlayScene.CanExit()) GoToMainMenuScene(true);
            return;
        }
        Platform.System.MoveTaskToBack();
    }

    /// <summary>Lays out every screen from the screen size; runs after a size change or a switch, never per frame.</summary>
    private void UpdateSize()
    {
        float w = Engine.ScreenWidth, h = Engine.ScreenHeight;
        if (GlobalState.SettleOrientation(Engine.ScreenWidth, Engine.ScreenHeight)) RebuildOrientedScreens();
        GlobalState.UpdateRatios(Engine.ScreenWidth, Engine.ScreenHeight);
        var textScale = Wiring?.Display.TextScale ?? 1;
        notice.TextScale = textScale;
        if (dialogHint != null) dialogHint.TextScale = textScale;
        if (tooltip != null) tooltip.TextScale = textScale;
        topBar.GameObject.LocalPosition = new System.Numerics.Vector3(-w * 0.5f, h * 0.5f, 1);
        topBar.UpdateSize();
        if (currentScene != null)
        {
            currentScene.GameObject.LocalPosition = new System.Numerics.Vector3(0, 0, 1);
            currentScene.UpdateSize();
        }
        if (currentDialog != null)
        {
            // The same fit as when it opened, so a window made shorter never cuts a tall dialog off.
            var s = FitDialogScale(currentDialog.Size.Y, h);
            currentDialog.LocalScale = new System.Numerics.Vector3(s, s, 1);
        }
        dialogCover.Size = new System.Numerics.Vector2(w, h);
        loadingScene.GameObject.LocalPosition = new System.Numerics.Vector3(0, 0, 1);
        loadingScene.UpdateSize();
        notice.UpdateSize();
    }

    /// <summary>
    /// The window was turned: the main menu's template is built for one orientation, so it is made
    /// again, as a start in the new orientation would have made it. The other screens lay out both.
    /// </summary>
    private void RebuildOrientedScreens() => RebuildMainMenu();

    private void RebuildMainMenu()
    {
        var old = mainMenuScene;
        if (old == null) return;
        var fresh = Connect(Templates.Instantiate<MainMenuScene>("Prefabs/MainMenuScene", GameObject));
        fresh.GameObject.MoveToFirst();
        fresh.GameObject.SetActive(old.GameObject.ActiveSelf);
        mainMenuScene = fresh;
        if (currentScene == old) currentScene = fresh;
        // Out of sight at once; the destruction itself lands at the end of the frame.
        old.GameObject.SetActive(false);
        old.GameObject.Destroy();
    }

    public static void PlaySfx(GameEngine engine, Sound sfx, float soundWeight) => engine.Platform.Audio.PlayOneShot(sfx.Name, soundWeight);

    // ---- loading and navigation ----

    public void ShowLoadingScene(string textString)
    {
        loadingScene.GameObject.SetActive(true);
        loadingScene.ShowTextString(textString);
        UpdateSize();
    }

    public void HideLoadingScene() => loadingScene.GameObject.SetActive(false);

    internal void FinishMobileLoading()
    {
        if (finishedMobileLoading) return;
        finishedMobileLoading = true;
        loadingScene.ShowSkipHint(false);
        HideLoadingScene();
        GoToMainMenuScene(false);
        Player?.UpdateGoldToListeners();
    }

    private Player? Player => Wiring?.Player;

    /// <summary>The game's collaborators, given where the game is composed.</summary>
    public GameWiring? Wiring { get; set; }

    // Hands a screen or dialog the director makes its collaborators.
    internal T Connect<T>(T made)
    {
        if (made is IWired part) part.Wiring = Wiring;
        return made;
    }

    private void SwitchTo(BasicUI screen)
    {
        currentScene?.GameObject.SetActive(false);
        currentScene = screen;
        screen.GameObject.SetActive(true);
        UpdateSize();
    }

    public void GoToMainMenuScene(bool animateFromBeginning)
    {
        SwitchTo(mainMenuScene);
        mainMenuScene.PlayEnterAnimation(animateFromBeginning);
        topBar.GoToMainMenuState();
        if (!animateFromBeginning && Platform.Analytics.IsEnabled && Player is { } p)
            Platform.Analytics.SendEvent("enterGame", Analytics.ArcadeCommon(p));
    }

    public void GoToRankingScene()
    {
        SwitchTo(rankingScene);
        rankingScene.UpdateStates();
    }

    private void GoToGamePlaySceneForReal(GameMode gameMode)
    {
        if (gameMode == GameMode.Arcade && ReachLastArcadeLevel()) return;
        SwitchTo(gamePlayScene);
        gamePlayScene.EnterGame(gameMode);
    }

    public void GoToGamePlayScene(GameMode gameMode)
    {
        if (gameMode == GameMode.Arcade)
        {
            GoToGamePlaySceneForReal(GameMode.Arcade);
        }
        else if (gameMode == GameMode.Random)
        {
            var player = Player;
            if (player == null) return;
            // A Random level beyond the level file (a smaller file came since) counts as none held.
            if (player.currentRandomLevel >= 1 && player.currentRandomLevel <= WebLevel.GetSingleton(Engine).getNumberOfAvailableLevels())
            {
                GoToGamePlaySceneForReal(GameMode.Random);
                return;
            }
            ShowLoadingScene("Syncing...");
            player.startRandomLevel();
            StartRoutine(WaitForStartRandomLevel(player));
        }
        else if (gameMode == GameMode.Daily)
        {
            // Today's is done: the button shows the streak on the calendar instead.
            if (Player is { } p && p.DailyStateOf(p.DailyToPlay()) == DailyState.Solved)
            {
                OpenCalendarDialog();
                return;
            }
            // The pool is read here, on first use; one that cannot be used leaves the menu as it is.
            if (Player?.DailyPuzzleToPlay() is not { } puzzle)
            {
                mainMenuScene.ShowDailyState();
                return;
            }
            SwitchTo(gamePlayScene);
            gamePlayScene.EnterDaily(puzzle);
        }
    }

    private IEnumerator WaitForStartRandomLevel(Player player)
    {
        while (player.IsSyncing()) yield return WaitSeconds.OneSecond;
        HideLoadingScene();
        GoToGamePlaySceneForReal(GameMode.Random);
    }

    /// <summary>True when every Arcade level has been played; then the main menu shows the last-level dialog.</summary>
    public bool ReachLastArcadeLevel()
    {
        var player = Player;
        if (player == null || WebLevel.GetSingleton(Engine).getNumberOfAvailableLevels() >= player.currentArcadeLevel) return false;
        if (currentScene is not MainMenuScene) GoToMainMenuScene(true);
        OpenLastLevelDialog();
        return true;
    }

    public void ResetArcadeProgress()
    {
        ShowLoadingScene("Syncing...");
        var player = Player;
        if (player == null) { HideLoadingScene(); return; }
        player.ResetArcadeProgress();
        StartRoutine(WaitForResetArcadeProgress(player));
    }

    private IEnumerator WaitForResetArcadeProgress(Player player)
    {
        while (player.IsSyncing()) yield return WaitSeconds.OneSecond;
        HideLoadingScene();
        UpdateSize();
    }

    public void ClaimFreeCoins()
    {
        var player = Player;
        if (player == null) return;
        var before = player.gold;
        player.ClaimFreeCoins();
        OpenGiftFeedbackDialog(player.gold - before);
    }

    // The dialogs: one at a time over the full-screen cover; the stack does the work.
    public GameObject? currentDialog;

    public const float SlideOutSeconds = DialogStack.SlideOutSeconds;

    /// <summary>A closed dialog on its way out; it is no longer the current one and takes no presses.</summary>
    public GameObject? ClosingDialog => Dialogs.Closing;

    public void OpenHintsDialog(int availableBombs, bool picture1CanBeShown, bool picture2CanBeShown) =>
        Dialogs.OpenBoosters(availableBombs, picture1CanBeShown, picture2CanBeShown);

    public void OpenSettingsDialog() => OpenDialog("Prefabs/SettingsDialog");

    public void OpenStatisticsDialog() => OpenDialog("Prefabs/StatisticsDialog");

    public void OpenRateDialog() => OpenDialog("Prefabs/RateDialog");

    public void OpenLastLevelDialog() => OpenDialog("Prefabs/LastLevelDialog");

    public void OpenConfirmResetDialog() => OpenDialog("Prefabs/ConfirmResetDialog");

    public void OpenCalendarDialog() => OpenDialog("Prefabs/CalendarDialog");

    public void OpenGiftFeedbackDialog(int earnedGold) => Dialogs.OpenGift(earnedGold);

    /// <summary>
    /// Makes a dialog from its template in place of any open one and, unless the caller still has
    /// to initialise it, slides it in. A missing template leaves the screen as it was.
    /// </summary>
    internal GameObject? OpenDialog(string templatePath, bool slideIn = true) => Dialogs.Open(templatePath, slideIn);

    public void CloseDialog() => Dialogs.Close();

    public void ShowDialogCover()
    {
        dialogCover.Size = new Vector2(Engine.ScreenWidth, Engine.ScreenHeight);
        dialogCover.SetActive(true);
    }

    private DialogStack? _dialogs;
    private DialogStack Dialogs => _dialogs ??= new DialogStack(this, Engine, GlobalState);

    /// <summary>MinRatio, or less when that would make the dialog taller than 95 % of the screen.</summary>
    internal float FitDialogScale(float dialogHeight, float screenHeight) => DialogStack.FitScale(dialogHeight, screenHeight, GlobalState.MinRatio);

    private float _builtForTextScale = 1;

    /// <summary>A new text size: what is built for one is made again at once (the settings dialog, the menu), and the rest lays out again.</summary>
    internal void OnDisplayChanged()
    {
        var scale = Wiring?.Display.TextScale ?? 1;
        if (scale == _builtForTextScale) return;
        _builtForTextScale = scale;
        Dialogs.RebuildSettings(Focus);
        RebuildMainMenu();
        needUpdateSize = true;
    }
}
