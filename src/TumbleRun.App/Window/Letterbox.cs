using System.Numerics;

namespace TumbleRun.App;

/// <summary>
/// The portrait picture inside a window of any size: the largest rectangle of the picture's
/// aspect that fits, centred, with bars on the other sides. Window coordinates are pixels from
/// the window's top left (y down); picture coordinates are pixels from the picture's bottom left
/// (y up), as the game's input expects.
/// </summary>
public readonly record struct Letterbox(int WindowWidth, int WindowHeight, int X, int Y, int Width, int Height)
{
    public const int AspectWidth = 9, AspectHeight = 16;

    public static Letterbox Fit(int windowWidth, int windowHeight, int aspectWidth = AspectWidth, int aspectHeight = AspectHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        // Widest picture that fits the height; if too wide, fit the width instead.
        int w = (int)Math.Round((double)windowHeight * aspectWidth / aspectHeight);
        int h = windowHeight;
        if (w > windowWidth)
        {
            w = windowWidth;
            h = (int)Math.Round((double)windowWidth * aspectHeight / aspectWidth);
        }
        w = Math.Clamp(w, 1, windowWidth);
        h = Math.Clamp(h, 1, windowHeight);
        return new Letterbox(windowWidth, windowHeight, (windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window point as a picture point (y up); points on the bars fall outside 0…size.</summary>
    public Vector2 WindowToPicture(Vector2 window) => new(window.X - X, Y + Height - window.Y);

    public Vector2 PictureToWindow(Vector2 picture) => new(picture.X + X, Y + Height - picture.Y);

    public bool Contains(Vector2 window) =>
        window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;

    /// <summary>The picture's bottom edge in OpenGL's framebuffer rows (counted from the bottom).</summary>
    public int GlBottom => WindowHeight - (Y + Height);
}
