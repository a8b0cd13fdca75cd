/*
 * Keeps a table from sound name to audio clip, filled once when the class is first used, and hands
 * clips out by name. Build pairs each name with a recipe that returns raw samples and wraps it in
 * a deferred clip, so recipe and Finish run only when the samples are needed. Effect recipes layer
 * tones, sweeps and noise from ClipSynth; songs are lists of notes that Track renders and sums
 * into one loop. Noise and random draws take fixed seeds, so a sound doesn't change from run to
 * run.
 */
using TumbleRun.Platform;
using static TumbleRun.Platform.ClipSynth;

namespace TumbleRun.Scenes;

/// <summary>
/// The game's sounds, synthesised in code the first time each is asked for (call
/// <see cref="WarmUp"/> while loading to make them all at once). Effects are short one-shots;
/// the music tracks loop without a seam (notes that ring past the end wrap round to the start).
/// </summary>
public static class Sounds
{
    /// <summary>
    /// Kept in step by hand with the keys in Build: a name listed here but missing there makes Get
    /// throw.
    /// </summary>
    public static readonly string[] EffectNames =
    [
        "hop_1", "hop_2", "hop_3", "land_1", "land_2", "hit_1", "hit_2", "hit_3", "coin", "laser", "gun", "glass",
        "robot_arm", "car_start", "crash", "confetti", "win", "button", "box", "badge",
    ];

    /// <summary>
    /// Each entry needs a key in Build that starts with "music_", because that prefix is what
    /// selects looping treatment. Music() throws if one is missing.
    /// </summary>
    public static readonly string[] MusicNames = ["music_bounce", "music_chill", "music_drive"];

    /// <summary>
    /// Holds clips whose samples may not exist yet, so filling it at class initialisation costs
    /// little.
    /// </summary>
    private static readonly Dictionary<string, AudioClip> clips = Build();

