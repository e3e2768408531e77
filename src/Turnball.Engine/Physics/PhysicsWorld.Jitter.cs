using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Turnball.Engine.Logging;
using JWorld = Jitter2.World;

namespace Turnball.Engine.Physics;

/// <summary>
/// Jitter2's private members the physics reaches into to give its sets their room before play, so a turn
/// allocates nothing. Each was read from Jitter2 <see cref="JitterVersionRead"/>'s source. If one goes missing
/// (a Jitter2 upgrade renamed it), its set grows as before and the first physics world says so once in the
/// log; the physics tests name every member that no longer resolves, so an upgrade is checked there.
/// The trimmer keeps them: members named on a type it sees are kept from the name, the rest by
/// <see cref="DynamicDependencyAttribute"/> on <see cref="ResolveJitterMembers"/>.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>The Jitter2 version every member below was read from; move it only after reading them again.</summary>
    public const string JitterVersionRead = "2.13.0";

    private const BindingFlags JitterFields = BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.Instance;

    /// <summary>Slots a pitch's pair table starts with; Jitter grows it back to its own size past half full.</summary>
    public const int SmallPairTable = 1024;

    /// <summary>What one piece touches at most at once, as far as room goes: the ground, a wall and a few neighbours.</summary>
    private const int PieceTouches = 8;

    // Jitter2 2.13.0, DynamicTree: `PairHashSet potentialPairs`, the broad phase's table of touching pairs.
    private static readonly FieldInfo? PotentialPairs = typeof(DynamicTree).GetField("potentialPairs", JitterFields);

    // Jitter2 2.13.0, RigidBody: `HashSet<Arbiter> InternalContacts` and `List<RigidBody> InternalConnections`.
    private static readonly FieldInfo? BodyContacts = typeof(RigidBody).GetField("InternalContacts", JitterFields);
    private static readonly FieldInfo? BodyConnections = typeof(RigidBody).GetField("InternalConnections", JitterFields);

    // Jitter2 2.13.0, Island: `HashSet<RigidBody> InternalBodies`.
    private static readonly FieldInfo? IslandBodies = typeof(Island).GetField("InternalBodies", JitterFields);

    // Jitter2 2.13.0, World: `Stack<Island> islandPool`, `ShardedDictionary<ArbiterKey, Arbiter> arbiters`,
    // `Stack<Arbiter> arbiterPool`, and the sweep pass's `List<RigidBody> ccdBodies`, `HashSet<RigidBody> ccdBodySet`,
    // `List<RigidBodyShape> ccdShapes`, `List<Arbiter> ccdContacts`, `Dictionary<ArbiterKey, Arbiter> ccdPairs` and
    // `List<CcdQuery> ccdQueries`.
    private static readonly FieldInfo? IslandPool = typeof(JWorld).GetField("islandPool", JitterFields);
    private static readonly FieldInfo? Arbiters = typeof(JWorld).GetField("arbiters", JitterFields);
    private static readonly FieldInfo? ArbiterPool = typeof(JWorld).GetField("arbiterPool", JitterFields);
    private static readonly FieldInfo? CcdBodies = typeof(JWorld).GetField("ccdBodies", JitterFields);
    private static readonly FieldInfo? CcdBodySet = typeof(JWorld).GetField("ccdBodySet", JitterFields);
    private static readonly FieldInfo? CcdShapes = typeof(JWorld).GetField("ccdShapes", JitterFields);
    private static readonly FieldInfo? CcdContacts = typeof(JWorld).GetField("ccdContacts", JitterFields);
    private static readonly FieldInfo? CcdPairs = typeof(JWorld).GetField("ccdPairs", JitterFields);
    private static readonly FieldInfo? CcdQueries = typeof(JWorld).GetField("ccdQueries", JitterFields);

    // Members of Jitter's internal types, reached through the fields above: PairHashSet's `Pair[] Slots`,
    // ShardedDictionary's `Dictionary<K, V>[] dictionaries` (one part per processor), and CcdQuery's
    // constructor `CcdQuery(World)` and its `List<CcdHit> Hits` with that list's Capacity.
    private static readonly JitterMembers Internal = ResolveJitterMembers();

    private static bool s_missingReported;

    private const string KeptByDependency = "Jitter's internal types reached through field types are kept by the DynamicDependency "
        + "attributes here; List<T>.Capacity is public on a type the fields keep; a member still missing is reported.";

    private sealed record JitterMembers(
        FieldInfo? PairSlots,
        FieldInfo? ArbiterParts,
        Type? QueryType,
        ConstructorInfo? QueryConstructor,
        FieldInfo? QueryHits,
        PropertyInfo? HitsCapacity);

    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicFields, "Jitter2.Collision.PairHashSet", "Jitter2")]
    [DynamicDependency(DynamicallyAccessedMemberTypes.NonPublicFields, "Jitter2.DataStructures.ShardedDictionary`2", "Jitter2")]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicConstructors | DynamicallyAccessedMemberTypes.PublicConstructors, "Jitter2.World.CcdQuery", "Jitter2")]
    // A natively compiled build keeps List<T>'s Capacity for the lists the kept fields hold only when asked.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicProperties, typeof(List<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = KeptByDependency)]
    [UnconditionalSuppressMessage("Trimming", "IL2065", Justification = KeptByDependency)]
    private static JitterMembers ResolveJitterMembers()
    {
        var queryType = CcdQueries?.FieldType is { IsGenericType: true } list && list.GetGenericArguments() is [var q] ? q : null;
        var hits = queryType?.GetField("Hits", JitterFields);
        return new JitterMembers(
            PotentialPairs?.FieldType.GetField("Slots", JitterFields),
            Arbiters?.FieldType.GetField("dictionaries", JitterFields),
            queryType,
            queryType?.GetConstructor(JitterFields, [typeof(JWorld)]),
            hits,
            hits?.FieldType.GetProperty("Capacity"));
    }

    /// <summary>
    /// Every Jitter2 member this file reaches, by the name it had in <see cref="JitterVersionRead"/>, the member
    /// found (null when missing) and the type it must have (null where Jitter's own type is internal and only
    /// the members reached through it matter). For the physics tests and diagnostics.
    /// </summary>
    public static IReadOnlyList<(string Name, MemberInfo? Member, Type? Expected)> JitterMemberTable() =>
    [
        ("DynamicTree.potentialPairs", PotentialPairs, null),
        ("PairHashSet.Slots", Internal.PairSlots, null),
        ("RigidBody.InternalContacts", BodyContacts, typeof(HashSet<Arbiter>)),
        ("RigidBody.InternalConnections", BodyConnections, typeof(List<RigidBody>)),
        ("Island.InternalBodies", IslandBodies, typeof(HashSet<RigidBody>)),
        ("World.islandPool", IslandPool, typeof(Stack<Island>)),
        ("World.arbiters", Arbiters, null),
        ("ShardedDictionary.dictionaries", Internal.ArbiterParts, typeof(Dictionary<ArbiterKey, Arbiter>[])),
        ("World.arbiterPool", ArbiterPool, typeof(Stack<Arbiter>)),
        ("World.ccdBodies", CcdBodies, typeof(List<RigidBody>)),
        ("World.ccdBodySet", CcdBodySet, typeof(HashSet<RigidBody>)),
        ("World.ccdShapes", CcdShapes, typeof(List<RigidBodyShape>)),
        ("World.ccdContacts", CcdContacts, typeof(List<Arbiter>)),
        ("World.ccdPairs", CcdPairs, typeof(Dictionary<ArbiterKey, Arbiter>)),
        ("World.ccdQueries", CcdQueries, null),
        ("CcdQuery(World)", Internal.QueryConstructor, null),
        ("CcdQuery.Hits", Internal.QueryHits, null),
        ("CcdQuery.Hits.Capacity", Internal.HitsCapacity, typeof(int)),
    ];

    /// <summary>Names the members this Jitter2 lacks, once per process: their sets grow in play as Jitter makes them.</summary>
    private static void ReportMissingJitterMembers()
    {
        if (s_missingReported)
        {
            return;
        }

        s_missingReported = true;
        var missing = JitterMemberTable().Where(m => m.Member is null).Select(m => m.Name).ToList();
        if (missing.Count > 0)
        {
            Log.Warning($"Physics: this Jitter2 lacks {string.Join(", ", missing)} (read from {JitterVersionRead}); "
                + "those sets grow during play instead of before it.");
        }
    }

    /// <summary>
    /// Jitter walks its whole table of touching pairs every step and never makes it smaller than 16384 slots,
    /// which is most of a step for a dozen bodies. The empty table is swapped for a small one (Jitter's own
    /// growth takes over if a scene ever needs more); if this Jitter keeps the table elsewhere, it stays as it is.
    /// </summary>
    private static void ShrinkPairTable(JWorld jw)
    {
        ReportMissingJitterMembers();
        var pairs = PotentialPairs?.GetValue(jw.DynamicTree);
        var slots = Internal.PairSlots;
        var (_, count) = jw.DynamicTree.HashSetInfo;
        if (pairs is null || count != 0 || slots?.GetValue(pairs) is not Array { Length: > SmallPairTable } table)
        {
            return;
        }

        slots.SetValue(pairs, Array.CreateInstance(table.GetType().GetElementType()!, SmallPairTable));
    }

    /// <summary>
    /// Jitter keeps each body's contacts and touching bodies, each island's bodies and its table of touching
    /// pairs (one part per processor) in sets that start empty and grow, and makes a new pair record when its
    /// spares run out: the first time a piece touches more than it ever has, which is mid-turn. Once new bodies
    /// are built, all of these get their room (room only: what the sets hold, and in which order, is the same).
    /// If this Jitter keeps them elsewhere, they grow as before.
    /// </summary>
    private static void ReserveContactRoom(JWorld jw)
    {
        // Jitter pairs shapes, not bodies: a piece of two shapes can make two pairs with the ground.
        var bodies = jw.RigidBodies;
        var moving = 0;
        var movingShapes = 0;
        for (var i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].MotionType != MotionType.Static)
            {
                moving++;
                movingShapes += bodies[i].Shapes.Count;
            }
        }

        var pairs = movingShapes + PieceTouches;
        if (Arbiters?.GetValue(jw) is { } arbiters && Internal.ArbiterParts?.GetValue(arbiters) is Dictionary<ArbiterKey, Arbiter>[] parts)
        {
            foreach (var part in parts)
            {
                part.EnsureCapacity(pairs);
            }
        }

        if (ArbiterPool?.GetValue(jw) is Stack<Arbiter> spare)
        {
            while (spare.Count < 2 * pairs)
            {
                spare.Push(new Arbiter());
            }
        }

        ReserveSweepRoom(jw, moving, movingShapes);

        // Islands gather moving pieces only; one may come to hold them all.
        if (IslandPool?.GetValue(jw) is Stack<Island> pool)
        {
            foreach (var island in pool)
            {
                (IslandBodies?.GetValue(island) as HashSet<RigidBody>)?.EnsureCapacity(moving);
            }
        }

        for (var i = 0; i < bodies.Count; i++)
        {
            // The ground can touch every piece at once; a piece links to a body once per pair. Resting bodies
            // join no island and link to no body.
            var body = bodies[i];
            if (body.MotionType == MotionType.Static)
            {
                (BodyContacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(movingShapes);
                continue;
            }

            var touches = PieceTouches * body.Shapes.Count;
            (BodyContacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(touches);
            if (BodyConnections?.GetValue(body) is List<RigidBody> connections && connections.Capacity < touches)
            {
                connections.Capacity = touches;
            }

            if (body.Island is { } own)
            {
                (IslandBodies?.GetValue(own) as HashSet<RigidBody>)?.EnsureCapacity(moving);
            }
        }
    }

    /// <summary>Fast pieces are swept between steps: the same room for the lists of that pass, and one query a shape.</summary>
    private static void ReserveSweepRoom(JWorld jw, int moving, int movingShapes)
    {
        if (CcdBodies?.GetValue(jw) is List<RigidBody> swept && swept.Capacity < moving)
        {
            swept.Capacity = moving;
        }

        (CcdBodySet?.GetValue(jw) as HashSet<RigidBody>)?.EnsureCapacity(moving);
        if (CcdShapes?.GetValue(jw) is List<RigidBodyShape> shapes && shapes.Capacity < movingShapes)
        {
            shapes.Capacity = movingShapes;
        }

        if (CcdContacts?.GetValue(jw) is List<Arbiter> contacts && contacts.Capacity < movingShapes)
        {
            contacts.Capacity = movingShapes;
        }

        (CcdPairs?.GetValue(jw) as Dictionary<ArbiterKey, Arbiter>)?.EnsureCapacity(movingShapes);
        if (CcdQueries?.GetValue(jw) is not System.Collections.IList queries
            || Internal is not { QueryConstructor: { } make, QueryHits: { } hitsField, HitsCapacity: { } capacity })
        {
            return;
        }

        while (queries.Count < movingShapes)
        {
            queries.Add(make.Invoke([jw]));
        }

        foreach (var query in queries)
        {
            if (hitsField.GetValue(query) is { } hits && capacity.GetValue(hits) is int room && room < PieceTouches)
            {
                capacity.SetValue(hits, PieceTouches);
            }
        }
    }
}
