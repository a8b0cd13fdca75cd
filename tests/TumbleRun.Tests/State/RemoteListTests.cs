using TumbleRun.State;

namespace TumbleRun.Tests.State;

public sealed class LevelListTextTests
{
    /// <summary>
    /// An entry counts only once a separator closes it, so "5,7,9" gives 5 and 7. Dot, semicolon
    /// and exclamation mark close an entry just as the comma does; blanks around a number and a
    /// leading plus are accepted. A text with no closed entry is readable and gives an empty list.
    /// </summary>
    [Theory]
    [InlineData("5,7,9,", new[] { 5, 7, 9 })]
    [InlineData("5,7,9", new[] { 5, 7 })]
    [InlineData("5.7;9,", new[] { 5, 7, 9 })]
    [InlineData("5 ,7,", new[] { 5, 7 })]
    [InlineData(" +12 ,\t3!", new[] { 12, 3 })]
    [InlineData("0", new int[0])]
    [InlineData("", new int[0])]
    [InlineData("2147483647,", new[] { int.MaxValue })]
    [InlineData("5,7,x", new[] { 5, 7 })]         // whatever follows the last separator is ignored
    [InlineData("3;4;x", new[] { 3, 4 })]
    public void Readable_texts(string text, int[] entries)
    {
        // The 99 has to vanish: parsing replaces what the list held and does not append to it.
        var list = new List<int> { 99 };
        Assert.True(LevelListText.TryParse(text, list, out var error), error);
        Assert.Equal(entries, list);
    }

    /// <summary>
    /// Each closed entry has to be exactly one int; a single bad one makes the whole text
    /// unreadable, even when the others are fine.
    /// </summary>
    [Theory]
    [InlineData("5,,7,")]          // empty entry
    [InlineData(",5,")]            // leading separator
    [InlineData("5, ,7,")]         // blank entry
    [InlineData("5,x,")]           // a letter
    [InlineData("5,7$,")]          // a symbol that is no separator
    [InlineData("5,-3,")]          // a minus is a separator: "5" then an empty entry
    [InlineData("5 7,")]           // two numbers in one entry
    [InlineData("+,")]
    [InlineData("2147483648,")]    // beyond int
    public void Unreadable_texts(string text)
    {
        Assert.False(LevelListText.TryParse(text, new List<int>(), out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}

public sealed class RemoteListMendTests
{
    /// <summary>A game state of this test's own (a start-up on a store makes a new one).</summary>
    private PublicParam PublicParam = new();

    [Theory]
    [InlineData("S_LEVELS_ORDER", "1,,2,3,4,")]
    [InlineData("S_LEVELS_ORDER", "1,2,a,4,5,")]
    [InlineData("S_LEVELS_ORDER", "1,2,99999999999,4,")]
    [InlineData("S_LEVELS_ORDER", "4,5,6,")]          // no position 3 to wrap to
    [InlineData("S_LEVELS_ORDER", "")]
    [InlineData("S_LEVELS_POWER", "3,,4,")]
    [InlineData("S_LEVELS_POWER", "7")]               // no entry at all
    [InlineData("S_LEVELS_POWER", "")]
    public void A_bad_remote_list_keeps_the_built_in_text_with_one_warning(string key, string text)
    {
        var store = new MemorySaveStore();
        using var log = Log.Capture();
        PublicParam = StateFixture.StartUp(store, $$"""{ "{{key}}": "{{text}}" }""");

        Assert.Single(log.Lines, l => l.StartsWith("warning:"));
        if (key == "S_LEVELS_ORDER")
        {
            Assert.Equal(PublicParam.InitialLevelsOrder, PublicParam.levels_order);
            Assert.Equal(50, PublicParam.new_levels_order.Count);
            Assert.Equal(48, PublicParam.power_levels.Count);
        }
        else
        {
            Assert.Equal(PublicParam.InitialPowerLevels, PublicParam.new_power_levels);
            Assert.Equal(48, PublicParam.power_levels.Count);
            Assert.Equal(49, PublicParam.new_levels_order.Count);
        }
        // the start-up went on: progress was created and a level-up works
        Assert.True(store.Exists("coins"));
        PublicParam.LevelUp();
        Assert.Equal(1, PublicParam.level);
    }

    [Fact]
    public void The_parsed_lists_stay_the_same_objects()
    {
        PublicParam = StateFixture.Fresh();
        var order = PublicParam.new_levels_order;
        var power = PublicParam.power_levels;
        PublicParam.levels_order = "3,4,5,6,7,";
        PublicParam.SettNewOrderLevels();
        PublicParam.new_power_levels = "2,";
        PublicParam.SettNewDamageLevels();
        Assert.Same(order, PublicParam.new_levels_order);
        Assert.Same(power, PublicParam.power_levels);
        Assert.Equal([3, 4, 5, 6, 7], order);
        Assert.Equal([2], power);
    }
}
