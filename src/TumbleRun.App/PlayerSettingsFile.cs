using System.Text.Json;
using System.Text.Json.Nodes;
using TumbleRun.Platform;

namespace TumbleRun.App;

/// <summary>
/// The player's settings under "player" in the settings file, beside the window's place. A value
/// missing, of the wrong type or out of range keeps its default; a key bound twice keeps the first.
/// </summary>
public static class PlayerSettingsFile
{
    public const string Section = "player";

    public static JsonObject Write(PlayerSettings s)
    {
        var keys = new JsonObject();
        foreach (var a in Enum.GetValues<GameAction>()) keys[a.ToString()] = s.KeyFor(a).ToString();
        return new JsonObject
        {
            ["master_volume"] = s.MasterVolume,
            ["music_volume"] = s.MusicVolume,
            ["effects_volume"] = s.EffectsVolume,
            ["frame_cap"] = s.FrameCap,
            ["vsync"] = s.Vsync,
            ["interface_size"] = s.InterfaceSize,
            ["quality"] = s.Quality.ToString(),
            ["anti_aliasing"] = s.AntiAliasing,
            ["render_scale"] = s.RenderScale,
            ["runner_marks"] = s.RunnerMarks,
            ["keys"] = keys,
        };
    }

    public static void Read(JsonObject? o, PlayerSettings s)
    {
        if (o == null) return;
        if (Whole(o, "master_volume", 0, 100) is { } master) s.MasterVolume = master;
        if (Whole(o, "music_volume", 0, 100) is { } music) s.MusicVolume = music;
        if (Whole(o, "effects_volume", 0, 100) is { } effects) s.EffectsVolume = effects;
        if (Whole(o, "frame_cap", 0, 1000) is { } cap && Array.IndexOf(PlayerSettings.FrameCaps, cap) >= 0) s.FrameCap = cap;
        if (Flag(o, "vsync") is { } vsync) s.Vsync = vsync;
        if (Whole(o, "interface_size", 0, 1000) is { } size && Array.IndexOf(PlayerSettings.InterfaceSizes, size) >= 0) s.InterfaceSize = size;
        if (Word(o, "quality") is { } q && Enum.TryParse<QualityMode>(q, out var quality) && Enum.IsDefined(quality)) s.Quality = quality;
        if (Whole(o, "anti_aliasing", 0, 16) is { } aa && Array.IndexOf(PlayerSettings.AntiAliasings, aa) >= 0) s.AntiAliasing = aa;
        if (Whole(o, "render_scale", PlayerSettings.MinRenderScale, PlayerSettings.MaxRenderScale) is { } scale) s.RenderScale = scale;
        if (Flag(o, "runner_marks") is { } marks) s.RunnerMarks = marks;
        if (o["keys"] is JsonObject keys)
            foreach (var a in Enum.GetValues<GameAction>())
                if (Word(keys, a.ToString()) is { } name && Enum.TryParse<Key>(name, out var key) && Enum.IsDefined(key))
                    s.TryBind(a, key, out _);
    }

    /// <summary>Reads the settings of the data folder's settings file into <paramref name="s"/> (nothing changes when there are none).</summary>
    public static void Load(DataFolder data, PlayerSettings s)
    {
        var path = data.PathOf(WindowPlacement.SettingsFileName);
        try
        {
            if (!File.Exists(path)) return;
            Read(JsonNode.Parse(File.ReadAllText(path))?[Section] as JsonObject, s);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            Log.Warning($"{path}: the player's settings could not be read ({e.Message}); the defaults hold");
        }
    }

    /// <summary>Writes <paramref name="s"/> into the settings file, keeping its other sections; a failed write is logged and the game goes on.</summary>
    public static bool Save(DataFolder data, PlayerSettings s)
    {
        var path = data.PathOf(WindowPlacement.SettingsFileName);
        try
        {
            JsonObject root;
            try { root = File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? new JsonObject() : new JsonObject(); }
            catch (JsonException) { root = new JsonObject(); } // a broken file is replaced whole
            root[Section] = Write(s);
            var temp = path + ".tmp";
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(f, new JsonWriterOptions { Indented = true })) root.WriteTo(writer);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path}: the player's settings could not be saved ({e.Message})");
            return false;
        }
    }

    private static int? Whole(JsonObject o, string key, int min, int max) =>
        o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var n) && n >= min && n <= max ? n : null;

    private static bool? Flag(JsonObject o, string key) =>
        o[key] is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False ? v.GetValueKind() == JsonValueKind.True : null;

    private static string? Word(JsonObject o, string key) =>
        o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.TryGetValue<string>(out var s) && s.Length <= 40 ? s : null;
}
