namespace Quillora.Players;

/// <summary>The two ways to play. The numbers are what the profile, the server and analytics have always used.</summary>
public enum GameMode
{
    Arcade = 1,
    Random = 2,
}
