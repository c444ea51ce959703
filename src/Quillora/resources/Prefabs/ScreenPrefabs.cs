/*
 * Builds the object trees of the main menu, the loading overlay and the ranking screen, plus the
 * single row that the ranking list repeats. RegisterAll hands one builder for each to the template
 * registry, and each builder makes a fresh root for the engine it is given. A builder adds the
 * screen's component to the root first, then stores the children in its fields and binds the
 * buttons to its handlers. Siblings made later draw over earlier ones, so the order of creation is
 * part of the layout. Parts directly under the three screen roots get sizes or pivots here but
 * mostly no position, so placing them is left to other code.
 */
using System.Numerics;
using Quillora.Engine;
using Quillora.Players;
using Quillora.Screens;

namespace Quillora.Resources.Prefabs;

/// <summary>The main menu, the loading overlay, the dialog cover and the ranking screen.</summary>
internal static class ScreenPrefabs
{
    /// <summary>
    /// Passes the methods themselves, so registering builds no objects. The keys must match what
    /// callers ask the registry for.
    /// </summary>
    public static void RegisterAll(TemplateRegistry templates)
    {
        templates.Register("Prefabs/MainMenuScene", MainMenu);
        templates.Register("Prefabs/LoadingScene", Loading);
        templates.Register("Prefabs/RankingScene", Ranking);
        // The row's key comes from a constant on RankingScene, while the screens' keys are written
        // out here; changing that constant needs no edit in this method.
        templates.Register(RankingScene.RecordTemplate, RankingRow);
    }

    /// <summary>
    /// Call this before adding the other children, as the menu and the ranking do, or the backdrop
    /// covers them. It sets no Size, so the object has to be sized elsewhere to fill the screen.
    /// </summary>
    private static GameObject FullBackground(GameObject root)
    {
        var bg = new GameObject("Background", root);
        Theme.Backdrop(bg);
        return bg;
    }

    /// <summary>
    /// The corner radius is half the height, which makes both ends half circles. The label's box is
    /// the whole pill, so the text centres on the button. The returned object carries the Button;
    /// its text sits on the child "Label".
    /// </summary>
    internal static GameObject PillButton(GameObject parent, string name, string label, Color face, Color ink, Vector2 size, Action onClick)
    {
        var o = new GameObject(name, parent) { Size = size };
        Theme.Card(o, face, size.Y / 2);
        Theme.Label(new GameObject("Label", o) { Size = size }, label, Theme.TitleSize, ink);
        o.AddComponent<Button>().Clicked += onClick;
        return o;
    }

    /// <summary>A pill with an icon at its left end; the label sits in the child "Label".</summary>
    internal static GameObject IconPillButton(GameObject parent, string name, string label, Action<VectorIcon> icon,
        Color face, Color ink, Color iconInk, Color badge, Vector2 size, float labelSize, Action onClick)
    {
        var o = new GameObject(name, parent) { Size = size };
        Theme.Card(o, face, size.Y / 2);
        var iconSize = size.Y * 0.58f;
        // This is the centre of the pill's round left end, so badge and icon sit concentric with
        // the curve. For a 540 x 124 pill it is -270 + 62 = -208, with a badge about 94 across and
        // the icon scaled to 0.72.
        var iconX = -size.X / 2 + size.Y * 0.5f;
        var disc = new GameObject("Badge", o) { Size = new Vector2(size.Y * 0.76f, size.Y * 0.76f), LocalPosition = new Vector3(iconX, 0, 0) };
        var discImage = disc.AddComponent<Image>();
        discImage.Shape = ShapeKind.Circle;
        discImage.Color = badge;
        discImage.RaycastTarget = false;
        var glyph = new GameObject("Icon", o)
        {
            LocalPosition = new Vector3(iconX, 0, 0),
            LocalScale = new Vector3(iconSize / 100f, iconSize / 100f, 1),
        };
        Icons.Add(glyph, iconInk, icon);
        // The label centres in what the icon leaves free.
        var left = iconX + size.Y * 0.38f;
        // The label's left limit is the badge's right edge, since 0.38 is half of the badge's
        // 0.76. For 540 x 124 the limits are -160.9 and 232.8, giving a box 393.7 wide centred at
        // 36, right of the pill's middle. A much narrower pill would bring the two limits together
        // and leave no room for text.
        var right = size.X / 2 - size.Y * 0.3f;
        Theme.Label(new GameObject("Label", o)
        {
            Size = new Vector2(right - left, size.Y),
            LocalPosition = new Vector3((left + right) / 2, 0, 0),
        }, label, labelSize, ink);
        o.AddComponent<Button>().Clicked += onClick;
        return o;
    }

