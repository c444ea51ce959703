/*
 * Builds the dialog cover and the dialogs at the usual text size, and registers the templates for
 * both the usual and larger sizes. A registered function runs when its template is built: it makes
 * a panel, adds the dialog's component, then hangs titles, texts and buttons on it through the
 * small helpers, storing in the component's fields the pieces the dialog must reach later.
 * Positions are measured from the panel's centre with y growing upwards, so builders start from
 * the top edge and subtract. Above a text scale of 1, most finished panels are handed to Grow,
 * which lays them out again from their children's positions and sizes, while settings and boosters
 * have layouts that take the scale themselves. Grow and the larger layouts look pieces up by
 * object name, so names such as "CloseButton" and "Label" are part of the contract.
 */
using System.Numerics;
using Quillora.Dialogs;
using Quillora.Engine;
using Quillora.Players;

namespace Quillora.Resources.Prefabs;

/// <summary>
/// The dialog cover and the dialogs. A dialog is a white rounded panel in design units of the
/// reference screen, its origin at the centre; the director scales and places it when it opens.
/// </summary>
internal static partial class DialogPrefabs
{
    /// <summary>
    /// The larger layouts derive their usable width from this too: Inner is 1100 - 80 = 1020, the
    /// limit at which Grow breaks texts and stacks buttons.
    /// </summary>
    private const float PanelWidth = 1100;
    private const float PanelRadius = 64;
    private const float BodySize = Theme.SmallestTextSize;
    /// <summary>
    /// Also the threshold in Pill: a pill narrower than these 620 units gets the smaller label, one
    /// of exactly this width keeps the label size PillButton gave it.
    /// </summary>
    private static readonly Vector2 WideButton = new(620, 150);
    private static readonly Vector2 HalfButton = new(400, 150);
    private const float HalfLabelSize = 60;

    /// <param name="display">The player's text size: dialogs are built for the size they open at.</param>
    public static void RegisterAll(TemplateRegistry templates, Screens.DisplaySettings display)
    {
        // Only the functions are stored here, so nothing is built yet. The lambdas hold on to the
        // display object rather than its value, and read TextScale when a dialog is built, so a
        // changed text size applies to the next one built.
        templates.Register("Prefabs/DialogCover", DialogCover);
        templates.Register("Prefabs/SettingsDialog", engine => SettingsDialog(engine, display.TextScale));
        // Wraps a builder so that the scale is checked at build time, not at registration. At a
        // scale of 1 or less the dialog is returned as built; at 1.25, say, it is first built at
        // the usual size and then passed through Grow.
        Func<GameEngine, GameObject> Sized(Func<GameEngine, GameObject> build) =>
            engine => display.TextScale > 1 ? Grow(build(engine), display.TextScale) : build(engine);
        templates.Register("Prefabs/LastLevelDialog", Sized(LastLevelDialog));
        templates.Register("Prefabs/ConfirmResetDialog", Sized(ConfirmResetDialog));
        templates.Register("Prefabs/GiftFeedbackDialog", Sized(GiftFeedbackDialog));
        templates.Register("Prefabs/RateDialog", Sized(RateDialog));
        // Boosters bypass Grow: their rows hold several texts and a price tag, which Grow would
        // only scale as a whole, so larger text has a builder that wraps the words within each
        // row. A change to the boosters or their wording has to be made in both builders.
        templates.Register("Prefabs/BoostersDialog", engine => display.TextScale > 1 ? LargeBoostersDialog(engine, display.TextScale) : BoostersDialog(engine));
        templates.Register("Prefabs/CalendarDialog", Sized(CalendarDialog));
        templates.Register("Prefabs/StatisticsDialog", Sized(StatisticsDialog));
    }

    private static GameObject DialogCover(GameEngine engine)
    {
        // Whatever lies under the dim stays still while a dialog is up: the window keeps it as one picture.
        var root = new GameObject(engine, "DialogCover") { IsCover = true };
        var img = root.AddComponent<Image>();
        img.Color = Theme.Dim;
        // A raycast target across the screen: nothing behind an open dialog takes presses.
        img.RaycastTarget = true;
        return root;
    }

