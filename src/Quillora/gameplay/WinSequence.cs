using System.Collections;
using System.Numerics;
using Quillora.Director;
using Quillora.Engine;
using Quillora.Levels;
using Quillora.Players;
using Quillora.Screens;
using Quillora.Resources;

namespace Quillora.Gameplay;

/// <summary>
/// The win: the board is covered, the answer and its clue words are listed on the card with a burst
/// of stars, and the continue button leads to the next level, now and then by way of a rating prompt
/// or an advertisement.
/// </summary>
internal sealed class WinSequence(GamePlayScene s, GameEngine engine, Screens.GlobalState state, Director.GameConfig config)
{
    private GameEngine Engine => engine;
    private TemplateRegistry Templates => engine.Templates;
    private Screens.GlobalState GlobalState => state;
    private Director.GameConfig GameConfig => config;

    public bool BlockPopping => _wonBlockPop is { IsRunning: true };

    /// <summary>Covers the board, then lists the answer and its clue words and offers the continue button.</summary>
    public void Play()
    {
        s.TopBar?.GoToWonState();
        var cover = s.foreground.GetComponent<Image>()!;
        // While it covers the board, the cover takes every press meant for the board.
        cover.RaycastTarget = true;
        s.SceneEngine.Tweens.Colour(cover, Resources.Theme.WonCover, 1f).Named("won-tween").OnComplete(s.PlayWonAnimationForReal);
    }

    public void PlayForReal()
    {
        s.foreground.GetComponent<Image>()!.CrossFadeAlpha(1, 0.5f);
        s.endGameElement.SetActive(true);
        s.PlayWonAnimationPart2(1);
    }

    public void ListTheWords(float delay)
    {
        var player = s.CurrentPlayer;
        var sync = s.syncText.GetComponent<Text>()!;
        if (player != null && player.IsSyncing())
        {
            s.SceneEngine.Tweens.Alpha(sync, 1, delay);
            s.StartRoutine(s.WaitForWonArcade(player));
            return;
        }
        s.clearedTexts.SetActive(true);
        s.clearedTexts.LocalScale = new Vector3(0, 0, 1);
        var n = s.answerString.Length;
        var h = GamePlayScene.AnswerLineSpacing * n;
        var answer = AddAnswerText(s.answerString, h / 2);
        var answerLabel = answer.GetComponentInChildren<Text>()!;
        answerLabel.Color = Resources.Theme.AccentInk;
        answerLabel.FontSize += 24;
        var words = s.ClueWords;
        for (var g = 1; g <= n; g++)
            AddAnswerText(g - 1 < words.Count ? words[g - 1] : "", h / 2 - GamePlayScene.AnswerLineSpacing * g);

        var a = BlockScale();
        // A window turned while the block pops in gets the fit of its new shape when the pop ends.
        _wonBlockPop = s.clearedTexts.ScaleTo(new Vector3(a, a, 1), 0.6f).Delay(delay).SetEase(Ease.OutBack).Named("won-tween").OnStart(s.PlayStars)
            .OnComplete(() => { var f = BlockScale(); s.clearedTexts.LocalScale = new Vector3(f, f, 1); });

        s.continueButton.SetActive(true);
        ShowEarnedCoins();
        sync.Alpha = 0;
        s.continueButton.LocalScale = new Vector3(0, 0, 1);
        s.continueButton.ScaleTo(new Vector3(s.TextScale, s.TextScale, 1), 0.6f).Delay(delay + 0.2f).SetEase(Ease.OutBack).Named("won-tween").OnComplete(s.DoneContinueButtonTween);
    }

    private Tween? _wonBlockPop;

    /// <summary>Arcade pays for the level; the card says how much before the coins fly to the counter.</summary>
    private void ShowEarnedCoins()
    {
        var paid = Pays;
        s.earnedCoins.SetActive(paid);
        s.noCoinsText.SetActive(HasLine);
        var daily = s.currentGameMode == GameMode.Daily ? s.LastDailyWin : null;
        if (paid) s.earnedCoins.Find("Amount")!.GetComponent<Text>()!.Content = daily is { } d ? EarnedText(d.Gold) : EarnedCoinsText;
        if (HasLine) s.noCoinsText.GetComponent<Text>()!.Content = daily is { } w ? DailyLine(w) : GamePlayScene.NoCoinsLine;
    }

    /// <summary>Arcade pays for a level, a daily on its own day; a replay pays nothing, and its card says so.</summary>
    private bool Pays => s.currentGameMode == GameMode.Arcade || (s.currentGameMode == GameMode.Daily && s.LastDailyWin is { Gold: > 0 });

    // The line over the continue button: why a replay pays nothing, or where the daily leaves the streak.
    internal bool HasLine => !Pays || s.currentGameMode == GameMode.Daily;

    public static string EarnedText(int gold) => "+" + gold.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The daily's line on its won card.</summary>
    public static string DailyLine(DailyWin win) =>
        win.Late ? "Solved after its day: no gold or streak"
        : !win.Counted ? "Already solved today"
        : win.Streak > 1 ? "Daily solved: " + win.Streak.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-day streak"
        : "Daily solved: a streak begins";

    public static readonly string EarnedCoinsText = "+" + Player.ArcadeReward.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The block's fit: its line span shrinks to the orientation's height, and never so little that
    /// the lines would leave the card's free area above the continue button.
    /// </summary>
    public float BlockScale()
    {
        var h = GamePlayScene.AnswerLineSpacing * s.answerString.Length;
        if (h <= 0) return 1;
        var limit = Resources.GameplayLayout.For(GlobalState.IsVertical).WonBlockHeight;
        // Larger text grows the block as far as the orientation's height allows.
        var a = Math.Min(s.TextScale, limit / h);
        var line = s.clearedTexts.ChildCount > 0 ? s.clearedTexts.GetChild(0).Size.Y : 0;
        var room = Card().Room;
        return Math.Min(a, room / (h + line));
    }

