using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.State;

/// <summary>
/// Paints a vertical two-colour gradient behind its camera: a second camera, one depth lower,
/// sees only the gradient's layer, where a quad fills its view from top to bottom; the own camera
/// then draws over it, clearing depth only.
/// </summary>
public sealed class GradientBackground : GameComponent
{
    public const string ShaderName = "Custom/VertexColorCamera";

    /// <summary>Half the height of a 60° view at distance 1.</summary>
    private const float HalfHeight = 0.577f;

    public Color topColor = new(0, 0, 1, 1);
    public Color bottomColor = new(1, 1, 1, 1);
    public int gradientLayer = 7;

    protected override void OnCreated()
    {
        gradientLayer = Math.Clamp(gradientLayer, 0, 31);
        var own = GetComponent<Platform.Camera>();
        if (own == null)
        {
            Log.Error("Must attach GradientBackground script to the camera");
            return;
        }
        own.ClearFlags = CameraClear.DepthOnly;
        own.CullingMask &= ~(1 << gradientLayer);

        var scene = SceneObject.Scene!;
        var gradCam = new SceneObject("Gradient Cam", scene).AddComponent<Platform.Camera>();
        gradCam.Depth = own.Depth - 1;
        gradCam.CullingMask = 1 << gradientLayer;

        var mesh = new Mesh("Gradient")
        {
            Vertices =
            [
                new Vector3(-100f, HalfHeight, 1f), new Vector3(100f, HalfHeight, 1f),
                new Vector3(-100f, -HalfHeight, 1f), new Vector3(100f, -HalfHeight, 1f),
            ],
            Colors = [topColor, topColor, bottomColor, bottomColor],
            Triangles = [0, 1, 2, 1, 3, 2],
        };
        var material = new Material("Gradient", ShaderName) { DoubleSided = true };

        var plane = new SceneObject("Gradient Plane", scene) { Layer = gradientLayer };
        plane.AddComponent<MeshFilter>().Mesh = mesh;
        plane.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
