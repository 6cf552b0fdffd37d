/*
 * Each pickup is a pooled object from the template, given a parent, a scale and, if one was set, a
 * random offset. The public Build and BuildInto finish the batch in one call, while CoBuild makes
 * it in slices across frames; all of them reach the private Build, which makes one pickup or
 * returns null. Setters only store values that are read at build time, so they stay in force for
 * later batches.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Engine.Templates;

/// <summary>Makes a batch of point pickups around a position; the setters chain.</summary>
public sealed class PointViewBuilder
{
    readonly Template? _template;
    Transform? _parent;
    Vector3 _scale = Vector3.One;
    int _max = 20;
    bool _enableRandomPositionSphere;
    float _randomPositionSphereRadius;
    bool _enableRandomPositionBox;
    float _randomPositionBoxRangeX, _randomPositionBoxRangeY, _randomPositionBoxRangeZ;

    public PointViewBuilder()
    {
        // With no template the error is logged here once, and later builds give empty batches
        // instead of throwing.
        _template = PointView.LoadTemplate();
        if (_template == null) Log.Error($"[PointViewBuilder] the pickup template \"{PointView.TemplatePath}\" is missing.");
    }

    public PointViewBuilder SetRandomPositionSphere(float radius)
    {
        // Nothing clears this flag, and the sphere is tested before the box, so a box set on the
        // same builder has no effect.
        _enableRandomPositionSphere = true;
        _randomPositionSphereRadius = radius;
        return this;
    }

    public PointViewBuilder SetRandomPositionBox(Vector3 range) => SetRandomPositionBox(range.X, range.Y, range.Z);

    public PointViewBuilder SetRandomPositionBox(float rangeX, float rangeY, float rangeZ)
    {
        _enableRandomPositionBox = true;
        _randomPositionBoxRangeX = rangeX;
        _randomPositionBoxRangeY = rangeY;
        _randomPositionBoxRangeZ = rangeZ;
        return this;
    }

    public PointViewBuilder SetParent(Transform? parent) { _parent = parent; return this; }
    public PointViewBuilder SetScale(Vector3 scale) { _scale = scale; return this; }
    public PointViewBuilder SetMax(int max) { _max = max; return this; }

    /// <summary>min(<paramref name="point"/>, max) pickups, in creation order.</summary>
    public List<PointView> Build(Vector3 worldPosition, int point)
    {
        // A negative capacity would make the list constructor throw, so it stops at 0; the loop
        // then runs zero times.
        var list = new List<PointView>(Math.Max(Math.Min(point, _max), 0));
        BuildInto(worldPosition, point, list);
        return list;
    }

    /// <summary>The same pickups appended to <paramref name="into"/> (a list kept by the caller, so popping allocates none).</summary>
    public void BuildInto(Vector3 worldPosition, int point, List<PointView> into)
    {
        int n = Math.Min(point, _max);
        for (int i = 0; i < n; i++)
        {
            var p = Build(worldPosition);
            if (p != null) into.Add(p);
        }
    }

    /// <summary>The same batch spread over <paramref name="frameCount"/> frames, then handed to <paramref name="onComplete"/>.</summary>
    public IEnumerator<object?> CoBuild(Vector3 worldPosition, int point, int frameCount, Action<List<PointView>>? onComplete)
    {
        int n = Math.Min(point, _max);
        // Rounded up so the batch fits in the frames given: 20 pickups over 6 frames are made 4 at
        // a time and end in the fifth step.
        int perFrame = Math.Max(1, (int)MathF.Ceiling(n / (float)frameCount));
        var list = new List<PointView>(Math.Max(n, 0));
        for (int i = 0; i < n; i++)
        {
            var p = Build(worldPosition);
            if (p != null) list.Add(p);
            // No pause follows the last pickup, so onComplete runs in the same step that finishes
            // the list.
            if ((i + 1) % perFrame == 0 && i + 1 < n) yield return null;
        }
        onComplete?.Invoke(list);
    }

    PointView? Build(Vector3 worldPosition)
    {
        var offset = Vector3.Zero;
        if (_enableRandomPositionSphere) offset = GameRandom.InsideUnitSphere * _randomPositionSphereRadius;
        else if (_enableRandomPositionBox)
        {
            // Ranges are half extents: a range of 2 spreads pickups from -2 to 2 on that axis.
            float x = GameRandom.Range(-_randomPositionBoxRangeX, _randomPositionBoxRangeX);
            float y = GameRandom.Range(-_randomPositionBoxRangeY, _randomPositionBoxRangeY);
            float z = GameRandom.Range(-_randomPositionBoxRangeZ, _randomPositionBoxRangeZ);
            offset = new Vector3(x, y, z);
        }
        if (_template == null) return null;
        // spares built with the level come first (an enemy's pickups appear in play, mid-swing)
        var go = _template.Pool.Get(_parent);
        if (go == null) return null;
        go.Transform.SetPositionAndRotation(worldPosition + offset, Quaternion.Identity);
        go.Transform.LocalScale = _scale;
        var view = go.GetComponent<PointView>();
        if (view == null)
        {
            Log.Error($"[PointViewBuilder] \"{PointView.TemplatePath}.json\": the root object has no PointView.");
            // An object that cannot serve as a pickup is destroyed so it does not stay in the
            // scene.
            GameObject.Destroy(go);
            return null;
        }
        view.Initialize();
        return view;
    }
}
