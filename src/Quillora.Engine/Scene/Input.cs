using System.Numerics;

namespace Quillora.Engine;

/// <summary>Keys the game listens to; hosts map their own key codes to these.</summary>
public enum Key
{
    None, Space, Backspace, Delete, Escape, Enter, Tab, Left, Right, Up, Down, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    // Physical positions (US layout), for shortcuts; letters for typing come from the typed text.
    Digit1, Digit2, Digit3, Digit4, Digit5, H, S,
}

/// <summary>
/// One snapshot of input per frame: pointer position and button edges, typed characters,
/// key presses and repeats. Hosts fill it before the frame; it clears at the end of the frame.
/// </summary>
public sealed class InputState
{
    private readonly char[] _typed = new char[64];
    private int _typedCount;
    private readonly bool[] _pressed = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _repeated = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _released = new bool[Enum.GetValues<Key>().Length];

    /// <summary>Pointer position in screen pixels (origin top left, y down).</summary>
    public Vector2 PointerPosition { get; set; }
    public bool PointerWentDown { get; set; }
    public bool PointerWentUp { get; set; }
    public bool PointerHeld { get; set; }

    /// <summary>
    /// Where this frame's press and release landed, when the host knows them apart from where the
    /// pointer is now: both can come between two frames, a drag's some way apart. Unset, they are
    /// <see cref="PointerPosition"/>.
    /// </summary>
    public Vector2? PointerDownAt { get; set; }
    public Vector2? PointerUpAt { get; set; }

    /// <summary>Modifier keys held down during the frame (either side).</summary>
    public bool ShiftHeld { get; set; }
    public bool ControlHeld { get; set; }

    /// <summary>Characters typed in this frame, in order (they follow the keyboard layout).</summary>
    public ReadOnlySpan<char> TypedText => _typed.AsSpan(0, _typedCount);

    public void AddTypedChar(char c)
    {
        if (_typedCount < _typed.Length) _typed[_typedCount++] = c;
    }

    public void SetKeyPressed(Key k) { _pressed[(int)k] = true; _held[(int)k] = true; }
    public void SetKeyRepeated(Key k) => _repeated[(int)k] = true;
    public void SetKeyReleased(Key k) { _held[(int)k] = false; _released[(int)k] = true; }

    /// <summary>Some key went down, or some character was typed, in this frame.</summary>
    public bool AnyKeyPressed => _typedCount > 0 || Array.IndexOf(_pressed, true) >= 0;

    /// <summary>The key went down in this frame.</summary>
    public bool IsKeyPressed(Key k) => _pressed[(int)k];
    /// <summary>The key went down, or the operating system repeated it, in this frame.</summary>
    public bool IsKeyPressedOrRepeated(Key k) => _pressed[(int)k] || _repeated[(int)k];
    public bool IsKeyHeld(Key k) => _held[(int)k];
    public bool IsKeyReleased(Key k) => _released[(int)k];

    internal void EndFrame()
    {
        _typedCount = 0;
        Array.Clear(_pressed);
        Array.Clear(_repeated);
        Array.Clear(_released);
        PointerWentDown = false;
        PointerWentUp = false;
        PointerDownAt = null;
        PointerUpAt = null;
    }
}
