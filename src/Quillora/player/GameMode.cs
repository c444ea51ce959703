namespace Quillora.Players;

/// <summary>The ways to play. The numbers are what the profile, the server and analytics have always used; the daily is new and only local.</summary>
public enum GameMode
{
    Arcade = 1,
    Random = 2,
    Daily = 3,
}
