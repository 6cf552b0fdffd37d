namespace Engine.Input;

/// <summary>The keyboard keys the engine samples each frame; the values index <see cref="KeyboardState"/>.</summary>
public enum Key : byte
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Escape, Enter, Space, Tab, Backspace, Delete,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
}

/// <summary>Key count helpers.</summary>
public static class Keys
{
    /// <summary>Number of <see cref="Key"/> values, <see cref="Key.None"/> included; the length of a key array.</summary>
    public const int Count = (int)Key.RightAlt + 1;
}
