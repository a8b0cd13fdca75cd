using System.Text.Json;
using TumbleRun.Platform;

namespace TumbleRun.Publisher;

/// <summary>One remote tuning value: the delivered value once there is one, else its default.</summary>
public sealed class RemoteValue<T>
{
    internal RemoteValue(string key, T defaultValue)
    {
        Key = key;
        Default = defaultValue;
        Value = defaultValue;
    }

    public string Key { get; }
    public T Default { get; }
    public T Value { get; private set; }

    /// <summary>Whether the service delivered this key (false: <see cref="Value"/> is the default).</summary>
    public bool Delivered { get; private set; }

    /// <summary>Raised when a delivery changes the value.</summary>
    public event Action<RemoteValue<T>>? Changed;

    internal void Deliver(T value)
    {
        Delivered = true;
        if (EqualityComparer<T>.Default.Equals(Value, value)) return;
        Value = value;
        Changed?.Invoke(this);
    }
}

/// <summary>
/// The remote-configuration store of the publisher SDK. On the desktop the "service" is a JSON
/// object of key → value read once at start: booleans, whole numbers, numbers and strings.
/// Values are typed when the game first asks for a key; a value of the wrong type keeps the
/// default and is reported once.
/// </summary>
public sealed class RemoteConfigStore
{
    private readonly Dictionary<string, JsonElement> delivered;
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    private RemoteConfigStore(Dictionary<string, JsonElement> delivered, string source)
    {
        this.delivered = delivered;
        Source = source;
    }

    /// <summary>Where the values came from, for messages.</summary>
    public string Source { get; }

    /// <summary>The keys the service delivered, whether or not the game has asked for them yet.</summary>
    public IReadOnlyCollection<string> DeliveredKeys => delivered.Keys;

    /// <summary>A store whose service delivers nothing: every value is its default.</summary>
    public static RemoteConfigStore Silent() => new(new Dictionary<string, JsonElement>(StringComparer.Ordinal), "no remote configuration");

    /// <summary>
    /// Reads a JSON object of key → value. Text that is not a JSON object logs one warning and
    /// delivers nothing.
    /// </summary>
    public static RemoteConfigStore FromJson(string json, string source = "remote configuration")
    {
        var map = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"{source}: expected a JSON object of key to value, found {Describe(doc.RootElement.ValueKind)}; using the default remote values");
                return new RemoteConfigStore(map, source);
            }
            foreach (var property in doc.RootElement.EnumerateObject())
                map[property.Name] = property.Value.Clone(); // a repeated key: the last one wins, as in most JSON readers
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // an unpaired surrogate escape (\ud800) in a key is valid JSON but not a string
            Log.Warning($"{source}: not valid JSON ({e.Message}); using the default remote values");
            map.Clear();
        }
        return new RemoteConfigStore(map, source);
    }

    /// <summary>
    /// Reads <paramref name="path"/>. A missing file is a silent service when
    /// <paramref name="required"/> is false (no file in the data folder), and one warning when it
    /// was named on purpose; an unreadable file logs one warning. Either way the game starts.
    /// </summary>
    public static RemoteConfigStore FromFile(string path, bool required = false)
    {
        string text;
        try
        {
            // only a regular file is read: a FIFO would block the start for ever and a device never end
            var kind = FileProbe.KindOf(path, followLinks: true);
            if (kind == FileKind.Missing)
            {
                if (required) Log.Warning($"remote configuration file {path} not found; using the default remote values");
                return new RemoteConfigStore(new Dictionary<string, JsonElement>(StringComparer.Ordinal), path);
            }
            if (kind != FileKind.Regular)
                throw new IOException(kind == FileKind.Directory ? "it is a folder, not a file" : "it is not a regular file");
            text = ReadBounded(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"remote configuration file {path} cannot be read ({e.Message}); using the default remote values");
            return new RemoteConfigStore(new Dictionary<string, JsonElement>(StringComparer.Ordinal), path);
        }
        return FromJson(text, path);
    }

    /// <summary>The most a remote configuration file may hold; the real one is a few hundred bytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    private static string ReadBounded(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new byte[MaxFileBytes + 1];
        int length = 0, read;
        while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0) length += read;
        if (length > MaxFileBytes) throw new IOException($"it is larger than {MaxFileBytes / 1024 / 1024} MiB");
        var text = new System.Text.UTF8Encoding(false, false).GetString(buffer, 0, length);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    public RemoteValue<bool> GetBool(string key, bool defaultValue) => Get(key, defaultValue, "a boolean", static (JsonElement e, out bool v) =>
    {
        v = e.ValueKind == JsonValueKind.True;
        return e.ValueKind is JsonValueKind.True or JsonValueKind.False;
    });

    /// <summary>A whole number; one below <paramref name="min"/> (a negative salary, say) is refused with a warning and the default used.</summary>
    public RemoteValue<int> GetInt(string key, int defaultValue, int min = int.MinValue) =>
        Get(key, defaultValue, min == int.MinValue ? "a whole number" : $"a whole number of at least {min}", (JsonElement e, out int v) => ReadWhole(e, out v) && v >= min);

    private static bool ReadWhole(JsonElement e, out int v)
    {
        v = 0;
        if (e.ValueKind != JsonValueKind.Number) return false;
        if (e.TryGetInt32(out v)) return true;
        // 30.0 is a whole number too
        if (e.TryGetDouble(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
        {
            v = (int)d;
            return true;
        }
        return false;
    }

    public RemoteValue<double> GetDouble(string key, double defaultValue) => Get(key, defaultValue, "a number", static (JsonElement e, out double v) =>
    {
        v = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out v) && double.IsFinite(v);
    });

    public RemoteValue<string> GetString(string key, string defaultValue) => Get(key, defaultValue, "a string", static (JsonElement e, out string v) =>
    {
        v = "";
        if (e.ValueKind != JsonValueKind.String) return false;
        try
        {
            v = e.GetString() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            // an unpaired surrogate escape: no text can hold it
            return false;
        }
    });

    private delegate bool Reader<T>(JsonElement element, out T value);

    private RemoteValue<T> Get<T>(string key, T defaultValue, string typeName, Reader<T> read)
    {
        if (values.TryGetValue(key, out var existing))
        {
            if (existing is RemoteValue<T> same) return same;
            throw new InvalidOperationException($"remote key {key} is already used as another type");
        }
        var value = new RemoteValue<T>(key, defaultValue);
        values[key] = value;
        if (delivered.TryGetValue(key, out var element))
        {
            if (read(element, out var v)) value.Deliver(v);
            else Log.Warning($"{Source}: {key} should be {typeName}, found {Describe(element)}; using the default {Format(defaultValue)}");
        }
        return value;
    }

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number => $"the number {Log.Clip(e.GetRawText(), 24)}",
        JsonValueKind.String => $"the string {Log.Clip(e.GetRawText())}",
        _ => Describe(e.ValueKind),
    };

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        JsonValueKind.Number => "a number",
        JsonValueKind.String => "a string",
        _ => "nothing",
    };

    private static string Format<T>(T value) => value switch
    {
        string s => $"\"{s}\"",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "none",
    };
}
