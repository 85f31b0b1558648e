using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Platform.Physics;

/// <summary>
/// Room in Jitter's per-body and per-world bookkeeping, made when a body or the world is made.
/// Jitter keeps each body's contacts and connections, and each island's bodies, in collections that
/// start empty and grow at the body's first contact: a cone knocked for the first time, the islands
/// of the car and the cones it pushes merging. Jitter offers no capacity for them, so they are
/// reached through the runtime's accessors for its fields (checked against the pinned Jitter version
/// by a test); if a later version renames them, the room is simply not made.
/// </summary>
internal sealed class JitterRoom
{
    /// <summary>Contacts a moving body can have before its set grows (the ground, the car, a few neighbours).</summary>
    public const int BodyContacts = 7;

    /// <summary>Contacts a static body can have before its set grows (the first few cones or the car).</summary>
    public const int StaticContacts = 3;

    /// <summary>Moving bodies an island can hold before its set grows (the car and the cones it pushes).</summary>
    public const int IslandBodies = 7;

    /// <summary>Swept (CCD) contacts a step can hold before the world's lists grow.</summary>
    public const int SweptContacts = 32;

    /// <summary>Swept hits each fast body's query has room for from its first step.</summary>
    public const int SweptHits = 4;

    /// <summary>Contact pairs counted per body when sizing the world's contact table (the ground and a neighbour).</summary>
    public const int PairsPerBody = 2;

    /// <summary>Pairs of the table's busiest part beyond twice its share (new pairs land in parts by a hash seeded per process).</summary>
    public const int ShardSlack = 16;

    private bool _missing;
    private int _bodies;
    private int _shardRoom;
    // Jitter files contact pairs in a table split into parts by the key's hash, each part a dictionary that
    // starts empty. The hash is seeded per process, so which part a new pair lands in, and whether that part
    // must grow at the first touch, changes from run to run: each part is given room for twice its share.
    private Dictionary<ArbiterKey, Arbiter>[]? _shards;
    private int _preparedQueries;
    // Jitter's swept queries are of a private type, out of the accessors' reach: found once per world by reflection.
    private System.Collections.IList? _queries;
    private System.Reflection.FieldInfo? _hitsField;
    private System.Reflection.PropertyInfo? _hitsCapacity;

    /// <summary>Makes room for a new body's first contacts (and, for a moving body, its island's merges).</summary>
    // PERF: once per body at load; what it saves is the growth at first contact, mid-drive.
    public void Prepare(RigidBody body, bool isStatic)
    {
        if (_missing) return;
        _bodies++;
        MakeShardRoom();
        try
        {
            Contacts(body).EnsureCapacity(isStatic ? StaticContacts : BodyContacts);
            if (isStatic) return;
            var connections = Connections(body);
            if (connections.Capacity < BodyContacts) connections.Capacity = BodyContacts + 1;
            Bodies(body.Island).EnsureCapacity(IslandBodies);
        }
        catch (MissingMemberException)
        {
            _missing = true;
        }
    }

    /// <summary>Makes room in the world's swept-contact lists, which start empty.</summary>
    public void Prepare(World world)
    {
        if (_missing) return;
        try
        {
            FindQueries(world);
            _shards = FindShards(world);
            MakeShardRoom();
            CcdPairs(world).EnsureCapacity(SweptContacts);
            var contacts = CcdContacts(world);
            if (contacts.Capacity < SweptContacts) contacts.Capacity = SweptContacts;
        }
        catch (MissingMemberException)
        {
            _missing = true;
        }
    }

    /// <summary>
    /// Jitter makes one swept query per fast body the first time that many move at once (the level's
    /// props settling), each with a list of hits that starts empty and grows at its first hit: the
    /// car's first sweep into a cone, seconds later. Called after each step; gives new queries room.
    /// </summary>
    // PERF: every step; reads one count unless Jitter made queries in that step.
    public void PrepareSweeps(World world)
    {
        if (_queries == null) return;
        if (_preparedQueries >= _queries.Count) return;
        try
        {
            for (; _preparedQueries < _queries.Count; _preparedQueries++)
            {
                var hits = _hitsField!.GetValue(_queries[_preparedQueries]);
                if (hits != null && (int)_hitsCapacity!.GetValue(hits)! < SweptHits) _hitsCapacity.SetValue(hits, SweptHits);
            }
        }
        catch (Exception e) when (e is System.Reflection.TargetException or MemberAccessException or InvalidCastException)
        {
            _queries = null;
        }
    }

    /// <summary>Room each part of the contact table needs for the bodies made so far, the warm-up's batch of pairs included.</summary>
    internal static int ShardRoomFor(int bodies, int shards) =>
        2 * (PairsPerBody * bodies + PhysicsWorld.WarmUpArbiters) / Math.Max(shards, 1) + ShardSlack;

    // PERF: once per body at load; grows every part by doubling, so a level of a thousand cones resizes each part a few times.
    private void MakeShardRoom()
    {
        if (_shards == null) return;
        var need = ShardRoomFor(_bodies, _shards.Length);
        if (need <= _shardRoom) return;
        _shardRoom = Math.Max(need, 2 * _shardRoom);
        for (var i = 0; i < _shards.Length; i++) _shards[i]?.EnsureCapacity(_shardRoom);
    }

    private static Dictionary<ArbiterKey, Arbiter>[]? FindShards(World world)
    {
        const System.Reflection.BindingFlags Private = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
        var table = typeof(World).GetField("arbiters", Private)?.GetValue(world);
        return table?.GetType().GetField("dictionaries", Private)?.GetValue(table) as Dictionary<ArbiterKey, Arbiter>[];
    }

    private void FindQueries(World world)
    {
        const System.Reflection.BindingFlags Private = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
        const System.Reflection.BindingFlags Public = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public;
        var queries = typeof(World).GetField("ccdQueries", Private)?.GetValue(world) as System.Collections.IList;
        var queryType = queries?.GetType().GetGenericArguments()[0];
        var hits = queryType?.GetField("Hits", Public | Private);
        var capacity = hits?.FieldType.GetProperty("Capacity", Public);
        if (queries == null || capacity == null) return;
        _queries = queries;
        _hitsField = hits;
        _hitsCapacity = capacity;
    }

    /// <summary>True when every field reached here exists in the Jitter version in use.</summary>
    internal static bool Reachable(World world, RigidBody body)
    {
        try
        {
            _ = Contacts(body);
            _ = Connections(body);
            _ = Bodies(body.Island);
            _ = CcdPairs(world);
            _ = CcdContacts(world);
            var room = new JitterRoom();
            room.FindQueries(world);
            return room._queries != null && FindShards(world) != null;
        }
        catch (MissingMemberException)
        {
            return false;
        }
    }

    /// <summary>Room a moving body's collections have now: contacts, connections, its island's bodies.</summary>
    internal static (int Contacts, int Connections, int IslandBodies) RoomOf(RigidBody body) =>
        (Contacts(body).EnsureCapacity(0), Connections(body).Capacity, Bodies(body.Island).EnsureCapacity(0));

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref readonly HashSet<Arbiter> Contacts(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref readonly List<RigidBody> Connections(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref readonly HashSet<RigidBody> Bodies(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdPairs")]
    private static extern ref readonly Dictionary<ArbiterKey, Arbiter> CcdPairs(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdContacts")]
    private static extern ref readonly List<Arbiter> CcdContacts(World world);
}
