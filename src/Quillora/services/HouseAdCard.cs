using System.Globalization;
using System.Numerics;
using Quillora.Director;
using Quillora.Engine;
using Quillora.Players;
using Quillora.Resources;

namespace Quillora.Services;

/// <summary>
/// A house advertisement on screen: a sibling game's card over the whole window, a countdown and
/// then a close button. A rewarded card can be skipped early, which earns nothing.
/// </summary>
public sealed class HouseAdCard : GameBehaviour
{
    public const string CardName = "HouseAdCard";
    public const string GetItLabel = "Get it";

    // Design size of everything the card shows, in units of the reference screen.
    public static readonly Vector2 ContentSize = new(1000, 1580);

    /// <summary>The pitch wraps at about this many characters, which fit the card at the smallest text size.</summary>
    public const int PitchLineChars = 30;
    public const float ContentCentreY = -60;

    public GameObject content = null!;
    public GameObject hero = null!;
    public GameObject[] heroTiles = Array.Empty<GameObject>();
    public GameObject nameText = null!;
    public GameObject pitchText = null!;
    public GameObject getItButton = null!;
    public GameObject countdownDisc = null!;
    public GameObject countdownText = null!;
    public GameObject closeButton = null!;
    public GameObject skipButton = null!;
    public GameObject statusText = null!;

    public string storeId = "";
    public bool rewarded;
    public float remaining;

    private Action<ShowResult>? _onClosed;
    private bool _closed;
    private int _shownSeconds = -1;
    private int _laidOutWidth = -1, _laidOutHeight = -1;

    private static Color[] HeroColours => [ Resources.Theme.Teal, Resources.Theme.Accent, Resources.Theme.LetterWrong, Resources.Theme.GoldDark ];

    /// <summary>The card the desktop network has on screen, or null.</summary>
    public static HouseAdCard? Showing(GameEngine engine) =>
        engine.Platform.FirstAdNetwork is HouseAdNetwork { Card: { } card } && card.GameObject.IsAlive ? card : null;

    /// <summary>True once the countdown has run out and the close button is shown.</summary>
    public bool CanClose => remaining <= 0;

    public void Begin(string inStoreId, bool isRewarded, float seconds, Action<ShowResult> onClosed)
    {
        storeId = inStoreId;
        rewarded = isRewarded;
        remaining = seconds;
        _onClosed = onClosed;

        var game = GameConfig.FindOurGame(storeId);
        var name = game is { Name.Length: > 0 } ? game.Name : FallbackName(storeId);
        var pitch = game is { Pitch.Length: > 0 } ? game.Pitch : "Another word game from the makers of " + GameConfig.GameName + ".";
        nameText.GetComponent<Text>()!.Content = name;
        // Two short lines read at a size one long line could not have.
        pitchText.GetComponent<Text>()!.Content = string.Join("\n", Gameplay.WordDefinitionPanel.Wrap(pitch, PitchLineChars, 2));
        var colour = HeroColours[(int)((uint)StableHash(storeId) % HeroColours.Length)];
        hero.GetComponent<Image>()!.Color = colour;

        var letters = Initials(name, heroTiles.Length);
        for (var i = 0; i < heroTiles.Length; i++)
        {
            var tile = heroTiles[i];
            tile.SetActive(i < letters.Length);
            if (i >= letters.Length) continue;
            var letter = tile.GetComponentInChildren<Text>()!;
            letter.Content = letters[i].ToString();
            // The first letter takes the band's colour, as our logo's first tile stands out.
            letter.Color = i == 0 ? colour : Resources.Theme.Ink;
        }
        // The tiles that show stay centred on the band.
        const float pitchX = 220;
        for (var i = 0; i < letters.Length; i++)
        {
            var p = heroTiles[i].LocalPosition;
            heroTiles[i].LocalPosition = new Vector3((i - (letters.Length - 1) / 2f) * pitchX, p.Y, p.Z);
        }

        skipButton.SetActive(rewarded);
        closeButton.SetActive(false);
        countdownDisc.SetActive(true);
        ShowCountdown();
        GameObject.MoveToLast();
        LayOut();
        AppDirector.PlaySfx(Engine, Sound.DialogIn, 1);
    }

