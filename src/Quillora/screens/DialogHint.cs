using System.Numerics;
using Quillora.Engine;

namespace Quillora.Screens;

/// <summary>
/// A short line near the bottom of the window for a moment: under an open dialog for a player who types
/// at it (which keys do something there), or when a link could not be opened.
/// </summary>
public sealed class DialogHint : BasicUI
{
    /// <summary>The player's text size as a factor, given by the director before it lays out.</summary>
    public float TextScale { get; set; } = 1;

    public const string HintText = "Esc closes, Enter chooses";
    /// <summary>How long the line stays after the last letter typed.</summary>
    public const float Seconds = 2.5f;

    private GameObject _label = null!;
    private float _left;

    protected override void Awake()
    {
        _label = new GameObject("Label", GameObject) { Size = new Vector2(1000, 90) };
        Resources.Theme.Label(_label, HintText, Resources.Theme.ButtonLabelSize, Resources.Theme.OnAccent);
        GameObject.SetActive(false);
    }

    public string Text => _label.GetComponent<Engine.Text>()?.Content ?? "";

    /// <summary>The line shown is the dialog's key hint, which goes when the dialog does.</summary>
    public bool ForDialog { get; private set; }

    public void Show(string? text = null)
    {
        ForDialog = text == null;
        if (_label.GetComponent<Engine.Text>() is { } label) label.Content = text ?? HintText;
        _left = Seconds;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        GameObject.MoveToLast();
        UpdateSize();
    }

    public void Hide()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    protected override void Update(float deltaTime)
    {
        _left -= deltaTime;
        if (_left <= 0) Hide();
        else Engine.WakeIn(_left);
    }

    // Near the bottom, over the dialog's dim, clear of any dialog's buttons.
    public override void UpdateSize()
    {
        var mr = GlobalState.MinRatio;
        GameObject.LocalScale = new Vector3(mr * TextScale, mr * TextScale, 1);
        GameObject.LocalPosition = new Vector3(0, -ScreenHeight / 2f + 70 * mr, 1);
    }
}
