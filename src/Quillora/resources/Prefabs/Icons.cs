using System.Numerics;
using Quillora.Engine;

namespace Quillora.Resources.Prefabs;

/// <summary>Our icons, drawn from shapes on a 100-unit grid centred on the origin.</summary>
public static class Icons
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>A tick on a disc of the right letters' colour: a right letter, told by its shape as well as its colour.</summary>
    public static void Check(VectorIcon i) => Badge(i, Theme.LetterCorrect).Line(V(-12, 0), V(-3, -9), 7).Line(V(-3, -9), V(13, 9), 7);

    /// <summary>A cross on a disc of the wrong letters' colour: a wrong letter, told by its shape as well as its colour.</summary>
    public static void Cross(VectorIcon i) => Badge(i, Theme.LetterWrong).Line(V(-9, 9), V(9, -9), 7).Line(V(-9, -9), V(9, 9), 7);

    // A ring of the card's colour keeps the disc off the slot's frame it sits on.
    private static VectorIcon Badge(VectorIcon i, Color disc) => i.Circle(V(0, 0), 27, Theme.Surface).Circle(V(0, 0), 23, disc);

    /// <summary>A padlock on a disc of the greyed row's colour: a row that cannot be taken now.</summary>
    public static void Lock(VectorIcon i)
    {
        i.Circle(V(0, 0), 30, Theme.GreyedRow);
        i.Ring(V(0, 5), 10, 6, 0, 180).Line(V(-10, 5), V(-10, 0), 6).Line(V(10, 5), V(10, 0), 6);
        i.RoundedRect(V(0, -8), V(32, 24), 5);
    }

    public static VectorIcon Add(GameObject o, Color colour, Action<VectorIcon> draw)
    {
        var icon = o.AddComponent<VectorIcon>();
        icon.Color = colour;
        draw(icon);
        return icon;
    }

    /// <summary>Two arrows that cross: mix the tiles.</summary>
    public static void Shuffle(VectorIcon i)
    {
        i.Line(V(-34, -20), V(-12, -20), 8).Line(V(-12, -20), V(14, 20), 8).Line(V(14, 20), V(26, 20), 8)
         .Triangle(V(24, 32), V(24, 8), V(40, 20));
        i.Line(V(-34, 20), V(-12, 20), 8).Line(V(-12, 20), V(14, -20), 8).Line(V(14, -20), V(26, -20), 8)
         .Triangle(V(24, -8), V(24, -32), V(40, -20));
    }

    /// <summary>A bin: every letter goes at once. Backspace's key shape would say one letter.</summary>
    public static void Clear(VectorIcon i)
    {
        i.Line(V(-32, 24), V(32, 24), 7).Line(V(-10, 33), V(10, 33), 7).Line(V(-10, 33), V(-10, 24), 6).Line(V(10, 33), V(10, 24), 6)
         .Line(V(-24, 16), V(-19, -34), 7).Line(V(24, 16), V(19, -34), 7).Line(V(-19, -34), V(19, -34), 7)
         .Line(V(-8, 8), V(-7, -24), 5).Line(V(8, 8), V(7, -24), 5);
    }

    /// <summary>A light bulb.</summary>
    public static void Hint(VectorIcon i)
    {
        i.Circle(V(0, 10), 24).RoundedRect(V(0, -20), V(24, 12), 3).RoundedRect(V(0, -32), V(18, 8), 3);
    }

    /// <summary>Three joined dots.</summary>
    public static void Share(VectorIcon i)
    {
        i.Line(V(-20, 0), V(20, 22), 6).Line(V(-20, 0), V(20, -22), 6)
         .Circle(V(-20, 0), 12).Circle(V(20, 22), 12).Circle(V(20, -22), 12);
    }

    public static void Back(VectorIcon i) => i.Line(V(10, 26), V(-16, 0), 9).Line(V(-16, 0), V(10, -26), 9).Circle(V(-16, 0), 4.5f);

    /// <summary>Back, turned round: the next month.</summary>
    public static void Forward(VectorIcon i) => i.Line(V(-10, 26), V(16, 0), 9).Line(V(16, 0), V(-10, -26), 9).Circle(V(16, 0), 4.5f);

    /// <summary>A page of a wall calendar with its two rings and one day ticked.</summary>
    public static void Calendar(VectorIcon i)
    {
        i.Line(V(-30, 22), V(30, 22), 8).Line(V(-30, 22), V(-30, -30), 7).Line(V(30, 22), V(30, -30), 7).Line(V(-30, -30), V(30, -30), 7)
         .Line(V(-16, 36), V(-16, 22), 7).Line(V(16, 36), V(16, 22), 7)
         .Line(V(-14, -6), V(-3, -17), 7).Line(V(-3, -17), V(16, 6), 7);
    }

    public static void Menu(VectorIcon i) => i.Line(V(-26, 18), V(26, 18), 8).Line(V(-26, 0), V(26, 0), 8).Line(V(-26, -18), V(26, -18), 8);

    /// <summary>A cross: close.</summary>
    public static void Close(VectorIcon i) => i.Line(V(-20, 20), V(20, -20), 9).Line(V(-20, -20), V(20, 20), 9);

    /// <summary>A loudspeaker with two sound waves.</summary>
    public static void SoundOn(VectorIcon i)
    {
        Speaker(i);
        i.Ring(V(2, 0), 18, 6, -50, 50).Ring(V(2, 0), 32, 6, -50, 50);
    }

    /// <summary>A loudspeaker crossed out.</summary>
    public static void SoundOff(VectorIcon i)
    {
        Speaker(i);
        i.Line(V(14, 12), V(36, -12), 7).Line(V(14, -12), V(36, 12), 7);
    }

    private static void Speaker(VectorIcon i)
    {
        i.RoundedRect(V(-28, 0), V(18, 26), 3)
         .Triangle(V(-20, 13), V(-20, -13), V(2, 30)).Triangle(V(-20, -13), V(2, -30), V(2, 30));
    }

    /// <summary>A gold coin with a raised rim and a star.</summary>
    public static void Coin(VectorIcon i)
    {
        i.Circle(V(0, 0), 30, Theme.GoldDark).Circle(V(0, 2), 27, Theme.Gold).Ring(V(0, 2), 20, 3, 0, 360);
        Star(i, V(0, 2), 11, 5);
    }

    /// <summary>A heart.</summary>
    public static void Like(VectorIcon i) => i.Circle(V(-13, 8), 16).Circle(V(13, 8), 16).Triangle(V(-28, 2), V(0, -30), V(28, 2));

    /// <summary>A gift box for the free coins.</summary>
    public static void Gift(VectorIcon i)
    {
        i.RoundedRect(V(0, -10), V(56, 40), 4).RoundedRect(V(0, 16), V(64, 14), 4)
         .RoundedRect(V(0, -4), V(10, 54), 0, Theme.Accent).Circle(V(-9, 28), 8).Circle(V(9, 28), 8);
    }

    /// <summary>A pointing fingertip.</summary>
    /// <summary>A ring round the tile to press, and a hand above it pointing down at it.</summary>
    public static void Finger(VectorIcon i, bool fromBelow)
    {
        i.Ring(V(0, 0), 92, 10, tint: Theme.Accent);
        // Pointing at the ring from outside it, so the hand never hides the letter in it.
        var side = fromBelow ? -1 : 1;
        var parts = new (Vector2 Centre, Vector2 Size, float Radius)[]
        {
            (V(14, 128 * side), V(36, 62), 18),   // index finger, its tip on the ring
            (V(32, 178 * side), V(88, 60), 26),   // palm
            (V(58, 150 * side), V(30, 32), 14),   // folded fingers
            (V(-8, 172 * side), V(28, 44), 14),   // thumb
        };
        foreach (var (c, size, r) in parts) i.RoundedRect(c, size + V(10, 10), r + 5, Theme.HandLine);
        foreach (var (c, size, r) in parts) i.RoundedRect(c, size, r, Theme.Hand);
    }

    /// <summary>A play arrow.</summary>
    public static void Play(VectorIcon i) => i.Triangle(V(-18, 28), V(-18, -28), V(30, 0)).Circle(V(-14, 24), 5).Circle(V(-14, -24), 5).Circle(V(25, 0), 5);

    /// <summary>A die showing five: a level drawn at random. Its pips take the accent, so it reads on white.</summary>
    public static void Dice(VectorIcon i)
    {
        i.RoundedRect(V(0, 0), V(68, 68), 16);
        foreach (var p in new[] { V(-17, 17), V(17, 17), V(0, 0), V(-17, -17), V(17, -17) }) i.Circle(p, 7.5f, Theme.Accent);
    }

    /// <summary>Two people: the game's page where its players meet.</summary>
    public static void People(VectorIcon i) => People(i, Theme.Surface);

    /// <summary>The two people on a ground of another colour; the halo takes that colour.</summary>
    public static Action<VectorIcon> PeopleOn(Color ground) => i => People(i, ground);

    private static void People(VectorIcon i, Color ground)
    {
        i.Circle(V(18, 20), 12).RoundedRect(V(20, -10), V(40, 30), 14);
        // A halo of the ground's colour keeps the front figure apart from the one behind.
        i.Circle(V(-10, 14), 19, ground).RoundedRect(V(-10, -20), V(56, 40), 20, ground);
        i.Circle(V(-10, 14), 14).RoundedRect(V(-10, -20), V(46, 32), 16);
    }

    /// <summary>A star for rating the game.</summary>
    public static void RateStar(VectorIcon i) => Star(i, V(0, 2), 38, 16);

    /// <summary>Four tiles: our other games.</summary>
    public static void Games(VectorIcon i)
    {
        i.RoundedRect(V(-17, 17), V(30, 30), 8).RoundedRect(V(17, 17), V(30, 30), 8, Theme.Accent)
         .RoundedRect(V(-17, -17), V(30, 30), 8).RoundedRect(V(17, -17), V(30, 30), 8);
    }

    /// <summary>Three bars on a base line: the player's statistics.</summary>
    public static void Chart(VectorIcon i)
    {
        i.RoundedRect(V(-22, -8), V(16, 36), 4).RoundedRect(V(0, 2), V(16, 56), 4, Theme.Accent)
         .RoundedRect(V(22, -4), V(16, 44), 4).RoundedRect(V(0, -30), V(64, 7), 3);
    }

        /// <summary>An open eye: see one letter of the answer.</summary>
    public static void Eye(VectorIcon i)
    {
        i.Ring(V(0, -26), 50, 7, 32, 148).Ring(V(0, 26), 50, 7, 212, 328)
         .Circle(V(0, 0), 15).Circle(V(5, 5), 5, Theme.OnAccent.WithAlpha(0.7f));
    }

    /// <summary>A round bomb with a lit fuse: away go the decoy tiles.</summary>
    public static void Bomb(VectorIcon i)
    {
        i.Circle(V(-6, -8), 27).RoundedRect(V(12, 14), V(18, 14), 3)
         .Line(V(16, 20), V(26, 30), 6);
        Star(i, V(31, 35), 11, 4.5f);
        i.Circle(V(-15, 1), 6, Theme.OnAccent.WithAlpha(0.45f));
    }

    /// <summary>Fast forward to a bar: past this level.</summary>
    public static void Skip(VectorIcon i)
    {
        i.Triangle(V(-36, 24), V(-36, -24), V(-6, 0)).Triangle(V(-8, 24), V(-8, -24), V(22, 0))
         .RoundedRect(V(30, 0), V(9, 48), 3);
    }

    /// <summary>A column of three slots with the top one lit.</summary>
    public static void FirstSlot(VectorIcon i) => SlotColumn(i, 0);

    /// <summary>A column of three slots with the second one lit.</summary>
    public static void SecondSlot(VectorIcon i) => SlotColumn(i, 1);

    private static void SlotColumn(VectorIcon i, int lit)
    {
        var dim = Theme.OnAccent.WithAlpha(0.4f);
        for (var k = 0; k < 3; k++)
        {
            var c = V(0, 26 - 26 * k);
            if (k == lit) i.RoundedRect(c, V(44, 22), 6);
            else i.RoundedRect(c, V(34, 16), 5, dim);
        }
    }

    public static void Star(VectorIcon i, Vector2 c, float outer, float inner)
    {
        for (var k = 0; k < 5; k++)
        {
            var a0 = MathF.PI / 2 + k * 2 * MathF.PI / 5;
            var a1 = a0 + MathF.PI / 5;
            var a2 = a0 - MathF.PI / 5;
            var tip = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * outer;
            var l = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * inner;
            var r = c + new Vector2(MathF.Cos(a2), MathF.Sin(a2)) * inner;
            i.Triangle(tip, l, r).Triangle(c, r, l);
        }
    }
}
