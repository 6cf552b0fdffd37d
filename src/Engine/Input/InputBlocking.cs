namespace Engine.Input;

/// <summary>
/// Things drawn above the game (ads, prompts, debug panels) register here to say when the game's own input side
/// must ignore the pointer; the UI phase asks <see cref="IsBlocked"/> instead of knowing who covers it. Main thread only.
/// </summary>
public static class InputBlocking
{
    static readonly List<Func<bool>> _blockers = new();

    /// <summary>True while any registered blocker blocks input this frame.</summary>
    public static bool IsBlocked
    {
        get
        {
            for (int i = 0; i < _blockers.Count; i++) if (_blockers[i]()) return true;
            return false;
        }
    }

    /// <summary>Adds a blocker (once; a second registration of the same delegate is ignored).</summary>
    public static void Register(Func<bool> isBlocking)
    {
        if (!_blockers.Contains(isBlocking)) _blockers.Add(isBlocking);
    }

    /// <summary>Removes a blocker registered before.</summary>
    public static void Unregister(Func<bool> isBlocking) => _blockers.Remove(isBlocking);
}
