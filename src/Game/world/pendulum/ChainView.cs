using System.Numerics;
using Engine.Core;
using Engine.Rendering.Components;
using Engine.Rendering.Meshes;
using Engine.Rendering.Shading;
using Engine.Rope;
using Engine.Scene;

/// <summary>
/// Draws a rope as a chain: link objects laid along the rope's particles every frame, each turned a quarter
/// round from the one before. Links inside the ball are hidden so the chain seems to end at the ball's bolt; a rope
/// stretched longer than the links cover spreads them along its whole length.
/// </summary>
public sealed class ChainView : Component
{
    Rope? _rope;
    Mesh? _linkMesh;
    Material? _linkMaterial;
    float _linkSpacing = 0.18f;
    float _slack = 1.25f;
    Transform? _hideInside;
    float _hideRadius;

    Transform[] _links = Array.Empty<Transform>();
    bool[] _shown = Array.Empty<bool>();

    // the whole chain turned a little about itself, so from the front neither kind of link is seen exactly flat or
    // exactly edge-on: open rings alternate with narrow ones and read as interlocking links
    const float ChainTurn = MathF.PI / 6f;
    static readonly Quaternion EvenRoll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, ChainTurn);
    static readonly Quaternion OddRoll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, ChainTurn + MathF.PI * 0.5f);

    /// <summary>The link objects, from the pin down.</summary>
    public IReadOnlyList<Transform> links => _links;

    protected override void Start() => BuildLinks();

    void BuildLinks()
    {
        if (_rope == null || _linkMesh == null || _links.Length > 0) return;
        int count = Math.Max(1, (int)MathF.Ceiling(_rope.RestLength * _slack / _linkSpacing));
        _links = new Transform[count];
        _shown = new bool[count];
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Link" + i);
            go.Transform.SetParent(Transform, false);
            go.AddComponent<MeshFilter>().SharedMesh = _linkMesh;
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = _linkMaterial;
            renderer.CastShadows = false;
            go.SetActive(false);
            _links[i] = go.Transform;
        }
    }

    protected override void LateUpdate()
    {
        if (_rope == null || !_rope.IsBuilt || _links.Length == 0) return;
        var points = _rope.Positions;
        int segment = 0;
        float segmentStart = 0f;
        float segmentLength = points.Length > 1 ? Vector3.Distance(points[0], points[1]) : 0f;
        var hideCentre = _hideInside != null ? _hideInside.Position : default;
        float hide2 = _hideRadius * _hideRadius;
        // a chain stretched past what its links cover (the ball held far out) spreads them to reach the ball
        float length = 0f;
        for (int p = 1; p < points.Length; p++) length += Vector3.Distance(points[p - 1], points[p]);
        float spacing = MathF.Max(_linkSpacing, length / _links.Length);

        for (int i = 0; i < _links.Length; i++)
        {
            float s = (i + 0.5f) * spacing;
            while (segment < points.Length - 2 && s > segmentStart + segmentLength)
            {
                segmentStart += segmentLength;
                segment++;
                segmentLength = Vector3.Distance(points[segment], points[segment + 1]);
            }
            bool show = points.Length > 1 && s <= segmentStart + segmentLength;
            Vector3 position = default;
            if (show)
            {
                var a = points[segment];
                var b = points[segment + 1];
                float t = segmentLength > 1e-6f ? (s - segmentStart) / segmentLength : 0f;
                position = Vector3.Lerp(a, b, t);
                show = _hideInside == null || Vector3.DistanceSquared(position, hideCentre) > hide2;
                if (show)
                {
                    var along = b - a;
                    // one reference for every pose the chain swings through (it hangs and swings in the pin's
                    // vertical plane), so the links never swap their faces mid-swing
                    var up = MathF.Abs(along.X) < 0.95f * along.Length() ? Vector3.UnitX : Vector3.UnitZ;
                    // every other link is turned a quarter round about the chain so the links interlock
                    var roll = (i & 1) == 0 ? EvenRoll : OddRoll;
                    _links[i].SetPositionAndRotation(position, MathUtil.LookRotation(along, up) * roll);
                }
            }
            if (show != _shown[i])
            {
                _shown[i] = show;
                _links[i].GameObject.SetActive(show);
            }
        }
    }
}
