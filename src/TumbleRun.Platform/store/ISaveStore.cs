using System.Numerics;

namespace TumbleRun.Platform;

/// <summary>
/// The persistent typed key-value save store. Each key holds one value of one type; a load of a
/// missing key (or of a key holding another type) returns the fallback. Writes outside a group
/// commit one by one; writes inside <see cref="Group"/> commit together at the end of the group.
/// </summary>
public interface ISaveStore : IDisposable
{
    bool Exists(string key);
    void Delete(string key);

    void SaveBool(string key, bool value);
    void SaveInt(string key, int value);
    void SaveFloat(string key, float value);
    void SaveString(string key, string value);
    void SaveColor(string key, Color value);
    void SaveDateTime(string key, DateTime value);
    void SaveIntList(string key, IReadOnlyList<int> value);
    void SaveStringList(string key, IReadOnlyList<string> value);
    void SaveFloatList(string key, IReadOnlyList<float> value);
    void SaveVector3List(string key, IReadOnlyList<Vector3> value);

    bool LoadBool(string key, bool fallback = false);
    int LoadInt(string key, int fallback = 0);
    float LoadFloat(string key, float fallback = 0f);
    string LoadString(string key, string fallback = "");
    Color LoadColor(string key, Color fallback = default);
    DateTime LoadDateTime(string key, DateTime fallback = default);
    List<int> LoadIntList(string key);
    List<string> LoadStringList(string key);
    List<float> LoadFloatList(string key);
    List<Vector3> LoadVector3List(string key);

    /// <summary>
    /// Runs <paramref name="writes"/> as one group: its saves commit together as one durable
    /// transaction when it returns (a nested group joins the outer one); if it throws, none of
    /// them are kept and the exception goes on.
    /// </summary>
    void Group(Action writes);

    /// <summary>The type <paramref name="key"/> was saved with ("bool", "int", "float", "string", "color", "datetime", "int list", "string list", "float list", "vector3 list"), or null when it is missing.</summary>
    string? StoredType(string key) => null;

    /// <summary>Every key in the store, for diagnostics and the state dump.</summary>
    IReadOnlyList<string> Keys();
}
