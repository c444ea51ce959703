using System.Numerics;
using Quillora.Dialogs;
using Quillora.Engine;
using Quillora.Screens;

namespace Quillora.Resources.Prefabs;

// The settings dialog, laid out top-down for the text size it opens at: every row is as tall as its
// text needs, and the panel as tall as its rows, so larger text pushes rows down instead of overlapping.
internal static partial class DialogPrefabs
{
    private const float Inner = PanelWidth - 80;
    private const float ChoiceGap = 24;
    private const float ChoiceLabelSize = 60, ChoiceHeight = 90, FootHeight = 110;

    /// <summary>A row of choices: its label, and one button for each choice with the value it stands for.</summary>
    internal static readonly (string Label, (string Name, string Text)[] Choices)[] DisplayRows =
    [
        ("Text size", [("TextSize100", "100 %"), ("TextSize125", "125 %"), ("TextSize150", "150 %")]),
        ("Reduced motion", [("MotionReducedOn", "On"), ("MotionReducedOff", "Off")]),
        ("Theme", [("ThemeLight", "Light"), ("ThemeDark", "Dark"), ("ThemeSystem", "As the system")]),
    ];

    /// <summary>Where things stand from the panel's top edge down; the panel takes its height from the last.</summary>
    private sealed class Column(GameObject panel)
    {
        private readonly List<(GameObject O, float Y)> _placed = new();
        public float Y { get; private set; }

        public void Gap(float h) => Y -= h;

        /// <summary>Puts <paramref name="o"/> under what came before, its centre at <paramref name="x"/>.</summary>
        public GameObject Add(GameObject o, float height, float x = 0)
        {
            _placed.Add((o, Y - height / 2));
            o.LocalPosition = new Vector3(x, 0, 0);
            Y -= height;
            return o;
        }

        /// <summary>Several things on one line, each already at its x.</summary>
        public void AddLine(IEnumerable<GameObject> line, float height)
        {
            foreach (var o in line) _placed.Add((o, Y - height / 2));
            Y -= height;
        }

        public void Finish(float bottomMargin)
        {
            var h = -Y + bottomMargin;
            panel.Size = new Vector2(panel.Size.X, h);
            foreach (var (o, y) in _placed) o.LocalPosition = new Vector3(o.LocalPosition.X, h / 2 + y, o.LocalPosition.Z);
        }
    }

    private static GameObject SettingsDialog(GameEngine engine, float k)
    {
        var root = Panel(engine, "SettingsDialog", 1780);
        var dialog = root.AddComponent<SettingsDialog>();
        dialog.mainLayer = new GameObject("MainLayer", root);
        dialog.keysLayer = new GameObject("KeysLayer", root);
        var main = new Column(root);

        // The title keeps its usual place; larger text takes a little of the air above it.
        main.Gap(95 - 60 * (k - 1));
        var title = Title(root, "TitleText", "Settings");
        title.SetParent(dialog.mainLayer);
        title.Size = new Vector2(title.Size.X, 130 * k);
        title.GetComponent<Text>()!.FontSize = Theme.TitleSize * k;
        main.Add(title, 130 * k);

        main.Gap(60);
        dialog.onButton = SoundSwitch(dialog.mainLayer, "SoundOnButton", "Sound on", true, Icons.SoundOn, dialog.OnSoundOnButtonPressed, k);
        dialog.offButton = SoundSwitch(dialog.mainLayer, "SoundOffButton", "Sound off", false, Icons.SoundOff, dialog.OnSoundOffButtonPressed, k);
        main.AddLine([dialog.onButton, dialog.offButton], WideButton.Y * k);
        main.Gap(40);
        var hint = Theme.Wrap("Tap to switch all sound on or off", Theme.SmallestTextSize * k, Inner, bold: false);
        var hintText = Body(dialog.mainLayer, "HintText", hint, 0, Theme.SmallestTextSize * k);
        hintText.Size = new Vector2(hintText.Size.X, Theme.TextHeight(hint, Theme.SmallestTextSize * k));
        main.Add(hintText, hintText.Size.Y);

        dialog.choices = new GameObject[DisplayRows.Length][];
        for (var r = 0; r < DisplayRows.Length; r++)
        {
            main.Gap(36);
            dialog.choices[r] = ChoiceRow(dialog.mainLayer, main, DisplayRows[r].Label, DisplayRows[r].Choices, dialog.OnChoicePressed, k);
        }

        // The keys have a page of their own, where large text has room; the button shares a line with the version.
        main.Gap(44);
        var foot = new Vector2(320 * k, FootHeight * k);
        var keysButton = Pill(dialog.mainLayer, "KeysButton", "Keys", false, foot, Vector3.Zero, dialog.OnKeysButtonPressed);
        keysButton.Find("Label")!.GetComponent<Text>()!.FontSize = HalfLabelSize * k;
        var versionWidth = Inner - foot.X - ChoiceGap;
        dialog.versionText = Body(dialog.mainLayer, "VersionText", "", 0, Theme.SmallestTextSize * k);
        dialog.versionText.Size = new Vector2(versionWidth, foot.Y);
        dialog.versionText.GetComponent<Text>()!.Alignment = TextAlign.Left;
        dialog.versionText.LocalPosition = new Vector3(-Inner / 2 + versionWidth / 2, 0, 0);
        keysButton.LocalPosition = new Vector3(Inner / 2 - foot.X / 2, 0, 0);
        main.AddLine([dialog.versionText, keysButton], foot.Y);
        main.Finish(60);

        CloseButton(root, dialog.OnCloseButtonPressed);
        dialog.keyPages = KeyPages(dialog, root.Size.Y, k);
        dialog.keysLayer.SetActive(false);
        return root;
    }

