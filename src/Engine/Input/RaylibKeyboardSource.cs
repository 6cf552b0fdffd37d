/*
 * Polls raylib for held keys through a forward table, then empties raylib's queue of presses
 * through a reverse table, marking those keys as held too. The queue is consumed, so other callers
 * of GetKeyPressed miss these presses.
 */
using Raylib_cs;

namespace Engine.Input;

/// <summary>The window's keyboard. Needs an open window.</summary>
public sealed class RaylibKeyboardSource : IKeyboardSource
{
    static readonly KeyboardKey[] _map = BuildMap();

    /// <summary>
    /// Must stay declared after _map: static initializers run in textual order, and BuildReverseMap
    /// reads _map.
    /// </summary>
    static readonly Key[] _fromRaylib = BuildReverseMap();

    /// <summary>
    /// Needs room for Keys.Count entries; index 0, Key.None, is left untouched.
    /// </summary>
    public void Sample(Span<bool> down)
    {
        for (int i = 1; i < _map.Length; i++) down[i] = Raylib.IsKeyDown(_map[i]);
        // a key pressed and let go between two frames is only in the window's queue of presses: it is held this frame
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (k > 0 && k < _fromRaylib.Length && _fromRaylib[k] != Key.None) down[(int)_fromRaylib[k]] = true;
    }

    static Key[] BuildReverseMap()
    {
        // Slots with no engine key stay Key.None, which Sample skips.
        var reverse = new Key[400];
        for (int i = 1; i < _map.Length; i++)
        {
            int k = (int)_map[i];
            if (k > 0 && k < reverse.Length) reverse[k] = (Key)i;
        }
        return reverse;
    }

    static KeyboardKey[] BuildMap()
    {
        var map = new KeyboardKey[Keys.Count];
        // The loops rely on consecutive values in both enums: i = 3 pairs Key.D3 with
        // KeyboardKey.Three. A new Key needs an entry here, or its slot stays 0.
        for (int i = 0; i < 26; i++) map[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)Key.D0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Delete] = KeyboardKey.Delete;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        return map;
    }
}
