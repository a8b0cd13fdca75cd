/*
 * Checks what the screen after a run pays and shows. The pure functions for salary, damage
 * percentage and place in the level group are tested on tables of values. The other tests play a
 * run to its finish or defeat in a headless play scene, then follow the screen through its timed
 * switch from the result window to the power window, its buttons and a visit to the shop. A
 * recurring rule is that coins are paid once, however the windows change afterwards.
 */
using TumbleRun.Results;
using TumbleRun.State;

namespace TumbleRun.Tests.Results;

public sealed class ResultsScreenTests
{
    /// <summary>
    /// A level band gives the base, and damage and place adjust it. Level index 12 has 115, plus 10
    /// per level setting, 5 for damage above 70 and 5 for first place: 135. Index 21 undamaged in
    /// first place gives 200 - 2 + 5 = 203. The pairs 70/71 and 40/41 pin the edges: above 70 adds
    /// 5, and 40 itself still costs 2. A negative index pays nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 50f, 2, 0, 75)]       // first level, place 2, half damaged
    [InlineData(12, 75f, 1, 10, 135)]    // 10 + 115 + 5 + 5
    [InlineData(51, 50f, 2, 99, 400)]    // past level 50 the per-level bonus no longer counts
    [InlineData(0, 70f, 2, 0, 75)]       // 70 % earns no bonus
    [InlineData(0, 71f, 2, 0, 80)]
    [InlineData(0, 40f, 2, 0, 73)]       // 40 % or less costs two coins
    [InlineData(0, 41f, 2, 0, 75)]
    [InlineData(20, 100f, 3, 0, 118)]    // 115 + 5 − 2
    [InlineData(21, 0f, 1, 0, 203)]
    [InlineData(-1, 50f, 2, 0, 0)]
    public void Salary_follows_the_level_bands_the_damage_and_the_place(int g, float damage, int place, int perLevel, int salary) =>
        Assert.Equal(salary, FinalScreen.SalaryOf(g, damage, place, perLevel));

    /// <summary>
    /// The result is count / max * 100, rounded to a whole number with halves going to the even
    /// neighbour, so 12.5 falls to 12 and 37.5 rises to 38.
    /// </summary>
    [Theory]
    [InlineData(5, 10, 50f)]
    [InlineData(1, 8, 12f)]     // 12.5 rounds to even
    [InlineData(3, 8, 38f)]     // 37.5 rounds to even
    [InlineData(0, 0, 0f)]      // no armour and no loss: no number, counted as none
    [InlineData(2, -4, -50f)]
    public void Damage_is_a_whole_percentage(int count, int max, float percent) =>
        Assert.Equal(percent, FinalScreen.DamagePercent(count, max));

    /// <summary>
    /// A negative maximum gives -50 here, which is under 40 but must not be taken for light damage,
    /// so the salary has to check more than the upper edge of that band.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]      // armour 0 with parts lost
    [InlineData(2, -4)]
    public void No_armour_left_with_parts_lost_is_in_no_damage_band(int count, int max) =>
        // level 0, place 2: the base 75, neither the +5 of heavy damage nor the −2 of light
        Assert.Equal(75, FinalScreen.SalaryOf(0, FinalScreen.DamagePercent(count, max), 2, 0));

    [Fact]
    public void A_finished_run_pays_the_salary_makes_the_level_up_pending_and_saves_it()
    {
        // Level index 0, second place and 5 of 10 damaged (50 %) earn 75, so the 40 coins here
        // become 115.
        using var loop = new MenuLoop(PublicParam => { PublicParam.level = 0; PublicParam.coins = 40; });
        var PublicParam = loop.PublicParam;
        loop.StartRun();
        loop.Finish(place: 2, damageCount: 5, damageMax: 10);
        Assert.Equal(75, loop.Final.Salary);
        Assert.Equal(115, PublicParam.coins);
        Assert.True(PublicParam.upGameLevel);
        // The pending level-up and the coins are already in the store while the result window is
        // still showing, so a restart at this point loses neither.
        Assert.True(loop.Store.LoadBool("upGameLevel"));
        Assert.Equal(115, loop.Store.LoadInt("coins"));
        Assert.True(loop.Final.result_window!.ActiveSelf);

        // the salary counts up on the screen, one coin a step
        loop.Step(90);
        Assert.Equal("75", loop.Final.salary_txt!.Text);
        // The text shows the number of damaged parts, 5, and not the percentage, which would be
        // 50.
        Assert.Equal("5", loop.Final.damage_txt!.Text);
        Assert.Equal("2", loop.Final.place_txt!.Text);

        // 5.5 s after: repaired, on the power window, nothing paid again
        loop.StepSeconds(5f);
        Assert.False(loop.Final.result_window.ActiveSelf);
        Assert.True(loop.Final.power_window!.ActiveSelf);
        Assert.Equal(115, PublicParam.coins);
        Assert.Equal(PublicParam.current_power.ToString(), loop.Final.power_current_txt!.Text);
        loop.Step(70);
        Assert.True(loop.Final.result_btn!.ActiveSelf);
    }

    [Fact]
    public void Leaving_the_results_early_cancels_the_switch_to_the_power_window()
    {
        using var loop = new MenuLoop();
        loop.StartRun();
        loop.Finish(1, 0, 11);
        // Half a second in, the timed switch is still pending when the shop is opened; the six
        // seconds spent there run past its moment.
        loop.Step(30);
        loop.Tap("Buymore_fs_button");
        Assert.True(loop.Menu.shop!.ActiveSelf);
        loop.StepSeconds(6f);
        loop.Tap("back_button");
        // back on the results: the power window, opened once, and the result window not coming back by itself
        Assert.True(loop.Final.power_window!.ActiveSelf);
        Assert.False(loop.Final.IsInvoking(nameof(FinalScreen.Fix)));
    }

