/*
 * Forwards sequence starts and stops to the component given at construction, so a sequence started
 * here runs on that component.
 */
using System.Collections.Generic;
using Engine.Scene;
using Engine.Sequences;

namespace RuduVud.Scripts.GameCycles
{
    /// <summary>Starts and stops resumable sequences on one component's scheduler.</summary>
    public sealed class SequenceDelegator
    {
        readonly Component _agent;

        public SequenceDelegator(Component agent) => _agent = agent;

        public Component agent => _agent;

        public SequenceHandle Start(IEnumerator<object?> sequence) => _agent.StartSequence(sequence);

        /// <summary>
        /// A null handle is ignored, so a caller may stop before anything was started.
        /// </summary>
        public void Stop(SequenceHandle? handle)
        {
            if (handle != null) _agent.StopSequence(handle);
        }
    }
}
