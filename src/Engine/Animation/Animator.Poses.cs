using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

public sealed partial class Animator
{
    readonly Vector3[] _euler = new Vector3[HumanBones.Count];

    // Every bone's pose is an Euler offset (degrees) from its rest rotation; the states' offsets are mixed by weight.
    void Pose()
    {
        Array.Clear(_euler);
        float hipsLift = 0f;
        float wi = _weights[0], wm = _weights[1];
        if (wi > 0f) hipsLift += Idle(wi);
        if (wm > 0f) hipsLift += Walk(wm);
        for (int i = 0; i < HumanBones.Count; i++)
        {
            var t = _bones[i];
            if (t == null) continue;
            t.LocalRotation = _restRotation[i] * MathUtil.Euler(_euler[i]);
        }
        var hips = _bones[(int)HumanBodyBones.Hips];
        if (hips != null) hips.LocalPosition = _restPosition[(int)HumanBodyBones.Hips] + new Vector3(0f, hipsLift, 0f);
    }

    void Add(HumanBodyBones b, float w, float x, float y, float z) => _euler[(int)b] += new Vector3(x, y, z) * w;

    float Idle(float w)
    {
        float p = _phase[0] * MathF.Tau;
        float breath = MathF.Sin(p);
        Add(HumanBodyBones.Spine, w, 1.5f * breath, 0f, 0f);
        Add(HumanBodyBones.Chest, w, 2f * breath, 0f, 0f);
        Add(HumanBodyBones.Head, w, -2f * MathF.Sin(p + 1f), 3f * MathF.Sin(p * 0.5f), 0f);
        // arms hang a little away from the body and sway with the breath
        Add(HumanBodyBones.LeftUpperArm, w, 3f * breath, 0f, -9f - 2f * breath);
        Add(HumanBodyBones.RightUpperArm, w, 3f * breath, 0f, 9f + 2f * breath);
        Add(HumanBodyBones.LeftLowerArm, w, -12f, 0f, 0f);
        Add(HumanBodyBones.RightLowerArm, w, -12f, 0f, 0f);
        return -0.008f * (0.5f + 0.5f * breath) * w;
    }

    float Walk(float w)
    {
        float p = _phase[1] * MathF.Tau;
        float s = MathF.Sin(p), c = MathF.Cos(p);
        // a thigh swings forward (negative pitch) while its knee bends; the knee straightens as it swings back
        Add(HumanBodyBones.LeftUpperLeg, w, -_strideAngle * s, 0f, 0f);
        Add(HumanBodyBones.RightUpperLeg, w, _strideAngle * s, 0f, 0f);
        Add(HumanBodyBones.LeftLowerLeg, w, 1.4f * _strideAngle * MathF.Max(0f, c), 0f, 0f);
        Add(HumanBodyBones.RightLowerLeg, w, 1.4f * _strideAngle * MathF.Max(0f, -c), 0f, 0f);
        // arms swing against the legs
        Add(HumanBodyBones.LeftUpperArm, w, _armSwing * s, 0f, -7f);
        Add(HumanBodyBones.RightUpperArm, w, -_armSwing * s, 0f, 7f);
        Add(HumanBodyBones.LeftLowerArm, w, -20f - 10f * MathF.Max(0f, -s), 0f, 0f);
        Add(HumanBodyBones.RightLowerArm, w, -20f - 10f * MathF.Max(0f, s), 0f, 0f);
        // the body leans into the walk, twists with the hips and bobs twice per cycle
        Add(HumanBodyBones.Hips, w, 0f, 6f * s, 2f * c);
        Add(HumanBodyBones.Spine, w, 4f, -5f * s, 0f);
        Add(HumanBodyBones.Chest, w, 2f, -3f * s, -2f * c);
        Add(HumanBodyBones.Head, w, -4f, 2f * s, 0f);
        return _bob * MathF.Abs(MathF.Cos(p)) * w;
    }
}
