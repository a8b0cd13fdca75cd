using Raylib_cs;
using TumbleRun.Scenes;
using RColor = Raylib_cs.Color;

namespace TumbleRun.App;

/// <summary>
/// The loading screen's first picture, painted straight after the window opens and before the
/// runtime, the store, the font and the scenes are made: its sky and the empty bar, laid out as the
/// loading scene lays them, so the player sees the game at once and the scene then takes over.
/// </summary>
internal static class LoadingSplash
{
    /// <summary>The canvas the loading scene is laid out on (reference pixels, portrait).</summary>
    private const float CanvasHeight = 1920f;

    public static void Draw(WindowView picture)
    {
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        // window rows run down: the sky's top colour at the picture's top
        Raylib.DrawRectangleGradientV(picture.X, picture.Y, picture.Width, picture.Height,
            Draw2D.ToRaylib(LoadingScene.LoadingSkyTop), Draw2D.ToRaylib(LoadingScene.LoadingSkyBottom));
        float s = picture.Height / CanvasHeight;
        var size = LoadingScene.TroughSize * s;
        float cx = picture.X + picture.Width / 2f + LoadingScene.TroughAt.X * s;
        float cy = picture.Y + picture.Height / 2f - LoadingScene.TroughAt.Y * s;
        Raylib.DrawRectangleRounded(new Rectangle(cx - size.X / 2f, cy - size.Y / 2f, size.X, size.Y), 1f, 12, Draw2D.ToRaylib(LoadingScene.TroughColour));
    }
}
