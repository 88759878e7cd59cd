using System.Numerics;
using System.Text;
using Engine.Hosting;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Keyboard and mouse into the frame's input state. The mouse is the pointer and finger 0, mapped back
/// through the letterbox into the reference space (y up). Escape is the game's back key; the window
/// itself never closes on it (the host turns raylib's exit key off).
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap =
    {
        (Key.Escape, KeyboardKey.Escape), (Key.Menu, KeyboardKey.Menu), (Key.Enter, KeyboardKey.Enter),
        (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.Tab, KeyboardKey.Tab),
        (Key.Space, KeyboardKey.Space), (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F12, KeyboardKey.F12),
    };

    private readonly Func<Letterbox> _letterbox;

    /// <param name="letterbox">How the reference space sits in the window now.</param>
    public RaylibInputDevice(Func<Letterbox> letterbox)
    {
        _letterbox = letterbox;
    }

    public void Poll(InputState state)
    {
        var letterbox = _letterbox();
        var p = ToReference(letterbox, Raylib_cs.Raylib.GetMousePosition());
        var down = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        if (MouseButtonQueue.Installed)
        {
            // Every change since the last frame, in order, each where the pointer was at that moment.
            while (MouseButtonQueue.TryTake(out var button, out var isDown, out var at))
            {
                if (button != (int)MouseButton.Left) continue;
                if (isDown) state.PointerDown(ToReference(letterbox, at));
                else state.PointerUp(ToReference(letterbox, at));
            }
            if (!down) state.PointerUp(p);
            else if (!state.PointerChangesPending && p != state.PointerPosition) state.MovePointer(p);
        }
        else
        {
            var pressed = Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left);
            var released = Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left);
            if (pressed) state.PointerDown(p);
            if (released || (!down && state.PointerHeld)) state.PointerUp(p);
            else if (!pressed && p != state.PointerPosition) state.MovePointer(p);
        }

        var wheel = Raylib_cs.Raylib.GetMouseWheelMove();
        if (wheel != 0f) state.Scroll(wheel);

        ApplyKeys(state, DrainPressedKeys(), rl => Raylib_cs.Raylib.IsKeyDown(rl));

        for (var c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
            if (c >= 32 && Rune.IsValid(c)) state.TypeText(char.ConvertFromUtf32(c));
    }

    /// <summary>
    /// Key presses into the frame's input state. Presses come from the window library's queue of keys
    /// pressed since the last frame, so a tap whose press and release both fall between two frames is
    /// still seen (once): it reads as pressed and released in the same frame. A key the state holds but
    /// the keyboard no longer does is released.
    /// </summary>
    internal static void ApplyKeys(InputState state, IEnumerable<KeyboardKey> pressedSinceLastFrame, Func<KeyboardKey, bool> isDown)
    {
        foreach (var rl in pressedSinceLastFrame)
        {
            if (!KeyOf.TryGetValue(rl, out var key)) continue;
            // Still held from an earlier frame: it was let go and pressed again in between.
            if (state.GetKey(key)) state.ReleaseKey(key);
            state.PressKey(key);
        }
        foreach (var (key, rl) in KeyMap)
            if (state.GetKey(key) && !isDown(rl)) state.ReleaseKey(key);
    }

    private static List<KeyboardKey> DrainPressedKeys()
    {
        var keys = new List<KeyboardKey>();
        for (var k = Raylib_cs.Raylib.GetKeyPressed(); k != 0; k = Raylib_cs.Raylib.GetKeyPressed())
            keys.Add((KeyboardKey)k);
        return keys;
    }

    private static readonly Dictionary<KeyboardKey, Key> KeyOf = KeyMap.ToDictionary(m => m.Raylib, m => m.Key);

    /// <summary>A window pixel to the reference space.</summary>
    public static Vector2 ToReference(Letterbox letterbox, Vector2 window) => letterbox.ToReference(window);
}