    // The two switches share one place; the dialog shows whichever matches the sound state.
    private static GameObject SoundSwitch(GameObject parent, string name, string label, bool on, Action<VectorIcon> icon, Action onClick, float k)
    {
        var o = Pill(parent, name, label, on, WideButton, Vector3.Zero, onClick);
        o.Find("Label")!.LocalPosition = new Vector3(50, 0, 0);
        var glyph = new GameObject("Icon", o) { LocalPosition = new Vector3(-WideButton.X / 2 + 110, 0, 0), LocalScale = new Vector3(1.4f, 1.4f, 1) };
        Icons.Add(glyph, on ? Theme.OnAccent : Theme.InkSoft, icon);
        // Its label, icon and face grow together; at the largest size it still leaves the panel's margins.
        o.LocalScale = new Vector3(k, k, 1);
        return o;
    }

    /// <summary>A label, then its choices on the line under it, running on to another line when they do not fit.</summary>
    private static GameObject[] ChoiceRow(GameObject parent, Column column, string label, (string Name, string Text)[] choices, Action<int, int> onPick, float k)
    {
        var row = Array.FindIndex(DisplayRows, d => d.Label == label);
        var size = Theme.SmallestTextSize * k;
        var name = new GameObject(label.Replace(" ", "", StringComparison.Ordinal) + "Label", parent) { Size = new Vector2(Inner, size * 1.3f) };
        Theme.Label(name, label, size, Theme.Ink, align: TextAlign.Left);
        column.Add(name, size * 1.3f);
        column.Gap(8 * k);

        var height = ChoiceHeight * k;
        var line = new List<GameObject>();
        var x = -Inner / 2;
        var buttons = new GameObject[choices.Length];
        for (var i = 0; i < choices.Length; i++)
        {
            var width = Math.Max(180 * k, Theme.TextWidth(choices[i].Text, ChoiceLabelSize * k, bold: true) + 50 * k);
            if (x + width > Inner / 2 && line.Count > 0)
            {
                column.AddLine(line, height);
                column.Gap(12 * k);
                line.Clear();
                x = -Inner / 2;
            }
            var choice = i;
            var b = Pill(parent, choices[i].Name, choices[i].Text, false, new Vector2(width, height), Vector3.Zero, () => onPick(row, choice));
            b.Find("Label")!.GetComponent<Text>()!.FontSize = ChoiceLabelSize * k;
            b.LocalPosition = new Vector3(x + width / 2, 0, 0);
            line.Add(b);
            buttons[i] = b;
            x += width + ChoiceGap;
        }
        column.AddLine(line, height);
        return buttons;
    }

