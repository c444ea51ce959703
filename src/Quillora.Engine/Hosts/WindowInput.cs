using Raylib_cs;

namespace Quillora.Engine;

/// <summary>The window's pointer, typed characters and keys, read from raylib into the engine's input snapshot.</summary>
internal static class WindowInput
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap =
    {
        (Key.Space, KeyboardKey.Space), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
        (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Tab, KeyboardKey.Tab),
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3), (Key.F4, KeyboardKey.F4),
        (Key.F5, KeyboardKey.F5), (Key.F6, KeyboardKey.F6), (Key.F7, KeyboardKey.F7), (Key.F8, KeyboardKey.F8),
        (Key.F9, KeyboardKey.F9), (Key.F10, KeyboardKey.F10), (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
        (Key.Digit1, KeyboardKey.One), (Key.Digit2, KeyboardKey.Two), (Key.Digit3, KeyboardKey.Three), (Key.Digit4, KeyboardKey.Four),
        (Key.Digit5, KeyboardKey.Five), (Key.Digit1, KeyboardKey.Kp1), (Key.Digit2, KeyboardKey.Kp2), (Key.Digit3, KeyboardKey.Kp3),
        (Key.Digit4, KeyboardKey.Kp4), (Key.Digit5, KeyboardKey.Kp5), (Key.Enter, KeyboardKey.KpEnter), (Key.H, KeyboardKey.H), (Key.S, KeyboardKey.S),
    };

    // A quick Shift+Tab can come whole within one poll, or split over two with the Tab arriving
    // together with Shift's release. So a modifier counts when it is down or was let go in this poll,
    // and the first read for a frame sets the modifiers while a later one only adds to them.
    public static void Read(InputState input, PointerEvents? pointer, bool freshFrame)
    {
        input.PointerPosition = DisplayScale.OfWindow().ToPixels(Raylib.GetMousePosition());
        if (pointer != null)
        {
            pointer.TakeInto(input);
        }
        else
        {
            // Read twice a frame (after the draw's poll and after the sleep's), so edges add up.
            input.PointerWentDown |= Raylib.IsMouseButtonPressed(MouseButton.Left);
            input.PointerWentUp |= Raylib.IsMouseButtonReleased(MouseButton.Left);
            input.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        }
        var shift = Held(KeyboardKey.LeftShift) || Held(KeyboardKey.RightShift);
        var control = Held(KeyboardKey.LeftControl) || Held(KeyboardKey.RightControl);
        input.ShiftHeld = shift || (!freshFrame && input.ShiftHeld);
        input.ControlHeld = control || (!freshFrame && input.ControlHeld);

        for (var cp = Raylib.GetCharPressed(); cp > 0; cp = Raylib.GetCharPressed())
        {
            if (cp < 0x10000) input.AddTypedChar((char)cp);
            else if (cp <= 0x10FFFF)
            {
                cp -= 0x10000;
                input.AddTypedChar((char)(0xD800 + (cp >> 10)));
                input.AddTypedChar((char)(0xDC00 + (cp & 0x3FF)));
            }
        }

        // A tap shorter than a frame never shows in the key states; raylib's queue keeps every press.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            // A modifier tapped with its key inside one frame is no longer down, but it came with the key.
            if (k is (int)KeyboardKey.LeftControl or (int)KeyboardKey.RightControl) input.ControlHeld = true;
            if (k is (int)KeyboardKey.LeftShift or (int)KeyboardKey.RightShift) input.ShiftHeld = true;
            for (var i = 0; i < KeyMap.Length; i++)
            {
                var (key, rl) = KeyMap[i];
                if ((int)rl != k) continue;
                input.SetKeyPressed(key);
                if (!Raylib.IsKeyDown(rl)) input.SetKeyReleased(key);
                break;
            }
        }

        for (var i = 0; i < KeyMap.Length; i++)
        {
            var (key, rl) = KeyMap[i];
            if (Raylib.IsKeyPressed(rl)) input.SetKeyPressed(key);
            if (Raylib.IsKeyPressedRepeat(rl)) input.SetKeyRepeated(key);
            if (Raylib.IsKeyReleased(rl)) input.SetKeyReleased(key);
        }
    }

    private static bool Held(KeyboardKey key) => Raylib.IsKeyDown(key) || Raylib.IsKeyReleased(key);
}
