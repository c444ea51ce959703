using System.Numerics;
using Quillora.Engine;
using Quillora.Levels;
using Quillora.Resources;

namespace Quillora.Gameplay;

/// <summary>
/// A small card on the won screen with up to three senses of one listed word: shown while
/// the pointer rests on the word. <see cref="Show"/> and <see cref="Hide(GameObject)"/> take the
/// word's line, so anything that points at a line (a keyboard focus) can use them too.
/// </summary>
public sealed class WordDefinitionPanel : GameBehaviour
{
    public const float Width = 980;
    const float FontSize = Theme.SmallestTextSize, TitleSize = FontSize + 4, LineHeight = 68, Padding = 26, Gap = 10, SenseGap = 14;
    /// <summary>Roboto at this size fits about this many characters in the card's width.</summary>
    public const int CharsPerLine = 46;
    /// <summary>Lines of one sense, and of the whole card: later senses are left out rather than cut.</summary>
    public const int MaxLines = 4, MaxCardLines = 7;

    GameObject? card;
    Text? title;
    readonly List<Text> lines = [];
    // The web search for the word, offered inside the card: the keyboard's way to it.
    GameObject? link;
    bool recheck;

    /// <summary>The link's words: a search, not a definition of our own.</summary>
    public const string SearchLinkText = "Search the web for this word";
    const float LinkHeight = 80;

    GameObject? shownFor;
    GameObject? waitingFor;

    /// <summary>The player's text size: the card's text grows by it, wrapping to shorter lines so the card keeps its width.</summary>
    public float TextScale { get; set; } = 1;

    /// <summary>The line whose definition is on screen, or null.</summary>
    public GameObject? ShownFor
    {
        get
        {
            // The lines are destroyed when the next level is set up, while the card is hidden
            // and this behaviour gets no frames; their panel goes with them.
            if (shownFor is { IsAliveInHierarchy: false }) Hide();
            return shownFor;
        }
    }

    /// <summary>The definition lines on screen, for tests and for a screen reader later.</summary>
    public IReadOnlyList<string> ShownLines => lines.Where(l => l.GameObject.ActiveSelf).Select(l => l.Content).ToList();

    /// <summary>The panel of a won card, made on first use.</summary>
    public static WordDefinitionPanel For(GameObject wonCard) =>
        wonCard.GetComponent<WordDefinitionPanel>() ?? wonCard.AddComponent<WordDefinitionPanel>();

    /// <summary>Lets a listed word show its definition while the pointer rests on it.</summary>
    public void Attach(GameObject answerText)
    {
        // The file is read on a worker now, well before the card has popped in and can be pointed at.
        WordDefinitions.Prefetch(Engine);
        _ = ShownFor;
        var button = answerText.GetComponent<Button>();
        if (button == null) return;
        button.HoverChanged += on => { if (on) Show(answerText); else if (!LinkFocused) Hide(answerText); };
        // The keyboard's ring reads a word as the pointer does; the card stays while the ring is on its link.
        button.FocusChanged += on => { if (on) Show(answerText); else recheck = true; };
        // Enter on a word opens its card and rings the search inside it; a click searches at once, as it always has.
        button.Clicked += () =>
        {
            if (Engine.Input.PointerWentDown || Engine.Input.PointerWentUp) return;
            if (ShownFor != answerText) Show(answerText);
            if (ShownFor == answerText && link is { ActiveSelf: true } && link.GetComponent<Button>() is { } b)
                Focus?.FocusOn(b);
        };
    }

    /// <summary>The keyboard's focus, to ring the link with: given by the won card that attaches the words.</summary>
    public Director.KeyboardFocus? Focus { get; set; }

    /// <summary>The search link on screen, or null (no search address, or links do not leave the game).</summary>
    public GameObject? SearchLink => link is { ActiveInHierarchy: true } ? link : null;

    bool LinkFocused => link?.GetComponent<Button>() is { IsFocused: true } or { IsHovered: true };

    /// <summary>Shows the definition of the word on <paramref name="answerText"/>; false (and nothing shown) when it has none.</summary>
    public bool Show(GameObject answerText)
    {
        var word = answerText.GetComponentInChildren<Text>()?.Content ?? "";
        var definitions = WordDefinitions.GetSingleton(Engine);
        var senses = definitions.Lookup(word);
        if (senses == null || answerText.Parent == null)
        {
            Hide();
            // Still being read: the panel comes when the words do, if the word is still pointed at.
            if (!definitions.IsLoaded) waitingFor = answerText;
            return false;
        }
        Build();
        var k = Math.Max(1, TextScale);
        var width = Width / k;
        Resize(width);
        title!.Content = word;
        var wrapped = Layout(senses, (int)(CharsPerLine / k), MaxLines, MaxCardLines);
        for (int i = 0; i < lines.Count; i++)
        {
            lines[i].GameObject.SetActive(i < wrapped.Count);
            lines[i].Content = i < wrapped.Count ? wrapped[i].Text : "";
        }
        int gaps = wrapped.Count(l => l.StartsSense) - 1;
        var url = answerText.GetComponent<Dialogs.UrlButton>()?.theUrl ?? "";
        var offer = url.Length > 0 && Platform.System.OpensLinks;
        float h = 2 * Padding + TitleSize + 8 + wrapped.Count * LineHeight + Math.Max(0, gaps) * SenseGap + (offer ? LinkHeight : 0);
        card!.Size = new Vector2(width, h);
        card.LocalScale = new Vector3(k, k, 1);
        float top = h / 2 - Padding;
        title.GameObject.LocalPosition = new Vector3(0, top - TitleSize / 2, 0);
        float y0 = top - TitleSize - 8;
        for (int i = 0; i < wrapped.Count; i++)
        {
            if (i > 0 && wrapped[i].StartsSense) y0 -= SenseGap;
            lines[i].GameObject.LocalPosition = new Vector3(0, y0 - LineHeight * (i + 0.5f), 0);
        }
        link!.SetActive(offer);
        link.GetComponent<Dialogs.UrlButton>()!.SetUrl(offer ? url : "");
        link.LocalPosition = new Vector3(0, -h / 2 + Padding + LinkHeight / 2 - 10, 0);

        // Beside the word, towards the middle of the card, so it stays on the card.
        var block = answerText.Parent;
        float scale = block.LocalScale.Y;
        float y = block.LocalPosition.Y + answerText.LocalPosition.Y * scale;
        float half = answerText.Size.Y / 2 * scale;
        bool below = answerText.LocalPosition.Y >= 0;
        card.LocalPosition = new Vector3(0, below ? y - half - Gap - h * k / 2 : y + half + Gap + h * k / 2, 0);
        card.SetActive(true);
        card.MoveToLast();
        shownFor = answerText;
        return true;
    }

