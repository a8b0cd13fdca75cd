using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.Content;

using Finish = TumbleRun.Finish.Finish;

/// <summary>The finish object: the line across the course and a gate over it, carrying <see cref="Finish"/>.</summary>
public static class FinishGate
{
    public static SceneObject Build()
    {
        var root = new SceneObject(Finish.ObjectName);
        root.AddComponent<Finish>();

        var mesh = new MeshBuilder();
        // a chequered strip across the path, just above the ground so it never flickers
        const int cells = 14;
        float cell = 7f / cells;
        for (int x = 0; x < cells; x++)
            for (int z = 0; z < 2; z++)
            {
                var colour = (x + z) % 2 == 0 ? Color.White : new Color(0.1f, 0.1f, 0.12f, 1f);
                var at = new Vector3(-3.5f + cell * (x + 0.5f), 0.02f, cell * (z - 0.5f));
                mesh.Box(new Vector3(cell, 0.04f, cell), colour, at);
            }
        // two posts beside the path and a banner over it
        var post = new Color(0.95f, 0.35f, 0.2f, 1f);
        mesh.Box(new Vector3(0.35f, 9f, 0.35f), post, new Vector3(-3.9f, -1.2f, 0f));
        mesh.Box(new Vector3(0.35f, 9f, 0.35f), post, new Vector3(3.9f, -1.2f, 0f));
        mesh.Box(new Vector3(8.2f, 0.8f, 0.3f), new Color(0.15f, 0.17f, 0.25f, 1f), new Vector3(0f, 3.6f, 0f));
        var gate = new SceneObject("gate");
        gate.Transform.SetParent(root.Transform, false);
        gate.AddComponent<MeshFilter>().Mesh = mesh.Build("finish gate");
        gate.AddComponent<MeshRenderer>();

        var banner = new SceneObject("banner text");
        banner.Transform.SetParent(root.Transform, false);
        banner.Transform.LocalPosition = new Vector3(0f, 3.6f, -0.2f);
        var text = banner.AddComponent<TextMesh>();
        text.Text = "FINISH";
        text.CharacterSize = 0.62f;
        text.Color = Color.White;
        return root;
    }
}
