using RuduVud.Scripts.Presentations;

/// <summary>
/// Plays the sound requests of the level's emitters through the typed sound player and stops the channels of
/// cancelled requests. Remembers which record last played on each channel, so a cancel stops only its own sound.
/// </summary>
public sealed class SoundEffectsPlayer
{
    readonly SoundPlayer<Sound> _soundPlayer;
    readonly Dictionary<int, Guid> _playingSeByChannelID = new();
    ISoundEmitter[] _emitters = Array.Empty<ISoundEmitter>();

    public SoundEffectsPlayer(SoundPlayer<Sound> soundPlayer) => _soundPlayer = soundPlayer;

    public void Setup(ISoundEmitter[] hitSoundEmitters)
    {
        _emitters = hitSoundEmitters ?? Array.Empty<ISoundEmitter>();
        _playingSeByChannelID.Clear();
    }

    /// <summary>Forgets the emitters; the channel map is kept.</summary>
    public void Clear() => _emitters = Array.Empty<ISoundEmitter>();

    public void ManualUpdate(float deltaTime)
    {
        for (int i = 0; i < _emitters.Length; i++)
        {
            var emitter = _emitters[i];
            if (emitter.HasSoundEmmitEventOnThisFrame(out var request) && request != null)
            {
                int channel = _soundPlayer.PlayOnShot(request.type, true);
                // a negative channel means nothing started, so there is nothing to stop later
                if (channel >= 0) _playingSeByChannelID[channel] = request.guid;
                emitter.OnSoundEmmit(_soundPlayer.GetSoundLength(request.type));
            }

            var cancels = emitter.GetCancelSoundEmitEventIDsOnThisFrame();
            if (cancels == null) continue;
            for (int c = 0; c < cancels.Count; c++)
                foreach (var entry in _playingSeByChannelID)
                    if (entry.Value == cancels[c]) _soundPlayer.StopSe(entry.Key);
        }
    }

    public void ManualLateUpdate() { }
}
