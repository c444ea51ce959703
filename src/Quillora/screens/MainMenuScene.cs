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
    private const float LandscapePillWidth = 420;
    // The round buttons are icons: they keep their size whatever the text size.
    private const float RoundHalf = 65, PlayHalf = 310, DailyHalf = 310, LandscapeDailyHalf = 270;

    /// <summary>Portrait: the round buttons' centres either side of the daily, nearer as it grows.</summary>
    private static float RoundBesideDaily(float k) => DailyHalf * k + 50 - 60 * (k - 1) + RoundHalf;

    /// <summary>Landscape: the daily's centre right of Play's.</summary>
    private static float LandscapeDailyX(float k) => (PlayHalf + LandscapeDailyHalf) * k + 45;

    /// <summary>Where Play stands across a landscape window: its row (figures, Play, the daily, its calendar) is centred as one.</summary>
    internal static float LandscapePlayX(float k)
    {
        var right = LandscapeDailyX(k) + LandscapeDailyHalf * k + 25 + 2 * RoundHalf;
        var left = PlayHalf * k + 45 + 2 * RoundHalf;
        return -(right - left) / 2;
    }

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

    /// <summary>The player's text size: the buttons grow with their labels; the logo is a picture of tiles and keeps its size.</summary>
    private float TextScale => Wiring?.Display.TextScale ?? 1;

    private Vector3 ButtonScale => new(GlobalState.MinRatio * TextScale, GlobalState.MinRatio * TextScale, 1);

    // The logo and the round icon buttons are pictures: they keep their size.
    private Vector3 ScaleOf(GameObject o)
    {
        if (o == gameLogo || o == calendarButton || o == statisticsButton) return FinalScale;
        if (GlobalState.IsVertical || !(o == inviteButton || o == rankingButton || o == randomButton || o == ourGamesButton)) return ButtonScale;
        return new Vector3(GlobalState.MinRatio * _rowK, GlobalState.MinRatio * _rowK, 1);
    }

    // Landscape: the text size the row under Play is drawn at, as much of the player's as its width allows.
    private float _rowK = 1;

    private void Pop(GameObject o, float delay) =>
        o.ScaleTo(ScaleOf(o), PopDuration).Delay(delay).SetEase(Ease.OutBack).Named(TweenName);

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
        foreach (var b in Buttons) b.LocalScale = ScaleOf(b);
        var k = TextScale;
        var tagline = gameLogo.Find("Tagline");
        if (tagline?.GetComponent<Text>() is { } taglineText)
        {
            taglineText.FontSize = Theme.SmallestTextSize * k;
            tagline.Size = new Vector2(1000 + 200 * (k - 1) / 0.5f, 70 * k);
            tagline.LocalPosition = new Vector3(0, -196 - 35 * (k - 1), 0);
        }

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
            // Larger buttons stand further apart, and the column rises as far as its bottom needs.
            float play = -130 - 130 * (k - 1), daily = 200 + 180 * (k - 1), first = 370 + 330 * (k - 1), pitch = 150 + 124 * (k - 1);
            var lowest = play - first - 3 * pitch - 62 * k;
            var rise = Math.Max(0, -1044 - lowest);
            gameLogo.LocalPosition = At(0, 236 + rise);
            playButton.LocalPosition = At(0, play + rise);
            // The daily under Play, its calendar on one side and the player's figures on the other.
            var beside = RoundBesideDaily(k);
            dailyButton.LocalPosition = At(0, play - daily + rise);
            calendarButton.LocalPosition = At(beside, play - daily + rise);
            statisticsButton.LocalPosition = At(-beside, play - daily + rise);
            inviteButton.LocalPosition = At(0, play - first + rise);
            rankingButton.LocalPosition = At(0, play - first - pitch + rise);
            ourGamesButton.LocalPosition = At(0, play - first - 2 * pitch + rise);
            randomButton.LocalPosition = At(0, play - first - 3 * pitch + rise);
        }
        else
        {
            // One row under Play of the buttons shown, closed up and centred.
            gameLogo.LocalPosition = At(0, 200);
            // Play's row: the player's figures, Play, the daily and its calendar, centred as one.
            var x = LandscapePlayX(k);
            playButton.LocalPosition = At(x, -190);
            dailyButton.LocalPosition = At(x + LandscapeDailyX(k), -190);
            calendarButton.LocalPosition = At(x + LandscapeDailyX(k) + LandscapeDailyHalf * k + 25 + RoundHalf, -190);
            statisticsButton.LocalPosition = At(x - PlayHalf * k - 45 - RoundHalf, -190);
            var row = new[] { inviteButton, rankingButton, randomButton, ourGamesButton }.Where(b => b.ActiveSelf).ToArray();
            // The row grows with the text as far as the window's width lets all of it show.
            var across = (row.Length - 1) * RowSpacing * wr + LandscapePillWidth * GlobalState.MinRatio;
            _rowK = across > 0 ? Math.Min(k, ScreenWidth * 0.96f / across) : k;
            for (var i = 0; i < row.Length; i++)
            {
                row[i].LocalPosition = At((i - (row.Length - 1) / 2f) * RowSpacing * _rowK, -440 - 60 * (_rowK - 1));
                row[i].LocalScale = ScaleOf(row[i]);
            }
        }
    }
}