    /// <summary>The word QUILLORA in letter tiles, shared by the menu and the loading overlay.</summary>
    private static GameObject GameLogo(GameObject parent)
    {
        const string name = "QUILLORA";
        const float tile = 124, pitch = 136;
        // Eight letters at a pitch of 136 give a width of 1088. Tile centres run from -476 to 476,
        // because the offset counts from the middle index 3.5, and neighbouring tiles stand 12
        // apart. Even tiles sit 14 up and odd ones 14 down.
        var logo = new GameObject("GameLogo", parent) { Size = new Vector2(pitch * name.Length, 300) };
        for (var i = 0; i < name.Length; i++)
        {
            // The first letter alone takes the accent face, edge and ink; the three choices below
            // must switch together to stay legible.
            var accent = i == 0;
            var o = new GameObject("LogoTile" + i, logo)
            {
                Size = new Vector2(tile, tile),
                LocalPosition = new Vector3((i - (name.Length - 1) / 2f) * pitch, i % 2 == 0 ? 14 : -14, 0),
            };
            var face = Theme.Card(o, accent ? Theme.Accent : Theme.Surface, Theme.TileRadius);
            face.GradientBottom = accent ? Theme.AccentFaceBottom : Theme.FaceBottom;
            face.OutlineColor = accent ? Theme.AccentFaceLine : Theme.FaceLine;
            face.OutlineWidth = 3;
            face.RaycastTarget = false;
            Theme.Label(new GameObject("Letter", o) { Size = o.Size }, name[i].ToString(), 86, accent ? Theme.OnAccent : Theme.Ink);
        }
        // A quiet line under the tiles, like the slot column the player fills.
        var rule = new GameObject("Rule", logo) { Size = new Vector2(360, 10), LocalPosition = new Vector3(0, -128, 0) };
        Theme.Card(rule, Theme.Teal.WithAlpha(0.35f), 5, shadow: false).RaycastTarget = false;
        Theme.Label(new GameObject("Tagline", logo) { Size = new Vector2(1000, 70), LocalPosition = new Vector3(0, -196, 0) },
            "Fill the gaps, find the word", Theme.SmallestTextSize, Theme.InkSoft, bold: false);
        return logo;
    }

    private static GameObject MainMenu(GameEngine engine)
    {
        var root = new GameObject(engine, "MainMenuScene");
        // Added before the buttons because their handlers are methods of this instance.
        var menu = root.AddComponent<MainMenuScene>();
        menu.background = FullBackground(root);
        menu.gameLogo = GameLogo(root);

        // Portrait stacks the buttons in a column; landscape sets three side by side, so they are narrower.
        var portrait = GlobalState.Of(engine).IsVertical;
        // Orientation is read once, while the tree is built; nothing here resizes the buttons
        // afterwards. At 420 wide the label box shrinks to about 274 units, and Theme.Label's
        // ShrinkToFit takes care of longer words.
        var small = new Vector2(portrait ? 540 : 420, 124);
        const float smallLabel = Theme.SmallestTextSize;

        menu.playButton = IconPillButton(root, "PlayButton", "Play", Icons.Play, Theme.Teal, Theme.OnAccent, Theme.OnAccent, Theme.OnAccent.WithAlpha(0.22f),
            new Vector2(640, 172), Theme.TitleSize, menu.OnPlayButtonPressed);
        // Field, object name and handler say invite while the player reads "Page"; the next button
        // likewise pairs ranking with "Rate". Search by field or object name, not by the visible
        // text.
        menu.inviteButton = IconPillButton(root, "InviteButton", "Page", Icons.People, Theme.Surface, Theme.Ink, Theme.TealMark, Theme.IconBadge,
            small, smallLabel, menu.OnInviteButtonPressed);
        menu.rankingButton = IconPillButton(root, "RankingButton", "Rate", Icons.RateStar, Theme.Surface, Theme.Ink, Theme.GoldDark, Theme.IconBadge,
            small, smallLabel, menu.OnRankingButtonPressed);
        menu.ourGamesButton = IconPillButton(root, "OurGamesButton", "More games", Icons.Games, Theme.Surface, Theme.Ink, Theme.TealMark, Theme.IconBadge,
            small, smallLabel, menu.OnOurGamesButtonPressed);
        menu.randomButton = IconPillButton(root, "RandomButton", "Random", Icons.Dice, Theme.Accent, Theme.OnAccent, Theme.OnAccent, Theme.OnAccent.WithAlpha(0.25f),
            small, smallLabel, menu.OnRandomButtonPressed);
        menu.dailyButton = DailyButton(root, new Vector2(portrait ? 620 : 540, 160), menu.OnDailyButtonPressed);
        menu.calendarButton = GamePrefabs.RoundButton(root, "CalendarButton", 130, Icons.Calendar, Theme.Surface, Theme.Teal, menu.OnCalendarButtonPressed);
        menu.statisticsButton = GamePrefabs.RoundButton(root, "StatisticsButton", 130, Icons.Chart, Theme.Surface, Theme.Teal, menu.OnStatisticsButtonPressed);
        // Round buttons say what they are when pointed at.
        GamePlayScreen.SetTooltip(menu.calendarButton, "Daily calendar");
        GamePlayScreen.SetTooltip(menu.statisticsButton, "Statistics");
        return root;
    }

