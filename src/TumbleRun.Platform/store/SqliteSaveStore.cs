using Microsoft.Data.Sqlite;

namespace TumbleRun.Platform;

/// <summary>
/// The save store on disk: one SQLite file (by default "progress.db" in the data folder) with one
/// row per key holding its type tag and value.
/// <para>
/// Durability: synchronous=FULL, so a write or group that returned is on disk and survives a
/// crash of the process or of the machine. Journal mode is write-ahead logging: a commit is one
/// fsync of the log (the rollback journal took four), which matters at the end of a run. The log
/// is folded back into the file when the store closes, so at rest the store is the one file; a
/// move-aside takes the log and shared-memory companions with it.
/// </para>
/// <para>
/// A file that cannot be read as our store (not a database, damaged, another schema) is renamed
/// aside with the time in its name, one warning is logged, and a fresh store takes its place; the
/// same happens when damage shows up later while running. When the file vanishes (the data folder
/// was wiped) the next call starts a fresh file.
/// </para>
/// </summary>
public sealed class SqliteSaveStore : TypedSaveStore
{
    public const string DefaultFileName = DataFolder.StoreFileName;

    [System.Runtime.CompilerServices.ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255:The 'ModuleInitializer' attribute should not be used in libraries", Justification = "each writer registers its file names before any wipe can ask")]
    internal static void RegisterFiles()
    {
        foreach (var name in Companions.Prepend(""))
        {
            GameFiles.Register(new GameFile(FileHome.Data, DefaultFileName + name, Progress: true));
            // a damaged file moved aside keeps the time in its name (see MoveAside)
            GameFiles.Register(new GameFile(FileHome.Data, DefaultFileName + name + ".corrupt-", Family: true, Progress: true));
        }
    }

    // "TRun" in the database header, so a file of ours is told from any other database.
    private const int ApplicationId = 0x5452756E;
    private const int SchemaVersion = 1;
    private static readonly string[] Companions = ["-journal", "-wal", "-shm"];

    private SqliteConnection? connection;
    private SqliteCommand? upsert, select, exists, delete, keys;
    private readonly SqliteParameter upsertKey = new("$key", SqliteType.Text);
    private readonly SqliteParameter upsertType = new("$type", SqliteType.Integer);
    private readonly SqliteParameter upsertValue = new() { ParameterName = "$value" };
    private readonly SqliteParameter selectKey = new("$key", SqliteType.Text);
    private readonly SqliteParameter existsKey = new("$key", SqliteType.Text);
    private readonly SqliteParameter deleteKey = new("$key", SqliteType.Text);

    /// <summary>The store file.</summary>
    public string FilePath { get; }

    public SqliteSaveStore(DataFolder folder, string fileName = DefaultFileName)
        : this(folder.PathOf(fileName)) { }

    /// <summary>
    /// Opens (or creates) the store at <paramref name="filePath"/>. A store that cannot be written
    /// (a read-only or full disk) still opens: it gives back what it holds, or nothing, and every
    /// write throws an <see cref="IOException"/> until the disk lets it write again. A path that no
    /// store can live at (a folder, a named pipe, a device) or a store of a newer version of the
    /// game throws a <see cref="SaveStoreException"/>: neither is ever replaced.
    /// </summary>
    public SqliteSaveStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        lock (Gate)
        {
            try
            {
                Open();
            }
            catch (Exception e) when (IsUnwritable(e))
            {
                OpenReadOnly(e);
            }
        }
    }

    // open only for reading because the disk refuses writes: a write tries the disk again first
    private bool readOnly;

    /// <summary>
    /// A store on a disk that refuses writes still gives back what it holds: opened for reading
    /// (as it is, or as an unchanging file when not even SQLite's shared-memory file can be made).
    /// </summary>
    private void OpenReadOnly(Exception why)
    {
        CloseConnection();
        unavailable = why.Message;
        readOnly = false;
        if (FileProbe.KindOf(FilePath, followLinks: true) != FileKind.Regular) return;
        foreach (bool immutable in new[] { false, true })
        {
            try
            {
                OpenChecked(immutable ? ReadMode.Immutable : ReadMode.ReadOnly);
                readOnly = connection is not null;
                return;
            }
            catch (Exception e) when (IsUnwritable(e) || IsUnreadable(e))
            {
                CloseConnection();
            }
        }
    }

    /// <summary>The most a stored value may hold: a recording's longest track is well under a megabyte.</summary>
    public const int MaxValueBytes = 16 << 20;

