using Engine.Core;

namespace Engine.Content;

/// <summary>Loads one kind of asset from a full file path without extension; returns null if absent.</summary>
public delegate object? AssetLoader(string resourcePath);

/// <summary>
/// Assets by resource path ("LevelViews/Level_01"), synchronously or through a request polled each frame.
/// Each asset type has a loader; loaded assets are cached until unloaded. Paths are confined to the content folder.
/// Main thread only.
/// </summary>
public static class Resources
{
    static readonly Dictionary<Type, AssetLoader> _loaders = new();
    static readonly Dictionary<(Type, string), object> _cache = new();
    static readonly List<ResourceRequest> _pending = new();


    /// <summary>Registers the loader of an asset type (the loader gets the resource path and resolves it itself).</summary>
    public static void RegisterLoader<T>(AssetLoader loader) => _loaders[typeof(T)] = loader;

    /// <summary>Registers a loader that reads a JSON file "path.json" and builds an asset from its text.</summary>
    public static void RegisterJsonLoader<T>(Func<string, string, T?> fromText) where T : class =>
        RegisterLoader<T>(p =>
        {
            var file = ContentPath.Resolve(p, ".json");
            if (file == null || !File.Exists(file)) return null;
            return fromText(File.ReadAllText(file), p);
        });

    /// <summary>True when a resource path is acceptable (inside the content folder); logs a warning otherwise.</summary>
    public static bool IsSafePath(string path)
    {
        if (ContentPath.Resolve(path, "", out _) != null) return true;
        Log.Warning($"Resources: refused path '{path}' (outside the content folder).");
        return false;
    }

    /// <summary>Loads an asset, or returns null when it does not exist.</summary>
    public static T? Load<T>(string path) where T : class => Load(typeof(T), path) as T;

    public static object? Load(Type type, string path)
    {
        // a cached asset passed the path check when it was loaded; the check reads the file system, and a pooled
        // object's template is asked for again in play
        if (_cache.TryGetValue((type, path), out var cached)) return cached;
        if (!IsSafePath(path)) return null;
        if (!FindLoader(type, out var loader)) 
        {
            Log.Error($"Resources: no loader for {type.Name} ('{path}').");
            return null;
        }
        object? asset;
        try { asset = loader(path); }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return null;
        }
        if (asset != null && type.IsInstanceOfType(asset)) _cache[(type, path)] = asset;
        return asset;
    }

    /// <summary>Starts a load that completes on a later frame; poll <see cref="ResourceRequest.IsDone"/>.</summary>
    public static ResourceRequest LoadAsync<T>(string path) where T : class
    {
        var r = new ResourceRequest(typeof(T), path);
        _pending.Add(r);
        return r;
    }

    /// <summary>Drops a cached asset; disposable assets are disposed.</summary>
    public static void Unload(object asset)
    {
        foreach (var kv in _cache)
        {
            if (!ReferenceEquals(kv.Value, asset)) continue;
            _cache.Remove(kv.Key);
            (asset as IDisposable)?.Dispose();
            return;
        }
    }

    /// <summary>Drops every cached asset.</summary>
    public static void UnloadAll()
    {
        foreach (var v in _cache.Values) (v as IDisposable)?.Dispose();
        _cache.Clear();
        _pending.Clear();
    }

    /// <summary>Completes the pending asynchronous loads; called once per frame by the engine loop.</summary>
    public static void Update()
    {
        if (_pending.Count == 0) return;
        // Requests made this frame complete on the next one, like a real background load.
        for (int i = 0; i < _pending.Count; i++)
        {
            var r = _pending[i];
            if (r.FramesLeft-- > 0) continue;
            r.Complete(Load(r.AssetType, r.Path));
        }
        _pending.RemoveAll(static r => r.IsDone);
    }

    static bool FindLoader(Type type, out AssetLoader loader)
    {
        if (_loaders.TryGetValue(type, out loader!)) return true;
        // an asset type may register its own loader from its static constructor (templates do): run it once and look again
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        if (_loaders.TryGetValue(type, out loader!)) return true;
        foreach (var kv in _loaders)
            if (type.IsAssignableFrom(kv.Key)) { loader = kv.Value; return true; }
        return false;
    }
}

/// <summary>An asynchronous load; polled each frame.</summary>
public sealed class ResourceRequest
{
    internal ResourceRequest(Type type, string path) { AssetType = type; Path = path; }
    internal int FramesLeft = 1;
    public Type AssetType { get; }
    public string Path { get; }
    public bool IsDone { get; private set; }
    /// <summary>The asset once done; null when it does not exist.</summary>
    public object? Asset { get; private set; }
    internal void Complete(object? asset) { Asset = asset; IsDone = true; }
}
