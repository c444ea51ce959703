using System.Numerics;
using Quillora.Engine;
using Quillora.Gameplay;
using Quillora.Screens;

namespace Quillora.Resources.Prefabs;

/// <summary>The game's templates, registered by path. Handlers are bound in code, so a rename fails to compile.</summary>
public static class GamePrefabs
{
    /// <summary>
    /// Nothing is built here, since only functions are passed. The paths are plain strings that the
    /// compiler can't check, so a changed path must be changed wherever the template is asked for.
    /// The two clue texts need a lambda because ClueText takes more than the engine.
    /// </summary>
    public static void RegisterAll(TemplateRegistry templates)
    {
        templates.Register("Prefabs/AnswerSlot", AnswerSlot);
        templates.Register("Prefabs/CharacterButton", CharacterButton);
        templates.Register("Prefabs/FirstPartText", e => ClueText(e, "FirstPartText", new Vector2(1, 0.5f), TextAlign.Right));
        templates.Register("Prefabs/SecondPartText", e => ClueText(e, "SecondPartText", new Vector2(0, 0.5f), TextAlign.Left));
        templates.Register("Prefabs/GamePlayScene", GamePlayScreen.Build);
        templates.Register("Prefabs/AnswerText", AnswerText);
        templates.Register("Prefabs/StarsYellow", StarsYellow);
        templates.Register("Prefabs/TopBar", TopBarPrefab.Build);
        templates.Register("Prefabs/CoinSymbol", TopBarPrefab.CoinSymbol);
    }

    private static GameObject Child(GameObject parent, string name, Vector2 size)
    {
        var o = new GameObject(name, parent) { Size = size };
        return o;
    }

    private static GameObject AnswerSlot(GameEngine engine)
    {
        var root = new GameObject(engine, "AnswerSlot") { Size = new Vector2(Theme.SlotSize, Theme.SlotSize) };
        var slot = root.AddComponent<AnswerSlot>();
        var size = root.Size;

        slot.emptySlot = Child(root, "EmptySlot", size);
        var empty = Theme.Card(slot.emptySlot, Theme.Surface, Theme.SlotRadius);
        empty.OutlineColor = Theme.SurfaceLine;
        empty.OutlineWidth = 4;

        slot.filledSlot = Child(root, "FilledSlot", size);
        var filled = Theme.Card(slot.filledSlot, Theme.Surface, Theme.SlotRadius);
        filled.OutlineColor = Theme.Teal;
        filled.OutlineWidth = 5;

        slot.selectedSlot = Child(root, "SelectedSlot", size);
        var selected = Theme.Card(slot.selectedSlot, Theme.AccentSoft, Theme.SlotRadius);
        selected.OutlineColor = Theme.Accent;
        selected.OutlineWidth = 8;

        slot.characterText = Child(root, "CharacterText", size);
        Theme.Label(slot.characterText, "", Theme.LetterSize, Theme.LetterNormal);
        // On the frame's top right corner, clear of the letter and of the clue beside it, so a right or
        // wrong letter is told apart without its colour; they come and go with the letter.
        var mark = new Vector3(Theme.SlotSize / 2 - 8, Theme.SlotSize / 2 - 8, 0);
        var markScale = new Vector3(0.7f, 0.7f, 1);
        slot.rightMark = Child(slot.characterText, "RightMark", Vector2.Zero);
        (slot.rightMark.LocalPosition, slot.rightMark.LocalScale) = (mark, markScale);
        Icons.Add(slot.rightMark, Theme.OnAccent, Icons.Check);
        slot.wrongMark = Child(slot.characterText, "WrongMark", Vector2.Zero);
        (slot.wrongMark.LocalPosition, slot.wrongMark.LocalScale) = (mark, markScale);
        Icons.Add(slot.wrongMark, Theme.OnAccent, Icons.Cross);
        slot.rightMark.SetActive(false);
        slot.wrongMark.SetActive(false);

        root.AddComponent<Button>().Clicked += slot.OnButtonPressed;
        return root;
    }

