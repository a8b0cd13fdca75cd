using TumbleRun.Platform;

namespace TumbleRun.State;

/// <summary>The scenery of a course template, on the template's root: its sky gradient and fog colour.</summary>
public sealed class Level : GameComponent
{
    public Gradient gradient_bg = Gradient.Vertical(new Color(0.36f, 0.6f, 0.98f), new Color(0.93f, 0.95f, 1f));
    public Color fog_color = new(0.82f, 0.88f, 0.96f, 1f);
}
