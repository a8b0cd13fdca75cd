using System.Globalization;
using System.Text;
using System.Text.Json;
using TumbleRun.Platform;

namespace TumbleRun.State;

/// <summary>The saved progress as one JSON object: every save key with its stored value.</summary>
public static class StateDump
{
    private enum Kind { Bool, Int, String, DateTime, IntList, StringList }

    private static Kind KindOf(string key) => key switch
    {
        "music_on" or "fx_on" or "upGameLevel" or "show_rate_popup" or "legoOpen" => Kind.Bool,
        "level_ga" or "level" or "coins" or "car" or "car_next" or "car_points" => Kind.Int,
        "current_suit" => Kind.String,
        "gameTimeStart" => Kind.DateTime,
        "suits_wear" or "suits_full_rewarded" => Kind.StringList,
        "free_parts" => Kind.IntList,
        _ when key.EndsWith("_suit_price", StringComparison.Ordinal) => Kind.IntList,
        _ => throw new ArgumentException($"no save key {key}", nameof(key)),
    };

    /// <summary>The progress in <paramref name="store"/>, keys in start-up order; a missing key is null.</summary>
    public static string ToJson(ISaveStore store, bool indented = true)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = indented }))
        {
            w.WriteStartObject();
            foreach (var key in PublicParam.SaveKeys)
            {
                if (!store.Exists(key))
                {
                    w.WriteNull(key);
                    continue;
                }
                switch (KindOf(key))
                {
                    case Kind.Bool: w.WriteBoolean(key, store.LoadBool(key)); break;
                    case Kind.Int: w.WriteNumber(key, store.LoadInt(key)); break;
                    case Kind.String: w.WriteString(key, store.LoadString(key)); break;
                    case Kind.DateTime:
                        w.WriteString(key, store.LoadDateTime(key).ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff", CultureInfo.InvariantCulture));
                        break;
                    case Kind.IntList:
                        w.WriteStartArray(key);
                        foreach (var v in store.LoadIntList(key)) w.WriteNumberValue(v);
                        w.WriteEndArray();
                        break;
                    case Kind.StringList:
                        w.WriteStartArray(key);
                        foreach (var v in store.LoadStringList(key)) w.WriteStringValue(v);
                        w.WriteEndArray();
                        break;
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
