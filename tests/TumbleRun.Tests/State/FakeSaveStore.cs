/*
 * Keeps saved values in a dictionary and follows the grouping rule of a save store: a group of
 * writes is kept whole or not at all. Reads and writes go through Target, which is the staged copy
 * while a group runs and the committed values otherwise. Commits lets a test count how often the
 * store was really written. Nothing is locked, so it suits one thread only.
 */
namespace TumbleRun.Tests.State;

// Stands in for the platform's memory store until it lands.
internal sealed class FakeSaveStore : ISaveStore
{
    private Dictionary<string, object> committed = new();
    /// <summary>
    /// Not null only while a group runs; Commit uses this to tell a grouped write from a single
    /// one.
    /// </summary>
    private Dictionary<string, object>? staged;
    private int depth;

    /// <summary>
    /// Rises by one for each write or delete outside a group, and by one for a whole completed
    /// group.
    /// </summary>
    public int Commits { get; private set; }

    private Dictionary<string, object> Target => staged ?? committed;
    public bool Exists(string key) => Target.ContainsKey(key);
    public void Delete(string key) { Target.Remove(key); Commit(); }
    private void Put(string key, object v) { Target[key] = v; Commit(); }
    private void Commit() { if (staged is null) Commits++; }
    /// <summary>
    /// The fallback is returned for a missing key and also for a value of another type: an int read
    /// with LoadBool gives the bool fallback.
    /// </summary>
    private T Get<T>(string key, T fallback) => Target.TryGetValue(key, out var v) && v is T t ? t : fallback;

    public void SaveBool(string key, bool value) => Put(key, value);
    public void SaveInt(string key, int value) => Put(key, value);
    public void SaveFloat(string key, float value) => Put(key, value);
    public void SaveString(string key, string value) => Put(key, value);
    public void SaveColor(string key, Color value) => Put(key, value);
    public void SaveDateTime(string key, DateTime value) => Put(key, value);
    /// <summary>
    /// The list is copied on the way in, and again on loading, so changes to the caller's list
    /// never reach the store unsaved.
    /// </summary>
    public void SaveIntList(string key, IReadOnlyList<int> value) => Put(key, value.ToList());
    public void SaveStringList(string key, IReadOnlyList<string> value) => Put(key, value.ToList());
    public void SaveFloatList(string key, IReadOnlyList<float> value) => Put(key, value.ToList());
    public void SaveVector3List(string key, IReadOnlyList<Vector3> value) => Put(key, value.ToList());
    public bool LoadBool(string key, bool fallback = false) => Get(key, fallback);
    public int LoadInt(string key, int fallback = 0) => Get(key, fallback);
    public float LoadFloat(string key, float fallback = 0) => Get(key, fallback);
    public string LoadString(string key, string fallback = "") => Get(key, fallback);
    public Color LoadColor(string key, Color fallback = default) => Get(key, fallback);
    public DateTime LoadDateTime(string key, DateTime fallback = default) => Get(key, fallback);
    public List<int> LoadIntList(string key) => Get<List<int>>(key, new()).ToList();
    public List<string> LoadStringList(string key) => Get<List<string>>(key, new()).ToList();
    public List<float> LoadFloatList(string key) => Get<List<float>>(key, new()).ToList();
    public List<Vector3> LoadVector3List(string key) => Get<List<Vector3>>(key, new()).ToList();

    public void Group(Action writes)
    {
        // An inner group joins the outer one: its writes land in the same staged copy and are
        // committed with it.
        if (depth > 0) { writes(); return; }
        staged = new Dictionary<string, object>(committed);
        depth++;
        try
        {
            writes();
            // Reached only when `writes` returned. If it throws, the staged copy is dropped: with
            // coins at 10, a group that sets 500 and then fails leaves 10.
            committed = staged;
            Commits++;
        }
        finally { depth--; staged = null; }
    }

    public IReadOnlyList<string> Keys() => Target.Keys.ToList();
    public void Dispose() { }
}