    private readonly HashSet<string> oversized = new(StringComparer.Ordinal);

    // why the store cannot be written; null while it is open for writing
    private string? unavailable;

    /// <summary>Why the store cannot be written now (not opened, or opened for reading only), or null.</summary>
    public string? Unavailable => unavailable;

    private protected override void Put(string key, SaveType type, object cell) => Guarded(() =>
    {
        upsertKey.Value = key;
        upsertType.Value = (long)type;
        upsertValue.Value = cell;
        upsert!.ExecuteNonQuery();
    });

    private protected override bool TryGet(string key, out SaveType type, out object? cell)
    {
        SaveType foundType = default;
        object? found = null;
        bool hit = Guarded(() =>
        {
            selectKey.Value = key;
            using var reader = select!.ExecuteReader();
            if (!reader.Read()) return false;
            foundType = (SaveType)reader.GetInt64(0);
            found = reader.IsDBNull(1) ? null : reader.GetValue(1);
            if (found is null && !reader.IsDBNull(2) && reader.GetInt64(2) > MaxValueBytes && oversized.Add(key))
                Log.Warning($"saved {Log.Clip(key)} holds {reader.GetInt64(2)} bytes, more than a value may ({MaxValueBytes >> 20} MiB); it reads as its default");
            return true;
        }, false, write: false);
        type = foundType;
        cell = found;
        return hit;
    }

    private protected override bool Has(string key) => Guarded(() =>
    {
        existsKey.Value = key;
        return exists!.ExecuteScalar() is not null;
    }, false, write: false);

    private protected override void Remove(string key) => Guarded(() =>
    {
        deleteKey.Value = key;
        delete!.ExecuteNonQuery();
    });

    private protected override void ListKeys(List<string> into) => Guarded(() =>
    {
        using var reader = keys!.ExecuteReader();
        while (reader.Read()) into.Add(reader.GetString(0));
        return 0;
    }, 0, write: false);

    // The outermost group is the transaction; inner groups are savepoints, so an inner group that
    // throws (and is caught by the outer one) takes back only its own writes.
    private protected override void BeginGroup(int level)
    {
        if (level == 0) Guarded(() => Execute("BEGIN IMMEDIATE"));
        else Execute("SAVEPOINT grp");
    }

    private protected override void CommitGroup(int level) => Execute(level == 0 ? "COMMIT" : "RELEASE grp");

    private protected override void RollbackGroup(int level)
    {
        if (level > 0)
        {
            Execute("ROLLBACK TO grp");
            Execute("RELEASE grp");
            return;
        }
        try
        {
            // A failed COMMIT may already have rolled back; only roll back a transaction still open.
            if (connection is { } c && SQLitePCL.raw.sqlite3_get_autocommit(c.Handle) == 0) Execute("ROLLBACK");
        }
        catch
        {
            // Closing a connection always rolls its transaction back; the next call reopens.
            CloseConnection();
            throw;
        }
    }

    /// <summary>
    /// A group that meets a damaged file is run once more on the fresh store that replaces it;
    /// its writes only set values, so running it again is safe.
    /// </summary>
    public override void Group(Action writes)
    {
        lock (Gate)
        {
            if (GroupDepth > 0)
            {
                base.Group(writes);
                return;
            }
            try
            {
                base.Group(writes);
            }
            catch (Exception e) when (IsUnreadable(e))
            {
                MoveAside(e.Message);
                Open();
                base.Group(writes);
            }
        }
    }

    private protected override void Close() => CloseConnection();