    // The panel itself is a raycast target, so a press that misses a button stops at the dialog.
    private static GameObject Panel(GameEngine engine, string name, float height)
    {
        // The height is a starting value for panels laid out by a Column, whose Finish replaces it
        // with what the content needs. The width stays as set here.
        var root = new GameObject(engine, name) { Size = new Vector2(PanelWidth, height) };
        Theme.Card(root, Theme.Surface, PanelRadius);
        return root;
    }

    /// <summary>
    /// With the origin at the centre, a panel 960 high has its top edge at 480. The value follows
    /// the panel's current size, so anything placed from it before a resize must be placed again:
    /// Grow moves the close button itself, and the larger layouts add theirs after Column.Finish.
    /// </summary>
    private static float Top(GameObject panel) => panel.Size.Y / 2;

    /// <summary>
    /// The box is 800 wide, so it ends at x = 400, short of the close button's centre at 455. Its
    /// centre lies 160 below the top edge and it is 130 high, which leaves 95 above it; the larger
    /// layouts start their columns from that same 95.
    /// </summary>
    private static GameObject Title(GameObject panel, string name, string content)
    {
        var o = new GameObject(name, panel)
        {
            Size = new Vector2(PanelWidth - 300, 130),
            LocalPosition = new Vector3(0, Top(panel) - 160, 0),
        };
        Theme.Label(o, content, Theme.TitleSize, Theme.Ink);
        return o;
    }

    /// <summary>
    /// The box has the height of a single line, 1.6 times the text size. Callers whose text can run
    /// longer, or arrives later, set Size again afterwards.
    /// </summary>
    private static GameObject Body(GameObject panel, string name, string content, float y, float size = BodySize)
    {
        var o = new GameObject(name, panel)
        {
            Size = new Vector2(PanelWidth - 80, size * 1.6f),
            LocalPosition = new Vector3(0, y, 0),
        };
        Theme.Label(o, content, size, Theme.InkSoft, bold: false);
        return o;
    }

    private static GameObject CloseButton(GameObject panel, Action onClick)
    {
        // The object name matters: Grow finds "CloseButton" by it, keeps it out of the lines it
        // lays out and puts it back in the corner at its usual size.
        var o = GamePrefabs.RoundButton(panel, "CloseButton", 110, Icons.Close, Theme.CloseFace, Theme.InkSoft, onClick);
        o.LocalPosition = new Vector3(PanelWidth / 2 - 95, Top(panel) - 95, 0);
        return o;
    }

    private static GameObject Pill(GameObject panel, string name, string label, bool primary, Vector2 size, Vector3 at, Action onClick)
    {
        // The label size is decided after PillButton has made the label, so a caller that wants
        // another size must set it after Pill returns, as the larger layouts do. At a scale of 1.5
        // a half button is 600 wide, still under 620, and would otherwise keep the fixed 60.
        var o = ScreenPrefabs.PillButton(panel, name, label, primary ? Theme.Teal : Theme.Surface, primary ? Theme.OnAccent : Theme.Ink, size, onClick);
        o.LocalPosition = at;
        // A half-width pill takes a smaller label, so "No, thanks" keeps air at its ends.
        if (size.X < WideButton.X) o.Find("Label")!.GetComponent<Text>()!.FontSize = HalfLabelSize;
        if (!primary)
        {
            // A white pill on a white panel needs an edge to read as a button.
            var face = o.GetComponent<Image>()!;
            // The outline goes on the Image that PillButton leaves on the button object itself;
            // the lookup relies on it being there.
            face.OutlineColor = Theme.SurfaceLine;
            face.OutlineWidth = 5;
        }
        return o;
    }

    private static GameObject LastLevelDialog(GameEngine engine)
    {
        var root = Panel(engine, "LastLevelDialog", 960);
        var dialog = root.AddComponent<LastLevelDialog>();
        dialog.titleText = Title(root, "TitleText", "Thank you for playing");
        CloseButton(root, dialog.OnCloseButtonPressed);
        Body(root, "DescriptionText", "You have solved every level.", 170);
        Body(root, "QuestionText", "Play on at random, or start again?", 95);
        // The pills are 150 high, so this one spans -20 to -170 and the next -220 to -370: 50
        // between them, and 110 down to the panel's edge at -480.
        Pill(root, "RandomButton", "Random", true, WideButton, new Vector3(0, -95, 0), dialog.OnRandomButtonPressed);
        Pill(root, "ResetButton", "Start again", false, WideButton, new Vector3(0, -295, 0), dialog.OnResetButtonPressed);
        return root;
    }

