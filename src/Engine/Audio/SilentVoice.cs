namespace Engine.Audio;

/// <summary>A voice that outputs nothing but keeps time like a real one: the position advances and a clip ends on schedule.</summary>
sealed class SilentVoice : AudioVoice
{
    public SilentVoice(AudioDevice device) : base(device) { }

    protected override bool StartOutput() => true;
    protected override void StopOutput() { }
    protected override void AdvanceOutput(float deltaTime) => AdvanceClock(deltaTime, endsByClock: true, outputEnded: false);
}
