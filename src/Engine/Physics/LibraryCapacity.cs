using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Room made up front in the library's contact bookkeeping. The library grows a body's contact set and connection
/// list, an island's body set, its arbiter pool, its per-step sorting lists, its swept-contact queries and the
/// lists of broken and new contacts the first time each fills, which happens inside a step in play (a body's first
/// touch, an island falling apart, many fast bodies at once). It has no capacity settings, so the collections it
/// keeps private are sized here by reflection when a body or world is made, and its per-thread scratch on the
/// stepping thread before its first step (<see cref="ReserveThread"/>); the arbiter pool is filled through the
/// public contact calls. A field the library no longer has is left alone (<see cref="Complete"/> tells).
/// </summary>
internal static class LibraryCapacity
{
    public const int BodyContacts = 32;
    public const int StaticBodyContacts = 256;
    public const int BodyConnections = 32;
    public const int IslandBodies = 64;
    public const int WorldContacts = 1024;
    public const int WorldConstraints = 512;
    public const int WorldIslands = 256;
    public const int CcdBodies = 64;
    public const int CcdHitsPerShape = 16;
    /// <summary>Room in the island search's per-thread queues and lists (bodies visited when an island splits).</summary>
    public const int SearchBodies = 512;

    const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;
    const BindingFlags Any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;
    static readonly FieldInfo? Contacts = typeof(JRigidBody).GetField("InternalContacts", Private);
    static readonly FieldInfo? Connections = typeof(JRigidBody).GetField("InternalConnections", Private);
    static readonly FieldInfo? IslandSet = typeof(Island).GetField("InternalBodies", Private);
    static readonly (string Name, int Capacity)[] WorldCollections =
    {
        ("sortedContacts", WorldContacts), ("sortedConstraints", WorldConstraints), ("sortedSmallConstraints", WorldConstraints),
        ("islandRanges", WorldIslands), ("dispatchArbiters", WorldIslands), ("retiredArbiters", WorldIslands),
        ("handleToIsland", WorldContacts), ("inactivateIslands", WorldIslands), ("islandPool", WorldIslands),
        ("brokenArbiters", WorldContacts), ("deferredArbiters", WorldContacts),
        ("ccdBodies", CcdBodies), ("ccdBodySet", CcdBodies), ("ccdShapes", CcdBodies),
        ("ccdContacts", CcdBodies * 4), ("ccdPairs", CcdBodies * 4),
    };
    static readonly FieldInfo? MovedProxies = typeof(DynamicTree).GetField("movedProxies", Private);
    static readonly FieldInfo? CcdQueries = typeof(World).GetField("ccdQueries", Private);
    static readonly System.Type? CcdQuery = typeof(World).GetNestedType("CcdQuery", BindingFlags.NonPublic);
    static readonly FieldInfo? CcdHits = CcdQuery?.GetField("Hits");
    static readonly string[] SearchScratch = { "LeftSearchQueue", "RightSearchQueue", "VisitedBodiesLeft", "VisitedBodiesRight" };
    static readonly System.Type? IslandSearch = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");
    [System.ThreadStatic] static bool _threadReserved;

    /// <summary>Whether every collection this class sizes was found in the library.</summary>
    public static bool Complete
    {
        get
        {
            if (Contacts == null || Connections == null || IslandSet == null) return false;
            foreach (var (name, _) in WorldCollections)
                if (typeof(World).GetField(name, Private)?.FieldType.GetMethod("EnsureCapacity", Any, new[] { typeof(int) }) == null) return false;
            if (CcdQueries == null || CcdQuery == null || CcdHits == null || IslandSearch == null || MovedProxies == null) return false;
            foreach (var name in SearchScratch)
                if (IslandSearch.GetProperty(name, BindingFlags.NonPublic | BindingFlags.Static) == null) return false;
            return true;
        }
    }

    /// <summary>Room for a body's contacts and connections and for its island's bodies.</summary>
    public static void ReserveBody(JRigidBody body, bool isStatic)
    {
        (Contacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(isStatic ? StaticBodyContacts : BodyContacts);
        if (isStatic) return;
        if (Connections?.GetValue(body) is List<JRigidBody> connections && connections.Capacity < BodyConnections)
            connections.Capacity = BodyConnections;
        if (body.Island != null) (IslandSet?.GetValue(body.Island) as HashSet<JRigidBody>)?.EnsureCapacity(IslandBodies);
    }

    /// <summary>Room in a new world's collections, and a pool of arbiters filled through the public contact calls.</summary>
    public static void ReserveWorld(World world)
    {
        foreach (var (name, capacity) in WorldCollections) Grow(typeof(World).GetField(name, Private)?.GetValue(world), capacity);
        ReserveCcdQueries(world);
        Grow(MovedProxies?.GetValue(world.DynamicTree), WorldContacts);

        // Arbiters made between the world's fixed body and itself, under keys no shape has, and removed again: the
        // pool, the arbiter table and the list of new arbiters keep their room.
        var nullBody = world.NullBody;
        var made = new Arbiter[WorldContacts];
        for (int i = 0; i < made.Length; i++)
            world.GetOrCreateArbiter(ulong.MaxValue - (ulong)(2 * i), ulong.MaxValue - (ulong)(2 * i + 1), nullBody, nullBody, out made[i]);
        for (int i = made.Length - 1; i >= 0; i--) world.Remove(made[i]);
        // removing an arbiter restarts its bodies' rest time; the fixed body goes back to sleeping as it did
        nullBody.SetActivationState(false);
    }

    /// <summary>
    /// What the library keeps per thread, made on the thread that steps before its first step: the island search's
    /// scratch collections and the deep-contact solver's working arrays (≈ 35 KB, made at the first deep contact).
    /// </summary>
    public static void ReserveThread()
    {
        if (_threadReserved) return;
        _threadReserved = true;
        if (IslandSearch != null)
            foreach (var name in SearchScratch)
                Grow(IslandSearch.GetProperty(name, BindingFlags.NonPublic | BindingFlags.Static)?.GetValue(null), SearchBodies);
        // two unit boxes overlapping by half: deep enough that the solver expands a polytope
        var box = new BoxShape(1f);
        JQuaternion turn = JQuaternion.Identity;
        JVector here = JVector.Zero, there = new(0.5f, 0f, 0f);
        NarrowPhase.MprEpa(in box, in box, in turn, in turn, in here, in there, out _, out _, out _, out _);
    }

    // The swept-contact pass keeps one query, with its list of hits, per moving swept shape, made the first time
    // that many move at once.
    static void ReserveCcdQueries(World world)
    {
        if (CcdQueries?.GetValue(world) is not System.Collections.IList queries || CcdQuery == null) return;
        while (queries.Count < CcdBodies)
        {
            var query = System.Activator.CreateInstance(CcdQuery, world);
            Grow(CcdHits?.GetValue(query), CcdHitsPerShape);
            queries.Add(query);
        }
    }

    // Lists, stacks, queues, sets, dictionaries and the library's own bags all take room through EnsureCapacity.
    static void Grow(object? collection, int capacity) =>
        collection?.GetType()
            .GetMethod("EnsureCapacity", Any, new[] { typeof(int) })
            ?.Invoke(collection, new object[] { capacity });
}