    private static GameObject CalendarDialog(GameEngine engine)
    {
        var root = Panel(engine, "CalendarDialog", 1400);
        var dialog = root.AddComponent<CalendarDialog>();
        var top = Top(root);
        Title(root, "TitleText", "Daily calendar");
        CloseButton(root, dialog.OnCloseButtonPressed);

        // The dialog's titleText is this month line, not the fixed heading above it. It is built
        // empty, and the two arrows share its height so the three read as one row.
        dialog.titleText = new GameObject("MonthText", root) { Size = new Vector2(620, 110), LocalPosition = new Vector3(0, top - 300, 0) };
        Theme.Label(dialog.titleText, "", 64, Theme.AccentInk);
        dialog.previousButton = GamePrefabs.RoundButton(root, "PreviousButton", 110, Icons.Back, Theme.CloseFace, Theme.Ink, dialog.OnPreviousButtonPressed);
        dialog.previousButton.LocalPosition = new Vector3(-400, top - 300, 0);
        dialog.nextButton = GamePrefabs.RoundButton(root, "NextButton", 110, Icons.Forward, Theme.CloseFace, Theme.Ink, dialog.OnNextButtonPressed);
        dialog.nextButton.LocalPosition = new Vector3(400, top - 300, 0);

        // Columns are centred on index 3, so seven of them run from x = -414 to 414. Cells of 104
        // leave 34 between columns and 18 between rows. The 3 here and the 7 in the cell names
        // both go with seven columns and must change together with that count.
        const float pitchX = 138, pitchY = 122, cell = 104;
        for (var c = 0; c < Dialogs.CalendarDialog.Columns; c++)
        {
            var head = new GameObject("Weekday" + c, root) { Size = new Vector2(pitchX, 80), LocalPosition = new Vector3((c - 3) * pitchX, top - 420, 0) };
            Theme.Label(head, Dialogs.CalendarDialog.WeekdayLetters[c], Theme.SmallestTextSize, Theme.InkSoft, bold: false);
        }
        // Cells are added row by row, so an index in dialog.cells matches the number in the
        // object's name. Row 2, column 3 gives Day17, at x = 0 and y = 700 - 530 - 2 * 122 = -74.
        for (var r = 0; r < Dialogs.CalendarDialog.Rows; r++)
        {
            for (var c = 0; c < Dialogs.CalendarDialog.Columns; c++)
            {
                var o = new GameObject($"Day{r * 7 + c}", root) { Size = new Vector2(cell, cell), LocalPosition = new Vector3((c - 3) * pitchX, top - 530 - r * pitchY, 0) };
                var mark = new GameObject("Mark", o) { Size = new Vector2(cell, cell) };
                var img = mark.AddComponent<Image>();
                img.Shape = ShapeKind.Circle;
                // Fill and outline both start fully transparent while shape and outline width are
                // already set, so giving either a visible colour is enough to make the mark
                // appear.
                img.Color = Theme.Surface.WithAlpha(0);
                img.OutlineWidth = 6;
                img.OutlineColor = Theme.Surface.WithAlpha(0);
                img.RaycastTarget = false;
                Theme.Label(new GameObject("Day", o) { Size = new Vector2(cell, cell) }, "", Theme.SmallestTextSize, Theme.Ink);
                dialog.cells.Add(o);
            }
        }
        dialog.streakText = Body(root, "StreakText", "", -top + 110, Theme.SmallestTextSize);
        return root;
    }

