/*
 * Feeds two raw pad readings in turn through RaylibPad.Apply into one InputState and checks the
 * buttons, triggers and stick that come out.
 */
using TumbleRun.App;

namespace TumbleRun.Tests.App;

public class RaylibPadTests
{
    [Fact]
    public void A_reading_presses_and_lets_go_the_trigger_counts_from_its_axis_and_the_stick_reads_y_up()
    {
        var input = new InputState();
        var down = new bool[RaylibPad.ButtonCount];
        down[0] = true; // A
        RaylibPad.Apply(input, down, new Vector2(0.5f, -0.8f), leftTrigger: -1f, rightTrigger: 0.9f);
        Assert.True(input.PadConnected);
        Assert.True(input.GetPadButtonDown(PadButton.A));
        Assert.True(input.GetPadButton(PadButton.RightTrigger));
        Assert.False(input.GetPadButton(PadButton.LeftTrigger));   // a trigger at rest reads −1
        Assert.Equal(new Vector2(0.5f, 0.8f), input.PadLeftStick);

        // The same InputState takes the second reading, so the release shows as a change from the
        // first.
        down[0] = false;
        RaylibPad.Apply(input, down, default, -1f, -1f);
        Assert.True(input.GetPadButtonUp(PadButton.A));
        Assert.False(input.GetPadButton(PadButton.RightTrigger));
    }
}
