using System.Collections;

namespace Engine.Sequences;

/// <summary>
/// A sequence that waits one frame and then calls an action, written out by hand so that one object serves every
/// run: <c>Scheduler.Run(owner, call.Begin())</c> again once it is no longer <see cref="pending"/>.
/// </summary>
public sealed class NextFrameCall : IEnumerator<object?>
{
    readonly Action _action;
    int _step;

    public NextFrameCall(Action action)
    {
        _action = action;
        _step = 2;
    }

    /// <summary>Begun and not yet called (nor stopped).</summary>
    public bool pending => _step < 2;

    public NextFrameCall Begin()
    {
        _step = 0;
        return this;
    }

    public object? Current => null;
    object? IEnumerator.Current => null;

    public bool MoveNext()
    {
        switch (_step)
        {
            case 0:
                _step = 1;
                return true;
            case 1:
                _step = 2;
                _action();
                return false;
            default:
                return false;
        }
    }

    public void Reset() => _step = 0;

    public void Dispose() => _step = 2;
}
