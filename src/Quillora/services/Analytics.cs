using Quillora.Engine;
using Quillora.Gameplay;
using Quillora.Players;

namespace Quillora.Services;

/// <summary>The parameter sets the game's analytics events share. Callers test <c>Platform.Analytics.IsEnabled</c> first.</summary>
public static class Analytics
{
    /// <summary>Level, reveals, remove-letters and gold from the player's Arcade progress.</summary>
    public static EventParameter[] ArcadeCommon(Player p, params EventParameter[] extra) => Join(new[]
    {
        EventParameter.Of("currentLevel", p.currentArcadeLevel),
        EventParameter.Of("currentReveal", p.currentArcadeRevealCount),
        EventParameter.Of("currentBomb", p.currentArcadeBombCount),
        EventParameter.Of("remainingGold", p.gold),
    }, extra);

    /// <summary>The same set from the level on the gameplay screen, whichever mode it is.</summary>
    public static EventParameter[] ScreenCommon(GamePlayScene s, Player? p, params EventParameter[] extra) => Join(new[]
    {
        EventParameter.Of("currentLevel", s.currentLevel),
        EventParameter.Of("currentReveal", s.currentRevealCount),
        EventParameter.Of("currentBomb", s.currentBombCount),
        EventParameter.Of("remainingGold", p?.gold ?? 0),
    }, extra);

    private static EventParameter[] Join(EventParameter[] common, EventParameter[] extra) =>
        extra.Length == 0 ? common : common.Concat(extra).ToArray();
}
