namespace TumbleRun.Tests.Platform;

/// <summary>A live engine with an empty scene, stepped at a fixed 60 Hz.</summary>
public sealed class TestWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    public Engine Engine { get; } = new();

    public TestWorld()
    {
        Engine.Scenes.Register("Test", _ => { });
        Engine.Scenes.LoadNow("Test");
    }

    public Scene Scene => Engine.ActiveScene;

    public SceneObject Spawn(string name = "Object") => new(name, Engine.ActiveScene);

    public T Spawn<T>(string name = "Object") where T : Component, new() => Spawn(name).AddComponent<T>();

    public void Step(int frames = 1, float seconds = Frame)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(seconds);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(float seconds) => Step((int)MathF.Round(seconds / Frame));

    public void Dispose() => Engine.Dispose();
}
