/*
 * Checks the samples of the game's effects and music directly, with no audio device: length,
 * loudness, range and how each clip ends or loops. Rms supplies the loudness for both tests.
 */
using TumbleRun.Scenes;

namespace TumbleRun.Tests.App;

public class SoundBankTests
{
    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += v * v;
        // The divisor is at least 1, so an empty clip counts as silence (0) instead of giving NaN.
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    [Fact]
    public void Every_effect_is_a_short_audible_clip_within_full_scale()
    {
        var needed = new[] { "hop_1", "land_1", "hit_1", "coin", "laser", "gun", "glass", "robot_arm", "car_start", "crash", "confetti", "win", "button", "box", "badge" };
        foreach (var n in needed) Assert.Contains(n, Sounds.EffectNames);
        foreach (var name in Sounds.EffectNames)
        {
            var c = Sounds.Get(name);
            Assert.Equal(name, c.Name);
            Assert.InRange(c.Length, 0.04f, 2f);
            Assert.True(Rms(c.Samples) > 0.02f, $"{name} is nearly silent");
            foreach (var v in c.Samples) Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f, $"{name} has a sample {v}");
            // Ends quietly, so stopping it does not click.
            Assert.True(MathF.Abs(c.Samples[^1]) < 0.01f, $"{name} ends on {c.Samples[^1]}");
        }
        // Asking twice must give the very same object, not an equal copy.
        Assert.Same(Sounds.Get("coin"), Sounds.Get("coin"));
        Assert.Throws<KeyNotFoundException>(() => Sounds.Get("nope"));
    }

    [Fact]
    public void Music_tracks_loop_without_a_seam()
    {
        Assert.InRange(Sounds.MusicNames.Length, 2, 3);
        foreach (var c in Sounds.Music())
        {
            Assert.InRange(c.Length, 4f, 30f);
            var s = c.Samples;
            Assert.True(Rms(s) > 0.05f, $"{c.Name} is nearly silent");
            float biggestStep = 0;
            for (int i = 1; i < s.Length; i++) biggestStep = MathF.Max(biggestStep, MathF.Abs(s[i] - s[i - 1]));
            // Looping plays the last sample and then the first, so that step is measured like any
            // other. If the largest step inside is 0.1, a seam of 0.08 passes and one of 0.3 would
            // be heard as a jump.
            float seam = MathF.Abs(s[0] - s[^1]);
            Assert.True(seam <= biggestStep, $"{c.Name} jumps {seam} where it loops (inside it never jumps more than {biggestStep})");
        }
        Assert.NotEqual(Sounds.Music()[0].Samples.ToArray(), Sounds.Music()[1].Samples.ToArray());
    }
}
