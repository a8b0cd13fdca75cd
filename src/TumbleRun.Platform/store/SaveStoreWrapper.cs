using System.Numerics;

namespace TumbleRun.Platform;

/// <summary>
/// A store that passes everything on to another one. A wrapper that counts, fails or reports
/// writes overrides <see cref="Writing"/> (called before every save of a key) and whatever else it
/// changes, instead of spelling out every member again.
/// </summary>
public abstract class SaveStoreWrapper(ISaveStore inner) : ISaveStore
{
    protected ISaveStore Inner => inner;

    /// <summary>Called before each save of <paramref name="key"/> is passed on.</summary>
    protected virtual void Writing(string key) { }

    public virtual bool Exists(string key) => inner.Exists(key);
    public virtual void Delete(string key) => inner.Delete(key);
    public void SaveBool(string key, bool value) { Writing(key); inner.SaveBool(key, value); }
    public void SaveInt(string key, int value) { Writing(key); inner.SaveInt(key, value); }
    public void SaveFloat(string key, float value) { Writing(key); inner.SaveFloat(key, value); }
    public void SaveString(string key, string value) { Writing(key); inner.SaveString(key, value); }
    public void SaveColor(string key, Color value) { Writing(key); inner.SaveColor(key, value); }
    public void SaveDateTime(string key, DateTime value) { Writing(key); inner.SaveDateTime(key, value); }
    public void SaveIntList(string key, IReadOnlyList<int> value) { Writing(key); inner.SaveIntList(key, value); }
    public void SaveStringList(string key, IReadOnlyList<string> value) { Writing(key); inner.SaveStringList(key, value); }
    public void SaveFloatList(string key, IReadOnlyList<float> value) { Writing(key); inner.SaveFloatList(key, value); }
    public void SaveVector3List(string key, IReadOnlyList<Vector3> value) { Writing(key); inner.SaveVector3List(key, value); }
    public bool LoadBool(string key, bool fallback = false) => inner.LoadBool(key, fallback);
    public int LoadInt(string key, int fallback = 0) => inner.LoadInt(key, fallback);
    public float LoadFloat(string key, float fallback = 0f) => inner.LoadFloat(key, fallback);
    public string LoadString(string key, string fallback = "") => inner.LoadString(key, fallback);
    public Color LoadColor(string key, Color fallback = default) => inner.LoadColor(key, fallback);
    public DateTime LoadDateTime(string key, DateTime fallback = default) => inner.LoadDateTime(key, fallback);
    public List<int> LoadIntList(string key) => inner.LoadIntList(key);
    public List<string> LoadStringList(string key) => inner.LoadStringList(key);
    public List<float> LoadFloatList(string key) => inner.LoadFloatList(key);
    public List<Vector3> LoadVector3List(string key) => inner.LoadVector3List(key);
    public virtual void Group(Action writes) => inner.Group(writes);
    public string? StoredType(string key) => inner.StoredType(key);
    public IReadOnlyList<string> Keys() => inner.Keys();
    public void Dispose()
    {
        Closing();
        GC.SuppressFinalize(this);
    }

    /// <summary>Closes the store passed on to; a wrapper over a store it does not own overrides this.</summary>
    protected virtual void Closing() => inner.Dispose();
}
