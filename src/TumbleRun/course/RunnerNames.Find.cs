using TumbleRun.Hero;
using TumbleRun.Platform;

namespace TumbleRun.Course;

internal static partial class RunnerNames
{
    /// <summary>The hero's controller on the object named "Hero".</summary>
    public static HeroController? FindHero(Engine engine) => engine.Find(Hero)?.GetComponent<HeroController>();
}
