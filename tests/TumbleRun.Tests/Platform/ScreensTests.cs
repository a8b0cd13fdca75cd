namespace TumbleRun.Tests.Platform;

/// <summary>The engine's screen stack on its own: a host-drawn grid of buttons, keys and the pointer through the engine's frame.</summary>
public sealed class ScreensTests
{
    /// <summary>A 3 × 3 grid of 100-pixel buttons "r0c0" … "r2c2", top row first (y up), and what was pressed.</summary>
    private static (Engine engine, ScriptedInput input, List<string> pressed) Grid(bool modal = true, string? back = null)
    {
        var engine = new Engine();
        var input = new ScriptedInput();
        engine.InputSource = input;
        var pressed = new List<string>();
        var spots = new List<ScreenTarget>();
        var buttons = new List<ScreenButton>();
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
            {
                var name = $"r{r}c{c}";
                spots.Add(new ScreenTarget(name, new Rect(100 + c * 130, 700 - r * 130, 100, 100)));
                buttons.Add(new ScreenButton(name, _ => pressed.Add(name)));
            }
        var d = new ScreenDescriptor { Name = "grid", Buttons = buttons, Focus = ["r1c1"], Modal = modal, OnBack = back == null ? null : _ => pressed.Add(back) };
        Screens.Of(engine).OpenDrawn(d, () => spots);
        return (engine, input, pressed);
    }

    private static void Press(Engine engine, ScriptedInput input, Key key, int frames = 3)
    {
        input.Key(key);
        for (int i = 0; i < frames; i++) engine.Frame(1f / 60f);
    }

    [Theory]
    [InlineData(Key.Down, "r2c1")]
    [InlineData(Key.Up, "r0c1")]
    [InlineData(Key.Left, "r1c0")]
    [InlineData(Key.Right, "r1c2")]
    public void An_arrow_moves_to_the_next_button_that_way_in_the_grid_not_in_reading_order(Key arrow, string to)
    {
        var (engine, input, _) = Grid();
        var screens = Screens.Of(engine);
        Press(engine, input, arrow);                       // shows the ring where focus starts
        Assert.Equal("r1c1", screens.Focused);
        Assert.NotNull(screens.Ring);
        Press(engine, input, arrow);
        Assert.Equal(to, screens.Focused);
        // at the edge it stays
        Press(engine, input, arrow);
        Press(engine, input, arrow);
        Assert.Equal(to, screens.Focused);
    }

    [Fact]
    public void Enter_presses_through_the_pointer_path_and_Esc_is_the_way_back()
    {
        var (engine, input, pressed) = Grid(back: "back");
        Press(engine, input, Key.Enter);
        Assert.Equal(["r1c1"], pressed);                 // pressed at its middle, run on the release
        Press(engine, input, Key.Escape);
        Assert.Equal(["r1c1", "back"], pressed);
        // a mouse press and release over a button runs it; one let go elsewhere does not
        input.Tap(new Vector2(150, 450));                // r2c0
        for (int i = 0; i < 3; i++) engine.Frame(1f / 60f);
        input.Then(i => i.PressPointer(new Vector2(150, 450))).Then(i => i.ReleasePointer(new Vector2(450, 450)));
        for (int i = 0; i < 3; i++) engine.Frame(1f / 60f);
        Assert.Equal(["r1c1", "back", "r2c0"], pressed);
    }

    [Fact]
    public void A_modal_screen_claims_every_press_and_the_stack_keeps_its_order()
    {
        var (engine, input, _) = Grid();
        var screens = Screens.Of(engine);
        input.Then(i => i.PressPointer(new Vector2(5, 5)));
        engine.Frame(1f / 60f);
        Assert.True(engine.Input.PointerClaimed, "a press beside the modal screen's buttons reached beneath it");

        // a second host screen goes on top, closing the first closes what stands above it
        var card = new ScreenDescriptor { Name = "card", Modal = true };
        screens.OpenDrawn(card, () => []);
        Assert.Equal(["grid", "card"], screens.Entries.Select(e => e.Name));
        screens.Close("grid");
        Assert.Empty(screens.Entries);

        // two screens of one name are a mistake, the same one twice is not
        var about = new ScreenDescriptor { Name = "about" };
        screens.Register(about);
        screens.Register(about);
        Assert.Throws<InvalidOperationException>(() => screens.Register(new ScreenDescriptor { Name = "about" }));
    }
}
