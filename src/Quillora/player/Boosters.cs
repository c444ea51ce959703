namespace Quillora.Players;

/// <summary>The boosters, numbered as the dialog's rows, the server and the analytics have always numbered them.</summary>
public enum BoosterKind
{
    RevealLetter = 1,
    RemoveLetters = 2,
    SkipTheLevel = 3,
    ShowPicture1 = 4,
    ShowPicture2 = 5,
}

/// <summary>
/// What each booster costs and how much gold it asks the player to hold: the one table the local
/// economy, the server replies and the boosters dialog's price tags read.
/// </summary>
public static class Boosters
{
    /// <summary>A revealed slot costs this, whether bought as a letter or as one of the two pictures.</summary>
    public const int SubLevelPrice = 60;

    public static int PriceOf(BoosterKind boosterType) => boosterType switch
    {
        BoosterKind.RevealLetter => SubLevelPrice,
        BoosterKind.RemoveLetters => 80,
        BoosterKind.SkipTheLevel => 200,
        BoosterKind.ShowPicture1 or BoosterKind.ShowPicture2 => SubLevelPrice,
        _ => 0,
    };

    /// <summary>The gold a purchase needs: the price, except the pictures, which ask for 120 though they cost 60.</summary>
    public static int GateOf(BoosterKind boosterType) => boosterType is BoosterKind.ShowPicture1 or BoosterKind.ShowPicture2 ? 120 : PriceOf(boosterType);

    public static bool IsKnown(BoosterKind boosterType) => boosterType is >= BoosterKind.RevealLetter and <= BoosterKind.ShowPicture2;

    public static bool Affordable(int gold, BoosterKind boosterType) => IsKnown(boosterType) && gold >= GateOf(boosterType);
}
