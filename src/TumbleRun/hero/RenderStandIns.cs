using System.Numerics;
using TumbleRun.Platform;

// STAND-IN, NOT PART OF THE GAME: the render data (cameras, text, UI images, particle bursts,
// skinned meshes) is being written on its own branch. These carry only the members the runners
// use, with the same names, so the hero compiles meanwhile; this file is deleted when the render
// data reaches main, and the same code then uses the platform's types.
namespace TumbleRun.Hero;

public sealed class Camera : Component
{
    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var s = Engine.Screen;
        return new Vector3(s.Width > 0 ? screen.X / s.Width : 0f, s.Height > 0 ? screen.Y / s.Height : 0f, screen.Z);
    }
}

public sealed class TextMesh : Component
{
    public Color Color = Color.White;
    public string Text { get; set; } = "";
}

public sealed class Image : Component
{
    public Color Color = Color.White;
}

public sealed class ParticleBurst : Component
{
    public Color StartColor = Color.White;
    public int Plays { get; private set; }
    public void Play() => Plays++;
}

public sealed class SkinnedMeshRenderer : Component { }