    /// <summary>The daily's pill: "Daily" over a line that tells today's state and the streak.</summary>
    private static GameObject DailyButton(GameObject parent, Vector2 size, Action onClick)
    {
        // Width follows the size passed in, but the two text offsets are fixed for a height of
        // 160: the boxes reach 72 up and 71 down of the 80 available. Another height needs new
        // offsets.
        var o = new GameObject("DailyButton", parent) { Size = size };
        var face = Theme.Card(o, Theme.Surface, size.Y / 2);
        face.OutlineColor = Theme.Accent;
        face.OutlineWidth = 6;
        Theme.Label(new GameObject("Label", o) { Size = new Vector2(size.X - 60, 80), LocalPosition = new Vector3(0, 32, 0) }, "Daily", 64, Theme.AccentInk);
        // Starts blank, as no daily state is read here; the text is set later on the child
        // "State".
        Theme.Label(new GameObject("State", o) { Size = new Vector2(size.X - 60, 70), LocalPosition = new Vector3(0, -36, 0) }, "", Theme.SmallestTextSize, Theme.InkSoft, bold: false);
        o.AddComponent<Button>().Clicked += onClick;
        return o;
    }

    private static GameObject Loading(GameEngine engine)
    {
        var root = new GameObject(engine, "LoadingScene");
        var loading = root.AddComponent<LoadingScene>();
        loading.loadingText = new GameObject("LoadingText", root) { Size = new Vector2(900, 120) };
        Theme.Label(loading.loadingText, "Loading...", 60, Theme.InkSoft);
        loading.skipHint = new GameObject("SkipHint", root) { Size = new Vector2(900, 80) };
        Theme.Label(loading.skipHint, LoadingScene.SkipHintText, Theme.SmallestTextSize, Theme.InkSoft);
        // The hint and the login button below are built inactive, so they stay hidden until other
        // code activates them.
        loading.skipHint.SetActive(false);
        // Takes every press while it shows.
        loading.background = new GameObject("Background", root);
        // The background is made after the two texts, so without this move it would draw over
        // them.
        loading.background.MoveToFirst();
        // Coloured here rather than through Theme.Backdrop, which turns RaycastTarget off and
        // would let presses reach what lies beneath.
        var img = loading.background.AddComponent<Image>();
        img.Color = Theme.BackgroundTop;
        img.GradientBottom = Theme.BackgroundBottom;
        loading.gameLogo = GameLogo(root);
        loading.loginButton = PillButton(root, "LoginButton", "Log in", Theme.Teal, Theme.OnAccent, new Vector2(520, 150), loading.OnLoginButtonPressed);
        loading.loginButton.SetActive(false);
        return root;
    }

