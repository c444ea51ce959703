namespace Quillora.Director;

/// <summary>The keyboard's keys as the settings dialog lists them (the README has the same list).</summary>
public static class Controls
{
    public static readonly string[] Keys =
    {
        "Tab, Shift+Tab, arrows: move between buttons",
        "Enter or Space: press the ringed button",
        "Letters: fill the slots; Backspace: take one out",
        "Up / Down: choose an empty slot",
        "F1 or Ctrl+H: boosters; 1 to 5: pick one",
        "Ctrl+S: shuffle; Ctrl+Backspace: clear",
        "F11: full screen; Escape: back",
    };

    public static int KeyLines => Keys.Length;
    public static string KeysText => string.Join("\n", Keys);
}