    /// <summary>
    /// The keys, a page at a time. At the usual size one page holds them all, in two columns; larger
    /// text puts what a key does under the key, and as many keys on a page as the panel has room for.
    /// </summary>
    private static GameObject[] KeyPages(SettingsDialog dialog, float panelHeight, float k)
    {
        var keys = Director.Controls.Keys;
        var layer = dialog.keysLayer;
        var size = Theme.SmallestTextSize * k;
        var wide = k > 1;
        var entry = wide ? 2 * 74 * k + 20 : 74;
        var head = 160 + 65 * k + 40;
        var foot = 40 + FootHeight * k + 60;
        var perPage = Math.Max(1, (int)((panelHeight - head - foot) / entry));
        var pageCount = (keys.Length + perPage - 1) / perPage;
        var pages = new GameObject[pageCount];
        var top = panelHeight / 2;

        var title = Title(layer.Parent!, "KeysTitle", "Keys");
        title.SetParent(layer);
        title.Size = new Vector2(title.Size.X, 130 * k);
        title.LocalPosition = new Vector3(0, top - 160, 0);
        title.GetComponent<Text>()!.FontSize = BodySize * 1.15f * k;

        // The key column takes what the longest key needs; what it does gets the rest.
        const float gutter = 18, keyColumn = 440, doesColumn = Inner - keyColumn - 2 * gutter;
        const float split = -PanelWidth / 2 + 40 + keyColumn + gutter;
        for (var p = 0; p < pageCount; p++)
        {
            var page = pages[p] = new GameObject($"Page{p}", layer);
            page.SetActive(p == 0);
            for (var j = 0; j < perPage && p * perPage + j < keys.Length; j++)
            {
                var i = p * perPage + j;
                var (key, does) = keys[i];
                var line = new GameObject($"Row{i}", page) { LocalPosition = new Vector3(0, top - head - entry / 2 - j * entry, 0) };
                if (wide)
                {
                    Theme.Label(new GameObject("Key", line) { Size = new Vector2(Inner, 74 * k), LocalPosition = new Vector3(0, 37 * k, 0) }, key, size, Theme.Ink, bold: true, TextAlign.Left);
                    Theme.Label(new GameObject("Does", line) { Size = new Vector2(Inner, 74 * k), LocalPosition = new Vector3(0, -37 * k, 0) }, does, size, Theme.InkSoft, bold: false, TextAlign.Left);
                    continue;
                }
                var kk = new GameObject("Key", line) { Size = new Vector2(keyColumn, entry), LocalPosition = new Vector3(split - gutter - keyColumn / 2, 0, 0) };
                Theme.Label(kk, key, size, Theme.Ink, bold: true, TextAlign.Right);
                var d = new GameObject("Does", line) { Size = new Vector2(doesColumn, entry), LocalPosition = new Vector3(split + gutter + doesColumn / 2, 0, 0) };
                Theme.Label(d, does, size, Theme.InkSoft, bold: false, TextAlign.Left);
            }
        }

        var footY = -top + 60 + FootHeight * k / 2;
        // Two buttons share the foot, each at most half of it.
        var button = new Vector2(Math.Min(HalfButton.X * k, (Inner - ChoiceGap) / 2), FootHeight * k);
        var side = (button.X + ChoiceGap) / 2;
        var back = Pill(layer, "BackButton", "Back", true, button, new Vector3(pageCount > 1 ? -side : 0, footY, 0), dialog.OnBackButtonPressed);
        back.Find("Label")!.GetComponent<Text>()!.FontSize = HalfLabelSize * k;
        if (pageCount > 1)
        {
            var more = Pill(layer, "MoreKeysButton", "More keys", false, button, new Vector3(side, footY, 0), dialog.OnMoreKeysButtonPressed);
            more.Find("Label")!.GetComponent<Text>()!.FontSize = HalfLabelSize * k;
        }
        return pages;
    }
}
