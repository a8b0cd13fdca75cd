using System.Text.Json;
using System.Text.Json.Nodes;
using TumbleRun.Platform;

namespace TumbleRun.App;

/// <summary>
/// The player's settings: settings.json in the settings folder ($XDG_CONFIG_HOME/tumble-run, or
/// the --data-dir folder), one JSON object of sections ("window", ...), apart from the saved
/// progress. Each feature reads and writes its own section through the typed readers below, which
/// never throw: a value of the wrong type or out of its range gives the feature's default. A file
/// that cannot be read (not a regular file, over <see cref="MaxBytes"/>, not UTF-8, not JSON, half
/// a surrogate pair or a number out of range anywhere in it) is said once and read as empty; the
/// next save replaces it whole. Saving writes a new file and renames it over the old one.
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>Far above any real settings file (a few hundred bytes), far below a problem.</summary>
    public const int MaxBytes = 256 << 10;

    public static readonly GameFile File = new(FileHome.Config, FileName);

    private readonly JsonObject root;
    private static readonly HashSet<string> warned = new(StringComparer.Ordinal);

    private SettingsFile(string path, JsonObject root)
    {
        Path = path;
        this.root = root;
    }

    /// <summary>The file's path.</summary>
    public string Path { get; }

    /// <summary>The settings of <paramref name="data"/>'s settings folder; empty when there are none or they cannot be read.</summary>
    public static SettingsFile Load(DataFolder data)
    {
        var settings = Load(data.PathOf(File));
        // the session said once that this folder takes no writes
        settings.quiet = data.IsReadOnly && data.FolderOf(File.Home) == data.Path;
        return settings;
    }

    private bool quiet;

    public static SettingsFile Load(string path)
    {
        if (FileProbe.KindOf(path) == FileKind.Missing) return new SettingsFile(path, []);
        try
        {
            using var doc = SafeJson.Parse(SafeFile.ReadText(path, MaxBytes));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("it does not hold one JSON object");
            return new SettingsFile(path, JsonObject.Create(doc.RootElement.Clone())!);
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            // read again at the quit (to keep the other sections): said once a process
            lock (warned)
                if (warned.Add(path)) Log.Warning($"{path}: the settings could not be read ({SafeFile.Why(e)}); the defaults hold");
            return new SettingsFile(path, []);
        }
    }

    /// <summary>The section called <paramref name="name"/>, or null when there is none (or it is not an object).</summary>
    public JsonObject? Section(string name) => root[name] as JsonObject;

    /// <summary>Puts <paramref name="section"/> under <paramref name="name"/>, keeping the other sections.</summary>
    public void Set(string name, JsonObject section) => root[name] = section;

    /// <summary>Writes the file (making its folder); a failure is logged and the game goes on.</summary>
    public bool Save()
    {
        if (quiet) return false;
        try
        {
            if (System.IO.Path.GetDirectoryName(Path) is { Length: > 0 } folder) SafeFile.MakeFolder(folder);
            var bytes = new MemoryStream();
            using (var writer = new Utf8JsonWriter(bytes, new JsonWriterOptions { Indented = true })) root.WriteTo(writer);
            SafeFile.Write(Path, bytes.ToArray());
            return true;
        }
        catch (IOException e)
        {
            Log.Warning($"{Path}: the settings could not be saved ({SafeFile.Why(e)})");
            return false;
        }
    }

    /// <summary>A whole number within [<paramref name="min"/>, <paramref name="max"/>], else <paramref name="fallback"/>.</summary>
    public static int Whole(JsonObject? section, string key, int min, int max, int fallback) =>
        Value(section, key, JsonValueKind.Number) is { } v && v.TryGetValue<int>(out var n) && n >= min && n <= max ? n : fallback;

    /// <summary>A finite number within [<paramref name="min"/>, <paramref name="max"/>], else <paramref name="fallback"/>.</summary>
    public static double Number(JsonObject? section, string key, double min, double max, double fallback) =>
        Value(section, key, JsonValueKind.Number) is { } v && v.TryGetValue<double>(out var d) && double.IsFinite(d) && d >= min && d <= max ? d : fallback;

    /// <summary>true or false, else <paramref name="fallback"/>.</summary>
    public static bool Bool(JsonObject? section, string key, bool fallback) =>
        section?[key] is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False ? v.GetValueKind() == JsonValueKind.True : fallback;

    /// <summary>A text of at most <paramref name="maxLength"/> characters, else <paramref name="fallback"/>.</summary>
    public static string Text(JsonObject? section, string key, int maxLength, string fallback) =>
        Value(section, key, JsonValueKind.String) is { } v && v.TryGetValue<string>(out var s) && s.Length <= maxLength && !SafeJson.HasHalfPair(s) ? s : fallback;

    private static JsonValue? Value(JsonObject? section, string key, JsonValueKind kind) =>
        section?[key] is JsonValue v && v.GetValueKind() == kind ? v : null;

    [System.Runtime.CompilerServices.ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255:The 'ModuleInitializer' attribute should not be used in libraries", Justification = "each writer registers its file names before any wipe can ask")]
    internal static void RegisterFiles() => GameFiles.Register(File);

    /// <summary>
    /// Settings kept in the data folder by earlier versions move to the settings folder on the
    /// first start that finds them there (and none in the settings folder yet). A move that
    /// cannot be made leaves both as they are, said once.
    /// </summary>
    public static void MoveFromDataFolder(DataFolder data)
    {
        if (data.IsExplicit) return;
        var old = data.PathOf(FileName);
        var path = data.PathOf(File);
        if (old == path || FileProbe.KindOf(old) != FileKind.Regular || FileProbe.KindOf(path) != FileKind.Missing) return;
        try
        {
            SafeFile.MakeFolder(System.IO.Path.GetDirectoryName(path)!);
            // a copy and a delete, since the two folders may be on different disks
            SafeFile.Write(path, SafeFile.ReadBytes(old, MaxBytes), replace: false);
            System.IO.File.Delete(old);
            Log.Info($"the settings moved from {old} to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the settings in {old} could not move to {path} ({SafeFile.Why(e)}); they stay where they are");
        }
    }
}
