using System.Numerics;
using Quillora.Director;
using Quillora.Engine;
using Quillora.Players;
using Quillora.Services;
using Quillora.Resources;

namespace Quillora.Screens;

/// <summary>The home screen: the logo, Arcade, the daily and Random play, the player's statistics, and the links out of the game.</summary>
public sealed class MainMenuScene : BasicUI, IWired
{
    public const string TweenName = "main-menu-tween";
    /// <summary>Random play opens once the player is past this Arcade level.</summary>
    public const int RandomUnlockLevel = 10;
    private const float PopDuration = 0.4f;
    private const float PopStep = 0.1f;
    /// <summary>Landscape: the distance between the centres of the buttons under Play.</summary>
    private const float RowSpacing = 460;
    /// <summary>Landscape: the Statistics button's centre, right of Play's end.</summary>
    // Round buttons of 130 beside a pill of 620, 50 apart.
    private const float RoundBesideDaily = 425;
    // In landscape the daily stands right of Play; the figures button left of it, as near.
    private const float StatisticsBesidePlay = -420;
    /// <summary>Where Play stands across a landscape window: its row (figures, Play, the daily, its calendar) is centred as one.</summary>
    internal const float LandscapePlayX = -(985 + 65 - 420 + 65) / 2f;

    public GameObject background = null!;
    public GameObject gameLogo = null!;
    public GameObject playButton = null!;
    public GameObject rankingButton = null!;
    public GameObject inviteButton = null!;
    public GameObject randomButton = null!;
    public GameObject ourGamesButton = null!;
    /// <summary>Today's daily, with its state and the streak on a second line.</summary>
    public GameObject dailyButton = null!;
    public GameObject calendarButton = null!;
    public GameObject statisticsButton = null!;
    public bool needRanking = true;

    /// <summary>The game's collaborators, given by the director that makes this.</summary>
    public GameWiring? Wiring { get; set; }
    private AppDirector? Director => Wiring?.Director;
    private Player? Player => Wiring?.Player;

    private DateOnly _shownDay;
    private float _dayCheck;

    // A menu left open over midnight shows the new day's daily; a still window is woken for it.
    protected override void Update(float deltaTime)
    {
        _dayCheck -= deltaTime;
        if (_dayCheck > 0 || Player is not { } player) return;
        _dayCheck = 1;
        var today = player.Daily.Today;
        if (today != _shownDay) ShowDailyState();
        Engine.WakeIn(Math.Clamp(player.Daily.SecondsToNextDay() + 1, 1, 3600));
    }

    protected override void Start()
    {
        rankingButton.SetActive(needRanking && GameConfig.HasStorePage);
        SetLabels();
    }

    private void SetLabels()
    {
        SetLabel(rankingButton, "Rate");
        SetLabel(inviteButton, "Page");
        ShowDailyState();
    }

    /// <summary>The daily's second line: whether today's is new, started or solved, and the streak.</summary>
    public void ShowDailyState()
    {
        var text = dailyButton.Find("State")?.GetComponent<Text>();
        if (text != null) text.Content = DailyStateLine();
        if (Player is { } player) _shownDay = player.Daily.Today;
    }

    public string DailyStateLine()
    {
        if (Levels.DailyPool.GetSingleton(Engine).KnownUnavailable) return "Not available";
        var player = Player;
        if (player == null) return "";
        var date = player.DailyToPlay();
        var streak = player.Daily.CurrentStreak;
        return StateLine(player.DailyStateOf(date), streak, player.DailyIsLate(date));
    }

    public static string StateLine(DailyState state, int streak, bool late)
    {
        var first = state switch
        {
            DailyState.Solved => "Solved",
            DailyState.Started => late ? "Yesterday's, started" : "Started",
            _ => "New",
        };
        return streak > 0 ? first + " · " + streak.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-day streak" : first;
    }

    private static void SetLabel(GameObject button, string label)
    {
        var text = button.Find("Label")?.GetComponent<Text>() ?? button.GetComponentInChildren<Text>(includeInactive: true);
        if (text != null) text.Content = label;
    }

    public void PlayEnterAnimation(bool fromBeginning)
    {
        Engine.Tweens.Stop(TweenName);
        SetLabels();
        if (fromBeginning) gameLogo.LocalScale = Vector3.Zero;
        foreach (var b in Buttons) b.LocalScale = Vector3.Zero;

        var d = 0f;
        if (fromBeginning)
        {
            Pop(gameLogo, 0);
            d = PopStep;
        }
        // The daily comes in with Play: the two ways into a puzzle.
        Pop(playButton, d);
        Pop(dailyButton, d);
        Pop(calendarButton, d);
        Pop(statisticsButton, d);
        d += PopStep;
        Pop(inviteButton, d);
        foreach (var b in new[] { rankingButton, ourGamesButton, randomButton })
        {
            if (!b.ActiveSelf) continue;
            d += PopStep;
            Pop(b, d);
        }
    }

