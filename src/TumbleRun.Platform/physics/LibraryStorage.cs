using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.Unmanaged;
using JArbiter = Jitter2.Dynamics.Arbiter;
using JBody = Jitter2.Dynamics.RigidBody;

namespace TumbleRun.Platform;

/// <summary>
/// The physics library grows its pools and tables in the middle of a step whenever a new peak of
/// contacts or islands arrives (a body's first touch, a shard of the contact table filling up).
/// Sizing them when the world and its bodies are made moves that work to loading, so that a steady
/// frame allocates nothing. It also switches bodies made ahead off and on without a step's delay.
/// These are private members of the pinned library release; whatever is not found is simply left
/// alone, and a test names what a new release lacks. A trimmed program keeps the library whole (the
/// game's project roots it), so these members are there as they are untrimmed.
/// </summary>
[System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = Untrimmed)]
[System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = Untrimmed)]
[System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2072", Justification = Untrimmed)]
[System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = Untrimmed)]
[System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2077", Justification = Untrimmed)]
[System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2080", Justification = Untrimmed)]
internal static class LibraryStorage
{
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;
    private const string Untrimmed = "the physics library is a trimmer root: its members are all kept";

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
    private static readonly FieldInfo? bodyShapes = typeof(JBody).GetField("InternalShapes", Private);
    private static readonly FieldInfo? bodyIsland = typeof(JBody).GetField("InternalIsland", Private);
    private static readonly FieldInfo? islandBodies = typeof(Island).GetField("InternalBodies", Private);

    // Continuous detection keeps one query per swept shape, each with a list of hits that starts empty.
    private static readonly FieldInfo? ccdQueries = typeof(World).GetField("ccdQueries", Private);
    private static readonly Type? ccdQueryType = typeof(World).GetNestedType("CcdQuery", BindingFlags.NonPublic);
    private static readonly FieldInfo? ccdQueryHits = ccdQueryType?.GetField("Hits");
    public const int CcdQueries = 96;
    public const int CcdHits = 16;
    // Per-thread search lists of island splitting and tree walks, grown on the stepping thread.
    private static readonly string[] islandSearch = ["leftSearchQueue", "rightSearchQueue", "visitedBodiesLeft", "visitedBodiesRight"];
    private static readonly string[] deferredQueues = ["deferredContacts", "deferredConstraints", "deferredSmallConstraints"];
    public const int SearchItems = 512;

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
            if (ccdQueries?.GetValue(world) is IList queries && ccdQueryType != null && ccdQueryHits != null)
            {
                foreach (var q in queries) Roomy(ccdQueryHits.GetValue(q));
                while (queries.Count < CcdQueries)
                {
                    var q = Activator.CreateInstance(ccdQueryType, Private | BindingFlags.Public, null, [world], null);
                    if (q == null) break;
                    Roomy(ccdQueryHits.GetValue(q));
                    queries.Add(q);
                }
            }
            foreach (var name in deferredQueues)
                if (typeof(World).GetField(name, Private)?.GetValue(world) is { } local
                    && local.GetType().GetProperty("Value")?.GetValue(local) is Queue<int> queue)
                    queue.EnsureCapacity(SearchItems);
            foreach (var owner in new object[] { world, world.DynamicTree })
                foreach (var f in owner.GetType().GetFields(Private))
                    if (f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition().Name == "SlimBag`1" && f.GetValue(owner) is { } bag)
                        KeepRoomy(bag);
            ReserveThread();
        }
        catch (Exception e) when (e is TargetInvocationException or ArgumentException or InvalidCastException or MissingMethodException)
        {
            // Only a matter of when memory is taken; the world works the same without.
        }
    }

    /// <summary>
    /// What of the library's own members this class relies on is missing or changed in the release
    /// at hand, as one line each (none: all there). Looked at in a fresh <paramref name="world"/>.
    /// </summary>
    internal static List<string> Missing(World world)
    {
        var missing = new List<string>();
        void Need(bool found, string what)
        {
            if (!found) missing.Add(what);
        }
        static bool Has(object? owner, string method) => owner?.GetType().GetMethod(method, [typeof(int)]) != null;
        static bool Sized(object? list) => list is IList && list.GetType().GetProperty("Capacity")?.PropertyType == typeof(int);

        var table = arbiterTable?.GetValue(world);
        Need(table?.GetType().GetField("dictionaries", Private)?.GetValue(table) is Array shards
            && shards.GetType().GetElementType()?.GetMethod("EnsureCapacity", [typeof(int)]) != null, "World.arbiters.dictionaries[].EnsureCapacity(int)");
        Need(arbiterPool?.GetValue(world) is Stack<JArbiter>, "World.arbiterPool: Stack<Arbiter>");
        Need(islandPool?.GetValue(world) is Stack<Island>, "World.islandPool: Stack<Island>");
        Need(islandIndex?.GetValue(world) is Dictionary<int, int>, "World.handleToIsland: Dictionary<int, int>");
        Need(islandBodies?.FieldType == typeof(HashSet<JBody>), "Island.InternalBodies: HashSet<RigidBody>");
        foreach (var name in solverLists.Concat(stepLists))
            Need(Sized(typeof(World).GetField(name, Private)?.GetValue(world)), $"World.{name}: a list with a Capacity");
        static bool Bag(Type? type) => type is { IsGenericType: true } && type.GetGenericTypeDefinition().Name == "SlimBag`1";
        // (a bag among them is made roomy as every bag is, below)
        foreach (var name in stepSets)
            Need(typeof(World).GetField(name, Private)?.GetValue(world) is { } set && (Has(set, "EnsureCapacity") || Bag(set.GetType())),
                $"World.{name}: a set with EnsureCapacity(int), or a bag");
        Need(ccdQueries?.GetValue(world) is IList && ccdQueryHits != null
            && ccdQueryType?.GetConstructor(Private | BindingFlags.Public, [typeof(World)]) != null, "World.ccdQueries of World.CcdQuery(World) with its Hits");
        foreach (var name in deferredQueues)
            Need(typeof(World).GetField(name, Private)?.GetValue(world) is { } local && local.GetType().GetProperty("Value")?.PropertyType == typeof(Queue<int>),
                $"World.{name}: a per-thread Queue<int>");
        var bags = new object[] { world, world.DynamicTree }.SelectMany(o => o.GetType().GetFields(Private)).Where(f => Bag(f.FieldType)).ToList();
        Need(bags.Count > 0 && bags.All(f => f.FieldType.GetField("initialSize", Private)?.FieldType == typeof(int)
            && f.FieldType.GetField("array", Private)?.FieldType.IsArray == true && f.FieldType.GetField("counter", Private)?.FieldType == typeof(int)),
            "SlimBag<T>: initialSize, array and counter");
        var helper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");
        foreach (var name in islandSearch)
            Need(helper?.GetField(name, BindingFlags.Static | BindingFlags.NonPublic) is { } f && (f.FieldType == typeof(Queue<JBody>) || f.FieldType == typeof(List<JBody>)),
                $"IslandHelper.{name}: a per-thread Queue or List of bodies");
        Need(typeof(DynamicTree).GetField("_stack", BindingFlags.Static | BindingFlags.NonPublic)?.FieldType == typeof(Stack<int>), "DynamicTree._stack: Stack<int>");
        Need(bodyContacts?.FieldType == typeof(HashSet<JArbiter>), "RigidBody.InternalContacts: HashSet<Arbiter>");
        Need(bodyConnections?.FieldType == typeof(List<JBody>), "RigidBody.InternalConnections: List<RigidBody>");
        Need(bodyShapes != null && bodyShapes.FieldType.GetProperty("Capacity") != null, "RigidBody.InternalShapes: a list with a Capacity");
        Need(bodyIsland?.FieldType == typeof(Island), "RigidBody.InternalIsland: Island");
        Need(canRest, "RigidBody.InternalSleepTime: float");
        Need(canRenumber, "RigidBody.RigidBodyId, Shape.ShapeId and World._idCounter: ulong");
        Need(canSwitch, "World.memRigidBodies, World.bodies, World.islands and Island.MarkedAsActive");
        return missing;
    }

    /// <summary>A bag the library trims back to its first size after a busy step: that size made large enough, so it neither shrinks nor grows again.</summary>
    private static void KeepRoomy(object bag)
    {
        var type = bag.GetType();
        if (type.GetField("initialSize", Private) is { } initial && initial.GetValue(bag) is int size && size < StepItems)
            initial.SetValue(bag, StepItems);
        type.GetMethod("EnsureCapacity", [typeof(int)])?.Invoke(bag, [StepItems]);
        if (type.GetField("array", Private) is { } field && field.GetValue(bag) is Array array && array.Length < StepItems
            && type.GetField("counter", Private)?.GetValue(bag) is 0)
            field.SetValue(bag, Array.CreateInstance(array.GetType().GetElementType()!, StepItems));
    }

    private static void Roomy(object? hits)
    {
        if (hits is IList list && list.GetType().GetProperty("Capacity") is { } capacity && (int)capacity.GetValue(list)! < CcdHits)
            capacity.SetValue(list, CcdHits);
    }

    /// <summary>The library's per-thread search lists, sized for the thread that steps the world.</summary>
    private static void ReserveThread()
    {
        var helper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");
        foreach (var name in islandSearch)
        {
            var f = helper?.GetField(name, BindingFlags.Static | BindingFlags.NonPublic);
            if (f == null) continue;
            if (f.GetValue(null) == null && f.FieldType.GetConstructor([typeof(int)]) is { } make) f.SetValue(null, make.Invoke([SearchItems]));
            else if (f.GetValue(null) is Queue<JBody> q) q.EnsureCapacity(SearchItems);
            else if (f.GetValue(null) is List<JBody> l && l.Capacity < SearchItems) l.Capacity = SearchItems;
        }
        var stack = typeof(DynamicTree).GetField("_stack", BindingFlags.Static | BindingFlags.NonPublic);
        if (stack?.GetValue(null) == null) stack?.SetValue(null, new Stack<int>(256));
        else if (stack.GetValue(null) is Stack<int> st) st.EnsureCapacity(256);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "RigidBodyId")]
    private static extern ref ulong BodyNumber(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ShapeId")]
    private static extern ref ulong ShapeNumber(Shape shape);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalSleepTime")]
    private static extern ref float SleepTime(JBody body);

    private static readonly bool canRest = typeof(JBody).GetField("InternalSleepTime", Private)?.FieldType == typeof(float);

    /// <summary>Clears the time a body made ahead spent still, as a new body has spent none.</summary>
    public static void Rested(JBody body)
    {
        if (canRest) SleepTime(body) = 0f;
    }

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "_idCounter")]
    private static extern ref ulong NextNumber(World? world);

    // Numbers for bodies and shapes made ahead, from the top, where the library's count never reaches.
    private static ulong aside = ulong.MaxValue;

    // Held while a world takes numbers (see Numbering). A monitor, not a Lock: a Lock makes its
    // waiting event on the heap the first time two threads meet at it, in some frame of play.
    private static readonly object Numbers = new();

    // Checked once: a library release without these fields leaves the numbers as they are.
    private static readonly bool canRenumber = typeof(JBody).GetField("RigidBodyId") != null
        && typeof(World).GetField("_idCounter", BindingFlags.Static | BindingFlags.NonPublic)?.FieldType == typeof(ulong)
        && typeof(Shape).GetField("ShapeId", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)?.DeclaringType == typeof(Shape);

    /// <summary>Where each world's numbering starts: the library's count as this process found it.</summary>
    internal static readonly ulong FirstNumber = canRenumber ? NextNumber(null) : 0;

    /// <summary>
    /// The library numbers bodies, shapes and constraints from one count for the whole process, and
    /// the order of those numbers decides the order of its work. Each world keeps a count of its own
    /// (<paramref name="count"/>), swapped in while it makes numbered things, so an engine on
    /// another thread neither takes numbers from between a world's nor is handed one again after a
    /// body made ahead puts the count back: a world numbers as it would alone in the process.
    /// Every making of numbered things of a world happens inside one of these.
    /// </summary>
    internal ref struct Numbering
    {
        private readonly ref ulong count;
        private readonly ulong process;
        private readonly bool outer;

        public Numbering(ref ulong count)
        {
            // one already open on this thread has its world's count in place
            outer = !Monitor.IsEntered(Numbers);
            Monitor.Enter(Numbers);
            this.count = ref count;
            if (!outer || !canRenumber) return;
            process = NextNumber(null);
            NextNumber(null) = count;
        }

        public readonly void Dispose()
        {
            if (outer && canRenumber)
            {
                count = NextNumber(null);
                NextNumber(null) = process;
            }
            Monitor.Exit(Numbers);
        }
    }

    /// <summary>The library's count of numbers, to be put back after making things ahead (<see cref="Aside"/>).</summary>
    public static ulong CountNow() => canRenumber ? NextNumber(null) : 0;

    /// <summary>
    /// Numbers a body made ahead from the top, where the library's count never reaches; with
    /// <see cref="CountBack"/>, everything made after gets the numbers it would have got.
    /// </summary>
    public static void Aside(JBody body)
    {
        if (canRenumber) BodyNumber(body) = aside--;
    }

    /// <summary>As <see cref="Aside(JBody)"/> for shapes made ahead.</summary>
    public static void Aside(List<RigidBodyShape> shapes)
    {
        if (!canRenumber) return;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (shapes[i] is TransformedShape placed) ShapeNumber(placed.OriginalShape) = aside--;
            ShapeNumber(shapes[i]) = aside--;
        }
    }

    /// <summary>Puts the library's count back to <paramref name="count"/> (from <see cref="CountNow"/>).</summary>
    public static void CountBack(ulong count)
    {
        if (canRenumber) NextNumber(null) = count;
    }

    /// <summary>
    /// Gives a body made ahead the number a body made now would get. The library orders the two
    /// sides of a contact and its solver's work by these numbers, so a body switched on in play
    /// then takes part exactly as a new one would. Bodies and shapes hash by reference, not number.
    /// </summary>
    public static void Renumber(JBody body)
    {
        if (canRenumber) BodyNumber(body) = World.RequestId();
    }

    /// <summary>As <see cref="Renumber(JBody)"/> for a shape made ahead: the inner shape of a placed one first, as it is made first.</summary>
    public static void Renumber(RigidBodyShape shape)
    {
        if (!canRenumber) return;
        if (shape is TransformedShape placed) ShapeNumber(placed.OriginalShape) = World.RequestId();
        ShapeNumber(shape) = World.RequestId();
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "memRigidBodies")]
    private static extern ref PartitionedBuffer<RigidBodyData> BodyData(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "bodies")]
    private static extern ref PartitionedSet<JBody> BodySet(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islands")]
    private static extern ref PartitionedSet<Island> IslandSet(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "MarkedAsActive")]
    private static extern ref bool MarkedActive(Island island);

    private static readonly bool canSwitch = typeof(World).GetField("memRigidBodies", Private)?.FieldType == typeof(PartitionedBuffer<RigidBodyData>)
        && typeof(World).GetField("bodies", Private)?.FieldType == typeof(PartitionedSet<JBody>)
        && typeof(World).GetField("islands", Private)?.FieldType == typeof(PartitionedSet<Island>)
        && typeof(Island).GetField("MarkedAsActive", Private)?.FieldType == typeof(bool);

    /// <summary>
    /// Puts a body made ahead (no shapes, no joints, alone on its island) to sleep at once, so that
    /// no step integrates it while it waits. The library's own way wakes a body only at the next
    /// step's start, after that step's contacts are found, so a woken body would miss them.
    /// Where this library release lacks what is needed, the body stays awake.
    /// </summary>
    public static void Sleep(World world, JBody body)
    {
        if (!canSwitch || body.Shapes.Count != 0 || body.Island.Bodies.Count != 1) return;
        body.Data.IsActive = false;
        BodyData(world).MoveToInactive(body.Handle);
        BodySet(world).MoveToInactive(body);
        IslandSet(world).MoveToInactive(body.Island);
    }

    /// <summary>Wakes a body put to sleep by <see cref="Sleep"/> at once, into the state a new body starts in.</summary>
    public static void Wake(World world, JBody body)
    {
        if (body.IsActive) return;
        body.Data.IsActive = true;
        BodyData(world).MoveToActive(body.Handle);
        BodySet(world).MoveToActive(body);
        IslandSet(world).MoveToActive(body.Island);
        MarkedActive(body.Island) = true;
    }

    /// <summary>Room on a new body for <paramref name="contacts"/> touching pairs, its first shapes, and (for moving bodies) a roomy island.</summary>
    public static void Presize(JBody body, int contacts, int island)
    {
        (bodyContacts?.GetValue(body) as HashSet<JArbiter>)?.EnsureCapacity(contacts);
        if (bodyConnections?.GetValue(body) is List<JBody> list && list.Capacity < contacts) list.Capacity = contacts;
        if (bodyShapes?.GetValue(body) is IList shapes && shapes.GetType().GetProperty("Capacity") is { } capacity && (int)capacity.GetValue(shapes)! < 4)
            capacity.SetValue(shapes, 4);
        if (island > 0 && bodyIsland?.GetValue(body) is Island i) (islandBodies?.GetValue(i) as HashSet<JBody>)?.EnsureCapacity(island);
    }
}
