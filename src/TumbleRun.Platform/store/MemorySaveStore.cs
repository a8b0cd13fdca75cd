namespace TumbleRun.Platform;

/// <summary>
/// A save store that lives in memory, for tests of the game: the same typed semantics as the
/// file store (it shares the encoding), groups included: a group that throws restores the
/// values it found.
/// </summary>
public sealed class MemorySaveStore : TypedSaveStore
{
    private Dictionary<string, (SaveType Type, object Cell)> cells = new(StringComparer.Ordinal);
    private readonly Stack<Dictionary<string, (SaveType, object)>> undo = new();

    private protected override void Put(string key, SaveType type, object cell) => cells[key] = (type, cell);

    private protected override bool TryGet(string key, out SaveType type, out object? cell)
    {
        if (cells.TryGetValue(key, out var stored))
        {
            (type, cell) = stored;
            return true;
        }
        type = default;
        cell = null;
        return false;
    }

    private protected override bool Has(string key) => cells.ContainsKey(key);
    private protected override void Remove(string key) => cells.Remove(key);

    private protected override void ListKeys(List<string> into)
    {
        into.AddRange(cells.Keys);
        into.Sort(StringComparer.Ordinal);
    }

    // Cells are immutable (longs, strings, fresh arrays), so a shallow copy is a full snapshot.
    private protected override void BeginGroup(int level) => undo.Push(new Dictionary<string, (SaveType, object)>(cells, StringComparer.Ordinal));
    private protected override void CommitGroup(int level) => undo.Pop();
    private protected override void RollbackGroup(int level) => cells = undo.Pop();
}