    // The card in the panel's units: the panel, the continue button below the words, and the free
    // height between the button and the panel's top edge, which the words are centred in.
    private const float WonCardGap = 24;

    /// <summary>Large text: the earned coins stand over the continue button, where a replay's line would.</summary>
    public bool CoinsOverButton => s.TextScale > 1;

    /// <summary>The height over the continue button that the no-coins line of a replay takes.</summary>
    public const float NoCoinsRoom = 90;

    public (Vector3 PanelAt, Vector2 PanelSize, Vector3 ContinueAt, float BlockY, float Room) Card()
    {
        var f = Resources.GameplayLayout.For(GlobalState.IsVertical);
        var (panelAt, panelSize, continueAt) = (f.WonPanelAt, f.WonPanelSize, f.ContinueAt);
        var top = panelAt.Y + panelSize.Y / 2 - WonCardGap;
        // Over the button: the line (a replay's, or the daily's), and at large text the earned coins over that.
        var over = (HasLine ? 1 : 0) + (Pays && CoinsOverButton ? 1 : 0);
        var bottom = continueAt.Y + (s.continueButton.Size.Y / 2 + WonCardGap + over * NoCoinsRoom) * s.TextScale;
        return (panelAt, panelSize, continueAt, (top + bottom) / 2, top - bottom);
    }

    private GameObject AddAnswerText(string word, float y)
    {
        var line = Templates.Instantiate("Prefabs/AnswerText", s.clearedTexts);
        line.LocalPosition = new Vector3(0, y, 0);
        // Grown with the text, a line (and the ring round it) still stays inside the card.
        var most = (Resources.GameplayLayout.For(GlobalState.IsVertical).WonPanelSize.X - 2 * WonCardGap) / Math.Max(1, s.TextScale);
        if (line.Size.X > most)
        {
            line.Size = new Vector2(most, line.Size.Y);
            foreach (var child in line.Children) child.Size = new Vector2(most, child.Size.Y);
        }
        line.GetComponentInChildren<Text>()!.Content = word;
        var link = line.GetComponentInChildren<Dialogs.UrlButton>();
        link?.SetUrl(GameConfig.HasDefinitionSearch ? GameConfig.WordDefinitionSearchUrl + Uri.EscapeDataString(word.ToLowerInvariant()).Replace("%20", "+") : "");
        var button = line.GetComponentInChildren<Button>();
        if (button != null) button.Clicked += () => s.OnAnswerTextPressed(line);
        var panel = WordDefinitionPanel.For(s.endGameElement);
        panel.Focus = s.Director?.Focus;
        panel.TextScale = s.TextScale;
        panel.Attach(line);
        return line;
    }

    public IEnumerator WaitForWonArcade(Player player)
    {
        while (player.IsSyncing()) yield return WaitSeconds.OneSecond;
        if (player.GotSyncError())
        {
            s.syncText.GetComponent<Text>()!.Content = "Connection Lost";
            yield break;
        }
        s.PlayWonAnimationPart2(0);
    }

    public void PlayStars()
    {
        // The victory sound still marks the moment; the burst is movement.
        if (s.Wiring?.Display.ReducedMotion == true)
        {
            AppDirector.PlaySfx(Engine, Sound.Victory, 0.25f);
            return;
        }
        var stars = Templates.Instantiate("Prefabs/StarsYellow", s.GameObject);
        var at = s.clearedTexts.WorldPosition;
        stars.WorldPosition = new Vector3(at.X, at.Y, -3);
        var effect = stars.GetComponentInChildren<ParticleEffect>()!;
        effect.StartSize *= 1.6f * GlobalState.MinRatio;
        stars.AddComponent<ParticleSystemAutoDestroy>();
        effect.Play();
        AppDirector.PlaySfx(Engine, Sound.Victory, 0.25f);
    }


    /// <summary>The continue button: the next level of the same mode, now and then a rating prompt or an advertisement.</summary>
    public void Continue()
    {
        // Space and a click in the same frame must not enter two levels.
        if (!GlobalState.allowUserInput || !s.continueButton.ActiveInHierarchy) return;
        AppDirector.PlaySfx(Engine, Sound.Place, 1);
        s.won = false;
        // A daily leads back to the menu, where the button shows the streak it made; yesterday's,
        // finished late, leads on to today's.
        if (s.currentGameMode == GameMode.Daily)
        {
            if (s.LastDailyWin is { Late: true }) s.Director?.GoToGamePlayScene(GameMode.Daily);
            else s.Director?.GoToMainMenuScene(true);
            if (Pays) s.TopBar?.PlayEarnedCoinAnimation();
            return;
        }
        if (!s.EnterGame(s.currentGameMode)) return;
        if (Pays) s.TopBar?.PlayEarnedCoinAnimation();

        var promptShown = false;
        var player = s.CurrentPlayer;
        if (player != null && player.rateMode == 1)
        {
            if (s.counterForRate < 8) s.counterForRate++;
            else if (s.currentLevel > 16 || s.currentGameMode != GameMode.Arcade)
            {
                s.Director?.OpenRateDialog();
                s.counterForRate = 0;
                promptShown = true;
            }
        }
        if (s.counterForAds < 9) s.counterForAds++;
        else if (!promptShown && s.currentLevel >= 10 && Services.AdsHelper.GetSingleton(Engine).IsThereAnyAdsReady())
        {
            s.counterForAds = 0;
            Services.AdsHelper.GetSingleton(Engine).ShowAds();
        }
    }

}