    protected override void Update(float deltaTime)
    {
        if (_closed) return;
        // Above anything that opens while the card is up, dialogs and the top bar included.
        var siblings = GameObject.Parent?.Children;
        if (siblings != null && siblings[^1] != GameObject) GameObject.MoveToLast();
        if (Engine.ScreenWidth != _laidOutWidth || Engine.ScreenHeight != _laidOutHeight) LayOut();
        if (remaining <= 0) return;
        remaining -= deltaTime;
        ShowCountdown();
        // Woken when the shown second changes, and when the count ends.
        var toNextSecond = remaining - MathF.Floor(remaining);
        if (remaining > 0) Engine.WakeIn(toNextSecond > 0 ? toNextSecond : 1);
    }

    private void ShowCountdown()
    {
        var seconds = remaining <= 0 ? 0 : (int)MathF.Ceiling(remaining);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        var coins = Player.FreeCoinsReward.ToString(CultureInfo.InvariantCulture);
        var status = statusText.GetComponent<Text>()!;
        if (seconds > 0)
        {
            countdownText.GetComponent<Text>()!.Content = seconds.ToString(CultureInfo.InvariantCulture);
            status.Content = rewarded ? coins + " coins in " + seconds.ToString(CultureInfo.InvariantCulture) + " s" : "";
            return;
        }
        countdownDisc.SetActive(false);
        skipButton.SetActive(false);
        closeButton.SetActive(true);
        status.Content = rewarded ? coins + " coins earned: close to collect them" : "";
    }

    private void LayOut()
    {
        int w = Engine.ScreenWidth, h = Engine.ScreenHeight;
        _laidOutWidth = w;
        _laidOutHeight = h;
        GameObject.Size = new Vector2(w, h);
        GameObject.LocalPosition = new Vector3(0, 0, 1);
        var k = MathF.Min(w * 0.92f / ContentSize.X, h * 0.94f / ContentSize.Y);
        content.LocalScale = new Vector3(k, k, 1);
        content.LocalPosition = new Vector3(0, -ContentCentreY * k, 0);
    }

    public void OnCloseButtonPressed()
    {
        if (!CanClose) return;
        Close(ShowResult.Finished);
    }

    public void OnSkipButtonPressed()
    {
        if (CanClose)
        {
            Close(ShowResult.Finished);
            return;
        }
        Close(ShowResult.Skipped);
    }

    public void OnGetItButtonPressed()
    {
        AppDirector.PlaySfx(Engine, Sound.Place, 1);
        Platform.System.OpenUrl(AppDirector.StoreLink(storeId));
    }

    /// <summary>Escape closes the card only once its close button shows; the countdown cannot be escaped.</summary>
    public void OnEscapeKey()
    {
        if (CanClose) Close(ShowResult.Finished);
    }

    private void Close(ShowResult result)
    {
        if (_closed) return;
        _closed = true;
        AppDirector.PlaySfx(Engine, Sound.DialogOut, 1);
        // Hidden now, so whatever the result opens (the gift dialog) is not behind a dying card.
        GameObject.SetActive(false);
        GameObject.Destroy();
        var onClosed = _onClosed;
        _onClosed = null;
        onClosed?.Invoke(result);
    }

    /// <summary>The first letter of each word, upper case, at most <paramref name="max"/>: "Word Garden" gives "WG".</summary>
    internal static string Initials(string name, int max) =>
        new(name.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(w => w.FirstOrDefault(char.IsLetter))
            .Where(c => c != default)
            .Select(char.ToUpperInvariant)
            .Take(max).ToArray());

    /// <summary>"com.example.wordgarden.amazon" reads "Wordgarden": the last part of the id that is not the store's.</summary>
    internal static string FallbackName(string id)
    {
        var parts = id.Split('.', StringSplitOptions.RemoveEmptyEntries);
        var part = parts.LastOrDefault(p => p != "amazon") ?? id;
        return part.Length == 0 ? GameConfig.GameName : char.ToUpperInvariant(part[0]) + part[1..];
    }

    // string.GetHashCode changes from run to run; the band colour of a game should not.
    private static int StableHash(string s)
    {
        var h = 17;
        foreach (var c in s) h = unchecked(h * 31 + c);
        return h;
    }
}