    private static GameObject CharacterButton(GameEngine engine)
    {
        var root = new GameObject(engine, "CharacterButton") { Size = Theme.TileSize };
        var tile = root.AddComponent<CharacterButton>();

        tile.backgroundEmpty = Child(root, "BackgroundEmpty", Theme.TileSize - new Vector2(12, 12));
        var well = Theme.Card(tile.backgroundEmpty, Theme.Well, Theme.TileRadius, shadow: false);
        well.RaycastTarget = false;

        tile.background = Child(root, "Background", Theme.TileSize);
        var face = Theme.Card(tile.background, Theme.Surface, Theme.TileRadius);
        face.GradientBottom = Theme.FaceBottom;
        face.OutlineColor = Theme.FaceLine;
        face.OutlineWidth = 3;

        // The letter sits on the face, so a used or removed tile shows only its empty place.
        tile.characterText = Child(tile.background, "CharacterText", Theme.TileSize);
        Theme.Label(tile.characterText, "", Theme.TileLetterSize, Theme.Ink);

        root.AddComponent<Button>().Clicked += tile.OnButtonPressed;
        return root;
    }

    /// <summary>
    /// Pivot and alignment go together so that a clue grows away from its anchor. With pivot x at 1
    /// and right alignment the 560-wide box lies left of its position and the text ends there; with
    /// x at 0 and left alignment it starts there. Changing one without the other leaves a gap
    /// beside the slots.
    /// </summary>
    private static GameObject ClueText(GameEngine engine, string name, Vector2 pivot, TextAlign align)
    {
        var o = new GameObject(engine, name) { Size = new Vector2(560, Theme.SlotSize), Pivot = pivot };
        Theme.Label(o, "", Theme.ClueSize, Theme.ClueInk, bold: false, align: align);
        return o;
    }

    /// <summary>A round button with a shadow and an icon.</summary>
    /// <summary>One line of the won screen: a word that looks itself up when pressed.</summary>
    private static GameObject AnswerText(GameEngine engine)
    {
        var root = new GameObject(engine, "AnswerText") { Size = new Vector2(900, 120) };
        var hit = root.AddComponent<Image>();
        hit.Color = Color.Clear;
        Theme.Label(new GameObject("Text", root) { Size = root.Size }, "", Theme.ClueSize + 10, Theme.TealMark);
        root.AddComponent<Button>();
        // Enter on a ringed word shows its meaning, which the ring already does; only a click searches the web.
        root.AddComponent<Dialogs.UrlButton>().PointerOnly = true;
        return root;
    }

    private static GameObject StarsYellow(GameEngine engine)
    {
        var root = new GameObject(engine, "StarsYellow");
        var effect = root.AddComponent<ParticleEffect>();
        effect.Color = Theme.Gold;
        effect.Count = 40;
        effect.StartSize = 30;
        effect.Stars = true;
        return root;
    }

    /// <summary>
    /// Adds the button under the given parent and leaves its position to the caller. The icon is
    /// drawn for a diameter of 110 and scaled from there, so a 120 button enlarges it by about
    /// 1.09.
    /// </summary>
    internal static GameObject RoundButton(GameObject parent, string name, float diameter, Action<VectorIcon> icon, Color face, Color ink, Action onClick)
    {
        var o = new GameObject(name, parent) { Size = new Vector2(diameter, diameter) };
        var img = Theme.Card(o, face, diameter / 2);
        img.Shape = ShapeKind.Circle;
        var glyph = new GameObject("Icon", o) { LocalScale = new Vector3(diameter / 110f, diameter / 110f, 1) };
        Icons.Add(glyph, ink, icon);
        var button = o.AddComponent<Button>();
        button.Clicked += onClick;
        // A button that cannot act says so by fading.
        button.InteractableChanged += on =>
        {
            img.Alpha = on ? 1f : 0.55f;
            // The icon is faded separately from the face, and further. The lookup relies on
            // Icons.Add having put a VectorIcon on this same object above.
            glyph.GetComponent<VectorIcon>()!.Alpha = on ? 1f : 0.35f;
        };
        return o;
    }
}
