/*
 * Turns typed values into tagged raw cells and back on top of the storage a derived store supplies
 * through its abstract members. A save encodes its value and hands it to Write, which calls Put; a
 * load asks Read for the cell, gets null when the key is missing or its tag differs, then checks
 * the cell's shape before decoding it. Storage access goes through one lock, and an open check
 * comes first, so use after Dispose throws. Group wraps a callback in begin, commit and rollback
 * calls numbered by nesting level, and saves made inside the callback use the same path.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace TumbleRun.Platform;

/// <summary>The type a key was saved with; a load asking for another type gets its fallback.</summary>
internal enum SaveType
{
    /// <summary>
    /// Numbering starts at 1, so a default SaveType of 0 matches no member and a cell carrying it
    /// fails the tag test in the typed loads.
    /// </summary>
    Bool = 1,
    Int = 2,
    Float = 3,
    String = 4,
    Color = 5,
    DateTime = 6,
    IntList = 7,
    StringList = 8,
    FloatList = 9,
    Vector3List = 10,
}

/// <summary>
/// The typed half shared by every save store: each value is encoded to one raw cell (a long, a
/// string or a byte array) with its type tag, so every store keeps the same semantics. Floats are
/// kept as their bits, so NaN, negative zero and every payload come back exactly; date-times keep
/// their ticks and kind.
/// </summary>
public abstract class TypedSaveStore : ISaveStore
{
    /// <summary>
    /// A C# lock can be taken again by the thread that holds it, which is what lets the callback
    /// passed to Group save, load or open another group without deadlocking. Other threads wait
    /// until the outermost group ends.
    /// </summary>
    private protected readonly object Gate = new();
    /// <summary>
    /// Changed only in Group while Gate is held. It equals the level passed to BeginGroup,
    /// CommitGroup and RollbackGroup when those run, and is one higher while the callback runs.
    /// </summary>
    private int depth;
    private bool disposed;

    private protected TypedSaveStore() { }

    /// <summary>How many groups are open around the current call (0 outside any group).</summary>
    private protected int GroupDepth => depth;

    // The raw cell: a long, a string or a byte array.
    private protected abstract void Put(string key, SaveType type, object cell);
    /// <summary>
    /// Read and StoredType ignore both out values when this returns false. The members here that
    /// touch storage are called with Gate already held, so an implementation need not take it.
    /// </summary>
    private protected abstract bool TryGet(string key, out SaveType type, out object? cell);
    private protected abstract bool Has(string key);
    private protected abstract void Remove(string key);
    private protected abstract void ListKeys(List<string> into);
    /// <summary>
    /// The outermost group has level 0 and one opened inside its callback has level 1. If this
    /// throws, the depth has not been raised yet and no rollback follows.
    /// </summary>
    private protected abstract void BeginGroup(int level);
    private protected abstract void CommitGroup(int level);
    /// <summary>
    /// Runs after the callback throws, and also after CommitGroup throws, so it must cope with a
    /// commit that got only part of the way. What it throws itself is swallowed by TryRollback.
    /// </summary>
    private protected abstract void RollbackGroup(int level);
    /// <summary>
    /// Called by Dispose under Gate, at most once, after the store has been marked as disposed.
    /// </summary>
    private protected virtual void Close() { }

    public bool Exists(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) { CheckOpen(); return Has(key); }
    }

    public void Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) { CheckOpen(); Remove(key); }
    }

    public void SaveBool(string key, bool value) => Write(key, SaveType.Bool, value ? 1L : 0L);
    public void SaveInt(string key, int value) => Write(key, SaveType.Int, (long)value);
    /// <summary>
    /// The 32 bits are sign-extended to a long, so negative zero is stored as int.MinValue.
    /// LoadFloat accepts just the int range and casts back without losing a bit.
    /// </summary>
    public void SaveFloat(string key, float value) => Write(key, SaveType.Float, (long)BitConverter.SingleToInt32Bits(value));
    public void SaveString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, SaveType.String, value);
    }

    public void SaveColor(string key, Color value)
    {
        // Four little-endian floats in R, G, B, A order. LoadColor reads the same offsets and
        // takes the fallback for any length but 16.
        var bytes = new byte[16];
        PutFloat(bytes, 0, value.R);
        PutFloat(bytes, 4, value.G);
        PutFloat(bytes, 8, value.B);
        PutFloat(bytes, 12, value.A);
        Write(key, SaveType.Color, bytes);
    }

    /// <summary>
    /// The largest tick count is below 2^62, which leaves the top two bits free for the kind: 0
    /// Unspecified, 1 Utc, 2 Local. A Local time therefore sets the sign bit and is stored as a
    /// negative long.
    /// </summary>
    public void SaveDateTime(string key, DateTime value) =>
        Write(key, SaveType.DateTime, value.Ticks | ((long)value.Kind << 62));

    public void SaveIntList(string key, IReadOnlyList<int> value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var bytes = new byte[value.Count * 4];
        for (int i = 0; i < value.Count; i++) BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(i * 4), value[i]);
        Write(key, SaveType.IntList, bytes);
    }

    public void SaveStringList(string key, IReadOnlyList<string> value)
    {
        ArgumentNullException.ThrowIfNull(value);
        // The first pass rejects null entries and adds up the exact size, so nothing is written
        // for a bad list. Each entry is a 4-byte little-endian byte count followed by its UTF-8
        // bytes: "ab" and "" take 4 + 2 + 4 + 0 = 10 bytes.
        int size = 0;
        for (int i = 0; i < value.Count; i++)
        {
            if (value[i] is null) throw new ArgumentException($"entry {i} of the list for \"{key}\" is null", nameof(value));
            size += 4 + Encoding.UTF8.GetByteCount(value[i]);
        }
        var bytes = new byte[size];
        int at = 0;
        for (int i = 0; i < value.Count; i++)
        {
            // The text is encoded first, 4 bytes ahead, because its byte length is known only
            // afterwards; the length then goes into the gap.
            int length = Encoding.UTF8.GetBytes(value[i], bytes.AsSpan(at + 4));
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), length);
            at += 4 + length;
        }
        Write(key, SaveType.StringList, bytes);
    }

    public void SaveFloatList(string key, IReadOnlyList<float> value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var bytes = new byte[value.Count * 4];
        for (int i = 0; i < value.Count; i++) PutFloat(bytes, i * 4, value[i]);
        Write(key, SaveType.FloatList, bytes);
    }

    public void SaveVector3List(string key, IReadOnlyList<Vector3> value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var bytes = new byte[value.Count * 12];
        for (int i = 0; i < value.Count; i++)
        {
            PutFloat(bytes, i * 12, value[i].X);
            PutFloat(bytes, i * 12 + 4, value[i].Y);
            PutFloat(bytes, i * 12 + 8, value[i].Z);
        }
        Write(key, SaveType.Vector3List, bytes);
    }

    /// <summary>
    /// A cell other than 0 or 1 is not read as true; it gives the fallback.
    /// </summary>
    public bool LoadBool(string key, bool fallback = false) =>
        Read(key, SaveType.Bool) is long v && (v == 0 || v == 1) ? v == 1 : fallback;

    public int LoadInt(string key, int fallback = 0) =>
        Read(key, SaveType.Int) is long v && v >= int.MinValue && v <= int.MaxValue ? (int)v : fallback;

    public float LoadFloat(string key, float fallback = 0f) =>
        Read(key, SaveType.Float) is long v && v >= int.MinValue && v <= int.MaxValue ? BitConverter.Int32BitsToSingle((int)v) : fallback;

    /// <summary>
    /// A saved empty string comes back as itself, since only a null from Read leads to the
    /// fallback.
    /// </summary>
    public string LoadString(string key, string fallback = "") => Read(key, SaveType.String) as string ?? fallback;

    public Color LoadColor(string key, Color fallback = default) =>
        Read(key, SaveType.Color) is byte[] { Length: 16 } b
            ? new Color(GetFloat(b, 0), GetFloat(b, 4), GetFloat(b, 8), GetFloat(b, 12))
            : fallback;

    public DateTime LoadDateTime(string key, DateTime fallback = default)
    {
        if (Read(key, SaveType.DateTime) is not long v) return fallback;
        long ticks = v & 0x3FFF_FFFF_FFFF_FFFFL;
        // The unsigned shift matters: a Local value has its top bit set, and a signed shift would
        // give -2 instead of 2. Kind 3 and ticks past the maximum, which the DateTime constructor
        // would reject with an exception, give the fallback.
        int kind = (int)((ulong)v >> 62);
        return ticks <= DateTime.MaxValue.Ticks && kind <= (int)DateTimeKind.Local ? new DateTime(ticks, (DateTimeKind)kind) : fallback;
    }

    /// <summary>
    /// A missing key, another type, a length that is not a multiple of 4 and a saved empty list all
    /// give a new empty list; Exists tells a missing key apart.
    /// </summary>
    public List<int> LoadIntList(string key)
    {
        var list = new List<int>();
        if (Read(key, SaveType.IntList) is byte[] b && b.Length % 4 == 0)
            for (int i = 0; i < b.Length; i += 4) list.Add(BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(i)));
        return list;
    }

    public List<string> LoadStringList(string key)
    {
        var list = new List<string>();
        if (Read(key, SaveType.StringList) is not byte[] b) return list;
        int at = 0;
        while (at < b.Length)
        {
            // A damaged cell gives an empty list, not the entries read so far.
            if (b.Length - at < 4) return new List<string>();
            int length = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at));
            // Compared by subtraction because at + 4 + length could overflow for a huge stored
            // length.
            if (length < 0 || length > b.Length - at - 4) return new List<string>();
            list.Add(Encoding.UTF8.GetString(b, at + 4, length));
            at += 4 + length;
        }
        return list;
    }

    public List<float> LoadFloatList(string key) => DecodeFloatList(Read(key, SaveType.FloatList) as byte[]);

    public List<Vector3> LoadVector3List(string key) => DecodeVector3List(Read(key, SaveType.Vector3List) as byte[]);

    /// <summary>A stored float list; a cell of the wrong length is an empty list. Values are as stored (NaN included): the reader checks them.</summary>
    public static List<float> DecodeFloatList(byte[]? b)
    {
        var list = new List<float>();
        if (b is { } && b.Length % 4 == 0)
            for (int i = 0; i < b.Length; i += 4) list.Add(GetFloat(b, i));
        return list;
    }

    /// <summary>A stored vector list, as <see cref="DecodeFloatList"/>.</summary>
    public static List<Vector3> DecodeVector3List(byte[]? b)
    {
        var list = new List<Vector3>();
        // Each vector takes 12 bytes, so 24 bytes decode to two vectors and 20 bytes to none.
        if (b is { } && b.Length % 12 == 0)
            for (int i = 0; i < b.Length; i += 12) list.Add(new Vector3(GetFloat(b, i), GetFloat(b, i + 4), GetFloat(b, i + 8)));
        return list;
    }

    public virtual void Group(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        lock (Gate)
        {
            CheckOpen();
            // Kept in a local so that nested groups restore the right depth: a group opened inside
            // the callback sees level 1 and sets the depth back to 1 when it ends.
            int level = depth;
            BeginGroup(level);
            depth = level + 1;
            try
            {
                writes();
            }
            catch
            {
                // The depth is restored before the rollback, so GroupDepth reads the same there as
                // it does in BeginGroup and CommitGroup.
                depth = level;
                TryRollback(level);
                throw;
            }
            depth = level;
            try
            {
                CommitGroup(level);
            }
            catch
            {
                TryRollback(level);
                throw;
            }
        }
    }

    public string? StoredType(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            CheckOpen();
            // A missing key gives null, while a tag outside the enum gives "unknown".
            if (!TryGet(key, out var type, out _)) return null;
            return type switch
            {
                SaveType.Bool => "bool",
                SaveType.Int => "int",
                SaveType.Float => "float",
                SaveType.String => "string",
                SaveType.Color => "color",
                SaveType.DateTime => "datetime",
                SaveType.IntList => "int list",
                SaveType.StringList => "string list",
                SaveType.FloatList => "float list",
                SaveType.Vector3List => "vector3 list",
                _ => "unknown",
            };
        }
    }

    public IReadOnlyList<string> Keys()
    {
        // Filled under the lock into a list of its own, so later saves and deletes do not change
        // what the caller holds.
        var keys = new List<string>();
        lock (Gate) { CheckOpen(); ListKeys(keys); }
        return keys;
    }

    public void Dispose()
    {
        lock (Gate)
        {
            if (disposed) return;
            // Set before Close, so a Close that throws is not tried again by a second Dispose.
            disposed = true;
            Close();
        }
        GC.SuppressFinalize(this);
    }

    private void TryRollback(int level)
    {
        // The error that got us here is the one the caller gets; a store whose rollback fails has
        // already dropped the transaction (see the stores' RollbackGroup).
        try { RollbackGroup(level); }
        catch (Exception) { }
    }

    private void Write(string key, SaveType type, object cell)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) { CheckOpen(); Put(key, type, cell); }
    }

    private object? Read(string key, SaveType type)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            CheckOpen();
            // The tag must match exactly and nothing is converted: after SaveInt of 1, LoadBool on
            // that key returns its fallback.
            return TryGet(key, out var stored, out var cell) && stored == type ? cell : null;
        }
    }

    /// <summary>
    /// Called with Gate held, so Dispose on another thread cannot slip in between this check and
    /// the storage access after it.
    /// </summary>
    private void CheckOpen() => ObjectDisposedException.ThrowIf(disposed, this);

    private static void PutFloat(byte[] bytes, int at, float value) =>
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), BitConverter.SingleToInt32Bits(value));

    private static float GetFloat(byte[] bytes, int at) =>
        BitConverter.Int32BitsToSingle(BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at)));
}
