/*
 * Registers a builder for the house advertisement's object tree under the key the ad network uses.
 * Build makes the root with its cover, adds the HouseAdCard component, then creates the visible
 * parts and stores in that component's fields the ones it works with later. The name, pitch, tile
 * letters, countdown and status start as empty texts, and no part is hidden here. The get, close
 * and skip buttons are bound to methods of that same component, so it has to exist before they are
 * made.
 */
using System.Numerics;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Resources.Prefabs;

/// <summary>
/// The house advertisement: a dark cover over the whole window that takes every press, and on it
/// a sibling game's card. The card lays itself out for the window (see <see cref="HouseAdCard"/>).
/// </summary>
internal static class HouseAdPrefab
{
    private static readonly Vector2 CardSize = new(1000, 1320);
    private const float CardY = 60;

    /// <summary>
    /// GamePrefabs.RegisterAll does not include this template, so it needs its own call before the
    /// card is first asked for.
    /// </summary>
    public static void Register(TemplateRegistry templates) => templates.Register(HouseAdNetwork.CardTemplate, Build);

    private static GameObject Build(GameEngine engine)
    {
        var root = new GameObject(engine, HouseAdCard.CardName) { IsCover = true };
        var cover = root.AddComponent<Image>();
        cover.Color = Theme.AdCover;
        cover.RaycastTarget = true;
        var ad = root.AddComponent<HouseAdCard>();

        // The cover sits on the root and not in here, so moving or scaling Content leaves the
        // cover as it is.
        ad.content = new GameObject("Content", root) { Size = HouseAdCard.ContentSize };
        var card = new GameObject("Card", ad.content) { Size = CardSize, LocalPosition = new Vector3(0, CardY, 0) };
        Theme.Card(card, Theme.Surface, 64);
        var top = CardSize.Y / 2;

        // Offsets run from the parent's centre with y upwards. The tag spans x from -480 to 340,
        // which leaves 10 units before the corner disc's left edge at 350; a wider tag would run
        // under it.
        var tag = new GameObject("SponsorTag", card) { Size = new Vector2(820, 84), LocalPosition = new Vector3(-70, top - 100, 0) };
        Theme.Card(tag, Theme.AccentSoft, 42, shadow: false).RaycastTarget = false;
        Theme.Label(new GameObject("Label", tag) { Size = new Vector2(780, 84) }, "From the makers of " + Director.GameConfig.GameName, Theme.SmallestTextSize, Theme.AccentInkOnTint);

        // The game's picture: its initials as tiles on a coloured band, in the look of our own logo.
        ad.hero = new GameObject("Hero", card) { Size = new Vector2(880, 540), LocalPosition = new Vector3(0, top - 470, 0) };
        var band = Theme.Card(ad.hero, Theme.Teal, 48, shadow: false);
        band.RaycastTarget = false;
        ad.heroTiles = new GameObject[3];
        for (var i = 0; i < ad.heroTiles.Length; i++)
        {
            // Gives x of -220, 0 and 220, so tiles 190 wide stand 30 apart, and y of 18, -18 and
            // 18. The (i - 1) centres a row of exactly three; another count needs another offset.
            var tile = new GameObject("Tile" + i, ad.hero) { Size = new Vector2(190, 190), LocalPosition = new Vector3((i - 1) * 220, i % 2 == 0 ? 18 : -18, 0) };
            var face = Theme.Card(tile, Theme.Surface, Theme.TileRadius);
            face.GradientBottom = Theme.FaceBottom;
            face.RaycastTarget = false;
            Theme.Label(new GameObject("Letter", tile) { Size = tile.Size }, "", 120, Theme.Ink);
            ad.heroTiles[i] = tile;
        }

        ad.nameText = new GameObject("NameText", card) { Size = new Vector2(880, 130), LocalPosition = new Vector3(0, -190, 0) };
        Theme.Label(ad.nameText, "", 96, Theme.Ink);
        ad.pitchText = new GameObject("PitchText", card) { Size = new Vector2(900, 140), LocalPosition = new Vector3(0, -320, 0) };
        Theme.Label(ad.pitchText, "", Theme.SmallestTextSize, Theme.InkSoft, bold: false);

        ad.getItButton = ScreenPrefabs.PillButton(card, "GetItButton", HouseAdCard.GetItLabel, Theme.Teal, Theme.OnAccent, new Vector2(620, 150), ad.OnGetItButtonPressed);
        ad.getItButton.LocalPosition = new Vector3(0, -top + 190, 0);

        // The countdown and the close button share the card's top right corner.
        var corner = new Vector3(CardSize.X / 2 - 95, top - 100, 0);
        ad.countdownDisc = new GameObject("CountdownDisc", card) { Size = new Vector2(110, 110), LocalPosition = corner };
        var disc = ad.countdownDisc.AddComponent<Image>();
        disc.Shape = ShapeKind.Circle;
        disc.Color = Theme.Surface;
        disc.OutlineColor = Theme.SurfaceLine;
        disc.OutlineWidth = 6;
        disc.RaycastTarget = false;
        ad.countdownText = new GameObject("CountdownText", ad.countdownDisc) { Size = new Vector2(110, 110) };
        Theme.Label(ad.countdownText, "", 56, Theme.Ink);
        // Same diameter and centre as the countdown disc, so change both together.
        ad.closeButton = GamePrefabs.RoundButton(card, "CloseButton", 110, Icons.Close, Theme.CloseFace, Theme.InkSoft, ad.OnCloseButtonPressed);
        ad.closeButton.LocalPosition = corner;

        // The card's bottom edge measured in Content, not in the card: 60 - 660 = -600. The status
        // line then lands at -670 and the skip button at -785, both on the dark cover.
        var below = CardY - CardSize.Y / 2;
        ad.statusText = new GameObject("StatusText", ad.content) { Size = new Vector2(960, 70), LocalPosition = new Vector3(0, below - 70, 0) };
        Theme.Label(ad.statusText, "", Theme.SmallestTextSize, Theme.OnAccent);
        ad.skipButton = ScreenPrefabs.PillButton(ad.content, "SkipButton", "Skip, no coins", Theme.OnAccent.WithAlpha(0.12f), Theme.OnAccent, new Vector2(460, 104), ad.OnSkipButtonPressed);
        ad.skipButton.LocalPosition = new Vector3(0, below - 185, 0);
        // Relies on PillButton naming its text child "Label"; a rename there still compiles but
        // throws here on building.
        ad.skipButton.Find("Label")!.GetComponent<Text>()!.FontSize = Theme.SmallestTextSize;
        var skipFace = ad.skipButton.GetComponent<Image>()!;
        skipFace.ShadowColor = Color.Clear;
        skipFace.OutlineColor = Theme.OnAccent.WithAlpha(0.5f);
        skipFace.OutlineWidth = 4;
        return root;
    }
}
