using System.Collections;

namespace RuduVud.Scripts.Views;

public sealed partial class FxView
{
    /// <summary>
    /// One play, stepped once per frame: start every system, wait for each in list order to die out, then hide
    /// (and remove) the effect. A stop request ends it where it is. Written out by hand rather than as an iterator
    /// so that a finished play is kept and the next play of the effect allocates nothing.
    /// </summary>
    sealed class PlaySequence : IEnumerator<object?>
    {
        readonly FxView _fx;
        bool _autoDestroy;
        int _index;
        bool _started, _ended;

        public PlaySequence(FxView fx) => _fx = fx;

        public void Begin(bool autoDestroy)
        {
            _autoDestroy = autoDestroy;
            _index = 0;
            _started = false;
            _ended = false;
        }

        public object? Current => null;
        object? IEnumerator.Current => null;

        public bool MoveNext()
        {
            if (_ended) return false;
            if (!_started)
            {
                _started = true;
                _fx.BeginPlay();
            }
            var list = _fx._particles;
            for (; _index < list.Count; _index++)
            {
                var p = list[_index];
                if (p == null || p.IsDestroyed || !p.IsAlive(withChildren: true)) continue;
                if (_fx._requestStop) return Done();
                return true;
            }
            Done();
            _fx.EndPlay(_autoDestroy);
            return false;
        }

        bool Done()
        {
            _ended = true;
            _fx._idlePlay ??= this;
            return false;
        }

        public void Reset() => Begin(_autoDestroy);

        /// <summary>The scheduler disposes of a play that ended or was stopped; it is free for the next play then.</summary>
        public void Dispose() => Done();
    }
}
