namespace TumbleRun.Course;

/// <summary>How course pieces recognise runners: by the names and tags of the scene contract.</summary>
internal static partial class RunnerNames
{
    public const string Hero = "Hero";
    public const string HeroBody = "HeroBody";
    public const string BotBody = "BotBody";
    public const string HeroTag = "Hero";
    public const string HeroPartTag = "HeroPart";
}
