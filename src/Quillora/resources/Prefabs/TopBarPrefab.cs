using System.Numerics;
using Quillora.Engine;
using Quillora.Screens;

namespace Quillora.Resources.Prefabs;

/// <summary>The top bar and the coin that flies into its counter.</summary>
internal static class TopBarPrefab
{
    public const float ButtonDiameter = 100;
    public static readonly Vector2 CounterSize = new(240, 86);

    public static GameObject Build(GameEngine engine)
    {
        var root = new GameObject(engine, "TopBar") { Pivot = new Vector2(0, 1) };
        var bar = root.AddComponent<TopBar>();

        // A soft translucent strip, fading out towards the screen below; presses go through it.
        var strip = root.AddComponent<Image>();
        strip.Color = Theme.TopStrip;
        strip.GradientBottom = Theme.TopStripBottom;
        strip.RaycastTarget = false;

        bar.menuButton = GamePrefabs.RoundButton(root, "MenuButton", ButtonDiameter, Icons.Menu, Theme.Surface, Theme.Ink, bar.OnMenuButtonPressed);
        bar.backButton = GamePrefabs.RoundButton(root, "BackButton", ButtonDiameter, Icons.Back, Theme.Surface, Theme.Ink, bar.OnBackButtonPressed);
        GamePlayScreen.SetTooltip(bar.backButton, "Back (Esc)");

        // The title starts just right of the back button and reads left to right.
        bar.gameNameText = new GameObject("GameNameText", root) { Size = new Vector2(560, 110), Pivot = new Vector2(0, 0.5f) };
        var title = Theme.Label(bar.gameNameText, "Level 1", 60, Theme.Ink, align: TextAlign.Left);
        title.RaycastTarget = true;
        // The title and the gold counter answer a press, but nothing a keyboard player needs: no ring stop.
        var titleButton = bar.gameNameText.AddComponent<Button>();
        titleButton.InFocusRing = false;
        titleButton.Clicked += bar.OnTitlePressed;

        // The congratulation word ends at the right edge, where the counter stands during play.
        bar.congratulationsText = new GameObject("CongratulationsText", root) { Size = new Vector2(640, 110), Pivot = new Vector2(1, 0.5f) };
        Theme.Label(bar.congratulationsText, "Congratulations!", 64, Theme.TealMark, align: TextAlign.Right);

        bar.coinButton = new GameObject("CoinButton", root) { Size = CounterSize };
        var pill = Theme.Card(bar.coinButton, Theme.Surface, CounterSize.Y / 2);
        pill.OutlineColor = Theme.SurfaceLine;
        pill.OutlineWidth = 3;
        var counter = bar.coinButton.AddComponent<Button>();
        counter.InFocusRing = false;
        counter.Clicked += bar.OnCoinButtonPressed;
        // The coin hangs over the pill's right end; the flight aims at 0.39 of the width right of centre.
        var coin = new GameObject("Coin", bar.coinButton)
        {
            LocalPosition = new Vector3(0.39f * CounterSize.X, 0, 0),
            LocalScale = new Vector3(1.35f, 1.35f, 1),
        };
        Icons.Add(coin, Theme.CoinStar, Icons.Coin);
        bar.coinText = new GameObject("CoinText", bar.coinButton)
        {
            Size = new Vector2(130, CounterSize.Y),
            LocalPosition = new Vector3(-32, 0, 0),
            LocalScale = new Vector3(1.25f, 1.25f, 1),
        };
        Theme.Label(bar.coinText, "0", 40, Theme.Ink);
        return root;
    }

    /// <summary>One flying coin: a single image, so fading it fades the whole coin.</summary>
    public static GameObject CoinSymbol(GameEngine engine)
    {
        var o = new GameObject(engine, "CoinSymbol") { Size = new Vector2(84, 84) };
        var img = o.AddComponent<Image>();
        img.Texture = CoinTexture.Value;
        img.RaycastTarget = false;
        return o;
    }

    // Painted once and shared: every coin of every flight draws the same pixels.
    private static readonly Lazy<TextureData> CoinTexture = new(() => PaintCoin(96));

    /// <summary>A gold coin with a darker rim, an inner ring and a star, antialiased by 4x4 samples.</summary>
    internal static TextureData PaintCoin(int size)
    {
        var rgba = new byte[size * size * 4];
        const int ss = 4;
        for (var py = 0; py < size; py++)
        for (var px = 0; px < size; px++)
        {
            float r = 0, g = 0, b = 0, a = 0;
            for (var sy = 0; sy < ss; sy++)
            for (var sx = 0; sx < ss; sx++)
            {
                // Unit coordinates, y up, coin of radius 1.
                var x = ((px + (sx + 0.5f) / ss) / size) * 2 - 1;
                var y = 1 - ((py + (sy + 0.5f) / ss) / size) * 2;
                if (CoinSample(x, y) is not { } c) continue;
                r += c.R; g += c.G; b += c.B; a += 1;
            }
            var i = (py * size + px) * 4;
            if (a == 0) continue;
            rgba[i] = (byte)(r / a);
            rgba[i + 1] = (byte)(g / a);
            rgba[i + 2] = (byte)(b / a);
            rgba[i + 3] = (byte)(255 * a / (ss * ss));
        }
        return new TextureData(size, size, rgba);
    }

    private static Color? CoinSample(float x, float y)
    {
        var d = MathF.Sqrt(x * x + y * y);
        if (d > 0.98f) return null;
        var face = new Vector2(x, y - 0.06f).Length();
        // The coin is painted once into a texture: it keeps its daylight gold in either theme.
        var coin = Palette.Light;
        if (face > 0.88f) return coin[Tone.GoldDark];
        if (MathF.Abs(face - 0.66f) < 0.06f) return coin[Tone.GoldDark];
        if (InStar(x, y - 0.06f, 0.38f, 0.17f)) return coin[Tone.CoinStar];
        return coin[Tone.Gold];
    }

    // A five-pointed star as a polar outline: between two tips the edge runs straight to the inner corner.
    private static bool InStar(float x, float y, float outer, float inner)
    {
        var d = MathF.Sqrt(x * x + y * y);
        if (d > outer) return false;
        if (d < inner) return true;
        var step = MathF.PI / 5;
        var a = MathF.Atan2(y, x) - MathF.PI / 2;
        a = ((a % (2 * step)) + 2 * step) % (2 * step);
        var (a0, r0, a1, r1) = a < step ? (0f, outer, step, inner) : (step, inner, 2 * step, outer);
        var p0 = new Vector2(MathF.Cos(a0) * r0, MathF.Sin(a0) * r0);
        var p1 = new Vector2(MathF.Cos(a1) * r1, MathF.Sin(a1) * r1);
        var p = new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d);
        // Inside when the point lies on the centre's side of the edge p0-p1.
        var edge = p1 - p0;
        var cross = edge.X * (p.Y - p0.Y) - edge.Y * (p.X - p0.X);
        var crossCentre = edge.X * -p0.Y - edge.Y * -p0.X;
        return MathF.Sign(cross) == MathF.Sign(crossCentre);
    }
}
