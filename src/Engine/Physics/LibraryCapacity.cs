using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Room made up front in the library's contact bookkeeping. The library grows a body's contact set and connection
/// list, an island's body set, its arbiter pool and its per-step sorting lists the first time each fills, which
/// happens inside a step in play (a body's first touch). It has no capacity settings, so the collections it keeps
/// private are sized here by reflection when a body or world is made; the arbiter pool is filled through the public
/// contact calls. A field the library no longer has is left alone (<see cref="Complete"/> tells).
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

    const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;
    static readonly FieldInfo? Contacts = typeof(JRigidBody).GetField("InternalContacts", Private);
    static readonly FieldInfo? Connections = typeof(JRigidBody).GetField("InternalConnections", Private);
    static readonly FieldInfo? IslandSet = typeof(Island).GetField("InternalBodies", Private);
    static readonly (string Name, int Capacity)[] WorldLists =
    {
        ("sortedContacts", WorldContacts), ("sortedConstraints", WorldConstraints), ("sortedSmallConstraints", WorldConstraints),
        ("islandRanges", WorldIslands), ("dispatchArbiters", WorldIslands), ("retiredArbiters", WorldIslands),
    };
    static readonly FieldInfo? HandleToIsland = typeof(World).GetField("handleToIsland", Private);

    /// <summary>Whether every collection this class sizes was found in the library.</summary>
    public static bool Complete
    {
        get
        {
            if (Contacts == null || Connections == null || IslandSet == null || HandleToIsland == null) return false;
            foreach (var (name, _) in WorldLists)
                if (typeof(World).GetField(name, Private) == null) return false;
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

    /// <summary>Room in a new world's sorting lists, and a pool of arbiters filled through the public contact calls.</summary>
    public static void ReserveWorld(World world)
    {
        foreach (var (name, capacity) in WorldLists)
        {
            var list = typeof(World).GetField(name, Private)?.GetValue(world);
            var property = list?.GetType().GetProperty("Capacity");
            if (property != null && (int)property.GetValue(list)! < capacity) property.SetValue(list, capacity);
        }
        (HandleToIsland?.GetValue(world) as Dictionary<int, int>)?.EnsureCapacity(WorldContacts);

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
}
