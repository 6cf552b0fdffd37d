using System.Numerics;
using Engine.Core;
using Engine.Scene;

namespace Engine.Animation;

/// <summary>
/// Drives a humanoid's bones with procedural motions: the states "Idle" (breathing, relaxed arms) and "Move" (a walk
/// cycle). <see cref="CrossFade"/> blends from the current mix of states to another over a fixed time; a disabled
/// animator leaves the bones where they are (for a ragdoll). Bones are found by name under this object (see
/// <see cref="HumanBodyBones"/>), usually built by a <see cref="HumanoidSkeleton"/>. Runs on scaled time.
/// </summary>
public sealed partial class Animator : Component
{
    /// <summary>The state names this animator knows.</summary>
    public static readonly string[] StateNames = { "Idle", "Move" };

    float _speed = 1f;
    string _defaultState = "Idle";
    float _walkCycle = 0.7f;
    float _strideAngle = 32f;
    float _armSwing = 28f;
    float _bob = 0.04f;

    readonly float[] _weights = new float[2];
    readonly float[] _fadeFrom = new float[2];
    readonly float[] _phase = new float[2];
    int _target;
    float _fadeDuration, _fadeTime;
    bool _inTransition;

    readonly Transform?[] _bones = new Transform?[HumanBones.Count];
    readonly Quaternion[] _restRotation = new Quaternion[HumanBones.Count];
    readonly Vector3[] _restPosition = new Vector3[HumanBones.Count];
    bool _bound;
    string? _warnedState;

    /// <summary>Playback speed multiplier.</summary>
    public float Speed { get => _speed; set => _speed = MathF.Max(0f, value); }
    /// <summary>Seconds per walk cycle (two steps).</summary>
    public float WalkCycle { get => _walkCycle; set => _walkCycle = MathF.Max(0.05f, value); }

    /// <summary>Name of the state being played or faded to.</summary>
    public string CurrentState => StateNames[_target];

    /// <summary>True while a cross-fade is running.</summary>
    public bool IsInTransition => _inTransition;

    protected override void Awake()
    {
        int s = IndexOf(_defaultState);
        _target = s < 0 ? 0 : s;
        _weights[_target] = 1f;
    }

    /// <summary>Current weight (0..1) of a state in the pose; 0 for unknown names.</summary>
    public float GetStateWeight(string state)
    {
        int i = IndexOf(state);
        return i < 0 ? 0f : _weights[i];
    }

    /// <summary>Switches to a state at once.</summary>
    public void Play(string state)
    {
        int i = Resolve(state);
        if (i < 0) return;
        Array.Clear(_weights);
        _weights[i] = 1f;
        _target = i;
        _inTransition = false;
    }

    /// <summary>Blends from the current pose mix to <paramref name="state"/> over <paramref name="fixedTime"/> seconds.</summary>
    public void CrossFade(string state, float fixedTime)
    {
        int i = Resolve(state);
        if (i < 0) return;
        if (fixedTime <= 0f) { Play(state); return; }
        if (i == _target && !_inTransition) return;
        _weights.CopyTo(_fadeFrom, 0);
        _target = i;
        _fadeDuration = fixedTime;
        _fadeTime = 0f;
        _inTransition = true;
    }

    /// <summary>A bone's transform (the hips for the ragdoll's root), or null when the skeleton lacks it.</summary>
    public Transform? GetBoneTransform(HumanBodyBones bone)
    {
        Bind();
        var t = _bones[(int)bone];
        return t != null && !t.GameObject.IsDestroyed ? t : null;
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>Advances the states and poses the bones by <paramref name="dt"/> seconds (the engine calls it each frame).</summary>
    public void Step(float dt)
    {
        dt *= _speed;
        AdvanceWeights(dt);
        _phase[0] += dt / 2.4f;
        _phase[1] += dt / _walkCycle;
        _phase[0] -= MathF.Floor(_phase[0]);
        _phase[1] -= MathF.Floor(_phase[1]);
        Bind();
        Pose();
    }

    void AdvanceWeights(float dt)
    {
        if (!_inTransition) return;
        _fadeTime += dt;
        float k = Math.Clamp(_fadeTime / _fadeDuration, 0f, 1f);
        // the target's weight grows linearly while the others shrink in proportion, so they always sum to one
        for (int i = 0; i < _weights.Length; i++)
            _weights[i] = i == _target ? _fadeFrom[i] + (1f - _fadeFrom[i]) * k : _fadeFrom[i] * (1f - k);
        if (k >= 1f) _inTransition = false;
    }

    void Bind()
    {
        if (_bound && _bones[0] != null && !_bones[0]!.GameObject.IsDestroyed) return;
        var skeleton = GetComponent<HumanoidSkeleton>();
        for (int i = 0; i < HumanBones.Count; i++)
        {
            var b = (HumanBodyBones)i;
            var t = skeleton?.GetBone(b) ?? HumanoidSkeleton.FindByName(Transform, HumanBones.Name(b));
            _bones[i] = t;
            if (t == null) continue;
            _restRotation[i] = t.LocalRotation;
            _restPosition[i] = t.LocalPosition;
        }
        _bound = _bones[0] != null;
    }

    int Resolve(string state)
    {
        int i = IndexOf(state);
        if (i < 0 && _warnedState != state)
        {
            _warnedState = state;
            Log.Warning($"[Animator] Unknown state '{state}' on '{Name}'.");
        }
        return i;
    }

    static int IndexOf(string state) => Array.IndexOf(StateNames, state);
}
