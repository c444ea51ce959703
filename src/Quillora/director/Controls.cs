namespace Quillora.Director;

/// <summary>The keyboard's keys as the settings dialog lists them (the README has the same list, at more length).</summary>
public static class Controls
{
    public static readonly (string Keys, string Does)[] Keys =
    {
        ("Tab, Shift+Tab", "move between buttons"),
        ("Arrows", "the same, in menus"),
        ("Enter or Space", "press what is ringed"),
        ("Letters", "fill the slots"),
        ("Backspace", "remove the last one"),
        ("Up / Down", "choose an empty slot"),
        ("F1 or Ctrl+H", "boosters, then 1-5"),
        ("Ctrl+S", "shuffle"),
        ("Ctrl+Backspace", "clear the slots"),
        ("F11", "full screen"),
        ("Escape", "close, or go back"),
    };
}
