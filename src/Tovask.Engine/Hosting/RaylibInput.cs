/*
 * Fills the caller's RawInputState with one poll's pointer, buttons, wheel, keys and typed text.
 * Poll relies on two static tables derived from BuildKeys: one is walked to ask which keys are
 * down, the other turns the codes Raylib queues back into engine keys. Each poll drains Raylib's
 * key and character queues and takes the recorded button edges, so a second poll before new events
 * finds none of them.
 */
using System.Numerics;
using System.Text;
using tovask.Engine.Input;
using RL = Raylib_cs;

namespace tovask.Engine.Hosting;

/// <summary>Reads Raylib's mouse and keyboard into canvas coordinates through the window's letterbox. Main thread.</summary>
internal sealed class RaylibInput(Func<Letterbox> letterbox) : IInputSource
{
    private static readonly (Key Key, RL.KeyboardKey Native)[] Keys = BuildKeys();
    /// <summary>
    /// Must stay declared below Keys, since static initialisers run in textual order. A native key
    /// listed twice would make ToDictionary throw and the type fail to initialise.
    /// </summary>
    private static readonly Dictionary<int, Key> ByNative = Keys.ToDictionary(k => (int)k.Native, k => k.Key);
    private readonly StringBuilder _typed = new();

    public void Poll(RawInputState state)
    {
        // Asked once per poll, so the position and the in-canvas test use the same window size.
        var box = letterbox();
        var mouse = RL.Raylib.GetMousePosition();
        var canvas = box.ToCanvas(mouse);
        state.PointerPosition = canvas;
        state.PointerInCanvas = box.Contains(mouse);
        state.ButtonsDown[(int)PointerButton.Primary] = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left);
        state.ButtonsDown[(int)PointerButton.Secondary] = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Right);
        state.ButtonsDown[(int)PointerButton.Middle] = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Middle);
        // A click that begins and ends between polls leaves ButtonsDown false and shows only in
        // these edges.
        RaylibButtonEdges.TakeInto(state);
        state.WheelDelta = RL.Raylib.GetMouseWheelMove();
        state.KeysDown.Clear();
        state.KeysTapped.Clear();
        foreach (var (key, native) in Keys)
        {
            if (RL.Raylib.IsKeyDown(native))
            {
                state.KeysDown.Add(key);
            }
        }

        // Raylib queues every key that went down since the last frame; one that is up again already was tapped
        // within the frame (its down state alone would never show it).
        for (var native = RL.Raylib.GetKeyPressed(); native != 0; native = RL.Raylib.GetKeyPressed())
        {
            // Needs KeysDown filled by the loop above. Codes missing from the table are dropped,
            // yet still leave the queue.
            if (ByNative.TryGetValue(native, out var key) && !state.KeysDown.Contains(key))
            {
                state.KeysTapped.Add(key);
            }
        }

        _typed.Clear();
        for (var c = RL.Raylib.GetCharPressed(); c > 0; c = RL.Raylib.GetCharPressed())
        {
            // Surrogates and values above 0x10FFFF would make the Rune constructor throw. A valid
            // 0x1F600 is appended as two chars.
            if (Rune.IsValid(c))
            {
                _typed.Append(new Rune(c).ToString());
            }
        }

        state.TypedText = _typed.ToString();
    }

    private static (Key, RL.KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, RL.KeyboardKey)>
        {
            (Key.Escape, RL.KeyboardKey.Escape), (Key.Enter, RL.KeyboardKey.Enter), (Key.Tab, RL.KeyboardKey.Tab),
            (Key.Backspace, RL.KeyboardKey.Backspace), (Key.Delete, RL.KeyboardKey.Delete), (Key.Space, RL.KeyboardKey.Space),
            (Key.Left, RL.KeyboardKey.Left), (Key.Right, RL.KeyboardKey.Right), (Key.Up, RL.KeyboardKey.Up),
            (Key.Down, RL.KeyboardKey.Down), (Key.Home, RL.KeyboardKey.Home), (Key.End, RL.KeyboardKey.End),
            (Key.PageUp, RL.KeyboardKey.PageUp), (Key.PageDown, RL.KeyboardKey.PageDown),
            (Key.LeftShift, RL.KeyboardKey.LeftShift), (Key.RightShift, RL.KeyboardKey.RightShift),
            (Key.LeftControl, RL.KeyboardKey.LeftControl), (Key.RightControl, RL.KeyboardKey.RightControl),
            (Key.LeftAlt, RL.KeyboardKey.LeftAlt), (Key.RightAlt, RL.KeyboardKey.RightAlt),
        };
        // Relies on both enums numbering A to Z consecutively: i = 25 pairs Z with Z.
        for (var i = 0; i < 26; i++)
        {
            list.Add((Key.A + i, RL.KeyboardKey.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            list.Add((Key.Digit0 + i, RL.KeyboardKey.Zero + i));
        }

        for (var i = 0; i < 12; i++)
        {
            list.Add((Key.F1 + i, RL.KeyboardKey.F1 + i));
        }

        return list.ToArray();
    }
}
