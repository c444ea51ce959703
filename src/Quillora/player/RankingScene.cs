using Quillora.Engine;
using Quillora.Screens;

namespace Quillora.Players;

/// <summary>The friends leaderboard. No game-server exchange runs in this build, so it has no rows.</summary>
public sealed class RankingScene : BasicUI
{
    public GameObject background = null!;

    public void UpdateStates() { }

    public override void UpdateSize() => background.Size = new System.Numerics.Vector2(ScreenWidth, ScreenHeight);
}
