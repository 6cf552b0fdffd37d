namespace Engine.Sequences;

/// <summary>A running resumable sequence. Yield it from another sequence to wait for its end.</summary>
public sealed class SequenceHandle
{
    internal readonly Stack<IEnumerator<object?>> Stack = new();
    internal float WaitRemaining;
    internal bool WaitRealtime;
    internal Func<bool>? WaitPredicate;
    internal SequenceHandle? WaitOther;
    /// <summary>Started by <see cref="Scheduler.Run"/>: nobody outside holds it, so it is reused once done.</summary>
    internal bool Recycled;

    internal SequenceHandle(object? owner) => Owner = owner;

    /// <summary>What it is bound to and stopped with (a component); null for free-running sequences.</summary>
    public object? Owner { get; internal set; }
    /// <summary>True once it ended or was stopped.</summary>
    public bool IsDone { get; internal set; }
}
