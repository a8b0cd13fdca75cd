/*
 * Measures the icons' pixels, four bytes each with alpha last, to show that none is nearly blank
 * and no two look alike. Coverage gives the mean alpha of one sprite and Difference the share of
 * pixels that clearly differ between two; the test applies them to every icon and every pair.
 */
using TumbleRun.Scenes;

namespace TumbleRun.Tests.App;

public class IconTests
{
    private static float Coverage(Sprite s)
    {
        float sum = 0;
        for (int i = 3; i < s.Pixels.Length; i += 4) sum += s.Pixels[i] / 255f;
        return sum / (s.Width * s.Height);
    }

    /// <summary>Share of pixels whose colours clearly differ (alpha-weighted RGB over a threshold).</summary>
    private static float Difference(Sprite a, Sprite b)
    {
        int differ = 0;
        for (int i = 0; i < a.Pixels.Length; i += 4)
        {
            int d = 0;
            // Colours are weighted by alpha, so whatever colour a fully transparent pixel holds
            // counts as nothing. Three channels that differ by 30 at full alpha add up to 90,
            // which is just not enough to count.
            for (int k = 0; k < 3; k++) d += Math.Abs(a.Pixels[i + k] * a.Pixels[i + 3] / 255 - b.Pixels[i + k] * b.Pixels[i + 3] / 255);
            d += Math.Abs(a.Pixels[i + 3] - b.Pixels[i + 3]);
            if (d > 90) differ++;
        }
        return differ / (float)(a.Width * a.Height);
    }

    [Fact]
    public void Every_suit_has_an_emblem_named_after_it_and_every_icon_shows_something_of_its_own()
    {
        var suits = new[] { "boxman", "iron", "pepe", "storm", "cookie", "lego", "dino", "hulk", "mine" };
        Assert.Equal(suits, Icons.SuitNames);
        Assert.Equal(suits, Icons.Suits().Select(s => s.Name));
        var icons = Icons.SymbolNames.Concat(Icons.SuitNames).Select(Icons.Get).ToArray();
        foreach (var s in icons)
        {
            // Difference walks both sprites by the same index, so equal sizes must be settled
            // before the pairs are compared.
            Assert.Equal((128, 128), (s.Width, s.Height));
            Assert.InRange(Coverage(s), 0.2f, 0.95f);
        }
        // Told apart: every pair differs over a good part of the picture.
        for (int i = 0; i < icons.Length; i++)
            for (int j = i + 1; j < icons.Length; j++)
                Assert.True(Difference(icons[i], icons[j]) > 0.08f, $"{icons[i].Name} and {icons[j].Name} look alike");
        Assert.Same(Icons.Coin, Icons.Get("coin"));
        Assert.Throws<KeyNotFoundException>(() => Icons.Get("nothing"));
        Assert.NotEqual(System.Numerics.Vector4.Zero, Icons.Panel.Border);
    }
}