    /// <summary>The clip; its samples are made when it is first played (or at <see cref="WarmUp"/>).</summary>
    public static AudioClip Get(string name) =>
        clips.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"no sound named '{name}'");

    /// <summary>
    /// Tests a name without the exception Get would throw, and without synthesising anything. Case
    /// matters.
    /// </summary>
    public static bool Exists(string name) => clips.ContainsKey(name);

    /// <summary>The music tracks, for a random pick.</summary>
    public static AudioClip[] Music() => MusicNames.Select(Get).ToArray();

    /// <summary>The hop variants, for a random pick per push.</summary>
    public static AudioClip[] Hops() => [Get("hop_1"), Get("hop_2"), Get("hop_3")];

    /// <summary>
    /// The array is new on each call, but the clips in it are the shared ones from the table.
    /// </summary>
    public static AudioClip[] Hits() => [Get("hit_1"), Get("hit_2"), Get("hit_3")];

    /// <summary>Makes every clip now (a loading screen calls it, so play never waits on synthesis).</summary>
    public static void WarmUp()
    {
        // Reading the frame count is what forces a deferred clip to make its samples; the number
        // itself is not wanted.
        foreach (var c in clips.Values) _ = c.Frames;
    }

    private static Dictionary<string, AudioClip> Build()
    {
        // The values are functions, not arrays: calling one here would synthesise it at class
        // initialisation. A repeated key would silently replace the earlier recipe.
        var d = new Dictionary<string, Func<float[]>>
        {
            ["hop_1"] = () => Hop(260f, 720f),
            ["hop_2"] = () => Hop(300f, 840f),
            ["hop_3"] = () => Hop(220f, 630f),
            ["land_1"] = () => Land(95f, 3),
            ["land_2"] = () => Land(75f, 11),
            ["hit_1"] = HitThump,
            ["hit_2"] = HitClank,
            ["hit_3"] = HitCrack,
            ["coin"] = Coin,
            ["laser"] = Laser,
            ["gun"] = Gun,
            ["glass"] = Glass,
            ["robot_arm"] = RobotArm,
            ["car_start"] = CarStart,
            ["crash"] = Crash,
            ["confetti"] = Confetti,
            ["win"] = Win,
            ["button"] = Button,
            ["box"] = Box,
            ["badge"] = Badge,
            ["music_bounce"] = () => Track(128f, BounceSong),
            ["music_chill"] = () => Track(96f, ChillSong),
            ["music_drive"] = () => Track(140f, DriveSong),
        };
        var result = new Dictionary<string, AudioClip>();
        foreach (var (name, make) in d)
        {
            // Music peaks lower than effects, 0.7 against 0.85, and skips the edge fades.
            bool music = name.StartsWith("music_", StringComparison.Ordinal);
            // make and music are fresh variables in each pass, so every deferred function keeps
            // its own recipe and flag.
            result[name] = AudioClip.Deferred(name, () => Finish(make(), music ? 0.7f : 0.85f, music), SampleRate);
        }
        return result;
    }

    /// <summary>
    /// Effects get very short fades so they don't click at the edges. A loop must not, since a dip
    /// at its ends would be heard on every repeat. Normalising comes last so the peak holds after
    /// fading, which also lets recipes mix layers at any overall level.
    /// </summary>
    private static float[] Finish(float[] s, float peak, bool loop) =>
        loop ? Normalize(s, peak) : Normalize(Fade(s, 0.001f, 0.015f), peak);

    // ---------------------------------------------------------------- effects

    private static float[] Hop(float from, float to)
    {
        // The pitch rises from the first frequency to the second, in 0.13 seconds.
        var s = Sweep(Waveform.Square, from, to, 0.13f, 0.5f);
        // The result is dropped, so this relies on LowPass changing the array it is given.
        // Envelope and HighPass are used the same way further down.
        LowPass(s, 2800f);
        return Envelope(s, new Adsr(0.003f, 0.06f, 0.35f, 0.05f));
    }

    private static float[] Land(float hz, int seed)
    {
        // The thud falls around the given pitch: 95 Hz sweeps from 152 down to 57. The seed only
        // picks the dust noise, so two landings differ in both layers.
        var thud = Decay(Sweep(Waveform.Sine, hz * 1.6f, hz * 0.6f, 0.22f), 0.045f);
        var dust = Decay(LowPass(Noise(0.22f, 0.6f, seed), 700f), 0.03f);
        return Mix(thud, dust);
    }

    private static float[] HitThump()
    {
        var noise = Decay(LowPass(Noise(0.28f, 1f, 7), 900f), 0.035f);
        var thump = Decay(Sweep(Waveform.Sine, 150f, 45f, 0.28f), 0.05f);
        return Mix(noise, thump);
    }

    private static float[] HitClank()
    {
        // The three pitches are not whole multiples of the lowest (1244 / 523 is about 2.4, 1870 /
        // 523 about 3.6), which makes the mix sound like struck metal rather than a note.
        var a = Decay(Tone(Waveform.Square, 523f, 0.35f, 0.25f), 0.05f);
        var b = Decay(Tone(Waveform.Triangle, 1244f, 0.35f, 0.35f), 0.07f);
        var c = Decay(Tone(Waveform.Sine, 1870f, 0.35f, 0.3f), 0.04f);
        var knock = Decay(HighPass(Noise(0.35f, 0.8f, 21), 1500f), 0.012f);
        return Mix(LowPass(Mix(a, b, c), 5000f), knock, Decay(Sweep(Waveform.Sine, 180f, 70f, 0.35f, 0.6f), 0.04f));
    }

    private static float[] HitCrack()
    {
        var crack = Decay(HighPass(Noise(0.3f, 1f, 33), 2200f), 0.02f);
        var body = Decay(LowPass(Noise(0.3f, 0.7f, 34), 400f), 0.05f);
        return Mix(crack, body);
    }

    private static float[] Coin()
    {
        // The second note starts at 0.07 s, just as the first ends, and its 0.35 s fills the
        // buffer exactly to 0.42 s. Lengthening either means resizing the buffer.
        var s = Silence(0.42f);
        MixInto(s, Envelope(Tone(Waveform.Square, NoteHz(83), 0.07f, 0.4f), new Adsr(0.002f, 0f, 1f, 0.01f)), 0f);
        MixInto(s, Decay(Tone(Waveform.Square, NoteHz(88), 0.35f, 0.4f), 0.08f), 0.07f);
        return LowPass(s, 6000f);
    }

    private static float[] Laser()
    {
        var zap = Sweep(Waveform.Saw, 1900f, 240f, 0.3f, 0.6f);
        var buzz = Sweep(Waveform.Square, 950f, 120f, 0.3f, 0.25f);
        var s = Mix(zap, buzz);
        // A 38 Hz flutter that moves the gain between 0.5 and 1, so it only ever lowers the level.
        for (int i = 0; i < s.Length; i++) s[i] *= 0.75f + 0.25f * MathF.Sin(i * MathF.Tau * 38f / SampleRate);
        return Envelope(LowPass(s, 4200f), new Adsr(0.004f, 0.08f, 0.5f, 0.15f));
    }

    private static float[] Gun()
    {
        // The layers die away at different speeds (0.03, 0.06, 0.12): the crack goes first, then
        // the boom, leaving the muffled tail.
        var blast = Decay(LowPass(Noise(0.4f, 1f, 5), 2400f), 0.03f);
        var boom = Decay(Sweep(Waveform.Sine, 200f, 40f, 0.4f), 0.06f);
        var tail = Decay(LowPass(Noise(0.4f, 0.3f, 6), 600f), 0.12f);
        return Mix(blast, boom, tail);
    }

    private static float[] Glass()
    {
        var s = Decay(HighPass(Noise(0.9f, 0.8f, 44), 2500f), 0.06f);
        var rng = new Random(45);
        for (int k = 0; k < 14; k++)
        {
            // Each ping draws pitch, decay and start in that order, so adding or moving a draw
            // changes all later pings. Starts stay below 0.3 s, so a 0.5 s ping ends inside the
            // 0.9 s buffer.
            float hz = 2600f + (float)rng.NextDouble() * 4200f;
            var ping = Decay(Tone(Waveform.Sine, hz, 0.5f, 0.25f), 0.05f + (float)rng.NextDouble() * 0.08f);
            MixInto(s, ping, (float)rng.NextDouble() * 0.3f);
        }
        return s;
    }

    private static float[] RobotArm()
    {
        float len = 0.9f;
        var whine = Silence(len);
        int n = whine.Length;
        // Counted in cycles and added up sample by sample, because the pitch keeps changing:
        // multiplying the current pitch by elapsed time would make the wave jump.
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            // A fraction of the whole length, not seconds. The pitch climbs from 320 to 700 Hz by
            // 0.4 (510 at 0.2), holds to 0.75, then sinks towards 450.
            float t = i / (float)n;
            // Up, hold, settle: a servo moving and stopping.
            float hz = t < 0.4f ? 320f + 380f * (t / 0.4f) : t < 0.75f ? 700f : 700f - 250f * ((t - 0.75f) / 0.25f);
            phase += hz / SampleRate;
            whine[i] = Wave(Waveform.Square, phase) * 0.3f * (0.8f + 0.2f * MathF.Sin(t * 90f));
        }
        LowPass(whine, 1800f);
        Envelope(whine, new Adsr(0.03f, 0.1f, 0.8f, 0.12f));
        var clunk = Decay(Mix(LowPass(Noise(0.2f, 1f, 9), 800f), Sweep(Waveform.Sine, 160f, 60f, 0.2f)), 0.03f);
        // The clunks go in after the envelope, so its slow attack and release don't soften them.
        // The second starts 0.2 s before the end, which is exactly its length.
        MixInto(whine, clunk, 0f, 0.8f);
        MixInto(whine, clunk, len - 0.2f, 1f);
        return whine;
    }

    private static float[] CarStart()
    {
        float len = 1.4f;
        var s = Silence(len);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            // Seconds here, unlike in RobotArm. The pitch rises from 38 to 93 Hz over 0.9 s, with
            // a wobble of 6 Hz either way.
            float t = i / (float)SampleRate;
            float hz = 38f + 55f * MathF.Min(1f, t / 0.9f) + 6f * MathF.Sin(t * 9f);
            phase += hz / SampleRate;
            // Each cylinder firing is a pulse; the engine catches after a short crank.
            float firing = 0.55f + 0.45f * MathF.Sin((float)(phase * MathF.Tau * 0.5));
            // The firing pulse runs at half the wave's rate, one per two cycles. Gain creeps from
            // 0.4 to 0.7 while cranking, then jumps to 0.9 at 0.3 s as the engine catches.
            s[i] = Wave(Waveform.Saw, phase) * firing * (t < 0.3f ? 0.4f + t : 0.9f);
        }
        LowPass(s, 700f);
        MixInto(s, Decay(LowPass(Noise(0.3f, 0.5f, 13), 1200f), 0.05f), 0f);
        return Envelope(s, new Adsr(0.02f, 0.2f, 0.85f, 0.3f));
    }

    private static float[] Crash()
    {
        var s = Decay(LowPass(Noise(1.4f, 1f, 17), 1600f), 0.22f);
        MixInto(s, Decay(Sweep(Waveform.Sine, 120f, 35f, 0.6f), 0.12f), 0f, 1.2f);
        var rng = new Random(18);
        for (int k = 0; k < 6; k++)
        {
            // Adding k to the seed gives each clank its own noise; with one seed all six would
            // share the same rattle.
            var clank = Decay(Mix(Tone(Waveform.Square, 300f + (float)rng.NextDouble() * 900f, 0.3f, 0.3f), HighPass(Noise(0.3f, 0.5f, 19 + k), 2000f)), 0.04f);
            MixInto(s, LowPass(clank, 4000f), 0.05f + (float)rng.NextDouble() * 0.6f, 0.6f);
        }
        return s;
    }

    private static float[] Confetti()
    {
        var s = Decay(Mix(HighPass(Noise(0.9f, 1f, 27), 900f), Sweep(Waveform.Sine, 400f, 90f, 0.9f, 0.5f)), 0.025f);
        var rng = new Random(28);
        for (int k = 0; k < 18; k++)
        {
            var sparkle = Decay(Tone(Waveform.Sine, 2000f + (float)rng.NextDouble() * 3000f, 0.15f, 0.18f), 0.025f);
            // placeholder
            MixInto(s, sparkle, 0.06f + (float)rng.NextDouble() * 0.65f);
        }
        return s;
    }

    private static float[] Win()
    {
        var s = Silence(1.5f);
        int[] notes = [72, 76, 79, 84];
        // The run starts a note every 0.11 s, each doubled an octave (12 semitones) below.
        for (int i = 0; i < notes.Length; i++)
            MixInto(s, Decay(Mix(Tone(Waveform.Square, NoteHz(notes[i]), 0.5f, 0.25f), Tone(Waveform.Triangle, NoteHz(notes[i] - 12), 0.5f, 0.3f)), 0.12f), i * 0.11f);
        // The same four notes then sound together from 0.45 s for 1 s, ending just inside the 1.5
        // s buffer.
        foreach (var n in new[] { 72, 76, 79, 84 })
            MixInto(s, Envelope(Tone(Waveform.Triangle, NoteHz(n), 1f, 0.22f), new Adsr(0.01f, 0.2f, 0.6f, 0.5f)), 0.45f);
        return LowPass(s, 5000f);
    }

    private static float[] Button()
    {
        var click = Decay(Tone(Waveform.Sine, 1250f, 0.07f, 0.8f), 0.012f);
        var tick = Decay(HighPass(Noise(0.07f, 0.4f, 3), 3000f), 0.004f);
        return Mix(click, tick);
    }

    private static float[] Box()
    {
        var whoosh = Noise(0.8f, 0.8f, 51);
        LowPass(whoosh, 1400f);
        HighPass(whoosh, 200f);
        Envelope(whoosh, new Adsr(0.15f, 0.2f, 0.3f, 0.3f));
        // The chime goes in after the filters and envelope, so they shape only the whoosh. It
        // starts at 0.3 s and ends with the buffer.
        MixInto(whoosh, Decay(Mix(Tone(Waveform.Sine, NoteHz(88), 0.5f, 0.5f), Tone(Waveform.Sine, NoteHz(95), 0.5f, 0.3f)), 0.12f), 0.3f);
        return whoosh;
    }

    private static float[] Badge()
    {
        var s = Silence(0.9f);
        // Both chimes pair a note with the one seven semitones above it; the second pair starts
        // 0.12 s later and five semitones higher.
        MixInto(s, Decay(Mix(Tone(Waveform.Sine, NoteHz(81), 0.8f, 0.5f), Tone(Waveform.Sine, NoteHz(88), 0.8f, 0.3f)), 0.2f), 0f);
        MixInto(s, Decay(Mix(Tone(Waveform.Sine, NoteHz(86), 0.7f, 0.45f), Tone(Waveform.Sine, NoteHz(93), 0.7f, 0.25f)), 0.2f), 0.12f);
        for (int i = 0; i < s.Length; i++) s[i] *= 0.85f + 0.15f * MathF.Sin(i * MathF.Tau * 7f / SampleRate);
        return s;
    }

    // ---------------------------------------------------------------- music

    /// <summary>A note of a song: start and length in beats, MIDI pitch, voice.</summary>
    private readonly record struct Note(float Beat, float Beats, int Pitch, Voice Voice);

    /// <summary>
    /// Render treats any voice without its own case as a hat, so a new voice needs a case there.
    /// </summary>
    private enum Voice { Bass, Lead, Chord, Kick, Snare, Hat }

    private static float[] Track(float bpm, Func<List<Note>> song)
    {
        var notes = song();
        float beat = 60f / bpm;
        float beats = 0;
        // The length is rounded up to whole bars of four beats, judged by where notes start, not
        // where they end. A last start at 14 gives 16 beats; one exactly on 16 opens a new bar and
        // gives 20, thanks to the small offset.
        foreach (var n in notes) beats = MathF.Max(beats, MathF.Ceiling((n.Beat + 0.001f) / 4f) * 4f);
        var s = new float[FramesOf(beats * beat)];
        foreach (var n in notes)
        {
            var part = Render(n, beat);
            // What rings past the end comes back at the start, so the loop has no seam.
            int start = FramesOf(n.Beat * beat);
            for (int i = 0; i < part.Length; i++) s[(start + i) % s.Length] += part[i];
        }
        // Overlapping voices can add up beyond full scale, so peaks are rounded off here before
        // Finish sets the final level.
        return SoftClip(Gain(s, 0.8f));
    }

    /// <summary>
    /// Only bass, lead and chord use the note's length and pitch as such. Drums have fixed lengths
    /// in seconds, and for snare and hat the pitch merely seeds the noise.
    /// </summary>
    private static float[] Render(Note n, float beat)
    {
        float len = n.Beats * beat;
        float hz = NoteHz(n.Pitch);
        return n.Voice switch
        {
            Voice.Bass => LowPass(Envelope(Mix(Tone(Waveform.Square, hz, len, 0.35f), Tone(Waveform.Triangle, hz, len, 0.5f)), new Adsr(0.005f, 0.08f, 0.6f, 0.04f)), 900f),
            Voice.Lead => LowPass(Envelope(Tone(Waveform.Square, hz, len, 0.22f), new Adsr(0.005f, 0.1f, 0.5f, 0.05f)), 3500f),
            Voice.Chord => Envelope(Tone(Waveform.Triangle, hz, len, 0.16f), new Adsr(0.02f, 0.2f, 0.6f, 0.1f)),
            Voice.Kick => Decay(Sweep(Waveform.Sine, 150f, 45f, 0.25f, 0.9f), 0.05f),
            Voice.Snare => Mix(Decay(HighPass(Noise(0.2f, 0.5f, n.Pitch + 90), 1200f), 0.04f), Decay(Tone(Waveform.Triangle, 190f, 0.2f, 0.3f), 0.03f)),
            _ => Decay(HighPass(Noise(0.06f, 0.22f, n.Pitch + 120), 6000f), 0.012f),
        };
    }

    /// <summary>
    /// Each bar has snares on beats 1 and 3, counting from 0, and kicks on 0 and 2, or on all four
    /// with fourOnFloor. Hats fall on every half beat, or only between the beats with offbeatHats.
    /// The bar and step numbers passed as pitch vary the noise.
    /// </summary>
    private static void Drums(List<Note> song, int bars, bool offbeatHats, bool fourOnFloor)
    {
        for (int bar = 0; bar < bars; bar++)
        {
            float b0 = bar * 4;
            for (int k = 0; k < 4; k++)
                if (fourOnFloor || k % 2 == 0) song.Add(new(b0 + k, 0.5f, 0, Voice.Kick));
            song.Add(new(b0 + 1, 0.5f, bar, Voice.Snare));
            song.Add(new(b0 + 3, 0.5f, bar + 1, Voice.Snare));
            for (int h = 0; h < 8; h++)
                if (!offbeatHats || h % 2 == 1) song.Add(new(b0 + h * 0.5f, 0.25f, h, Voice.Hat));
        }
    }

    /// <summary>
    /// The first pitch of each chord drives the bass, so its order matters and a chord can't be
    /// empty. With 60 and four beats, the bass plays 36 at beat 0 and 48 at beat 2.
    /// </summary>
    private static void Progression(List<Note> song, int[][] chords, float chordBeats, bool arpeggio)
    {
        for (int c = 0; c < chords.Length; c++)
        {
            float at = c * chordBeats;
            var ch = chords[c];
            song.Add(new(at, chordBeats * 0.5f, ch[0] - 24, Voice.Bass));
            song.Add(new(at + chordBeats * 0.5f, chordBeats * 0.45f, ch[0] - 12, Voice.Bass));
            // Arpeggio steps are half a beat and cycle through the chord: eight steps over three
            // notes go 0, 1, 2, 0, 1, 2, 0, 1.
            if (arpeggio)
                for (int k = 0; k < chordBeats * 2; k++) song.Add(new(at + k * 0.5f, 0.45f, ch[k % ch.Length], Voice.Chord));
            else
                foreach (var p in ch) song.Add(new(at, chordBeats * 0.95f, p, Voice.Chord));
        }
    }

    /// <summary>
    /// Beats count from the start of the song, not of the bar.
    /// </summary>
    private static void Melody(List<Note> song, (float beat, float beats, int pitch)[] line)
    {
        foreach (var (b, l, p) in line) song.Add(new(b, l, p, Voice.Lead));
    }

    private static List<Note> BounceSong()
    {
        var s = new List<Note>();
        // Four chords of four beats match the four drum bars. If one part ran longer, Track would
        // stretch the loop to it and leave the others silent there.
        Progression(s, [[60, 64, 67], [57, 60, 64], [65, 69, 72], [67, 71, 74]], 4, arpeggio: true);
        Drums(s, 4, offbeatHats: false, fourOnFloor: false);
        Melody(s, [(0, 1, 72), (1, 0.5f, 74), (1.5f, 1.5f, 76), (3, 1, 79), (4, 1.5f, 76), (5.5f, 0.5f, 74), (6, 2, 72),
            (8, 1, 77), (9, 1, 76), (10, 1, 74), (11, 1, 72), (12, 1.5f, 74), (13.5f, 0.5f, 76), (14, 2, 79)]);
        return s;
    }

    private static List<Note> ChillSong()
    {
        var s = new List<Note>();
        Progression(s, [[57, 60, 64, 67], [53, 57, 60, 64], [60, 64, 67, 71], [55, 59, 62, 65]], 4, arpeggio: false);
        // Drums isn't used here because the pattern differs: the second kick comes late, at 2.5,
        // with a single snare on 2.
        for (int bar = 0; bar < 4; bar++)
        {
            s.Add(new(bar * 4, 0.5f, 0, Voice.Kick));
            s.Add(new(bar * 4 + 2.5f, 0.5f, 0, Voice.Kick));
            s.Add(new(bar * 4 + 2, 0.5f, bar, Voice.Snare));
            for (int h = 0; h < 4; h++) s.Add(new(bar * 4 + h + 0.5f, 0.25f, h, Voice.Hat));
        }
        Melody(s, [(0, 3, 76), (3, 1, 74), (4, 2, 72), (6, 2, 69), (8, 3, 71), (11, 1, 72), (12, 4, 74)]);
        return s;
    }

    private static List<Note> DriveSong()
    {
        var s = new List<Note>();
        Progression(s, [[62, 65, 69], [58, 62, 65], [60, 64, 67], [57, 61, 64]], 4, arpeggio: true);
        Drums(s, 4, offbeatHats: true, fourOnFloor: true);
        // The 73 at beat 12 is the last chord's 61 an octave up, so changing that chord means
        // changing the tune too.
        Melody(s, [(0, 0.5f, 74), (0.5f, 0.5f, 77), (1, 1, 81), (2, 0.5f, 79), (2.5f, 0.5f, 77), (3, 1, 74),
            (4, 0.5f, 74), (4.5f, 0.5f, 77), (5, 1, 82), (6, 2, 81), (8, 1, 79), (9, 1, 76), (10, 2, 72),
            (12, 0.5f, 73), (12.5f, 0.5f, 76), (13, 1, 79), (14, 2, 81)]);
        return s;
    }
}