    /// <summary>Hides the panel if it shows the definition of <paramref name="answerText"/>.</summary>
    public void Hide(GameObject answerText)
    {
        if (shownFor == answerText || waitingFor == answerText) Hide();
    }

    public void Hide()
    {
        card?.SetActive(false);
        shownFor = null;
        waitingFor = null;
    }

    protected override void Update(float deltaTime)
    {
        _ = ShownFor;
        if (waitingFor is { } line && WordDefinitions.GetSingleton(Engine).IsLoaded)
        {
            waitingFor = null;
            if (line.IsAliveInHierarchy) Show(line);
        }
        // The ring moved off the word or its link this frame: the card goes unless it went from one to the other.
        if (!recheck) return;
        recheck = false;
        if ((shownFor ?? waitingFor)?.GetComponent<Button>() is { IsFocused: false, IsHovered: false } && !LinkFocused) Hide();
    }

    void Build()
    {
        if (card != null) return;
        card = new GameObject("DefinitionPanel", GameObject);
        var face = Theme.Card(card, Theme.AccentSoft, 28);
        // Takes no presses: the word under it must stay hovered and pressable.
        face.RaycastTarget = false;
        var inner = new Vector2(Width - 2 * Padding, LineHeight);
        title = Theme.Label(new GameObject("Word", card) { Size = new Vector2(inner.X, TitleSize) }, "", TitleSize, Theme.AccentInkOnTint, bold: true, align: TextAlign.Left);
        for (int i = 0; i < MaxCardLines; i++)
            lines.Add(Theme.Label(new GameObject("Line" + (i + 1), card) { Size = inner }, "", FontSize, Theme.Ink, bold: false, align: TextAlign.Left));

        link = new GameObject("SearchLink", card) { Size = new Vector2(Width - 2 * Padding, LinkHeight) };
        // A clear face: the link takes presses over its whole line.
        link.AddComponent<Image>().Color = Color.Clear;
        Theme.Label(new GameObject("Text", link) { Size = link.Size }, SearchLinkText, FontSize, Theme.TealMark, bold: true);
        var press = link.AddComponent<Button>();
        link.AddComponent<Dialogs.UrlButton>();
        press.FocusChanged += on => { if (!on) recheck = true; };
        link.SetActive(false);
    }

    // Every line takes the card's inner width, which larger text makes narrower in the card's own units.
    void Resize(float width)
    {
        var inner = width - 2 * Padding;
        title!.GameObject.Size = new Vector2(inner, TitleSize);
        foreach (var line in lines) line.GameObject.Size = new Vector2(inner, LineHeight);
        link!.Size = new Vector2(inner, LinkHeight);
        link.Find("Text")!.Size = link.Size;
    }

    /// <summary>
    /// The lines of a word's senses: numbered when there are several, each wrapped to at most
    /// <paramref name="senseLines"/> lines, and as many whole senses after the first as fit in
    /// <paramref name="cardLines"/>, so a long first sense never pushes the card off the screen.
    /// </summary>
    public static List<(string Text, bool StartsSense)> Layout(IReadOnlyList<string> senses, int width, int senseLines, int cardLines)
    {
        var result = new List<(string, bool)>();
        for (int i = 0; i < senses.Count; i++)
        {
            var text = senses.Count > 1 ? $"{i + 1}. {senses[i]}" : senses[i];
            var wrapped = Wrap(text, width, Math.Min(senseLines, cardLines));
            if (i > 0 && result.Count + wrapped.Count > cardLines) break;
            for (int j = 0; j < wrapped.Count; j++) result.Add((wrapped[j], j == 0));
        }
        return result;
    }

    /// <summary>Word wrap to at most <paramref name="maxLines"/> lines; a cut text ends in "...".</summary>
    public static List<string> Wrap(string text, int width, int maxLines)
    {
        var result = new List<string>();
        var current = "";
        foreach (var w in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var word = w.Length > width ? w[..(width - 1)] + "-" : w;
            if (current.Length == 0) current = word;
            else if (current.Length + 1 + word.Length <= width) current += " " + word;
            else
            {
                result.Add(current);
                current = word;
            }
        }
        if (current.Length > 0) result.Add(current);
        if (result.Count <= maxLines) return result;
        var kept = result.Take(maxLines).ToList();
        var last = kept[^1];
        if (last.Length + 3 > width)
        {
            int space = last.LastIndexOf(' ');
            last = last[..(space > 0 ? space : width - 3)];
        }
        kept[^1] = last.TrimEnd('.', ',', ';') + "...";
        return kept;
    }
}