    private void Execute(string sql)
    {
        using var command = connection!.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Runs one operation. Outside a group it first makes sure the file is still there, and a
    /// damaged file met on the way is moved aside and the operation retried on a fresh store.
    /// </summary>
    private T Guarded<T>(Func<T> operation, T whenUnavailable = default!, bool write = true)
    {
        if (GroupDepth > 0) return operation();
        if (readOnly && write)
        {
            // the disk may take writes again: reopen for writing, or fall back to reading
            CloseConnection();
            readOnly = false;
        }
        if (!EnsureFile() || (readOnly && write))
        {
            if (write) throw new IOException($"the save store {FilePath} cannot be written ({unavailable})");
            return whenUnavailable;
        }
        try
        {
            CheckHeader();
            return operation();
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            MoveAside(e.Message);
            Open();
            return operation();
        }
    }

    private void Guarded(Action operation) => Guarded(() => { operation(); return 0; });

    /// <summary>Whether the store is open, reopening it when its file went (a wipe) or it could not be opened before.</summary>
    private bool EnsureFile()
    {
        if (connection is not null && File.Exists(FilePath)) return true;
        if (connection is not null)
        {
            CloseConnection();
            // A log left by the vanished file would be played into the fresh one.
            foreach (var companion in Companions)
                if (!File.Exists(FilePath)) TryDelete(FilePath + companion);
            Log.Info($"save store {FilePath} was removed; starting a fresh one");
        }
        try
        {
            Open();
            unavailable = null;
            return true;
        }
        catch (Exception e) when (IsUnwritable(e))
        {
            OpenReadOnly(e);
            return connection is not null;
        }
    }

    /// <summary>Opens the file, checks it is our store, and replaces it with a fresh one when it is not.</summary>
    private void Open()
    {
        CheckKind();
        try
        {
            OpenChecked();
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            MoveAside(e.Message);
            OpenChecked();
        }
    }

    /// <summary>
    /// Looks at the path before SQLite opens it: a folder, a named pipe or a device cannot hold a
    /// store and must not be opened (a pipe blocks, a device swallows), and a link that leads to
    /// anything but a file is a file entry of its own, moved aside like a damaged store.
    /// </summary>
    private void CheckKind()
    {
        var kind = FileProbe.KindOf(FilePath);
        if (kind is FileKind.Missing or FileKind.Regular) return;
        if (kind == FileKind.Link)
        {
            var target = FileProbe.KindOf(FilePath, followLinks: true);
            if (target == FileKind.Regular) return;
            MoveAside(target == FileKind.Missing ? "it is a link to nothing" : $"it is a link to a {DataFolder.Describe(target)}");
            return;
        }
        throw new SaveStoreException(FilePath, $"the save store {FilePath} is a {DataFolder.Describe(kind)}, not a file; move it away to play");
    }

    private enum ReadMode { ReadWrite, ReadOnly, Immutable }

    private void OpenChecked(ReadMode mode = ReadMode.ReadWrite)
    {
        CloseConnection();
        bool writing = mode == ReadMode.ReadWrite;
        var folder = Path.GetDirectoryName(FilePath);
        if (writing && !string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var builder = new SqliteConnectionStringBuilder
        {
            // an unchanging file needs no lock and no shared memory beside it
            DataSource = mode == ReadMode.Immutable ? new Uri(FilePath).AbsoluteUri + "?immutable=1" : FilePath,
            Mode = writing ? SqliteOpenMode.ReadWriteCreate : SqliteOpenMode.ReadOnly,
            // A pooled connection would keep the file open after Dispose.
            Pooling = false,
        };
        var c = new SqliteConnection(builder.ToString());
        connection = c;
        try
        {
            c.Open();
            c.Execute("PRAGMA synchronous = FULL");
            if (c.Scalar("PRAGMA quick_check") is not "ok") throw new UnreadableStoreException("the integrity check failed");
            long appId = (long)c.Scalar("PRAGMA application_id")!;
            long version = (long)c.Scalar("PRAGMA user_version")!;
            long objects = (long)c.Scalar("SELECT count(*) FROM sqlite_schema")!;
            if (!writing && appId == 0 && version == 0 && objects == 0)
            {
                CloseConnection(); // an empty file holds nothing to read
                return;
            }
            if (appId == 0 && version == 0 && objects == 0)
            {
                c.Execute($"""
                    BEGIN IMMEDIATE;
                    CREATE TABLE kv (key TEXT NOT NULL PRIMARY KEY, type INTEGER NOT NULL, value) WITHOUT ROWID;
                    PRAGMA application_id = {ApplicationId};
                    PRAGMA user_version = {SchemaVersion};
                    COMMIT;
                    """);
            }
            else if (appId == ApplicationId && version > SchemaVersion)
            {
                throw new SaveStoreException(FilePath,
                    $"the save store {FilePath} is from a newer version of the game (store version {version}, this one reads {SchemaVersion}); it is kept as it is: play it with that version");
            }
            else if (appId != ApplicationId || version != SchemaVersion
                || (long)c.Scalar("SELECT count(*) FROM pragma_table_info('kv') WHERE name IN ('key', 'type', 'value')")! != 3)
            {
                throw new UnreadableStoreException($"not a save store of this game (application id {appId}, version {version})");
            }
            // Only once the file is known to be ours: the switch rewrites the header.
            if (writing) c.Execute("PRAGMA journal_mode = WAL");
            Prepare(c);
        }
        catch
        {
            CloseConnection();
            throw;
        }
    }

    private void Prepare(SqliteConnection c)
    {
        upsert = Command(c, "INSERT INTO kv (key, type, value) VALUES ($key, $type, $value) "
            + "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value", upsertKey, upsertType, upsertValue);
        // a value past the bound is never read into memory: it reads as none (the default), said once
        select = Command(c, $"SELECT type, CASE WHEN length(value) <= {MaxValueBytes} THEN value END, length(value) FROM kv WHERE key = $key", selectKey);
        exists = Command(c, "SELECT 1 FROM kv WHERE key = $key", existsKey);
        delete = Command(c, "DELETE FROM kv WHERE key = $key", deleteKey);
        keys = Command(c, "SELECT key FROM kv ORDER BY key");
    }

    private static SqliteCommand Command(SqliteConnection c, string sql, params SqliteParameter[] parameters)
    {
        var command = c.CreateCommand();
        command.CommandText = sql;
        foreach (var p in parameters) command.Parameters.Add(p);
        command.Prepare();
        return command;
    }

    /// <summary>
    /// With a write-ahead log, reads and commits go to the log, so a file overwritten under us
    /// would go unnoticed until the log is folded back into it: look at its header first.
    /// </summary>
    private void CheckHeader()
    {
        Span<byte> head = stackalloc byte[72];
        int read;
        try
        {
            using var handle = File.OpenHandle(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            read = RandomAccess.Read(handle, head, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; } // gone or shut: the operation itself tells
        if (read < head.Length || !head[..16].SequenceEqual("SQLite format 3\0"u8)
            || System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[68..]) != ApplicationId)
            throw new UnreadableStoreException("the file's header was overwritten");
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private void CloseConnection()
    {
        foreach (var command in new[] { upsert, select, exists, delete, keys })
        {
            if (command is null) continue;
            command.Parameters.Clear();
            command.Dispose();
        }
        upsert = select = exists = delete = keys = null;
        connection?.Dispose();
        connection = null;
    }

    /// <summary>Renames the store file (and any journal beside it) aside, keeping it for inspection.</summary>
    private void MoveAside(string reason)
    {
        CloseConnection();
        if (FileProbe.KindOf(FilePath) == FileKind.Missing) return;
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var suffix = $".corrupt-{stamp}";
        for (int n = 1; File.Exists(FilePath + suffix); n++) suffix = $".corrupt-{stamp}-{n}";
        // rename(2) moves a link itself; .NET wants a link to a folder moved as a folder
        if (FileProbe.KindOf(FilePath) == FileKind.Link && FileProbe.KindOf(FilePath, followLinks: true) == FileKind.Directory)
            Directory.Move(FilePath, FilePath + suffix);
        else
            File.Move(FilePath, FilePath + suffix);
        // A journal left beside the new file would be played into it.
        foreach (var companion in Companions)
            if (File.Exists(FilePath + companion)) File.Move(FilePath + companion, FilePath + companion + suffix, overwrite: true);
        Log.Warning($"save store {FilePath} could not be read ({reason}); moved it to {Path.GetFileName(FilePath + suffix)} and started a fresh store");
    }

    // a disk that is full, read-only or refuses the file: play goes on without saving
    private static bool IsUnwritable(Exception e) => e switch
    {
        SaveStoreException => false,
        // SQLITE_PERM, SQLITE_READONLY, SQLITE_IOERR, SQLITE_FULL, SQLITE_CANTOPEN
        SqliteException s => (s.SqliteErrorCode & 0xFF) is 3 or 8 or 10 or 13 or 14,
        IOException or UnauthorizedAccessException => true,
        _ => false,
    };

    private static bool IsUnreadable(Exception e) => e switch
    {
        UnreadableStoreException => true,
        // SQLITE_CORRUPT and SQLITE_NOTADB, extended codes included.
        SqliteException s => (s.SqliteErrorCode & 0xFF) is 11 or 26,
        _ => false,
    };

    private sealed class UnreadableStoreException(string message) : Exception(message);
}

internal static class SqliteConnectionExtensions
{
    public static void Execute(this SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public static object? Scalar(this SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}

/// <summary>A save store that must not be opened or replaced (a newer game's store, a folder or a pipe in its place); the message is one line.</summary>
public sealed class SaveStoreException(string filePath, string message) : IOException(message)
{
    public string FilePath { get; } = filePath;
}