    private static GameObject ConfirmResetDialog(GameEngine engine)
    {
        var root = Panel(engine, "ConfirmResetDialog", 820);
        var dialog = root.AddComponent<ConfirmResetDialog>();
        Title(root, "TitleText", "Start again?");
        CloseButton(root, dialog.OnCloseButtonPressed);
        Body(root, "DescriptionText", "Arcade goes back to level 1.", 90);
        Body(root, "GoldText", "Your gold stays with you.", 15);
        // Yes takes the plain face and No the filled one, so the choice that keeps the progress
        // stands out. The pair spans -425 to 425, which is 850; at a scale of 1.25 that becomes
        // 1062.5, over the 1020 available, so Grow stacks them from left to right, Yes above No.
        Pill(root, "YesButton", "Yes", false, HalfButton, new Vector3(-225, -220, 0), dialog.OnYesButtonPressed);
        Pill(root, "NoButton", "No", true, HalfButton, new Vector3(225, -220, 0), dialog.OnNoButtonPressed);
        return root;
    }

    private static GameObject GiftFeedbackDialog(GameEngine engine)
    {
        var root = Panel(engine, "GiftFeedbackDialog", 960);
        var dialog = root.AddComponent<GiftFeedbackDialog>();
        // Title and description are built empty and reached through the dialog's fields. Grow
        // recognises an empty text and allows it a little over a line of extra height, because it
        // cannot measure words that are not there yet.
        dialog.titleText = Title(root, "TitleText", "");
        CloseButton(root, dialog.OnCloseButtonPressed);
        var gift = new GameObject("GiftIcon", root) { LocalPosition = new Vector3(0, 150, 0), LocalScale = new Vector3(2.2f, 2.2f, 1) };
        Icons.Add(gift, Theme.Gold, Icons.Gift);
        dialog.descriptionText = Body(root, "DescriptionText", "", -70, Theme.SmallestTextSize);
        // Replaces Body's one-line box with room for several lines; it reaches from 30 down to
        // -170, clear of the OK button, whose top is at -245.
        dialog.descriptionText.Size = new Vector2(PanelWidth - 60, 200);
        // OK and the close button share one handler, so both ways out of the dialog behave the
        // same.
        Pill(root, "OkButton", "OK", true, HalfButton, new Vector3(0, -320, 0), dialog.OnCloseButtonPressed);
        return root;
    }

    private static GameObject RateDialog(GameEngine engine)
    {
        var root = Panel(engine, "RateDialog", 1060);
        var dialog = root.AddComponent<RateDialog>();
        Title(root, "TitleText", "Enjoying " + Director.GameConfig.GameName + "?");
        var stars = new GameObject("Stars", root) { LocalPosition = new Vector3(0, 200, 0) };
        // The offsets are centred on the third star: x runs from -220 to 220 in steps of 110,
        // relative to the Stars object, so moving that object moves the whole row.
        for (var i = 0; i < 5; i++)
        {
            var star = new GameObject("Star" + i, stars) { LocalPosition = new Vector3((i - 2) * 110, 0, 0), LocalScale = new Vector3(1.3f, 1.3f, 1) };
            Icons.Add(star, Theme.Gold, icon => Icons.Star(icon, Vector2.Zero, 38, 17));
        }
        dialog.descriptionText = Body(root, "DescriptionText", "", 40, Theme.SmallestTextSize);
        dialog.descriptionText.Size = new Vector2(PanelWidth - 80, 160);
        var rate = Pill(root, "RateButton", "", true, WideButton, new Vector3(0, -140, 0), dialog.OnRateButtonClicked);
        // The field holds the label object inside the pill, not the pill, so the dialog can set
        // the wording that is left empty here.
        dialog.buttonText = rate.Find("Label")!;
        // The store opens from the click; the press handler stays quiet as a rate button.
        rate.AddComponent<PressHandler>();
        Pill(root, "RemindButton", "Later", false, HalfButton, new Vector3(-225, -340, 0), dialog.OnRemindButtonClicked);
        Pill(root, "NoButton", "No, thanks", false, HalfButton, new Vector3(225, -340, 0), dialog.OnNoButtonClicked);
        return root;
    }

    // ---- the player's statistics ----

    private const float StatRow = 92;

