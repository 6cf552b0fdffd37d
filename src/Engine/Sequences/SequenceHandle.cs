using Engine.Scene;

namespace Engine.Sequences;

/// <summary>A running resumable sequence. Yield it from another sequence to wait for its end.</summary>
public sealed class SequenceHandle
{
    internal readonly Stack<IEnumerator<object?>> Stack = new();
    internal float WaitRemaining;
    internal bool WaitRealtime;
    internal Func<bool>? WaitPredicate;
    internal SequenceHandle? WaitOther;

    internal SequenceHandle(Component? owner) => Owner = owner;

    /// <summary>The component whose scheduler runs it; null for free-running sequences.</summary>
    public Component? Owner { get; }
    /// <summary>True once it ended or was stopped.</summary>
    public bool IsDone { get; internal set; }
}
