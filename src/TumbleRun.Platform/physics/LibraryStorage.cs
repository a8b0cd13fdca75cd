using System.Collections;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using JArbiter = Jitter2.Dynamics.Arbiter;
using JBody = Jitter2.Dynamics.RigidBody;

namespace TumbleRun.Platform;

/// <summary>
/// The physics library grows its pools and tables in the middle of a step whenever a new peak of
/// contacts or islands arrives (a body's first touch, a shard of the contact table filling up).
/// Sizing them when the world and its bodies are made moves that work to loading, so that a steady
/// frame allocates nothing. These are private members of the pinned library release; whatever is
/// not found is simply left alone.
/// </summary>
internal static class LibraryStorage
{
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    private static readonly FieldInfo? arbiterTable = typeof(World).GetField("arbiters", Private);
    private static readonly FieldInfo? arbiterPool = typeof(World).GetField("arbiterPool", Private);
    private static readonly FieldInfo? islandPool = typeof(World).GetField("islandPool", Private);
    private static readonly FieldInfo? islandIndex = typeof(World).GetField("handleToIsland", Private);
    private static readonly string[] solverLists = ["islandRanges", "sortedContacts", "sortedConstraints", "sortedSmallConstraints"];
    // Continuous detection's working sets, and the arbiters handed out or retired in a step.
    private static readonly string[] stepLists = ["ccdBodies", "ccdShapes", "ccdQueries", "ccdContacts", "dispatchArbiters", "retiredArbiters"];
    private static readonly string[] stepSets = ["ccdBodySet", "ccdPairs", "deferredArbiters", "brokenArbiters"];
    public const int StepItems = 512;
    private static readonly FieldInfo? bodyContacts = typeof(JBody).GetField("InternalContacts", Private);
    private static readonly FieldInfo? bodyConnections = typeof(JBody).GetField("InternalConnections", Private);
    private static readonly FieldInfo? bodyIsland = typeof(JBody).GetField("InternalIsland", Private);
    private static readonly FieldInfo? islandBodies = typeof(Island).GetField("InternalBodies", Private);

    public const int Arbiters = 1024;
    public const int PerShard = 96;
    public const int Islands = 48;
    public const int IslandSize = 64;

    public static void Reserve(World world)
    {
        try
        {
            if (arbiterTable?.GetValue(world) is { } table
                && table.GetType().GetField("dictionaries", Private)?.GetValue(table) is Array shards)
            {
                var ensure = shards.GetType().GetElementType()?.GetMethod("EnsureCapacity", [typeof(int)]);
                foreach (var shard in shards) ensure?.Invoke(shard, [PerShard]);
            }
            if (arbiterPool?.GetValue(world) is Stack<JArbiter> arbiters)
            {
                arbiters.EnsureCapacity(Arbiters);
                while (arbiters.Count < Arbiters) arbiters.Push(new JArbiter());
            }
            if (islandPool?.GetValue(world) is Stack<Island> islands)
            {
                islands.EnsureCapacity(Islands * 4);
                while (islands.Count < Islands)
                {
                    var island = new Island();
                    (islandBodies?.GetValue(island) as HashSet<JBody>)?.EnsureCapacity(IslandSize);
                    islands.Push(island);
                }
            }
            (islandIndex?.GetValue(world) as Dictionary<int, int>)?.EnsureCapacity(1024);
            foreach (var name in solverLists)
                if (typeof(World).GetField(name, Private)?.GetValue(world) is IList list
                    && list.GetType().GetProperty("Capacity") is { } capacity && (int)capacity.GetValue(list)! < 2048)
                    capacity.SetValue(list, 2048);
            foreach (var name in stepLists)
                if (typeof(World).GetField(name, Private)?.GetValue(world) is IList list
                    && list.GetType().GetProperty("Capacity") is { } capacity && (int)capacity.GetValue(list)! < StepItems)
                    capacity.SetValue(list, StepItems);
            foreach (var name in stepSets)
                if (typeof(World).GetField(name, Private)?.GetValue(world) is { } set)
                    set.GetType().GetMethod("EnsureCapacity", [typeof(int)])?.Invoke(set, [StepItems]);
        }
        catch (Exception e) when (e is TargetInvocationException or ArgumentException or InvalidCastException)
        {
            // Only a matter of when memory is taken; the world works the same without.
        }
    }

    /// <summary>Room on a new body for <paramref name="contacts"/> touching pairs, and (for moving bodies) a roomy island.</summary>
    public static void Presize(JBody body, int contacts, int island)
    {
        (bodyContacts?.GetValue(body) as HashSet<JArbiter>)?.EnsureCapacity(contacts);
        if (bodyConnections?.GetValue(body) is List<JBody> list && list.Capacity < contacts) list.Capacity = contacts;
        if (island > 0 && bodyIsland?.GetValue(body) is Island i) (islandBodies?.GetValue(i) as HashSet<JBody>)?.EnsureCapacity(island);
    }
}