    private static GameObject StatisticsDialog(GameEngine engine)
    {
        var root = Panel(engine, "StatisticsDialog", 1560);
        var dialog = root.AddComponent<StatisticsDialog>();
        var top = Top(root);
        Title(root, "TitleText", "Statistics");
        CloseButton(root, dialog.OnCloseButtonPressed);

        // A cursor shared by all the rows: Row passes it by reference and StatLine lowers it by
        // StatRow each time, so the order of the calls is the order on the panel. It starts at 780
        // - 330 = 450; after six rows of 92 it stands at -102.
        var y = top - 330;
        Text Row(string name, string label) => StatLine(root, name, label, ref y);
        dialog.levelsSolved = Row("LevelsSolved", "Levels solved");
        dialog.dailiesSolved = Row("DailiesSolved", "Dailies solved");
        dialog.currentStreak = Row("CurrentStreak", "Current streak");
        dialog.bestStreak = Row("BestStreak", "Best streak");
        dialog.timePlayed = Row("TimePlayed", "Time played");
        dialog.medianSolve = Row("MedianSolve", "Median time per level");

        var boostersTitle = Title(root, "BoostersTitle", "Boosters used");
        // Title places its text near the top of the panel, so the subheading has to be moved to
        // the cursor, here to -142. The cursor then drops by 150, which puts the first booster row
        // at -252.
        boostersTitle.LocalPosition = new Vector3(0, y - 40, 0);
        boostersTitle.GetComponent<Text>()!.FontSize = BodySize * 1.15f;
        y -= 150;
        // ToArray makes the rows now and just once; a lazy Select would create them only when
        // read, and again on each reading. The array keeps the order of BoosterKinds, so a value's
        // index is that of its kind. BoosterName's last arm covers ShowPicture2 and any kind
        // without an arm of its own.
        dialog.boosters = PlayerStatistics.BoosterKinds.Select(kind => Row("Booster" + kind, BoosterName(kind))).ToArray();
        return root;
    }

    // The names the boosters dialog gives them.
    private static string BoosterName(BoosterKind kind) => kind switch
    {
        BoosterKind.RevealLetter => "Reveal a letter",
        BoosterKind.RemoveLetters => "Remove letters",
        BoosterKind.SkipTheLevel => "Skip the level",
        BoosterKind.ShowPicture1 => "Top letter",
        _ => "Second letter",
    };

    /// <summary>A label at the left and its value at the right, on one line; the value's text is returned.</summary>
    private static Text StatLine(GameObject panel, string name, string label, ref float y)
    {
        // Of the 920 units between the margins the value takes 330 and the label 590. The label's
        // box runs from -460 to 130 and the value's from 130 to 460, so they meet without
        // overlapping.
        const float margin = 90, valueWidth = 330, inner = PanelWidth - 2 * margin;
        var line = new GameObject(name, panel) { LocalPosition = new Vector3(0, y, 0) };
        Theme.Label(new GameObject("Label", line) { Size = new Vector2(inner - valueWidth, StatRow), LocalPosition = new Vector3(-valueWidth / 2, 0, 0) },
            label, BodySize, Theme.InkSoft, bold: false, TextAlign.Left);
        // The value starts empty, and its Text component is what the caller gets back to fill in;
        // the label needs no later access.
        var value = Theme.Label(new GameObject("Value", line) { Size = new Vector2(valueWidth, StatRow), LocalPosition = new Vector3((inner - valueWidth) / 2, 0, 0) },
            "", BodySize, Theme.Ink, bold: true, TextAlign.Right);
        y -= StatRow;
        return value;
    }

    // ---- the boosters picker ----

    private const float BoosterPitch = 200;
    /// <summary>
    /// At a pitch of 200, rows 180 high leave 20 between them.
    /// </summary>
    private static readonly Vector2 BoosterRow = new(960, 180);
    private static readonly Vector2 PriceTag = new(196, 86);

