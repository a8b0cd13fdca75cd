/*
 * Damages valid samples of the game's input files and feeds them to the readers, to show that a
 * bad file ends in a refusal or a usable value. Five tests turn their seed texts into a generator
 * with Mutated, whose edits are applied by Edit, and pass it with a check to Fuzz. Fuzz runs the
 * kept cases first and then samples until its time is up. The recording test works on raw bytes,
 * so it builds its own generator and samples directly, without kept cases. A check passes by
 * returning; an exception it does not catch is a failure.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using CsCheck;
using TumbleRun.App;
using TumbleRun.Course;
using TumbleRun.Creative;
using TumbleRun.Publisher;

namespace TumbleRun.Tests.Fuzz;

/// <summary>
/// Generated and mutated input for every reader of a player's files: the course reader, the remote
/// values, settings.json, the input script and the recording decoder. Each reader must answer with
/// its own refusal (or a value it can use), never another exception, and what it accepts must hold
/// its promises. Each runs for <see cref="Seconds"/> (TUMBLE_RUN_FUZZ_SECONDS; a few seconds in
/// the suite, as long as you like by hand: tools/fuzz.sh). Inputs it once broke on are kept in
/// Fuzz/cases/ and read first on every run.
/// </summary>
public sealed class ReaderFuzzTests
{
    /// <summary>Seconds each reader is fuzzed for.</summary>
    private static int Seconds => int.TryParse(Environment.GetEnvironmentVariable("TUMBLE_RUN_FUZZ_SECONDS"), out var s) && s > 0 ? s : 4;

    /// <summary>
    /// Looked up beside the test binaries, so a case counts only once it is copied to the output
    /// folder. The subfolder name is the reader name given to Fuzz, and a reader without a folder
    /// simply has no kept cases.
    /// </summary>
    private static readonly string CasesFolder = Path.Combine(AppContext.BaseDirectory, "Fuzz", "cases");

    /// <summary>Inputs kept from earlier runs for a reader, each file one input.</summary>
    private static IEnumerable<string> Kept(string reader) =>
        Directory.Exists(Path.Combine(CasesFolder, reader)) ? Directory.GetFiles(Path.Combine(CasesFolder, reader)).Order(StringComparer.Ordinal).Select(File.ReadAllText) : [];

    // What hostile files hold, put in at random places.
    private static readonly string[] Tokens =
    [
        "\\ud800", "\\udc00", "\\ud83d\\ude00", "1e400", "-1e400", "1e39", "-0", "NaN", "Infinity", "2147483648", "-2147483649", "9999999999999999999",
        "null", "true", "[", "]", "{", "}", "\"", ",", ":", "\\", "\u0000", "\n", "\t", "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[", "\"\"", "{}", "[]",
        "\"type\"", "\"pieces\"", "\"window\"", "at", "tap", "hold", "key", "shot", "quit", "move", "1e-45", "0.0", "-5", "1000000", "\uFFFD", "\u00e9",
    ];

    /// <summary>A text made from one of <paramref name="seeds"/> by a few cuts, copies and hostile tokens, or a text made from nothing.</summary>
    private static Gen<string> Mutated(IReadOnlyList<string> seeds) =>
        Gen.Frequency(
            (6, Gen.Select(Gen.Int[0, seeds.Count - 1], Gen.Select(Gen.Int[0, 5], Gen.Double[0, 1], Gen.Int[0, Tokens.Length - 1]).Array[1, 6],
                (i, edits) => Edit(seeds[i], edits))),
            (1, Gen.String[Gen.Char["\"{}[],:0123456789.eE-+ \n\\u\tatphold"], 0, 200]),
            (1, Gen.String));

    /// <summary>
    /// The edits run in order on a copy of the seed, and each position is a fraction of the length
    /// at that moment. With 100 characters, a cut at 0.5 leaves 50, and a following edit at 0.5
    /// lands at 25.
    /// </summary>
    private static string Edit(string text, (int Kind, double At, int Token)[] edits)
    {
        var b = new StringBuilder(text);
        foreach (var (kind, at, token) in edits)
        {
            // The fraction may be exactly 1, so p can equal the length. That is a valid place to
            // insert, but not a valid index, which is why the cases below clamp.
            int p = (int)(at * b.Length);
            switch (kind)
            {
                case 0: b.Insert(p, Tokens[token]); break;
                // The token number serves here as a length: token 4 removes five characters, or
                // fewer when the text ends sooner.
                case 1: b.Remove(p, Math.Min(b.Length - p, 1 + token)); break;
                case 2: b.Length = p; break; // cut short
                // On an empty text the guard fails and the edit falls to the default case, which
                // can insert into nothing. Otherwise a position at the very end is moved back to
                // the last character.
                case 3 when b.Length > 0: b[Math.Min(p, b.Length - 1)] = Tokens[token][0]; break;
                case 4: b.Insert(p, b.ToString(p, Math.Min(b.Length - p, 40))); break; // a piece twice
                // Repeats the token's first character. Token 14 is an opening bracket, so it gives
                // 1 + 14 * 3 = 43 of them and nests arrays deeply.
                default: b.Insert(p, new string(Tokens[token][0], 1 + token * 3)); break;
            }
        }
        return b.ToString();
    }

    /// <summary>Runs <paramref name="check"/> on the kept cases, then on generated input for the time given.</summary>
    private static void Fuzz(string reader, Gen<string> gen, Action<string> check)
    {
        foreach (var kept in Kept(reader)) check(kept);
        // The time limit ends the run, not a number of inputs. One thread is needed because a
        // check may hold state between its steps: the settings check writes and rereads one shared
        // file.
        gen.Sample(check, iter: -1, time: Seconds, threads: 1, print: s => Log.Clip(s, 2000));
    }

    [Fact]
    public void The_course_reader_refuses_or_reads_every_mutated_course()
    {
        var folder = CourseFolder.Find(null)!;
        var seeds = new[] { "0.json", "17.json", "37.json", "test.json" }.Select(f => File.ReadAllText(Path.Combine(folder, f))).ToList();
        Fuzz("course", Mutated(seeds), text =>
        {
            // Only the reader's own exception is caught. Anything else, a failed assertion
            // included, leaves the check and fails the run.
            try
            {
                var course = CourseReader.Read("fuzz.json", "fuzz", text);
                Assert.True(course.Pieces.Count <= CourseReader.MaxPieces);
            }
            catch (CourseFormatException e)
            {
                Assert.True(e.Message.Length < 600, $"the refusal quotes too much ({e.Message.Length} characters)");
                // A message that quotes the input can cut a two-character symbol in the middle,
                // which would leave half of a pair in the text.
                Assert.False(SafeJson.HasHalfPair(e.Message), "the refusal holds half a surrogate pair");
            }
        });
    }

    [Fact]
    public void The_remote_values_give_a_value_of_their_type_for_every_mutated_file()
    {
        var seeds = new[]
        {
            """{"I_SALARY_PER_LEVEL": 30, "S_LEVELS_ORDER": "0,2,3,4,5,", "F_DAMAGE_TIMER": 1.5, "B_ENABLE_ZOOM": true}""",
            """{"S_LEVELS_POWER": "0,2,3,3,", "I_REWARDED_COINS": 100, "I_BASE_DAMAGE": 4}""",
        };
        Fuzz("remote", Mutated(seeds), text =>
        {
            using var _ = Log.Capture();
            // There is no catch here: even a text that is not JSON has to give a store, whose
            // getters then fall back to the defaults passed to them.
            var store = RemoteConfigStore.FromJson(text, "fuzz");
            Assert.True(store.GetInt("I_SALARY_PER_LEVEL", 0, min: 0).Value >= 0);
            Assert.False(SafeJson.HasHalfPair(store.GetString("S_LEVELS_ORDER", "0,").Value));
            Assert.True(double.IsFinite(store.GetDouble("F_DAMAGE_TIMER", 1.5).Value));
            Assert.IsType<bool>(store.GetBool("B_ENABLE_ZOOM", true).Value);
        });
    }

    [Fact]
    public void Settings_read_from_any_file_give_values_in_range_and_save_a_file_that_reads_back()
    {
        var dir = Directory.CreateTempSubdirectory("tumble-fuzz-settings-").FullName;
        try
        {
            var seeds = new[]
            {
                """{ "window": { "width": 540, "height": 960, "x": 10, "y": 20, "monitor": 0, "fullscreen": false } }""",
                """{ "window": { "width": 700, "height": 900, "x": -30, "y": 40 }, "other": [1, "two", {"three": 3.5}] }""",
            };
            var path = Path.Combine(dir, "settings.json");
            Fuzz("settings", Mutated(seeds), text =>
            {
                File.WriteAllText(path, text);
                using var _ = Log.Capture();
                var settings = SettingsFile.Load(path);
                var window = settings.Section("window");
                int w = SettingsFile.Whole(window, "width", 1, 100_000, 540);
                Assert.InRange(w, 1, 100_000);
                Assert.True(double.IsFinite(SettingsFile.Number(window, "x", -1e6, 1e6, 0)));
                // Writes the accepted width back over the window section, so the save must work
                // whatever the rest of the damaged file held.
                settings.Set("window", new System.Text.Json.Nodes.JsonObject { ["width"] = w });
                Assert.True(settings.Save());
                using var again = Log.Capture();
                // The fallback of -1 lies outside the allowed range, so a width lost on the way to
                // disk cannot pass for the saved one.
                Assert.Equal(w, SettingsFile.Whole(SettingsFile.Load(path).Section("window"), "width", 1, 100_000, -1));
                // The second capture sees only the reload, and a file the game has just saved must
                // be read without a complaint.
                Assert.Empty(again.Lines);
            });
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_input_script_reads_every_mutated_script_or_names_the_line_in_a_short_message()
    {
        var seeds = new[]
        {
            "at 2.5s tap 270 850\nat 3s hold 0.4 tap 270 700\nat 4s key space\nat 6s hold 0.12 key escape\n",
            "# a comment\nat 7s hold 0 key space\nat 8s move 100 200\nat 9s shot results.png\nat 12s quit\n",
        };
        Fuzz("input", Mutated(seeds), text =>
        {
            // A null script is the refusal and makes error mandatory; a script that is not null is
            // held to the promises below.
            var script = InputScript.Parse(text, out var error);
            if (script is null)
            {
                Assert.StartsWith("line ", error);
                Assert.True(error!.Length < 400, $"the message quotes too much ({error.Length} characters)");
            }
            else
            {
                // Hold is null for a step without a duration. A time such as 1e400 overflows a
                // double to infinity, so finiteness is checked besides the sign.
                Assert.All(script.Steps, s => Assert.True(double.IsFinite(s.At) && s.At >= 0 && (s.Hold is null || double.IsFinite(s.Hold.Value))));
                // Positions are floats, so 1e39, a finite double, would already be infinite here.
                Assert.All(script.Steps, s => Assert.True(float.IsFinite(s.Position.X) && float.IsFinite(s.Position.Y)));
            }
        });
    }

    [Fact]
    public void The_recording_decoder_passes_only_tracks_a_body_can_follow()
    {
        // six tracks and a camera list as the store holds them: bytes of any length and content
        var cells = Gen.Frequency(
            (3, Gen.Float.Array[0, 8].Select(f => MemoryMarshalBytes(f))),
            (1, Gen.Byte.Array[0, 40]),
            (1, Gen.Select(Gen.Int[0, 7], Gen.Int[0, 3], (n, which) => MemoryMarshalBytes([.. Enumerable.Range(0, n * 3).Select(i => i % 4 == which ? float.NaN : i * 10f)]))));
        // Seven byte arrays make one recording: 0 to 5 are the tracks and 6 is the camera list.
        // Lengths need not fit whole vectors: seven floats are 28 bytes, two vectors and four
        // bytes over. The last kind of cell plants NaN at every fourth float, so it moves through
        // X, Y and Z.
        Gen.Select(cells.Array[7, 7], c => c).Sample(raw =>
        {
            var tracks = raw[..6].Select(TypedSaveStore.DecodeVector3List).ToList();
            var camera = TypedSaveStore.DecodeFloatList(raw[6]);
            // Even tracks go in as the first group and odd ones as the second. A reported fault is
            // a proper refusal and ends the check; only recordings without one are examined
            // further.
            if (Customization.TracksFault([tracks[0], tracks[2], tracks[4]], [tracks[1], tracks[3], tracks[5]], camera) is not null) return;
            foreach (var v in tracks.SelectMany(t => t))
                Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z));
            // Only the even tracks are held to the course's coordinate limit; the odd ones just
            // have to be finite.
            foreach (var v in new[] { tracks[0], tracks[2], tracks[4] }.SelectMany(t => t))
                Assert.True(Vector3.Abs(v).X <= CourseReader.MaxCoordinate && Math.Abs(v.Y) <= CourseReader.MaxCoordinate && Math.Abs(v.Z) <= CourseReader.MaxCoordinate);
            Assert.All(camera, f => Assert.InRange(f, 0f, 180f));
        }, iter: -1, time: Seconds, threads: 1);
    }

    private static byte[] MemoryMarshalBytes(float[] values) => System.Runtime.InteropServices.MemoryMarshal.AsBytes(values.AsSpan()).ToArray();

    [Fact]
    public void The_json_check_refuses_what_no_reader_can_use_and_passes_everything_else()
    {
        Fuzz("json", Mutated(["{\"a\": [1, 2.5, \"x\", {\"b\": null}], \"c\": true}"]), text =>
        {
            JsonDocument doc;
            try { doc = SafeJson.Parse(text); }
            catch (JsonException e)
            {
                Assert.True(e.Message.Length < 200);
                return;
            }
            // Parsing alone does not prove a document usable, since JsonElement decodes strings
            // and numbers only when asked. The walk asks for them while the document is still
            // open.
            using (doc) Walk(doc.RootElement);
        });

        static void Walk(JsonElement e)
        {
            switch (e.ValueKind)
            {
                // Names are decoded too, because a broken escape in a property name throws just as
                // one in a value does.
                case JsonValueKind.Object: foreach (var p in e.EnumerateObject()) { _ = p.Name; Walk(p.Value); } break;
                case JsonValueKind.Array: foreach (var i in e.EnumerateArray()) Walk(i); break;
                case JsonValueKind.String: _ = e.GetString(); break;
                case JsonValueKind.Number: Assert.True(double.IsFinite(e.GetDouble())); break;
            }
        }
    }
}
