using System.Numerics;
using Quillora.Director;
using Quillora.Engine;
using Quillora.Players;
using Quillora.Services;
using Quillora.Resources;

namespace Quillora.Screens;

/// <summary>The home screen: the logo, Arcade and Random play, and the links out of the game.</summary>
public sealed class MainMenuScene : BasicUI, IWired
{
    public const string TweenName = "main-menu-tween";
    /// <summary>Random play opens once the player is past this Arcade level.</summary>
    public const int RandomUnlockLevel = 10;
    private const float PopDuration = 0.4f;
    private const float PopStep = 0.1f;
    /// <summary>Landscape: the distance between the centres of the buttons under Play.</summary>
    private const float RowSpacing = 460;

    public GameObject background = null!;
    public GameObject gameLogo = null!;
    public GameObject playButton = null!;
    public GameObject rankingButton = null!;
    public GameObject inviteButton = null!;
    public GameObject randomButton = null!;
    public GameObject ourGamesButton = null!;
    public bool needRanking = true;

    /// <summary>The game's collaborators, given by the director that makes this.</summary>
    public GameWiring? Wiring { get; set; }
    private AppDirector? Director => Wiring?.Director;
    private Player? Player => Wiring?.Player;

    protected override void Start()
    {
        rankingButton.SetActive(needRanking && GameConfig.HasStorePage);
        SetLabels();
    }

    private void SetLabels()
    {
        SetLabel(rankingButton, "Rate");
        SetLabel(inviteButton, "Page");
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
        Pop(playButton, d);
        d += PopStep;
        Pop(inviteButton, d);
        foreach (var b in new[] { rankingButton, ourGamesButton, randomButton })
        {
            if (!b.ActiveSelf) continue;
            d += PopStep;
            Pop(b, d);
        }
    }

    private GameObject[] Buttons => new[] { playButton, rankingButton, inviteButton, randomButton, ourGamesButton };

    private Vector3 FinalScale => new(GlobalState.MinRatio, GlobalState.MinRatio, 1);

    /// <summary>The player's text size: the buttons grow with their labels; the logo is a picture of tiles and keeps its size.</summary>
    private float TextScale => Wiring?.Display.TextScale ?? 1;

    private Vector3 ButtonScale => new(GlobalState.MinRatio * TextScale, GlobalState.MinRatio * TextScale, 1);

    private void Pop(GameObject o, float delay) =>
        o.ScaleTo(o == gameLogo ? FinalScale : ButtonScale, PopDuration).Delay(delay).SetEase(Ease.OutBack).Named(TweenName);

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
        foreach (var b in Buttons) b.LocalScale = ButtonScale;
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

        float wr = GlobalState.WidthRatio, hr = GlobalState.HeightRatio;
        Vector3 At(float dx, float dy) => new(dx * wr, dy * hr, 1);
        if (GlobalState.IsVertical)
        {
            // Larger buttons stand further apart, and the column rises as far as its bottom needs.
            float play = -130 - 130 * (k - 1), first = 220 + 148 * (k - 1), pitch = 150 + 124 * (k - 1);
            var lowest = play - first - 3 * pitch - 62 * k;
            var rise = Math.Max(0, -1044 - lowest);
            gameLogo.LocalPosition = At(0, 236 + rise);
            playButton.LocalPosition = At(0, play + rise);
            inviteButton.LocalPosition = At(0, play - first + rise);
            rankingButton.LocalPosition = At(0, play - first - pitch + rise);
            ourGamesButton.LocalPosition = At(0, play - first - 2 * pitch + rise);
            randomButton.LocalPosition = At(0, play - first - 3 * pitch + rise);
        }
        else
        {
            // One row under Play of the buttons shown, closed up and centred.
            gameLogo.LocalPosition = At(0, 200);
            playButton.LocalPosition = At(0, -190);
            var row = new[] { inviteButton, rankingButton, randomButton, ourGamesButton }.Where(b => b.ActiveSelf).ToArray();
            for (var i = 0; i < row.Length; i++)
                row[i].LocalPosition = At((i - (row.Length - 1) / 2f) * RowSpacing * k, -440 - 60 * (k - 1));
        }
    }
}
