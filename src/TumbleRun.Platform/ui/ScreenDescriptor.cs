namespace TumbleRun.Platform;

/// <summary>
/// A button of a screen: the name of its object (what the pointer's hit test and the focus look
/// for under the screen's root, or a spot a host draws) and what a press on it runs. Without an
/// action the button answers a press itself (a HUD button, a widget).
/// </summary>
public sealed record ScreenButton(string Name, Action<ScreenPress>? Run = null);

/// <summary>A press the stack hands to a button's action: the open entry it belongs to and the object pressed.</summary>
public readonly record struct ScreenPress(Engine Engine, ScreenEntry Entry, SceneObject? Button);

/// <summary>What a screen's builder is handed: where to build, and what of the game it needs.</summary>
public sealed record ScreenBuild(Transform Parent, object? Context);

/// <summary>
/// The way into a screen from another one: a button the screen builds onto <paramref name="Screen"/>
/// (handed that screen's object as its parent), named <paramref name="Button"/>, that opens it.
/// </summary>
public sealed record ScreenEntrance(string Screen, string Button, Func<ScreenBuild, SceneObject> Build);

/// <summary>
/// Everything the engine knows of a screen: its name, how to build it, its buttons with their
/// actions, the button Esc, Backspace and the pad's B press (or an action for a screen whose way
/// back is no button of its own), the buttons focus starts on (the first one shown), and whether
/// it is modal: a modal screen lets nothing beneath it take a press, a key or a pad button.
/// </summary>
public sealed class ScreenDescriptor
{
    public required string Name { get; init; }

    /// <summary>Builds the screen's object (left inactive: the stack shows it); none for a screen a host draws.</summary>
    public Func<ScreenBuild, SceneObject>? Build { get; init; }

    public IReadOnlyList<ScreenButton> Buttons { get; init; } = [];

    /// <summary>The buttons the way back presses: the first of them that shows (none: the screen has no way back, or <see cref="OnBack"/>).</summary>
    public IReadOnlyList<string> Back { get; init; } = [];

    /// <summary>Whether Esc, Backspace and B lead anywhere on this screen.</summary>
    public bool HasWayBack => Back.Count > 0 || OnBack != null;

    /// <summary>The way back when it is no button (a pop-up that closes itself).</summary>
    public Action<ScreenPress>? OnBack { get; init; }

    /// <summary>Where focus starts: the first of these that shows, else the first button in reading order.</summary>
    public IReadOnlyList<string> Focus { get; init; } = [];

    public bool Modal { get; init; }

    /// <summary>The button on another screen that opens this one, built with it; none when the game opens it itself.</summary>
    public ScreenEntrance? OpenedFrom { get; init; }

    /// <summary>Every live widget under the screen's root is one of its buttons too (a panel of sliders and fields).</summary>
    public bool Widgets { get; init; }

    public ScreenButton? Button(string name)
    {
        foreach (var b in Buttons)
            if (b.Name == name) return b;
        return null;
    }


    public override string ToString() => Name;
}

/// <summary>A screen on the stack: its descriptor, its object (none for a host's), and where a host draws its buttons.</summary>
public sealed class ScreenEntry
{
    internal ScreenEntry(ScreenDescriptor descriptor, SceneObject? root, Func<IReadOnlyList<ScreenTarget>>? spots)
    {
        Descriptor = descriptor;
        Root = root;
        Spots = spots;
    }

    public ScreenDescriptor Descriptor { get; }
    public SceneObject? Root { get; }
    internal Func<IReadOnlyList<ScreenTarget>>? Spots { get; }
    public string Name => Descriptor.Name;
    public bool Modal => Descriptor.Modal;

    /// <summary>A screen whose buttons a host draws and hit-tests through the stack (the window's pause).</summary>
    public bool Drawn => Spots != null;

    internal bool Gone => Root != null && (Root.IsDestroyed || !Root.ActiveSelf);

    public override string ToString() => Name;
}

/// <summary>A button as it shows: its name, where (picture pixels, y up) and its object (none for a host's spot).</summary>
public readonly record struct ScreenTarget(string Name, Rect Screen, SceneObject? Button = null);
