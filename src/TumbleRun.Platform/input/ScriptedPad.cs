using System.Numerics;

namespace TumbleRun.Platform;

/// <summary>A game pad played from a script, for tests: presses, holds and stick pushes frame by frame.</summary>
public static class ScriptedPad
{
    /// <summary>A pad button pressed next frame and let go the frame after.</summary>
    public static ScriptedInput Pad(this ScriptedInput script, PadButton button) =>
        script.Then(i => i.PressPadButton(button)).Then(i => i.ReleasePadButton(button));

    /// <summary>The left stick held at <paramref name="stick"/> for <paramref name="frames"/> frames, then let go.</summary>
    public static ScriptedInput Stick(this ScriptedInput script, Vector2 stick, int frames = 1)
    {
        for (int f = 0; f < frames; f++) script.Then(i => { i.SetPadConnected(true); i.SetPadStick(stick); });
        return script.Then(i => i.SetPadStick(Vector2.Zero));
    }

    /// <summary>Nothing happens for <paramref name="frames"/> frames.</summary>
    public static ScriptedInput Wait(this ScriptedInput script, int frames)
    {
        for (int f = 0; f < frames; f++) script.Then(static _ => { });
        return script;
    }
}