    private GameObject[] Buttons => new[] { playButton, dailyButton, calendarButton, statisticsButton, rankingButton, inviteButton, randomButton, ourGamesButton };

    private Vector3 FinalScale => new(GlobalState.MinRatio, GlobalState.MinRatio, 1);

    private void Pop(GameObject o, float delay) =>
        o.ScaleTo(FinalScale, PopDuration).Delay(delay).SetEase(Ease.OutBack).Named(TweenName);

    public void OnPlayButtonPressed()
    {
        AppDirector.PlaySfx(Engine, Sound.Place, 1);
        Director?.GoToGamePlayScene(GameMode.Arcade);
    }

    public void OnRandomButtonPressed()
    {
        AppDirector.PlaySfx(Engine, Sound.Place, 1);
        Director?.GoToGamePlayScene(GameMode.Random);
    }

    public void OnDailyButtonPressed()
    {
        AppDirector.PlaySfx(Engine, Sound.Place, 1);
        Director?.GoToGamePlayScene(GameMode.Daily);
    }

    public void OnCalendarButtonPressed()
    {
        AppDirector.PlaySfx(Engine, Sound.Place, 1);
        Director?.OpenCalendarDialog();
    }

    public void OnStatisticsButtonPressed()
    {
        if (!GlobalState.allowUserInput) return;
        AppDirector.PlaySfx(Engine, Sound.Place, 1);
        Director?.OpenStatisticsDialog();
    }

    public void OnInviteButtonPressed()
    {
        SendMenuEvent("inviteButtonPressed");
        AppDirector.PlaySfx(Engine, Sound.Place, 1);
        Director?.InviteFacebookFriends();
    }

    /// <summary>Rates the game on its store page; the ranking screen is not reached from here.</summary>
    public void OnRankingButtonPressed()
    {
        AppDirector.PlaySfx(Engine, Sound.Place, 1);
        SendMenuEvent("rateButtonPressed");
        Platform.System.OpenUrl(AppDirector.OwnStoreLink(GameConfig));
    }

    public void OnOurGamesButtonPressed()
    {
        SendMenuEvent("ourGamesButtonPressed");
        AppDirector.PlaySfx(Engine, Sound.Place, 1);
        Director?.GoToOurGameRandomly();
    }

    private void SendMenuEvent(string eventName)
    {
        if (!Platform.Analytics.IsEnabled || Player is not { } p) return;
        Platform.Analytics.SendEvent(eventName, Analytics.ArcadeCommon(p, EventParameter.Of("scene", "mainMenu")));
    }

    public override void UpdateSize()
    {
        Engine.Tweens.Stop(TweenName);
        background.Size = new Vector2(ScreenWidth, ScreenHeight);
        var s = FinalScale;
        gameLogo.LocalScale = s;
        foreach (var b in Buttons) b.LocalScale = s;

        var showRandom = (Player?.currentArcadeLevel ?? 0) > RandomUnlockLevel;
        randomButton.SetActive(showRandom);
        // A link the settings leave empty has no button.
        inviteButton.SetActive(GameConfig.HasSocialPage);
        rankingButton.SetActive(needRanking && GameConfig.HasStorePage);
        ourGamesButton.SetActive(GameConfig.HasOurGames);
        ShowDailyState();

        float wr = GlobalState.WidthRatio, hr = GlobalState.HeightRatio;
        Vector3 At(float dx, float dy) => new(dx * wr, dy * hr, 1);
        if (GlobalState.IsVertical)
        {
            gameLogo.LocalPosition = At(0, 236);
            playButton.LocalPosition = At(0, -130);
            // The daily under Play, its calendar on one side and the player's figures on the other.
            dailyButton.LocalPosition = At(0, -330);
            calendarButton.LocalPosition = At(RoundBesideDaily, -330);
            statisticsButton.LocalPosition = At(-RoundBesideDaily, -330);
            inviteButton.LocalPosition = At(0, -500);
            rankingButton.LocalPosition = At(0, -650);
            ourGamesButton.LocalPosition = At(0, -800);
            randomButton.LocalPosition = At(0, -950);
        }
        else
        {
            // One row under Play of the buttons shown, closed up and centred.
            gameLogo.LocalPosition = At(0, 200);
            playButton.LocalPosition = At(LandscapePlayX, -190);
            dailyButton.LocalPosition = At(LandscapePlayX + 625, -190);
            calendarButton.LocalPosition = At(LandscapePlayX + 985, -190);
            var row = new[] { inviteButton, rankingButton, randomButton, ourGamesButton }.Where(b => b.ActiveSelf).ToArray();
            for (var i = 0; i < row.Length; i++)
                row[i].LocalPosition = At((i - (row.Length - 1) / 2f) * RowSpacing, -440);
            // The row is full at four; the player's own figures sit left of Play.
            statisticsButton.LocalPosition = At(LandscapePlayX + StatisticsBesidePlay, -190);
        }
    }
}
