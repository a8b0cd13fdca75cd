namespace TumbleRun.Tests.Platform;

/// <summary>The interface widgets driven through the scripted pointer and keyboard, on a 540 × 960 overlay canvas (half scale).</summary>
public sealed class WidgetTests
{
    private sealed class Ui : IDisposable
    {
        public readonly TestWorld World = new();
        public readonly ScriptedInput Input = new();
        public readonly Canvas Canvas;

        public Ui()
        {
            World.Engine.InputSource = Input;
            Canvas = World.Spawn<Canvas>("Canvas");
        }

        public T Add<T>(string name, Vector2 at, Vector2 size, Transform? parent = null) where T : Component, new()
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent ?? Canvas.Transform, false);
            o.AddComponent<RectTransform>().Place(new Vector2(0.5f), new Vector2(0.5f), at, size);
            return o.AddComponent<T>();
        }

        /// <summary>Picture pixels (y up) of a canvas point (reference pixels from the centre).</summary>
        public Vector2 At(Vector2 canvasPoint) => Canvas.CanvasToScreen(canvasPoint);

        public void Then(Action<InputState> a) { Input.Then(a); World.Step(); }
        public void Press(Vector2 canvasPoint) => Then(i => i.PressPointer(At(canvasPoint)));
        public void Move(Vector2 canvasPoint) => Then(i => i.SetPointerPosition(At(canvasPoint)));
        public void Release(Vector2 canvasPoint) => Then(i => i.ReleasePointer(At(canvasPoint)));
        public void Click(Vector2 canvasPoint) { Press(canvasPoint); Release(canvasPoint); }
        public void Key(Key k) { Then(i => i.PressKey(k)); Then(i => i.ReleaseKey(k)); }
        public void Type(string s) => Then(i => { foreach (var c in s) i.Type(c); });

        public void Dispose() => World.Dispose();
    }

    /// <summary>A tap zone of the world: counts presses nobody claimed, as the hero's pushes do.</summary>
    private sealed class TapZone : Component
    {
        public int Taps, ClaimedFrames;
        protected override void OnUpdate()
        {
            if (Input.PointerDown && !Input.PointerClaimed) Taps++;
            if (Input.PointerClaimed) ClaimedFrames++;
        }
    }

    [Fact]
    public void A_press_on_a_widget_is_claimed_from_its_frame_through_its_release_and_the_world_never_sees_it()
    {
        using var ui = new Ui();
        var zone = ui.World.Spawn<TapZone>("zone");
        int clicks = 0;
        var button = ui.Add<Button>("button", new Vector2(0, 0), new Vector2(300, 120));
        button.onClick = () => clicks++;

        ui.Press(Vector2.Zero);
        Assert.True(button.IsPressed);
        ui.Move(new Vector2(40, 0));
        ui.Release(new Vector2(40, 0));
        Assert.Equal(1, clicks);
        Assert.Equal(0, zone.Taps);
        Assert.Equal(3, zone.ClaimedFrames); // press, drag and release frames
        ui.World.Step();
        Assert.Equal(3, zone.ClaimedFrames);

        // released off the button: no click; a press beside it reaches the world
        ui.Press(Vector2.Zero);
        ui.Release(new Vector2(400, 0));
        Assert.Equal(1, clicks);
        ui.Click(new Vector2(0, -600));
        Assert.Equal(1, zone.Taps);

        // the top one of two overlapping widgets takes the press: the later sibling, or a child over its parent
        int under = 0, over = 0;
        var a = ui.Add<Button>("a", new Vector2(0, 500), new Vector2(300, 120));
        var b = ui.Add<Button>("b", new Vector2(50, 500), new Vector2(300, 120));
        a.onClick = () => under++;
        b.onClick = () => over++;
        ui.Click(new Vector2(20, 500));
        Assert.Equal((0, 1), (under, over));
        var child = ui.Add<Button>("child", Vector2.Zero, new Vector2(100, 100), b.Transform);
        int inner = 0;
        child.onClick = () => inner++;
        ui.Click(new Vector2(50, 500));
        Assert.Equal((1, 1), (inner, over));
    }

    [Fact]
    public void A_slider_jumps_to_a_click_follows_a_drag_and_stops_at_its_ends()
    {
        using var ui = new Ui();
        var slider = ui.Add<Slider>("slider", Vector2.Zero, new Vector2(400, 80));
        slider.minValue = 20;
        slider.maxValue = 100;
        var text = ui.Add<UIText>("value", new Vector2(0, 200), new Vector2(100, 50));
        slider.valueText = text;
        slider.decimals = 0;
        var heard = new List<float>();
        slider.onValueChanged = heard.Add;

        ui.Press(new Vector2(100, 0)); // three quarters along
        Assert.Equal(80f, slider.Value, 3);
        ui.Move(new Vector2(-100, 30)); // a quarter, off the track vertically still follows
        Assert.Equal(40f, slider.Value, 3);
        ui.Move(new Vector2(-900, 0));
        Assert.Equal(20f, slider.Value);
        ui.Release(new Vector2(900, 0));
        Assert.Equal(20f, slider.Value); // the release does not move it
        Assert.Equal("20", text.Text);
        Assert.Equal([80f, 40f, 20f], heard.Select(v => MathF.Round(v, 3)));

        slider.wholeNumbers = true;
        ui.Click(new Vector2(3, 0));
        Assert.Equal(61f, slider.Value);
    }

    [Fact]
    public void An_input_field_takes_the_keyboard_on_a_click_edits_at_the_caret_and_commits_or_cancels()
    {
        using var ui = new Ui();
        var field = ui.Add<InputField>("field", Vector2.Zero, new Vector2(400, 90));
        field.contentType = InputContent.IntegerNumber;
        field.Text = "12";
        var ended = new List<string>();
        field.onEndEdit = ended.Add;

        ui.Click(Vector2.Zero);
        Assert.True(field.IsFocused);
        Assert.True(field.AllSelected);
        Assert.True(ui.World.Engine.Input.KeyboardClaimed);
        ui.Key(Key.End);                // keeps the text, caret at the end
        ui.Type("3a-4");                // letters and a minus past the start are refused
        Assert.Equal("1234", field.Text);
        ui.Key(Key.Home);
        ui.Type("-");                   // a leading minus is fine
        ui.Key(Key.Right);
        ui.Key(Key.Delete);             // drops the 2
        ui.Key(Key.End);
        ui.Key(Key.Backspace);          // drops the 4
        Assert.Equal("-13", field.Text);
        Assert.Equal(3, field.CaretPosition);
        ui.Key(Key.Home);
        ui.Type("5");                   // no digit before the minus
        Assert.Equal("-13", field.Text);
        Assert.Empty(ended);
        ui.Key(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(["-13"], ended);

        // Esc puts back the text the edit began with, and tells nobody; the first key typed replaces the selected text
        ui.Click(Vector2.Zero);
        ui.Type("99");
        Assert.Equal("99", field.Text);
        ui.Key(Key.Escape);
        Assert.Equal("-13", field.Text);
        Assert.Single(ended);

        // a press elsewhere commits; the keyboard is free again from the next frame
        ui.Click(Vector2.Zero);
        ui.Key(Key.End);
        ui.Type("7");
        ui.Click(new Vector2(0, -700));
        Assert.Equal(["-13", "-137"], ended);
        ui.World.Step();
        Assert.False(ui.World.Engine.Input.KeyboardClaimed);
    }

    [Fact]
    public void A_dropdown_opens_over_everything_chooses_on_a_click_and_closes_on_a_click_outside()
    {
        using var ui = new Ui();
        var drop = ui.Add<Dropdown>("drop", Vector2.Zero, new Vector2(400, 90));
        drop.options.AddRange(["a", "b", "c", "d", "e"]);
        drop.style.OptionHeight = 80;
        // a button under where the list opens
        int underneath = 0;
        ui.Add<Button>("below", new Vector2(0, -200), new Vector2(400, 90)).onClick = () => underneath++;
        var heard = new List<int>();
        drop.onValueChanged = heard.Add;

        ui.Click(Vector2.Zero);
        Assert.True(drop.IsOpen);
        // the list hangs below: option 2 (the third) is 45 + 8 + 2.5 × 80 = 253 below the dropdown's centre
        ui.Click(new Vector2(0, -253));
        Assert.False(drop.IsOpen);
        Assert.Equal(2, drop.Value);
        Assert.Equal([2], heard);
        Assert.Equal(0, underneath);

        ui.Click(Vector2.Zero);
        Assert.True(drop.IsOpen);
        ui.Click(new Vector2(0, 700)); // outside: closes, chooses nothing, and the press goes no further
        ui.World.Step();
        Assert.False(drop.IsOpen);
        Assert.Equal(2, drop.Value);
        Assert.Single(heard);
        ui.Click(new Vector2(0, -200));
        Assert.Equal(1, underneath);
    }

    [Fact]
    public void A_scroll_view_scrolls_by_wheel_drag_and_bar_within_its_content_and_hides_what_is_outside()
    {
        using var ui = new Ui();
        var view = ui.Add<ScrollView>("view", Vector2.Zero, new Vector2(600, 1000));
        var viewportObj = new SceneObject("viewport");
        viewportObj.Transform.SetParent(view.Transform, false);
        viewportObj.AddComponent<RectTransform>().Stretch();
        viewportObj.AddComponent<RectMask>();
        var contentObj = new SceneObject("content");
        contentObj.Transform.SetParent(viewportObj.Transform, false);
        view.viewport = viewportObj.GetComponent<RectTransform>();
        view.content = contentObj.AddComponent<RectTransform>();
        view.contentHeight = 3000;
        ui.World.Step();
        view.Offset = 0;
        // a button 1500 below the content's top: outside the 1000-tall view until scrolled
        int clicks = 0;
        var deep = ui.Add<Button>("deep", Vector2.Zero, new Vector2(400, 100), contentObj.Transform);
        deep.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(0.5f), new Vector2(0, -1500), new Vector2(400, 100));
        deep.onClick = () => clicks++;
        var zone = ui.World.Spawn<TapZone>("zone");

        Assert.Equal(2000f, view.MaxOffset);
        ui.Then(i => { i.SetPointerPosition(ui.At(Vector2.Zero)); i.Scroll(-3); });
        Assert.Equal(360f, view.Offset);
        ui.Then(i => i.Scroll(-100));
        Assert.Equal(2000f, view.Offset);

        view.Offset = 0;
        // the button sits at canvas y 500 − 1500 = −1000: below the view, so a press there misses it
        ui.Click(new Vector2(0, -1000));
        Assert.Equal(0, clicks);
        Assert.Equal(1, zone.Taps);

        // dragging the empty view up by 250 canvas pixels shows what is below
        ui.Press(new Vector2(200, 0));
        ui.Move(new Vector2(200, 250));
        ui.Release(new Vector2(200, 250));
        Assert.Equal(250f, view.Offset, 2);
        Assert.Equal(1, zone.Taps); // the drag was the view's
        view.Offset = 1000;
        ui.Click(Vector2.Zero);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_colour_picker_follows_the_square_and_the_strip_and_reads_hex_codes()
    {
        using var ui = new Ui();
        var picker = ui.Add<ColorPicker>("picker", Vector2.Zero, new Vector2(400, 300));
        picker.square = ui.Add<GradientQuad>("square", new Vector2(-50, 0), new Vector2(300, 300), picker.Transform);
        picker.hueStrip = ui.Add<HueStrip>("hue", new Vector2(150, 0), new Vector2(50, 300), picker.Transform);
        picker.hexField = ui.Add<InputField>("hex", new Vector2(0, -250), new Vector2(300, 80), picker.Transform);
        picker.hexField.contentType = InputContent.Hex;
        var heard = new List<Color>();
        picker.onColorChanged = heard.Add;
        ui.World.Step();

        picker.Color = new Color(1, 0, 0, 1);
        Assert.Equal("#FF0000", picker.hexField.Text);
        // top right of the square: full saturation and value of the hue; bottom: black
        ui.Press(new Vector2(-50 + 150, 150));
        ui.Move(new Vector2(-50, -150));
        ui.Release(new Vector2(-50, -150));
        Assert.Equal(0f, picker.Brightness, 3);
        Assert.Equal(0.5f, picker.Saturation, 3);
        // a third up the strip is green
        picker.Color = new Color(1, 0, 0, 1);
        ui.Click(new Vector2(150, -150 + 100));
        Assert.Equal("#00FF00", picker.hexField.Text);

        ui.Click(new Vector2(0, -250));
        ui.Type("#3366cc");
        ui.Key(Key.Enter);
        Assert.Equal("#3366CC", ColorPicker.ToHex(picker.Color));
        Assert.Equal(ColorPicker.ToHex(new Color(0.2f, 0.4f, 0.8f)), ColorPicker.ToHex(heard[^1]));
        // a bad code changes nothing and the field shows the colour again
        ui.Click(new Vector2(0, -250));
        ui.Type("12");
        ui.Key(Key.Enter);
        Assert.Equal("#3366CC", ColorPicker.ToHex(picker.Color));
    }

    [Theory]
    [InlineData("#FFFFFF", 1f, 1f, 1f, true)]
    [InlineData("00ff80", 0f, 1f, 0.502f, true)]
    [InlineData("#f00", 1f, 0f, 0f, true)]
    [InlineData("#12345", 0f, 0f, 0f, false)]
    [InlineData("GGGGGG", 0f, 0f, 0f, false)]
    public void Hex_codes_read_six_or_three_digits_with_or_without_a_hash(string text, float r, float g, float b, bool ok)
    {
        Assert.Equal(ok, ColorPicker.TryParseHex(text, out var c));
        if (!ok) return;
        Assert.Equal(r, c.R, 2);
        Assert.Equal(g, c.G, 2);
        Assert.Equal(b, c.B, 2);
        ColorPicker.ToHsv(c, out var h, out var s, out var v);
        var back = ColorPicker.FromHsv(h, s, v);
        Assert.Equal(ColorPicker.ToHex(c), ColorPicker.ToHex(back));
    }

    [Fact]
    public void Rotate_towards_turns_at_most_the_step_and_takes_the_target_when_the_two_are_the_same()
    {
        var from = Quaternion.Identity;
        var to = Euler.ToQuaternion(0, 90, 0);
        var step = Rotations.RotateTowards(from, to, 10f);
        Assert.Equal(10f, Rotations.Angle(from, step), 2);
        Assert.Equal(80f, Rotations.Angle(step, to), 2);
        Assert.Equal(90f, Rotations.Angle(from, to), 2);
        Assert.Equal(to, Rotations.RotateTowards(from, to, 400f));
        // within |dot| 0.999999 the angle reads 0 and the result is the target itself
        var near = Euler.ToQuaternion(0, 0.05f, 0);
        Assert.Equal(0f, Rotations.Angle(from, near));
        Assert.Equal(near, Rotations.RotateTowards(from, near, 0.001f));
        // q and −q are one rotation
        Assert.Equal(0f, Rotations.Angle(to, Quaternion.Negate(to)));
    }
}
