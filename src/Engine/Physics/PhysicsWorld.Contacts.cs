using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A contact pair that began in the current step; its impulses are summed over the substeps.</summary>
    struct PendingContact
    {
        public Arbiter Arbiter;
        public Collider A, B;
        public Vector3 RelativeVelocity;
        public Vector3 Impulse;
        public float ImpulseSum0, ImpulseSum1, ImpulseSum2, ImpulseSum3;
        public bool Alive;
        // Contact points as last seen in a substep: a quick bounce can begin and end inside one step, and its
        // record should still say where it touched.
        public ContactSnapshot Last;
    }

    struct ContactSnapshot
    {
        public uint Mask;
        public Vector3 A0, A1, A2, A3, B0, B1, B2, B3, N0, N1, N2, N3;

        public void Take(uint mask, in ContactData d, Vector3 body1, Vector3 body2)
        {
            Mask = mask;
            if ((mask & ContactData.MaskContact0) != 0) Point(d.Contact0, body1, body2, out A0, out B0, out N0);
            if ((mask & ContactData.MaskContact1) != 0) Point(d.Contact1, body1, body2, out A1, out B1, out N1);
            if ((mask & ContactData.MaskContact2) != 0) Point(d.Contact2, body1, body2, out A2, out B2, out N2);
            if ((mask & ContactData.MaskContact3) != 0) Point(d.Contact3, body1, body2, out A3, out B3, out N3);
        }

        static void Point(in ContactData.Contact c, Vector3 body1, Vector3 body2, out Vector3 p1, out Vector3 p2, out Vector3 n)
        {
            p1 = body1 + c.RelativePosition1.ToN();
            p2 = body2 + c.RelativePosition2.ToN();
            n = c.Normal.ToN();
        }
    }

    // Room for the contacts that begin in one step (a blast among ragdolls), made with the world so that the first
    // such step in play does not grow these.
    const int ContactRoom = 128;

    readonly List<PendingContact> _pending = new(ContactRoom);
    readonly List<(Collider A, Collider B)> _collisionExits = new(ContactRoom);

    // Records handed out: delivered in the last step, and the step before (kept one more step for late readers).
    readonly List<Collision> _freeRecords = new(4 * ContactRoom);
    List<Collision> _recordsNow = new(2 * ContactRoom);
    List<Collision> _recordsPrev = new(2 * ContactRoom);
    readonly List<Collision> _deliveries = new(2 * ContactRoom);

    readonly object _triggerLock = new();
    Dictionary<long, TriggerPair> _triggerNow = new(ContactRoom);
    Dictionary<long, TriggerPair> _triggerPrev = new(ContactRoom);
    readonly List<(Collider A, Collider B)> _triggerEnters = new(ContactRoom);
    readonly List<(Collider A, Collider B)> _triggerExits = new(ContactRoom);
    readonly List<long> _scratchKeys = new(ContactRoom);

    void ReserveContactRecords()
    {
        for (int i = 0; i < 2 * ContactRoom; i++) _freeRecords.Add(new Collision());
    }

    /// <summary>An overlapping trigger pair; <see cref="Missed"/> counts steps in which it was not seen.</summary>
    record struct TriggerPair(Collider A, Collider B, int Missed);

    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    void BeginContactStep()
    {
        _pending.Clear();
        _collisionExits.Clear();
        _deliveries.Clear();
        _triggerEnters.Clear();
        _triggerExits.Clear();
        // Recycle the records from two steps ago.
        for (int i = 0; i < _recordsPrev.Count; i++)
        {
            _recordsPrev[i].Clear();
            _freeRecords.Add(_recordsPrev[i]);
        }
        _recordsPrev.Clear();
        (_recordsPrev, _recordsNow) = (_recordsNow, _recordsPrev);
        (_triggerPrev, _triggerNow) = (_triggerNow, _triggerPrev);
        _triggerNow.Clear();
    }

    void ClearContactState()
    {
        _pending.Clear();
        _collisionExits.Clear();
        _deliveries.Clear();
        _triggerNow.Clear();
        _triggerPrev.Clear();
        _triggerEnters.Clear();
        _triggerExits.Clear();
    }

    Collider? ColliderOf(ulong shapeId) => _shapeOwners.TryGetValue(shapeId, out var c) ? c : null;

    /// <summary>Sorts the two colliders of an arbiter so that A belongs to Body1.</summary>
    bool SidesOf(Arbiter arbiter, out Collider a, out Collider b)
    {
        ref var data = ref arbiter.Handle.Data;
        var c1 = ColliderOf(data.Key.Key1);
        var c2 = ColliderOf(data.Key.Key2);
        a = b = null!;
        if (c1 == null || c2 == null) return false;
        if (BodyOf(c1) == arbiter.Body1) { a = c1; b = c2; }
        else { a = c2; b = c1; }
        return true;
    }

    static JRigidBody? BodyOf(Collider c) => c.Owner?.Body ?? c.StaticBody;

    void OnBeginCollide(Arbiter arbiter)
    {
        if (!SidesOf(arbiter, out var a, out var b)) return;
        _pending.Add(new PendingContact
        {
            Arbiter = arbiter,
            A = a,
            B = b,
            RelativeVelocity = (arbiter.Body2.Velocity - arbiter.Body1.Velocity).ToN(),
            Alive = true,
        });
    }

    void OnEndCollide(Arbiter arbiter)
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Arbiter != arbiter || !_pending[i].Alive) continue;
            var p = _pending[i];
            p.Alive = false;
            _pending[i] = p;
        }
        if (SidesOf(arbiter, out var a, out var b)) _collisionExits.Add((a, b));
    }

    void OnPostSubStep(Jitter2.TimeStep timeStep)
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (!p.Alive || p.Arbiter.Handle.IsZero) continue;
            ref var d = ref p.Arbiter.Handle.Data;
            uint mask = d.UsageMask;
            var sum = Vector3.Zero;
            if ((mask & ContactData.MaskContact0) != 0) { p.ImpulseSum0 += d.Contact0.Impulse; sum += d.Contact0.Normal.ToN() * d.Contact0.Impulse; }
            if ((mask & ContactData.MaskContact1) != 0) { p.ImpulseSum1 += d.Contact1.Impulse; sum += d.Contact1.Normal.ToN() * d.Contact1.Impulse; }
            if ((mask & ContactData.MaskContact2) != 0) { p.ImpulseSum2 += d.Contact2.Impulse; sum += d.Contact2.Normal.ToN() * d.Contact2.Impulse; }
            if ((mask & ContactData.MaskContact3) != 0) { p.ImpulseSum3 += d.Contact3.Impulse; sum += d.Contact3.Normal.ToN() * d.Contact3.Impulse; }
            p.Impulse += sum;
            if ((mask & ContactData.MaskContactAll) != 0) p.Last.Take(mask, d, p.Arbiter.Body1.Position.ToN(), p.Arbiter.Body2.Position.ToN());
            _pending[i] = p;
        }
        CheckJointBreaks(timeStep.SubstepDt);
    }

    void OnPostStep(Jitter2.TimeStep timeStep)
    {
        SortPending();
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            var forA = Rent();
            var forB = Rent();
            Fill(forA, p, sideA: true);
            Fill(forB, p, sideA: false);
            if (p.Alive && !p.Arbiter.Handle.IsZero && (p.Arbiter.Handle.Data.UsageMask & ContactData.MaskContactAll) != 0)
                p.Last.Take(p.Arbiter.Handle.Data.UsageMask, p.Arbiter.Handle.Data, p.Arbiter.Body1.Position.ToN(), p.Arbiter.Body2.Position.ToN());
            ref var last = ref p.Last;
            AddContact(forA, forB, last.Mask & ContactData.MaskContact0, last.A0, last.B0, last.N0, p.ImpulseSum0);
            AddContact(forA, forB, last.Mask & ContactData.MaskContact1, last.A1, last.B1, last.N1, p.ImpulseSum1);
            AddContact(forA, forB, last.Mask & ContactData.MaskContact2, last.A2, last.B2, last.N2, p.ImpulseSum2);
            AddContact(forA, forB, last.Mask & ContactData.MaskContact3, last.A3, last.B3, last.N3, p.ImpulseSum3);
            _deliveries.Add(forA);
            _deliveries.Add(forB);
        }
        _pending.Clear();
    }

    /// <summary>
    /// Puts the contacts that began in this step in collider order. Jitter creates them in the order of its pair
    /// hash set, whose hash the runtime seeds afresh in every process, so two runs of the same input would
    /// otherwise see the same contacts begin in another order (and a handler that takes the first one, another one).
    /// </summary>
    void SortPending() => SortByKey(_pending, static p => PairKey(p.A.Id, p.B.Id));

    static void Fill(Collision c, in PendingContact p, bool sideA)
    {
        c.ThisCollider = sideA ? p.A : p.B;
        c.Collider = sideA ? p.B : p.A;
        c.Rigidbody = c.Collider.Owner;
        // Jitter's contact normal points so that a positive impulse pushes body 1 against it.
        c.Impulse = sideA ? -p.Impulse : p.Impulse;
        c.RelativeVelocity = sideA ? p.RelativeVelocity : -p.RelativeVelocity;
    }

    static void AddContact(Collision forA, Collision forB, uint valid, Vector3 p1, Vector3 p2, Vector3 jitterNormal, float impulse)
    {
        if (valid == 0 || forA.ContactCount >= Collision.MaxContacts) return;
        // Normal as seen from body 1: from body 2 towards body 1, the way body 1 is pushed.
        var n = -jitterNormal;
        float separation = Vector3.Dot(p1 - p2, n);
        var point = (p1 + p2) * 0.5f;
        forA.ContactBuffer[forA.ContactCount++] = new ContactPoint
        {
            Point = point, Normal = n, Separation = separation, Impulse = impulse,
            ThisCollider = forA.ThisCollider, OtherCollider = forA.Collider,
        };
        forB.ContactBuffer[forB.ContactCount++] = new ContactPoint
        {
            Point = point, Normal = -n, Separation = separation, Impulse = impulse,
            ThisCollider = forB.ThisCollider, OtherCollider = forB.Collider,
        };
    }

    Collision Rent()
    {
        Collision c;
        if (_freeRecords.Count > 0)
        {
            c = _freeRecords[^1];
            _freeRecords.RemoveAt(_freeRecords.Count - 1);
        }
        else c = new Collision();
        _recordsNow.Add(c);
        return c;
    }

    /// <summary>Called by the trigger filter, possibly from a worker thread.</summary>
    internal void RecordTriggerOverlap(Collider a, Collider b)
    {
        long key = PairKey(a.Id, b.Id);
        lock (_triggerLock)
        {
            if (!_triggerNow.ContainsKey(key)) _triggerNow[key] = a.Id < b.Id ? new TriggerPair(a, b, 0) : new TriggerPair(b, a, 0);
        }
    }

    void EndTriggerStep()
    {
        foreach (var kv in _triggerPrev)
        {
            if (_triggerNow.ContainsKey(kv.Key)) continue;
            var (a, b, missed) = kv.Value;
            if (a.World != this || b.World != this) continue;
            // A pair whose bodies all sleep is not tested: it still overlaps. A pair may also go untested for a
            // step while a body wakes up, so it only ends after two steps unseen.
            if (!IsAwake(a) && !IsAwake(b)) _triggerNow[kv.Key] = kv.Value with { Missed = 0 };
            else if (missed == 0) _triggerNow[kv.Key] = kv.Value with { Missed = 1 };
            else _triggerExits.Add((a, b));
        }
        foreach (var kv in _triggerNow)
            if (!_triggerPrev.ContainsKey(kv.Key)) _triggerEnters.Add((kv.Value.A, kv.Value.B));
        // Dictionary order depends on history; sort so that delivery order is repeatable.
        SortPairs(_triggerEnters);
        SortPairs(_triggerExits);
    }

    static void SortPairs(List<(Collider A, Collider B)> pairs) => SortByKey(pairs, static p => PairKey(p.A.Id, p.B.Id));

    // stable and in place: the lists are short and mostly in order already
    static void SortByKey<T>(List<T> items, Func<T, long> key)
    {
        for (int i = 1; i < items.Count; i++)
        {
            var x = items[i];
            long kx = key(x);
            int j = i - 1;
            while (j >= 0 && key(items[j]) > kx) { items[j + 1] = items[j]; j--; }
            items[j + 1] = x;
        }
    }

    static bool IsAwake(Collider c)
    {
        var body = c.Owner?.Body;
        return body != null && body.IsActive;
    }

    void ForgetBodyContacts(Rigidbody rb)
    {
        for (int i = _pending.Count - 1; i >= 0; i--)
            if (_pending[i].A.Owner == rb || _pending[i].B.Owner == rb)
            {
                var p = _pending[i];
                p.Alive = false;
                _pending[i] = p;
            }
    }

    void ForgetColliderContacts(Collider c)
    {
        ForgetPairs(_triggerNow, c);
        ForgetPairs(_triggerPrev, c);
        for (int i = _pending.Count - 1; i >= 0; i--)
            if (_pending[i].A == c || _pending[i].B == c) _pending.RemoveAt(i);
    }

    void ForgetPairs(Dictionary<long, TriggerPair> pairs, Collider c)
    {
        _scratchKeys.Clear();
        foreach (var kv in pairs)
            if (kv.Value.A == c || kv.Value.B == c) _scratchKeys.Add(kv.Key);
        for (int i = 0; i < _scratchKeys.Count; i++) pairs.Remove(_scratchKeys[i]);
    }

    /// <summary>Calls the collision and trigger handlers for what the last step recorded. Main thread.</summary>
    public void DeliverCallbacks()
    {
        if (_disposed) return;
        for (int i = 0; i < _deliveries.Count; i++)
        {
            var c = _deliveries[i];
            var self = c.ThisCollider;
            if (self == null || c.Collider == null || self.IsDestroyed || c.Collider.IsDestroyed) continue;
            var bodyObject = self.Owner?.GameObject;
            if (bodyObject != null) SendCollision(bodyObject, c);
            if (self.GameObject != bodyObject) SendCollision(self.GameObject, c);
        }
        _deliveries.Clear();

        // ended in the order of Jitter's contact storage, which follows its hash order: see SortPending
        SortPairs(_collisionExits);
        for (int i = 0; i < _collisionExits.Count; i++)
        {
            var (a, b) = _collisionExits[i];
            SendCollisionExit(a, b);
            SendCollisionExit(b, a);
        }
        _collisionExits.Clear();

        for (int i = 0; i < _triggerEnters.Count; i++)
        {
            var (a, b) = _triggerEnters[i];
            SendTrigger(a, b, enter: true);
            SendTrigger(b, a, enter: true);
        }
        _triggerEnters.Clear();
        for (int i = 0; i < _triggerExits.Count; i++)
        {
            var (a, b) = _triggerExits[i];
            SendTrigger(a, b, enter: false);
            SendTrigger(b, a, enter: false);
        }
        _triggerExits.Clear();
    }

    static void SendCollision(GameObject go, Collision c)
    {
        if (go.IsDestroyed) return;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not ICollisionEnterHandler h || !list[i].IsActiveAndEnabled) continue;
            try { h.OnCollisionEnter(c); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    static void SendCollisionExit(Collider self, Collider other)
    {
        if (self.IsDestroyed || other.IsDestroyed) return;
        var bodyObject = self.Owner?.GameObject;
        if (bodyObject != null) SendCollisionExitTo(bodyObject, other);
        if (self.GameObject != bodyObject) SendCollisionExitTo(self.GameObject, other);
    }

    static void SendCollisionExitTo(GameObject go, Collider other)
    {
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not ICollisionExitHandler h || !list[i].IsActiveAndEnabled) continue;
            try { h.OnCollisionExit(other); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    static void SendTrigger(Collider self, Collider other, bool enter)
    {
        if (self.IsDestroyed || other.IsDestroyed) return;
        var bodyObject = self.Owner?.GameObject;
        if (bodyObject != null) SendTriggerTo(bodyObject, other, enter);
        if (self.GameObject != bodyObject) SendTriggerTo(self.GameObject, other, enter);
    }

    static void SendTriggerTo(GameObject go, Collider other, bool enter)
    {
        if (go.IsDestroyed) return;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var comp = list[i];
            if (!comp.IsActiveAndEnabled) continue;
            try
            {
                if (enter && comp is ITriggerEnterHandler te) te.OnTriggerEnter(other);
                else if (!enter && comp is ITriggerExitHandler tx) tx.OnTriggerExit(other);
            }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