    [Fact]
    public void The_window_buttons_switch_windows_without_paying_again()
    {
        using var loop = new MenuLoop();
        var PublicParam = loop.PublicParam;
        loop.StartRun();
        loop.Finish(1, 0, 11);
        loop.StepSeconds(1.1f);
        // Read after the finish has paid, so a second payment on any window change would show as a
        // difference.
        int coins = PublicParam.coins;
        // the result window's button carries the name that opens the power window, and back
        Assert.Equal("result_btn", loop.Final.power_btn!.Name);
        // Tapped by reference and not by name, since the names of the two window buttons do not
        // match their fields.
        loop.Tap(loop.Final.power_btn);
        Assert.True(loop.Final.power_window!.ActiveSelf);
        Assert.False(loop.Final.result_window!.ActiveSelf);
        loop.StepSeconds(1.1f);
        loop.Tap(loop.Final.result_btn!);
        Assert.True(loop.Final.result_window.ActiveSelf);
        loop.StepSeconds(6f);
        // the switch to the power window was cancelled by the first press
        Assert.True(loop.Final.result_window.ActiveSelf);
        Assert.Equal(coins, PublicParam.coins);
    }

    /// <summary>
    /// Level index g is shown as g + 1, in groups of three. After finishing index 3, the first of
    /// 4, 5 and 6, its number gives way to the passed mark, 5 is next in orange and 6 is gray.
    /// </summary>
    public static TheoryData<int, int, bool[], string[], string[]> Strips => new()
    {
        // g, numberLevelx3, passed marks, shown numbers ("" hidden), backgrounds
        { 2, 0, [true, true, true], ["", "", ""], ["green", "green", "green"] },
        { 3, 3, [true, false, false], ["", "5", "6"], ["green", "orange", "gray"] },
        { 4, 7, [true, true, false], ["", "", "6"], ["green", "green", "orange"] },
    };

    [Theory]
    [MemberData(nameof(Strips))]
    public void The_strip_marks_the_group_of_three_levels(int g, int position, bool[] passed, string[] numbers, string[] colours)
    {
        using var loop = new MenuLoop(PublicParam => PublicParam.level = g);
        loop.StartRun();
        loop.Finish(2, 0, 11);
        AssertStrip(loop.Final, position, passed, numbers, colours);
    }

    [Fact]
    public void After_a_defeat_the_strip_shows_the_failed_level_and_the_window_buttons_stay_hidden()
    {
        // The same level index as the second strip row, but lost: no mark is set, 4 keeps its
        // number on green, and 5 stays gray instead of orange.
        using var loop = new MenuLoop(PublicParam => PublicParam.level = 3);
        var PublicParam = loop.PublicParam;
        loop.StartRun();
        loop.Ui.heroScript!.die = true;
        loop.Ui.ShowWasted();
        // The defeat screen brings its menu button in after a delay, so a second passes before it
        // is tapped.
        loop.Step(60);
        int coins = PublicParam.coins;
        loop.Tap("wasted_menu_btn");
        Assert.True(loop.Menu.shop!.ActiveSelf);
        loop.Tap("back_button");
        AssertStrip(loop.Final, 3, [false, false, false], ["4", "5", "6"], ["green", "gray", "gray"]);
        // Longer than the window buttons take to appear after a finished run, so their absence is
        // not just a matter of waiting.
        loop.StepSeconds(2f);
        Assert.False(loop.Final.result_btn!.ActiveSelf);
        Assert.False(loop.Final.power_btn!.ActiveSelf);
        Assert.Equal(coins, PublicParam.coins);
        Assert.False(PublicParam.upGameLevel);
    }

    /// <summary>
    /// Compares the three cells from left to right. A number counts as shown while its text is
    /// enabled and is read as empty otherwise, whatever text it still holds.
    /// </summary>
    private static void AssertStrip(FinalScreen fs, int position, bool[] passed, string[] numbers, string[] colours)
    {
        Assert.Equal(position, fs.numberLevelx3);
        Assert.Equal(passed, new[] { fs.level_open_1!.ActiveSelf, fs.level_open_2!.ActiveSelf, fs.level_open_3!.ActiveSelf });
        Assert.Equal(numbers, new[] { fs.number_1_txt!, fs.number_2_txt!, fs.number_3_txt! }.Select(t => t.Enabled ? t.Text : ""));
        string Name(SceneObject bg)
        {
            var c = bg.GetComponent<SpriteRenderer>()!.Color;
            // An unknown colour is returned as its raw value, so a failed comparison says what was
            // really drawn.
            return c == fs.green_color ? "green" : c == fs.orange_color ? "orange" : c == fs.gray_color ? "gray" : c.ToString();
        }
        Assert.Equal(colours, new[] { Name(fs.bg_1!), Name(fs.bg_2!), Name(fs.bg_3!) });
    }

    /// <summary>
    /// The position code depends on g modulo 3: remainder 0 gives 3, 1 gives 7 and 2 gives 0. So
    /// 299 gives 0 and 300 starts a new group with 3.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 7)]
    [InlineData(2, 0)]
    [InlineData(3, 3)]
    [InlineData(299, 0)]
    [InlineData(300, 3)]
    public void Position_in_the_group_of_three(int g, int expected)
    {
        Assert.Equal(expected, FinalScreen.PositionInGroup(g));
    }
}
