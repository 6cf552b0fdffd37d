using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Root of a UI tree. A screen-space canvas covers the window; its size in canvas units is the window size divided
/// by <see cref="ScaleFactor"/>, so elements are designed at the reference resolution (default 1080 × 1920 portrait)
/// and anchors adapt them to any window. A world-space canvas is placed at its transform's world position
/// projected through <see cref="WorldToScreen"/> and sized by its own <see cref="UiRect"/>.
/// </summary>
public sealed class Canvas : Component
{
    static readonly List<Canvas> _active = new();

    Vector2 _referenceResolution = new(1080f, 1920f);
    CanvasScaleMode _scaleMode = CanvasScaleMode.Expand;
    float _matchWidthOrHeight = 0.5f;
    float _constantScale = 1f;
    int _sortOrder;
    CanvasRenderMode _renderMode = CanvasRenderMode.ScreenSpace;
    float _worldScale = 1f;
    UiRect? _rect;

    /// <summary>
    /// Projects a world point to window pixels, or null when it is behind the camera. Set by the renderer that owns
    /// the camera; world-space canvases are hidden and not hit while it is null.
    /// </summary>
    public static Func<Vector3, Vector2?>? WorldToScreen { get; set; }

    /// <summary>
    /// This canvas's own projection (world point to window pixels, null behind the camera), for a world-space canvas
    /// seen through a camera of its own; when null <see cref="WorldToScreen"/> is used.
    /// </summary>
    public Func<Vector3, Vector2?>? Projection { get; set; }

    /// <summary>Enabled canvases on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> Active => _active;

    public Vector2 ReferenceResolution { get => _referenceResolution; set => _referenceResolution = value; }
    public CanvasScaleMode ScaleMode { get => _scaleMode; set => _scaleMode = value; }
    /// <summary>For <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 matches width, 1 height.</summary>
    public float MatchWidthOrHeight { get => _matchWidthOrHeight; set => _matchWidthOrHeight = Math.Clamp(value, 0f, 1f); }
    public float ConstantScale { get => _constantScale; set => _constantScale = value; }
    /// <summary>Higher sort orders draw later and are hit first.</summary>
    public int SortOrder { get => _sortOrder; set => _sortOrder = value; }
    public CanvasRenderMode RenderMode { get => _renderMode; set => _renderMode = value; }
    /// <summary>World-space only: extra factor on top of the screen scale factor.</summary>
    public float WorldScale { get => _worldScale; set => _worldScale = value; }

    /// <summary>This canvas's own rectangle component.</summary>
    public UiRect Rect => _rect ??= GameObject.GetComponent<UiRect>() ?? GameObject.AddComponent<UiRect>();

    /// <summary>True when no canvas sits above this one (a nested canvas lays out as an ordinary element).</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>Window pixels per canvas unit for the current window size.</summary>
    public float ScaleFactor => ComputeScaleFactor(Core.Screen.Width, Core.Screen.Height);

    /// <summary>The scale factor this canvas would use for a window of the given size.</summary>
    public float ComputeScaleFactor(float width, float height)
    {
        float rw = _referenceResolution.X > 0 ? width / _referenceResolution.X : 1f;
        float rh = _referenceResolution.Y > 0 ? height / _referenceResolution.Y : 1f;
        switch (_scaleMode)
        {
            case CanvasScaleMode.ConstantPixelSize: return _constantScale;
            case CanvasScaleMode.MatchWidthOrHeight:
                if (rw <= 0f || rh <= 0f) return 1f;
                return MathF.Exp(MathF.Log(rw) * (1f - _matchWidthOrHeight) + MathF.Log(rh) * _matchWidthOrHeight);
            default:
                float s = MathF.Min(rw, rh);
                return s > 0f ? s : 1f;
        }
    }

    /// <summary>Canvas size in canvas units (screen space: the window divided by the scale factor).</summary>
    public Vector2 Size
    {
        get
        {
            if (_renderMode == CanvasRenderMode.WorldSpace) return Rect.SizeDelta;
            float s = ScaleFactor;
            return new Vector2(Core.Screen.Width / s, Core.Screen.Height / s);
        }
    }

    /// <summary>Window pixels to canvas units (screen space).</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint) =>
        TryGetRootFrame(out var f) ? f.FromScreen(screenPoint) : screenPoint;

    /// <summary>Canvas units to window pixels (screen space).</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint) =>
        TryGetRootFrame(out var f) ? f.ToScreen(canvasPoint) : canvasPoint;

    internal bool TryGetRootFrame(out UiFrame frame)
    {
        float s = ScaleFactor;
        if (_renderMode == CanvasRenderMode.ScreenSpace)
        {
            frame = UiFrame.Root(new Rect(0, 0, Core.Screen.Width / s, Core.Screen.Height / s), new Vector2(s, s), Vector2.Zero);
        }
        else
        {
            var projected = (Projection ?? WorldToScreen)?.Invoke(Transform.Position);
            if (projected == null) { frame = default; return false; }
            var rect = Rect;
            var size = rect.SizeDelta;
            float k = s * _worldScale;
            var offset = projected.Value - size * rect.Pivot * k;
            frame = UiFrame.Root(new Rect(0, 0, size.X, size.Y), new Vector2(k, k), offset);
        }
        var group = GameObject.GetComponent<CanvasGroup>();
        if (group != null && group.IsActiveAndEnabled) UiTree.ApplyGroup(group, ref frame);
        return true;
    }

    protected override void Awake() => _ = Rect;
    protected override void OnEnable() => _active.Add(this);
    protected override void OnDisable() => _active.Remove(this);

    /// <summary>Root canvases sorted by sort order (stable), into a reused list; main thread only.</summary>
    internal static void SortedRoots(List<Canvas> into)
    {
        into.Clear();
        for (int i = 0; i < _active.Count; i++)
        {
            var c = _active[i];
            if (!c.IsRootCanvas) continue;
            int j = into.Count;
            into.Add(c);
            while (j > 0 && into[j - 1]._sortOrder > c._sortOrder) { into[j] = into[j - 1]; j--; }
            into[j] = c;
        }
    }
}
