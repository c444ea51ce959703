namespace Quillora.Players;

/// <summary>
/// What each booster costs and how much gold it asks the player to hold: the one table the local
/// economy, the server replies and the boosters dialog's price tags read.
/// </summary>
public static class Boosters
{
    public const int RevealLetter = 1;
    public const int RemoveLetters = 2;
    public const int SkipTheLevel = 3;
    public const int ShowPicture1 = 4;
    public const int ShowPicture2 = 5;

    /// <summary>A revealed slot costs this, whether bought as a letter or as one of the two pictures.</summary>
    public const int SubLevelPrice = 60;

    public static int PriceOf(int boosterType) => boosterType switch
    {
        RevealLetter => SubLevelPrice,
        RemoveLetters => 80,
        SkipTheLevel => 200,
        ShowPicture1 or ShowPicture2 => SubLevelPrice,
        _ => 0,
    };

    /// <summary>The gold a purchase needs: the price, except the pictures, which ask for 120 though they cost 60.</summary>
    public static int GateOf(int boosterType) => boosterType is ShowPicture1 or ShowPicture2 ? 120 : PriceOf(boosterType);

    public static bool IsKnown(int boosterType) => boosterType is >= RevealLetter and <= ShowPicture2;

    public static bool Affordable(int gold, int boosterType) => IsKnown(boosterType) && gold >= GateOf(boosterType);
}
