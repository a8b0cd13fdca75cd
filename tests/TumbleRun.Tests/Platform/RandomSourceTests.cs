/*
 * Pins down the number sequences and range rules of RandomSource. Fixed seeds make each run repeat
 * exactly, so even the statistical check cannot fail by chance. Exact sequences are compared
 * through Draw, which advances the source it is given.
 */
namespace TumbleRun.Tests.Platform;

public sealed class RandomSourceTests
{
    [Fact]
    public void The_sequence_of_a_seed_is_fixed_forever()
    {
        // The generator's published reference sequence for the state (1, 2, 3, 4).
        var reference = new RandomSource(1, 2, 3, 4);
        Assert.Equal([11520u, 0u, 5927040u, 70819200u, 2031721883u, 1637235492u], Draw(reference, 6));

        // Seeding, computed independently: a saved seed replays the same run in any build.
        Assert.Equal([1776835114u, 4165204688u, 17111135u, 2317295270u], Draw(new RandomSource(42), 4));
        Assert.Equal([331202089u, 2303545133u], Draw(new RandomSource(-1), 2));

        var source = new RandomSource(42);
        source.Range(0, 10);
        // The Range call has already advanced the state, so getting the first value of seed 42
        // again proves that Seed restarts the sequence completely.
        source.Seed(42);
        Assert.Equal(1776835114u, source.NextUInt());
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 1f, 1f)]
    [InlineData(-1.5f, 1.5f, 1f, 1.5f)]
    [InlineData(5f, 2f, 1f, 2f)]
    [InlineData(5f, 2f, 0f, 5f)]
    [InlineData(0.1f, 0.3f, 0.99999994f, 0.3f)]
    [InlineData(3f, 3f, 0.5f, 3f)]
    public void A_float_range_reaches_both_ends_and_never_passes_them(float a, float b, float t, float expected)
    {
        Assert.Equal(expected, RandomSource.Between(a, b, t));
        var source = new RandomSource(3);
        // The bounds go through Min and Max because a may be above b, as in 5 to 2.
        for (int i = 0; i < 10_000; i++) Assert.InRange(source.Range(a, b), MathF.Min(a, b), MathF.Max(a, b));
    }

    [Fact]
    public void An_integer_range_excludes_the_top_and_hits_every_value_evenly()
    {
        var source = new RandomSource(11);
        var counts = new int[10];
        // Draws run from -3 to 6, and adding 3 maps them to indexes 0 to 9; a drawn 7 would index
        // past the array and throw. Each bucket expects about 10,000 hits, give or take a tenth.
        for (int i = 0; i < 100_000; i++) counts[source.Range(-3, 7) + 3]++;
        Assert.All(counts, c => Assert.InRange(c, 9_000, 11_000));

        for (int i = 0; i < 1000; i++)
        {
            // The width of this range does not fit in an int, so it catches signed overflow in the
            // range arithmetic.
            Assert.NotEqual(int.MaxValue, source.Range(int.MinValue, int.MaxValue));
            Assert.InRange(source.Next(3), 0, 2);
            Assert.InRange(source.Value, 0f, 1f);
        }
        // An empty or reversed range returns its lower argument instead of throwing, and Next
        // gives 0 for a count of zero or less.
        Assert.Equal(5, source.Range(5, 5));
        Assert.Equal(5, source.Range(5, 3));
        Assert.Equal(0, source.Next(0));
        Assert.Equal(0, source.Next(-4));
    }

    private static uint[] Draw(RandomSource source, int n)
    {
        var values = new uint[n];
        for (int i = 0; i < n; i++) values[i] = source.NextUInt();
        return values;
    }
}
