namespace Quillora.Director;

/// <summary>The keyboard's keys as the settings dialog lists them (the README has the same list, at more length).</summary>
public static class Controls
{
    public static readonly (string Keys, string Does)[] Keys =
    {
        ("Tab, Shift+Tab", "move between buttons"),
        ("Arrows", "the same, on menus and dialogs"),
        ("Enter or Space", "press the ringed button"),
        ("Letters", "fill the slots"),
        ("Backspace", "take the last one out"),
        ("Up / Down", "choose an empty slot"),
        ("F1 or Ctrl+H", "boosters; 1 to 5 pick one"),
        ("Ctrl+S", "shuffle"),
        ("Ctrl+Backspace", "clear the slots"),
        ("F11", "full screen"),
        ("Escape", "close, or leave a level"),
    };
}