    private static GameObject BoostersDialog(GameEngine engine)
    {
        // Just tall enough for the five rows, with a bottom margin like the sides'.
        var root = Panel(engine, "BoostersDialog", 1320);
        var dialog = root.AddComponent<BoostersDialog>();
        dialog.titleText = Title(root, "TitleText", Dialogs.BoostersDialog.BoostersTitle);
        dialog.closeButton = CloseButton(root, dialog.OnCloseButtonPressed);

        // The buttons, the waiting text and the no-gold note occupy the same area of the panel.
        // They are separate objects held in the dialog's fields, so each can be shown or hidden on
        // its own.
        dialog.buttonsLayer = new GameObject("ButtonsLayer", root);
        var layer = dialog.buttonsLayer;
        // The panel's top is at 660, so the five rows are centred at 330, 130, -70, -270 and -470.
        // The last one ends at -560, 100 above the bottom edge; a sixth row would need a taller
        // panel.
        var y = Top(root) - 330;
        dialog.revealButton = BoosterButton(layer, "RevealButton", "Reveal a letter", "Shows the selected letter", Players.Boosters.PriceOf(Players.BoosterKind.RevealLetter), Icons.Eye, Theme.Teal, y, dialog.OnRevealButtonPressed);
        dialog.bombButton = BoosterButton(layer, "BombButton", "Remove letters", "Removes unneeded letters", Players.Boosters.PriceOf(Players.BoosterKind.RemoveLetters), Icons.Bomb, Theme.LetterWrong, y - BoosterPitch, dialog.OnBombButtonPressed);
        // Found by the name BoosterButton gives the child, so the two must stay in step. The
        // larger layout makes the same lookup in its own row.
        dialog.bombDescription = dialog.bombButton.Find("Description")!;
        dialog.skipButton = BoosterButton(layer, "SkipButton", "Skip the level", "Solves this level at once", Players.Boosters.PriceOf(Players.BoosterKind.SkipTheLevel), Icons.Skip, Theme.Accent, y - 2 * BoosterPitch, dialog.OnSkipButtonPressed);
        dialog.picture1Button = BoosterButton(layer, "ShowPicture1Button", "Top letter", "Reveals the first letter", Players.Boosters.PriceOf(Players.BoosterKind.ShowPicture1), Icons.FirstSlot, Theme.Slate, y - 3 * BoosterPitch, dialog.OnShowPicture1ButtonPressed);
        dialog.picture2Button = BoosterButton(layer, "ShowPicture2Button", "Second letter", "Reveals the second letter", Players.Boosters.PriceOf(Players.BoosterKind.ShowPicture2), Icons.SecondSlot, Theme.Slate, y - 4 * BoosterPitch, dialog.OnShowPicture2ButtonPressed);

        // Stands where the buttons were while a purchase is settled.
        dialog.syncText = Body(root, "SyncText", "Please wait...", -40, 50);

        // Stands where the buttons were when the gold does not cover the chosen booster.
        dialog.noGoldLayer = new GameObject("NoGoldLayer", root);
        var note = dialog.noGoldLayer;
        // The dialog's title says it; the starred coin of the gold counter stands under it.
        var coins = new GameObject("CoinIcon", note) { LocalPosition = new Vector3(0, 190, 0), LocalScale = new Vector3(3f, 3f, 1) };
        Icons.Add(coins, Theme.CoinStar, Icons.Coin);
        dialog.noGoldDescription = Body(note, "NoGoldDescription", "", -10, Theme.SmallestTextSize);
        // Two lines' worth of room in place of Body's single line. The box spans 60 to -80; the
        // buttons below it span -145 to -295 and -335 to -485.
        dialog.noGoldDescription.Size = new Vector2(PanelWidth - 120, 140);
        dialog.freeCoinsButton = Pill(note, "FreeCoinsButton", "Get free coins", true, WideButton, new Vector3(0, -220, 0), dialog.OnFreeCoinsButtonPressed);
        Pill(note, "BackButton", "Back", false, HalfButton, new Vector3(0, -410, 0), dialog.OnBackButtonPressed);
        return root;
    }

