using Quillora.Director;
using Quillora.Engine;

namespace Quillora.Services;

/// <summary>
/// The desktop's own advertising network: cards for our sibling games, drawn by the game over
/// everything. It plays the part of a real network, so the helper's ready rules hold: a card takes
/// a moment to load, one shows at a time, and the next loads only after it closes. Time is the
/// engine's frame time, so headless runs are deterministic.
/// </summary>
public sealed class HouseAdNetwork : IFirstAdNetwork
{
    public const string CardTemplate = "Prefabs/HouseAdCard";
    public const float LoadSeconds = 1f;
    public const float RewardedSeconds = 5f;
    public const float InterstitialSeconds = 2f;

    private readonly GameEngine _engine;
    private double _loadStartedAt;

    public HouseAdNetwork(GameEngine engine)
    {
        _engine = engine;
        _loadStartedAt = engine.Time.Elapsed;
    }

    /// <summary>The card on screen, or null.</summary>
    public HouseAdCard? Card { get; private set; }

    public bool IsSupported => GameConfig.Of(_engine).HouseAds;

    public bool IsLoaded => _engine.Time.Elapsed - _loadStartedAt >= LoadSeconds;

    public bool IsReady(string? placementId = null)
    {
        if (!GameConfig.Of(_engine).HouseAds || Card != null || !IsLoaded) return false;
        var placementOffered = placementId == null ? GameConfig.Of(_engine).HouseInterstitials : placementId == AdsHelper.RewardedPlacement;
        return placementOffered && Director is { ourGameIds.Count: > 0 };
    }

    public void Show(string? placementId = null, Action<ShowResult>? resultCallback = null)
    {
        if (!IsReady(placementId))
        {
            _engine.Platform.Log.Log($"House advertisement \"{placementId ?? "default"}\" asked for while not ready; nothing is shown.");
            resultCallback?.Invoke(ShowResult.Failed);
            return;
        }
        var director = Director!;
        var storeId = director.ourGameIds[_engine.Platform.Random.Next(0, director.ourGameIds.Count)];
        var rewarded = placementId != null;
        var card = _engine.Templates.Instantiate<HouseAdCard>(CardTemplate, director.GameObject);
        Card = card;
        card.Begin(storeId, rewarded, rewarded ? RewardedSeconds : InterstitialSeconds, result =>
        {
            Card = null;
            _loadStartedAt = _engine.Time.Elapsed;
            resultCallback?.Invoke(result);
        });
    }

    /// <summary>Where a card goes on screen; given where the game is composed.</summary>
    public AppDirector? Director { get; set; }
}
