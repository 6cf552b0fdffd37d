/*
 * Carries out the physical and visible parts of an explosion for the component that owns it.
 * PlayFx shows the effect, ExplodeBody throws the exploding object itself, and ExplodeAround
 * pushes what lies within the radius; the owner chooses which to call and in what order. Detection
 * fills a buffer owned by the instance, while the blast count and recent positions are static and
 * so shared by all exploders.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Scene;
using Engine.Templates;
using RuduVud.Scripts.Utils;
using RuduVud.Scripts.Views;

/// <summary>The blast shared by bombs and dynamite: an effect, a self-fling, and a sphere of victims.</summary>
public sealed class Exploder
{
    public const int DefaultDetectCapacity = 300;

    /// <summary>Designer settings of one explosive.</summary>
    public sealed class Setting
    {
        float _velocityToExplode = 3f;
        float _explosionRadius = 5f;
        float _explosionForce = 50f;
        float _explosionForceForProp = 100f;
        float _explosionImpulseForSelf = 500f;

        public float velocityToExplode => _velocityToExplode;
        public float explosionRadius => _explosionRadius;
        public float explosionForce => _explosionForce;
        public float explosionForceForProp => _explosionForceForProp;
        public float explosionImpulseForSelf => _explosionImpulseForSelf;
    }

    readonly Setting _setting;
    readonly GameObject? _fxTemplate;
    /// <summary>
    /// Its length caps how many colliders one blast can affect; the contents are scratch data
    /// overwritten by each query.
    /// </summary>
    Collider[] _overlapColliders;

    public Exploder(Setting setting, GameObject? fxTemplate, int detectCapacity)
    {
        _setting = setting;
        _fxTemplate = fxTemplate;
        _overlapColliders = new Collider[detectCapacity];
    }

    public int detectCapacity => _overlapColliders.Length;

    public void SetDetectCapacity(int capacity) => _overlapColliders = new Collider[capacity];

    /// <summary>
    /// The threshold is inclusive: with the default of 3, a speed of exactly 3 sets it off.
    /// </summary>
    public bool IsVelocityAboveExplosionThreshold(Vector3 velocity) => velocity.Length() >= _setting.velocityToExplode;

    public void PlayFx(Vector3 explodePosition, Transform? parent)
    {
        if (_fxTemplate == null) return;
        var pool = (_fxTemplate.Source as Template)?.Pool;
        // A template-made effect comes from its pool; any other object is cloned.
        var copy = pool != null ? pool.Get(parent) : GameObject.Instantiate(_fxTemplate, parent);
        if (copy == null) return;
        copy.Transform.SetPositionAndRotation(explodePosition, Quaternion.Identity);
        // Activated only after being placed, since the source object may be kept inactive as a
        // hidden model.
        copy.SetActive(true);
        copy.GetComponent<FxView>()?.Play(true);
    }

    /// <summary>Builds one hidden copy of the effect under <paramref name="parent"/> for the blast to reuse.</summary>
    public void PrewarmFx(Transform parent) => (_fxTemplate?.Source as Template)?.Pool.Prewarm(parent);

    public void ExplodeBody(Rigidbody body, Vector3 angularVelocityForTorque)
    {
        var v = angularVelocityForTorque;
        // Perpendicular to both the velocity and the X axis; it is zero when the velocity runs
        // along X, leaving the direction untilted.
        var c = SafeNormalize(Vector3.Cross(v, Vector3.UnitX));
        var u = SafeNormalize(v);
        float r = GameRandom.Range(0.5f, 1f);
        // Tilts the direction by about 27 to 45 degrees. For velocity (0, 0, 5), u is (0, 0, 1)
        // and c is (0, 1, 0), so r = 1 gives roughly (0, 0.71, 0.71).
        var w = SafeNormalize(u + c * r);
        float angle = GameRandom.Range(0f, 359f);
        // Spins the tilted direction about the vertical, which randomises the heading but keeps
        // its height component. A zero velocity stays zero here, so neither a torque nor a push
        // results.
        var d = Vector3.Transform(w, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathUtil.Deg2Rad));
        PhysicsUtil.AddTorqueByAngularVelocity(body, d * 100f, ForceMode.Impulse);
        body.AddForce(d * _setting.explosionImpulseForSelf, ForceMode.Impulse);
    }

    /// <summary>Blasts so far in the process; the last <see cref="RecentBlastCapacity"/> positions are kept.</summary>
    public static int blastCount { get; private set; }

    public const int RecentBlastCapacity = 8;
    /// <summary>
    /// Ring buffer: after 10 blasts, indices 2 to 9 are readable, and index 9 sits in slot 1. The
    /// newest blast is always blastCount - 1.
    /// </summary>
    static readonly Vector3[] _recentBlasts = new Vector3[RecentBlastCapacity];

    /// <summary>Where blast number <paramref name="index"/> happened; valid for the last <see cref="RecentBlastCapacity"/>.</summary>
    public static Vector3 BlastPosition(int index) => _recentBlasts[index % RecentBlastCapacity];

    public void ExplodeAround(Vector3 explodePosition)
    {
        // left for the view to poll, as every feedback request is
        _recentBlasts[blastCount % RecentBlastCapacity] = explodePosition;
        blastCount++;
        int n = Physics.OverlapSphereNonAlloc(explodePosition, _setting.explosionRadius, _overlapColliders);
        // Reads only the first n entries, because later slots can still hold colliders from an
        // earlier, larger query.
        for (int i = 0; i < n; i++)
        {
            var col = _overlapColliders[i];
            var enemy = col.GameObject.GetComponent<Enemy>();
            if (enemy != null)
            {
                enemy.HitByExplosion(_setting.explosionForce, explodePosition, _setting.explosionRadius);
                // An enemy gets its own force and reaction, so it must not also take the prop push
                // below.
                continue;
            }
            var rb = col.GameObject.GetComponent<Rigidbody>();
            rb?.AddExplosionForce(_setting.explosionForceForProp, explodePosition, _setting.explosionRadius, 0f, ForceMode.Force);
        }
    }

    static Vector3 SafeNormalize(Vector3 v)
    {
        float l = v.Length();
        // Very short vectors become zero instead of being divided by a length near zero, which
        // keeps NaN out of the forces.
        return l > 1e-5f ? v / l : Vector3.Zero;
    }
}