    /// <summary>A booster's badge: its icon on a disc, and the padlock a row that cannot be taken shows.</summary>
    private static void BoosterBadge(GameObject row, Vector2 at, Action<VectorIcon> icon, Color badge)
    {
        // Disc, icon and padlock are siblings under the row, all placed in the row's coordinates,
        // so the disc's size and the icon's scale can be changed independently. Both booster
        // layouts use this badge at a fixed 120 across, whatever the text scale.
        var disc = new GameObject("Badge", row) { Size = new Vector2(120, 120), LocalPosition = new Vector3(at, 0) };
        var discImage = Theme.Card(disc, badge, 60, shadow: false);
        discImage.Shape = ShapeKind.Circle;
        // The disc lies over the row's button; left as a raycast target it could take presses
        // meant for the row.
        discImage.RaycastTarget = false;
        var glyph = new GameObject("Icon", row) { LocalPosition = new Vector3(at, 0), LocalScale = new Vector3(1.1f, 1.1f, 1) };
        Icons.Add(glyph, Theme.OnAccent, icon);
        // Shown with the greyed look, so a row that cannot be taken says so by shape too.
        var padlock = new GameObject("Lock", row) { LocalPosition = new Vector3(at.X + 44, at.Y - 40, 0) };
        Icons.Add(padlock, Theme.GreyedInk, Icons.Lock);
        // Hidden at first, so a newly built row looks available until the padlock is switched on.
        padlock.SetActive(false);
    }

    /// <summary>One booster: a badge with its icon, its name and what it does, and its price in gold.</summary>
    private static GameObject BoosterButton(GameObject parent, string name, string title, string description, int price,
        Action<VectorIcon> icon, Color badge, float y, Action onClick)
    {
        var o = new GameObject(name, parent) { Size = BoosterRow, LocalPosition = new Vector3(0, y, 0) };
        var face = Theme.Card(o, Theme.Surface, BoosterRow.Y / 2);
        face.OutlineColor = Theme.SurfaceLine;
        face.OutlineWidth = 5;

        // The centre of the row's rounded left end: -480 + 90 = -390. The disc has a radius of 60
        // inside a rounding of 90, which leaves an even rim of 30.
        var badgeX = -BoosterRow.X / 2 + BoosterRow.Y / 2;
        BoosterBadge(o, new Vector2(badgeX, 0), icon, badge);

        // The name shares its line with the price; what it does has the whole width under them.
        const float titleY = 34, descriptionY = -40;
        // Text starts at -300, 30 clear of the disc. The title ends at 480 - 196 - 50 = 234,
        // before the price tag, while the description runs on to 440 because it sits below the
        // tag.
        var left = badgeX + 90;
        var right = BoosterRow.X / 2 - PriceTag.X - 50;
        Theme.Label(new GameObject("Title", o) { Size = new Vector2(right - left, 66), LocalPosition = new Vector3((left + right) / 2, titleY, 0) },
            title, Theme.SmallestTextSize + 2, Theme.Ink, align: TextAlign.Left);
        var end = BoosterRow.X / 2 - 40;
        Theme.Label(new GameObject("Description", o) { Size = new Vector2(end - left, 62), LocalPosition = new Vector3((left + end) / 2, descriptionY, 0) },
            description, Theme.SmallestTextSize, Theme.InkSoft, bold: false, align: TextAlign.Left);

        // The tag's centre is at 480 - 98 - 30 = 352, so it spans 254 to 450 and stays 20 clear of
        // the title's box.
        var tag = new GameObject("Price", o) { Size = PriceTag, LocalPosition = new Vector3(BoosterRow.X / 2 - PriceTag.X / 2 - 30, titleY - 4, 0) };
        var tagImage = Theme.Card(tag, Theme.AccentSoft, PriceTag.Y / 2, shadow: false);
        tagImage.RaycastTarget = false;
        // Inside the tag the coin is centred at -54 and the number's box runs from -24 to 92, so
        // the digits are centred in the space right of the coin, not in the whole tag.
        var coin = new GameObject("Coin", tag) { LocalPosition = new Vector3(-PriceTag.X / 2 + 44, 0, 0), LocalScale = new Vector3(0.95f, 0.95f, 1) };
        Icons.Add(coin, Theme.CoinStar, Icons.Coin);
        Theme.Label(new GameObject("PriceText", tag) { Size = new Vector2(PriceTag.X - 80, PriceTag.Y), LocalPosition = new Vector3(34, 0, 0) },
            price.ToString(System.Globalization.CultureInfo.InvariantCulture), Theme.SmallestTextSize, Theme.Ink);

        // The whole row is the button, which is why the price tag and badge above are kept from
        // taking presses themselves.
        o.AddComponent<Button>().Clicked += onClick;
        return o;
    }
}
