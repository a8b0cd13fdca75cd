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
            ["ghosts_hidden"] = s.HideGhosts,
            ["keys"] = keys,
        };
    }

    public static void Read(JsonObject? o, PlayerSettings s)
    {
        if (o == null) return;
        s.MasterVolume = SettingsFile.Whole(o, "master_volume", 0, 100, s.MasterVolume);
        s.MusicVolume = SettingsFile.Whole(o, "music_volume", 0, 100, s.MusicVolume);
        s.EffectsVolume = SettingsFile.Whole(o, "effects_volume", 0, 100, s.EffectsVolume);
        if (SettingsFile.Whole(o, "frame_cap", 0, 1000, -1) is var cap && Array.IndexOf(PlayerSettings.FrameCaps, cap) >= 0) s.FrameCap = cap;
        s.Vsync = SettingsFile.Bool(o, "vsync", s.Vsync);
        if (SettingsFile.Whole(o, "interface_size", 0, 1000, -1) is var size && Array.IndexOf(PlayerSettings.InterfaceSizes, size) >= 0) s.InterfaceSize = size;
        if (Enum.TryParse<QualityMode>(SettingsFile.Text(o, "quality", 40, ""), out var quality) && Enum.IsDefined(quality)) s.Quality = quality;
        if (SettingsFile.Whole(o, "anti_aliasing", 0, 16, -1) is var aa && Array.IndexOf(PlayerSettings.AntiAliasings, aa) >= 0) s.AntiAliasing = aa;
        s.RenderScale = SettingsFile.Whole(o, "render_scale", PlayerSettings.MinRenderScale, PlayerSettings.MaxRenderScale, s.RenderScale);
        s.RunnerMarks = SettingsFile.Bool(o, "runner_marks", s.RunnerMarks);
        s.HideGhosts = SettingsFile.Bool(o, "ghosts_hidden", s.HideGhosts);
        if (o["keys"] is JsonObject keys)
            foreach (var a in Enum.GetValues<GameAction>())
                if (Enum.TryParse<Key>(SettingsFile.Text(keys, a.ToString(), 40, ""), out var key) && Enum.IsDefined(key))
                    s.TryBind(a, key, out _);
    }

    /// <summary>Reads the player's section of the settings file into <paramref name="s"/> (nothing changes when there is none).</summary>
    public static void Load(DataFolder data, PlayerSettings s) => Read(SettingsFile.Load(data).Section(Section), s);

    /// <summary>
    /// Writes <paramref name="s"/> into the settings file, and with it the window's <paramref name="place"/>
    /// when given, in one write keeping the other sections; a failed write is logged and the game goes on.
    /// </summary>
    public static bool Save(DataFolder data, PlayerSettings s, WindowPlacement? place = null)
    {
        var file = SettingsFile.Load(data);
        file.Set(Section, Write(s));
        if (place != null) file.Set(WindowPlacement.Key, place.Write());
        return file.Save();
    }
}
