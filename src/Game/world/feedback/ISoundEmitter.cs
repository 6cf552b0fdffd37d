/// <summary>An actor that asks for sound effects to be played or stopped in the current frame.</summary>
public interface ISoundEmitter
{
    /// <summary>Yields the pending request of this frame, if any.</summary>
    bool HasSoundEmmitEventOnThisFrame(out SoundEmitEventData? soundEmitEventData);

    /// <summary>Told that the pending request was played, with the clip's length in seconds; clears the request.</summary>
    void OnSoundEmmit(float clipLength);

    /// <summary>Ids of records whose sounds must stop now, or null; valid until the emitter's late update.</summary>
    IReadOnlyList<Guid>? GetCancelSoundEmitEventIDsOnThisFrame();
}
