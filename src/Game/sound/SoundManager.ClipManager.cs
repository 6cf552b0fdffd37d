using Engine.Audio;
using Engine.Content;

namespace Tamvo;

public sealed partial class SoundManager
{
    /// <summary>The clip cache: clips by name, most recently requested first; keeps at most <c>cacheSize</c> unreferenced clips.</summary>
    public sealed class ClipManager : IDisposable
    {
        readonly Dictionary<string, Clip> _clips = new();
        readonly LinkedList<Clip> _rankedClips = new();
        readonly int _cacheSize;
        readonly string _rootPath;

        public ClipManager(string assetRootPath, int cacheSize)
        {
            _cacheSize = cacheSize;
            _rootPath = string.IsNullOrEmpty(assetRootPath) ? "" : assetRootPath + "/";
        }

        public int Count => _clips.Count;
        public int cacheSize => _cacheSize;
        public string rootPath => _rootPath;
        /// <summary>Clips from the most to the least recently requested.</summary>
        public LinkedList<Clip> rankedClips => _rankedClips;

        /// <summary>The cached clip of the name (now the most recent), or a new one whose load starts now.</summary>
        public Clip Load(string name, bool useNativeAudio)
        {
            if (_clips.TryGetValue(name, out var clip))
            {
                _rankedClips.Remove(clip.ListNode!);
                _rankedClips.AddFirst(clip.ListNode!);
                return clip;
            }
            clip = new Clip(name, Resources.LoadAsync<AudioClip>(_rootPath + name), useNativeAudio);
            clip.ListNode = _rankedClips.AddFirst(clip);
            _clips.Add(name, clip);
            return clip;
        }

        public void ManualUpdate(float deltaTime)
        {
            for (var n = _rankedClips.First; n != null; n = n.Next) n.Value.CheckLoad();
            // Oldest first; clips in use or still loading stay even beyond the bound.
            var node = _rankedClips.Last;
            while (node != null && _rankedClips.Count > _cacheSize)
            {
                var previous = node.Previous;
                if (!node.Value.Referenced && !node.Value.Loading) Unload(node.Value);
                node = previous;
            }
        }

        public void UnloadUnused()
        {
            var node = _rankedClips.First;
            while (node != null)
            {
                var next = node.Next;
                if (!node.Value.Referenced && !node.Value.Loading) Unload(node.Value);
                node = next;
            }
        }

        /// <summary>Drops one reference of the clip and unloads it when none is left and it is not loading.</summary>
        public void TryUnload(string name)
        {
            if (!_clips.TryGetValue(name, out var clip)) return;
            clip.Release();
            if (!clip.Referenced && !clip.Loading) Unload(clip);
        }

        public bool IsLoading(string name) => _clips.TryGetValue(name, out var clip) && clip.Loading;

        public float GetClipLength(string name) => _clips.TryGetValue(name, out var clip) ? clip.Length : 0f;

        public bool Contains(string name) => _clips.ContainsKey(name);

        void Unload(Clip clip)
        {
            _clips.Remove(clip.Name);
            _rankedClips.Remove(clip.ListNode!);
            clip.ListNode = null;
            clip.Dispose();
        }

        public void Dispose()
        {
            for (var n = _rankedClips.First; n != null; n = n.Next) n.Value.Dispose();
            _rankedClips.Clear();
            _clips.Clear();
        }
    }
}
