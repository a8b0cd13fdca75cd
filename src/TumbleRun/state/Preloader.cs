using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.State;

/// <summary>The loading bar: starts the play scene's load and shows its progress as the bar's width.</summary>
public sealed class Preloader : GameComponent
{
    public const string PlayScene = Scenes.LevelScene.Name;

    public SceneLoad? loadOperation;

    protected override void OnStart() => loadOperation = Engine.Scenes.LoadAsync(PlayScene);

    protected override void OnUpdate()
    {
        float p = loadOperation?.Progress ?? 0f;
        Transform.LocalScale = new Vector3(p, 1f, 1f);
    }
}
