using Engine.Audio;
using Engine.Content;
using Engine.Core;

namespace Tamvo;

public sealed partial class SoundManager
{
    /// <summary>One cached clip: its load, its references from channels and its place in the recency list.</summary>
    public sealed class Clip
    {
        int _referenceCount;
        readonly ResourceRequest _loadRequest;

        internal Clip(string name, ResourceRequest loadRequest, bool useNativeAudio)
        {
            Name = name;
            _loadRequest = loadRequest;
            this.useNativeAudio = useNativeAudio;
        }

        /// <summary>The clip's name below the manager's root folder.</summary>
        public string Name { get; }
        public int referenceCount => _referenceCount;
        public ResourceRequest loadRequest => _loadRequest;
        /// <summary>Stored for platforms with a native player; this engine has one path.</summary>
        public bool useNativeAudio { get; }
        /// <summary>Why loading failed, or null.</summary>
        public Exception? Exception { get; private set; }
        public LinkedListNode<Clip>? ListNode { get; internal set; }
        public AudioClip? AudioClip { get; private set; }

        /// <summary>Seconds; 0 while not loaded.</summary>
        public float Length => AudioClip?.Length ?? 0f;
        public bool Loading => AudioClip == null && Exception == null;
        public bool Referenced => _referenceCount > 0;

        public void Refer() => _referenceCount++;
        public void Release() { if (_referenceCount > 0) _referenceCount--; }

        /// <summary>Takes the finished load's asset, or records and logs why there is none.</summary>
        internal void CheckLoad()
        {
            if (!Loading || !_loadRequest.IsDone) return;
            var asset = _loadRequest.Asset;
            if (asset is AudioClip audioClip && !audioClip.IsDisposed) AudioClip = audioClip;
            else if (asset == null || asset is AudioClip) Fail("can't load asset name=" + Name);
            else Fail("the asset is not AudioClip type=" + asset.GetType().Name);
        }

        void Fail(string message)
        {
            Exception = new Exception(message);
            Log.Exception(Exception);
        }

        /// <summary>Gives the loaded asset back to the engine.</summary>
        internal void Dispose()
        {
            if (AudioClip != null) Resources.Unload(AudioClip);
            AudioClip = null;
            _referenceCount = 0;
        }
    }
}