    private static GameObject Ranking(GameEngine engine)
    {
        var root = new GameObject(engine, "RankingScene");
        var ranking = root.AddComponent<RankingScene>();
        ranking.background = FullBackground(root);

        // The rows hang from the top of the view; the bars, drawn after it, cover what runs past it.
        ranking.scrollView = new GameObject("ScrollView", root) { Size = new Vector2(RankingScene.ViewWidth, 1940), Pivot = new Vector2(0, 1) };
        // Pivoted at its top centre like each row, so rows can be placed by their distance down
        // from the top edge.
        ranking.rankingRecordLayer = new GameObject("RankingRecordLayer", ranking.scrollView) { Pivot = new Vector2(0.5f, 1) };

        // Both bars must be created after the scroll view to hide rows that run past it. This one
        // is anchored by its top left corner and the lower one by its bottom left.
        ranking.topBar = new GameObject("TopBar", root) { Pivot = new Vector2(0, 1) };
        Bar(ranking.topBar);
        ranking.titleText = new GameObject("TitleText", ranking.topBar) { Size = new Vector2(900, 110) };
        Theme.Label(ranking.titleText, "Friends", 64, Theme.Ink);
        ranking.closeButton = GamePrefabs.RoundButton(ranking.topBar, "CloseButton", 100, Icons.Close, Theme.Surface, Theme.Ink, ranking.OnCloseButtonPressed);

        ranking.bottomBar = new GameObject("BottomBar", root) { Pivot = new Vector2(0, 0) };
        Bar(ranking.bottomBar);
        // White figures on the teal badge: the halo between them is the badge's own tint of teal.
        ranking.inviteButton = IconPillButton(ranking.bottomBar, "InviteButton", "Our page", Icons.PeopleOn(Theme.BadgeHalo), Theme.Teal, Theme.OnAccent, Theme.OnAccent,
            Theme.OnAccent.WithAlpha(0.22f), new Vector2(520, 104), Theme.SmallestTextSize, ranking.OnInviteButtonPressed);

        // Created last, so the note draws over the list and the bars.
        ranking.loadingText = new GameObject("LoadingText", root) { Size = new Vector2(1100, 240) };
        Theme.Label(ranking.loadingText, RankingScene.LoadingNote, 56, Theme.InkSoft, bold: false);
        return root;
    }

    /// <summary>
    /// Adds only the strip's colours; the caller's object still needs a Size. Unlike the backdrop,
    /// the strip keeps RaycastTarget as Image sets it.
    /// </summary>
    private static void Bar(GameObject o)
    {
        var strip = o.AddComponent<Image>();
        // Nearly opaque: the rows that scroll beneath must not show through as ghost text.
        strip.Color = Theme.Bar;
        strip.GradientBottom = Theme.BarBottom;
    }

    private static GameObject RankingRow(GameEngine engine)
    {
        const float w = 1160, h = 160;
        var root = new GameObject(engine, "RankingRecord") { Size = new Vector2(w, h), Pivot = new Vector2(0.5f, 1) };
        var record = root.AddComponent<RankingRecord>();
        Theme.Card(root, Theme.Surface, 40).RaycastTarget = false;
        // The root's pivot is its top edge, so the middle of the row lies at -80, and every column
        // uses that height.
        var y = -h / 2;

        record.rankText = new GameObject("RankText", root) { Size = new Vector2(110, h), LocalPosition = new Vector3(-w / 2 + 75, y, 0) };
        // The "1" here, the empty name and the "0" score are only starting contents, to be
        // replaced with a record's values.
        Theme.Label(record.rankText, "1", 60, Theme.AccentInk);

        record.profilePicture = new GameObject("ProfilePicture", root) { Size = new Vector2(116, 116), LocalPosition = new Vector3(-w / 2 + 210, y, 0) };
        var face = record.profilePicture.AddComponent<Image>();
        face.Shape = ShapeKind.Circle;
        face.Color = Theme.Teal.WithAlpha(0.14f);
        face.RaycastTarget = false;
        Icons.Add(new GameObject("Face", record.profilePicture), Theme.Teal, Icons.People);

        // Ends short of the score's box, so a long name shrinks before it meets the score.
        record.nameText = new GameObject("NameText", root) { Size = new Vector2(560, h), Pivot = new Vector2(0, 0.5f), LocalPosition = new Vector3(-w / 2 + 300, y, 0) };
        Theme.Label(record.nameText, "", Theme.SmallestTextSize, Theme.Ink, bold: false, align: TextAlign.Left);

        // Pivoted on its right edge, so scores line up at 530 and grow leftwards. The box spans
        // 310 to 530 and the name's spans -280 to 280, which leaves 30 between them; widening
        // either one uses up that gap.
        record.scoreText = new GameObject("ScoreText", root) { Size = new Vector2(220, h), Pivot = new Vector2(1, 0.5f), LocalPosition = new Vector3(w / 2 - 50, y, 0) };
        Theme.Label(record.scoreText, "0", 60, Theme.TealMark, align: TextAlign.Right);
        return root;
    }
}
