using Engine.Audio;
using Engine.Scene;

namespace Tamvo;

public sealed partial class SoundManager
{
    /// <summary>One audio source on its own child object, with its requested clip, delay, fade and expected end.</summary>
    public sealed class Channel : IDisposable
    {
        readonly GameObject _gameObject;

        internal Channel(GameObject gameObject, AudioSource source)
        {
            _gameObject = gameObject;
            this.source = source;
        }

        /// <summary>The source has been started and not stopped.</summary>
        public bool Playing { get; private set; }
        /// <summary>The clip requested on this channel (holding one reference).</summary>
        public Clip? Clip { get; private set; }
        /// <summary>Kept for callers that inspect it; channels report failures through their clip.</summary>
        public Exception? Exception => null;
        /// <summary>Requested level, dB.</summary>
        public float BaseVolume { get; private set; }
        /// <summary>Level last applied to the source (faded level + modifier), dB.</summary>
        public float Volume { get; private set; }
        /// <summary>When the sound should end (UTC); the maximum date for looping sounds.</summary>
        public DateTime EstimatedEndTime { get; private set; }

        public AudioSource source { get; }
        public bool playRequested { get; private set; }
        public bool actuallyStarted { get; private set; }
        public float delay { get; private set; }
        /// <summary>Change of the faded level, dB per second; 0 when not fading.</summary>
        public float fadeSpeed { get; private set; }
        public float fadedVolume { get; private set; }
        public bool paused { get; private set; }

        public bool Busy => playRequested || Playing;
        public string? ClipName => Clip?.Name;
        public bool Looping => source.Loop;

        public void RequestPlay(Clip clip, float baseVolume, float volumeModifier, bool loop, float pitch, float delay,
            float fadeDuration, bool startWithPaused, float silenceDb, bool useNativeAudio)
        {
            if (clip.Exception != null) return;
            StopImmediately();
            BaseVolume = baseVolume;
            Volume = baseVolume;
            source.Loop = loop;
            source.Pitch = pitch;
            clip.Refer();
            Clip = clip;
            playRequested = true;

            if (fadeDuration <= 0f)
            {
                fadeSpeed = 0f;
                fadedVolume = baseVolume;
            }
            else
            {
                fadeSpeed = (baseVolume - silenceDb) / fadeDuration;
                fadedVolume = silenceDb;
            }
            source.Volume = FromDecibel(fadedVolume + volumeModifier);

            this.delay = delay;
            paused = startWithPaused;
            ManualUpdate(0f, volumeModifier, silenceDb);
            EstimatedEndTime = loop ? DateTime.MaxValue : DateTime.UtcNow + TimeSpan.FromSeconds(clip.Length);
        }

        public void ManualUpdate(float deltaTime, float volumeModifier, float silenceDb)
        {
            if (paused) return;
            if (playRequested)
            {
                float taken = delay;
                delay -= deltaTime;
                if (taken > 0f || Clip!.Loading) return;
                playRequested = false;
                if (Clip.AudioClip == null)
                {
                    // The clip failed: stay silent and give its reference back.
                    StopImmediately();
                    return;
                }
                source.Clip = Clip.AudioClip;
                source.Play();
                Playing = true;
            }
            if (!Playing) return;

            if (fadeSpeed != 0f && Fade(deltaTime, silenceDb)) return;

            if (source.IsPlaying)
            {
                float level = fadedVolume + volumeModifier;
                if (level != Volume)
                {
                    Volume = level;
                    source.Volume = FromDecibel(level);
                }
            }
            if (!actuallyStarted && (source.Time != 0f || source.HasAdvanced)) actuallyStarted = true;
            if (actuallyStarted && !source.IsPlaying) StopImmediately();
        }

        // Returns true when the fade-out reached silence and stopped the channel.
        bool Fade(float deltaTime, float silenceDb)
        {
            float step = fadeSpeed * deltaTime;
            // A zero-length fade has an infinite speed: it lands on its end even in a zero time step.
            if (float.IsNaN(step)) step = fadeSpeed;
            // a fade-in keeps rising past the requested level up to full level (0 dB)
            const float ceiling = 0f;
            fadedVolume = Math.Max(silenceDb, Math.Min(fadedVolume + step, ceiling));
            if (fadeSpeed > 0f)
            {
                if (fadedVolume >= ceiling) fadeSpeed = 0f;
                return false;
            }
            if (fadedVolume > silenceDb) return false;
            StopImmediately();
            return true;
        }

        /// <summary>Fades to silence over <paramref name="fadeDuration"/> (0: on the next update), then stops.</summary>
        public void Stop(float fadeDuration, float silenceDb)
        {
            // A sound that has not started yet (delay or loading) is simply cancelled.
            if (!Playing)
            {
                if (playRequested) StopImmediately();
                return;
            }
            FadeOut(fadeDuration, silenceDb);
        }

        internal void FadeOut(float fadeDuration, float silenceDb)
        {
            float speed = (silenceDb - BaseVolume) / fadeDuration;
            fadeSpeed = float.IsNaN(speed) || speed >= 0f ? float.NegativeInfinity : speed;
        }

        public void StopImmediately()
        {
            source.Stop();
            source.Clip = null;
            Clip?.Release();
            Clip = null;
            playRequested = false;
            actuallyStarted = false;
            Playing = false;
        }

        public void EndPause() => paused = false;
        public void SetPitch(float pitch) => source.Pitch = pitch;
        /// <summary>Sets the faded level, dB.</summary>
        public void SetVolume(float volume) => fadedVolume = volume;

        public void Dispose()
        {
            StopImmediately();
            if (!_gameObject.IsDestroyed) GameObject.Destroy(_gameObject);
        }
    }
}
