/*
 * Checks the save store's contract on a SQLite file and in memory: exact round trips, one type per
 * key, and groups that keep all their writes or none. Tests shared by both kinds take a kind name
 * and get their store from Open, while those about the file itself work on FilePath, where a
 * second store or a raw connection can see what was really written. xUnit builds a new instance
 * for each test case, so each one starts in an empty temporary directory, which Dispose deletes
 * after the test's using scopes have closed their connections.
 */
using Microsoft.Data.Sqlite;

namespace TumbleRun.Tests.Platform;

public sealed class StoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tumble-store-").FullName;
    private string FilePath => Path.Combine(dir, "progress.db");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Any kind other than "sqlite" gives the memory store, so a misspelt kind in InlineData would
    /// quietly test memory.
    /// </summary>
    private ISaveStore Open(string kind) => kind == "sqlite" ? new SqliteSaveStore(FilePath) : new MemorySaveStore();

    /// <summary>
    /// Values that a detour through text, double or == could change unnoticed: -0 equals 0, 1e-40
    /// is subnormal, and the two NaNs differ only in their bits.
    /// </summary>
    private static readonly float[] OddFloats =
        [0f, -0f, float.Epsilon, -float.MaxValue, float.PositiveInfinity, float.NaN, BitConverter.Int32BitsToSingle(0x7FC0_1234), 0.1f, 1e-40f];

    [Fact]
    public void Every_type_comes_back_exactly_after_reopening_the_file()
    {
        // In zones whose clocks jump from 02:00 to 03:00 that night this local time does not
        // exist, so a store that converted through UTC would shift it. The extra ticks catch
        // rounding to milli- or microseconds.
        var local = new DateTime(2026, 3, 29, 2, 30, 0, DateTimeKind.Local).AddTicks(1234567);
        var utc = DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc);
        var unspecified = new DateTime(1, 1, 1, 0, 0, 0, DateTimeKind.Unspecified).AddTicks(1);
        var vectors = new List<Vector3> { new(1, -2, 3.5f), new(float.NaN, -0f, float.NegativeInfinity), Vector3.Zero };
        // The last string holds a NUL, which would cut the text short wherever it is handled as
        // NUL-terminated.
        var strings = new List<string> { "boxman", "", "ünïcødé ✓ 🙂", "quote ' \" ; DROP TABLE kv", "line\nbreak\0nul" };
        var ints = new List<int> { int.MinValue, -1, 0, 1, int.MaxValue };
        var colour = new Color(0.1f, float.NaN, -0f, 1e-40f);

        // This store must be closed before the next one opens, so that everything read below comes
        // from the file and not from the first store's memory.
        using (var store = Open("sqlite"))
        {
            store.SaveBool("t", true);
            store.SaveBool("f", false);
            store.SaveInt("min", int.MinValue);
            store.SaveInt("max", int.MaxValue);
            for (int i = 0; i < OddFloats.Length; i++) store.SaveFloat($"float{i}", OddFloats[i]);
            store.SaveString("s", "ünïcødé ✓ 🙂");
            store.SaveString("empty", "");
            store.SaveColor("c", colour);
            store.SaveDateTime("local", local);
            store.SaveDateTime("utc", utc);
            store.SaveDateTime("unspecified", unspecified);
            store.SaveIntList("ints", ints);
            store.SaveIntList("no ints", []);
            store.SaveStringList("strings", strings);
            store.SaveStringList("no strings", []);
            store.SaveFloatList("floats", OddFloats);
            store.SaveVector3List("vectors", vectors);
        }

        using (var store = Open("sqlite"))
        {
            Assert.True(store.LoadBool("t"));
            // The fallback is the opposite of the saved value, so a load that missed the key would
            // fail here. The 42 and "fallback" below serve the same end.
            Assert.False(store.LoadBool("f", fallback: true));
            Assert.Equal(int.MinValue, store.LoadInt("min"));
            Assert.Equal(int.MaxValue, store.LoadInt("max"));
            for (int i = 0; i < OddFloats.Length; i++) AssertSameBits(OddFloats[i], store.LoadFloat($"float{i}", 42f));
            Assert.Equal("ünïcødé ✓ 🙂", store.LoadString("s"));
            Assert.Equal("", store.LoadString("empty", "fallback"));
            var c = store.LoadColor("c");
            AssertSameBits(colour.R, c.R); AssertSameBits(colour.G, c.G); AssertSameBits(colour.B, c.B); AssertSameBits(colour.A, c.A);
            foreach (var (key, expected) in new[] { ("local", local), ("utc", utc), ("unspecified", unspecified) })
            {
                var loaded = store.LoadDateTime(key);
                // DateTime equality compares ticks and ignores Kind, so Kind needs its own
                // assertion.
                Assert.Equal(expected.Ticks, loaded.Ticks);
                Assert.Equal(expected.Kind, loaded.Kind);
            }
            Assert.Equal(ints, store.LoadIntList("ints"));
            // A missing key also loads as an empty list; only Exists shows that the empty list was
            // really stored.
            Assert.True(store.Exists("no ints"));
            Assert.Empty(store.LoadIntList("no ints"));
            Assert.Equal(strings, store.LoadStringList("strings"));
            Assert.Empty(store.LoadStringList("no strings"));
            var floats = store.LoadFloatList("floats");
            Assert.Equal(OddFloats.Length, floats.Count);
            for (int i = 0; i < floats.Count; i++) AssertSameBits(OddFloats[i], floats[i]);
            var loadedVectors = store.LoadVector3List("vectors");
            Assert.Equal(vectors.Count, loadedVectors.Count);
            for (int i = 0; i < vectors.Count; i++)
            {
                AssertSameBits(vectors[i].X, loadedVectors[i].X);
                AssertSameBits(vectors[i].Y, loadedVectors[i].Y);
                AssertSameBits(vectors[i].Z, loadedVectors[i].Z);
            }
        }
    }

    /// <summary>
    /// Saves an int, asks for it as other types, then overwrites it with a string. A load of the
    /// wrong type must neither throw nor convert, and must leave the stored value as it was.
    /// </summary>
    [Theory]
    [InlineData("sqlite")]
    [InlineData("memory")]
    public void A_key_holds_one_type_and_other_types_or_missing_keys_get_the_fallback(string kind)
    {
        using var store = Open(kind);
        store.SaveInt("level", 7);
        Assert.Equal("none", store.LoadString("level", "none"));
        Assert.Equal(2.5f, store.LoadFloat("level", 2.5f));
        Assert.True(store.LoadBool("level", true));
        Assert.Equal(Color.Red, store.LoadColor("level", Color.Red));
        Assert.Empty(store.LoadIntList("level"));
        Assert.Equal(7, store.LoadInt("level"));

        store.SaveString("level", "7");
        // The text "7" is not parsed into a number: the second save replaced both the value and
        // the type of the key.
        Assert.Equal(-1, store.LoadInt("level", -1));
        Assert.Equal("7", store.LoadString("level"));

        Assert.False(store.Exists("missing"));
        Assert.Equal(3, store.LoadInt("missing", 3));
        Assert.Equal(new DateTime(2000, 1, 1), store.LoadDateTime("missing", new DateTime(2000, 1, 1)));
        Assert.Empty(store.LoadVector3List("missing"));

        store.SaveBool("b", true);
        // Keys come back sorted, since "b" was saved after "level". "missing" is not among them,
        // so a load that returns its fallback does not store it.
        Assert.Equal(["b", "level"], store.Keys());
        store.Delete("level");
        Assert.False(store.Exists("level"));
        Assert.Equal(["b"], store.Keys());

        // A loaded list is the caller's own copy.
        store.SaveIntList("prices", [1, 2]);
        store.LoadIntList("prices").Add(3);
        Assert.Equal([1, 2], store.LoadIntList("prices"));
    }

    /// <summary>
    /// Runs groups that throw, nest and succeed, and reads the values back after each. The store
    /// must roll back changed, deleted and newly added keys alike.
    /// </summary>
    [Theory]
    [InlineData("sqlite")]
    [InlineData("memory")]
    public void A_group_keeps_all_its_writes_or_none(string kind)
    {
        using var store = Open(kind);
        store.SaveInt("coins", 10);
        store.SaveString("suit", "boxman");

        var boom = new InvalidOperationException("boom");
        var thrown = Assert.Throws<InvalidOperationException>(() => store.Group(() =>
        {
            store.SaveInt("coins", 99);
            store.Delete("suit");
            store.SaveBool("new", true);
            Assert.Equal(99, store.LoadInt("coins")); // a group reads its own writes
            throw boom;
        }));
        // The caller gets the very exception its action threw, not a wrapper around it.
        Assert.Same(boom, thrown);
        Assert.Equal(10, store.LoadInt("coins"));
        Assert.Equal("boxman", store.LoadString("suit"));
        Assert.False(store.Exists("new"));

        // An inner group that fails takes back only its own writes; one that succeeds joins the outer.
        store.Group(() =>
        {
            store.SaveInt("coins", 20);
            store.Group(() => store.SaveInt("car", 2));
            // The catch has to sit inside the outer action; an exception that escaped would roll
            // back the outer group too. Coins goes 20, -1 and back to 20, and level is absent
            // again until the outer group writes 3.
            try
            {
                store.Group(() =>
                {
                    store.SaveInt("coins", -1);
                    store.SaveInt("level", -1);
                    throw new InvalidOperationException();
                });
            }
            catch (InvalidOperationException) { }
            store.SaveInt("level", 3);
        });
        Assert.Equal(20, store.LoadInt("coins"));
        Assert.Equal(2, store.LoadInt("car"));
        Assert.Equal(3, store.LoadInt("level"));

        // A failing outer group also takes back the inner groups that had succeeded.
        Assert.Throws<InvalidOperationException>(() => store.Group(() =>
        {
            store.Group(() => store.SaveInt("car", 5));
            throw new InvalidOperationException();
        }));
        Assert.Equal(2, store.LoadInt("car"));
    }

    /// <summary>
    /// Watches the file through a second connection, which sees only committed data, while the
    /// store writes through its own.
    /// </summary>
    [Fact]
    public void Single_writes_are_committed_at_once_and_group_writes_only_at_the_end()
    {
        using var store = new SqliteSaveStore(FilePath);
        // Read-only mode does not create a file, so the store has to be built first. Without
        // pooling, closing the connection frees the file at once, and the directory can be
        // deleted.
        using var reader = new SqliteConnection($"Data Source={FilePath};Mode=ReadOnly;Pooling=False");
        reader.Open();
        // Returns null when the key has no row, because ExecuteScalar then gives null; SQLite
        // integers arrive as long. The command runs to its end on each call, so no old read
        // snapshot lingers and the next call sees newer commits.
        long? Stored(string key)
        {
            using var command = reader.CreateCommand();
            command.CommandText = "SELECT value FROM kv WHERE key = $key";
            command.Parameters.AddWithValue("$key", key);
            return command.ExecuteScalar() as long?;
        }

        store.SaveInt("coins", 1);
        Assert.Equal(1, Stored("coins"));
        store.Group(() =>
        {
            store.SaveInt("coins", 2);
            store.SaveInt("level", 5);
            Assert.Equal(1, Stored("coins"));
            Assert.Null(Stored("level"));
        });
        Assert.Equal(2, Stored("coins"));
        Assert.Equal(5, Stored("level"));
    }

    [Fact]
    public void CommitsGoThroughAWriteAheadLogThatIsFoldedBackWhenTheStoreCloses()
    {
        using (var store = new SqliteSaveStore(FilePath))
        {
            store.SaveInt("coins", 7);
            Assert.True(File.Exists(FilePath + "-wal"));
            // Only asks for the journal mode, which SQLite keeps in the database file, so the
            // answer shows what the store has set. Locals are disposed in reverse order: this
            // connection closes before the store, and the store, as the last one, folds the log
            // back and removes it.
            using var other = new SqliteConnection($"Data Source={FilePath};Pooling=False");
            other.Open();
            using var command = other.CreateCommand();
            command.CommandText = "PRAGMA journal_mode";
            Assert.Equal("wal", command.ExecuteScalar());
        }
        // At rest the store is the one file, whole on its own.
        Assert.False(File.Exists(FilePath + "-wal"));
        // The exact listing also rules out a leftover shared-memory file beside the database.
        Assert.Equal(["progress.db"], Directory.GetFiles(dir).Select(Path.GetFileName));
        using var reopened = new SqliteSaveStore(FilePath);
        Assert.Equal(7, reopened.LoadInt("coins"));
    }

    /// <summary>
    /// Compares bit patterns, because float equality takes -0 for 0 and Equals takes any NaN for
    /// any other.
    /// </summary>
    private static void AssertSameBits(float expected, float actual) =>
        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(actual));
}
