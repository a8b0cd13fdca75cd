using System.Numerics;

namespace TumbleRun.App;

/// <summary>
/// A rectangle of the window that the game draws into: the whole window (<see cref="Whole"/>), or
/// a part of it. Window coordinates are pixels from the window's top left (y down); view
/// coordinates are pixels from the view's bottom left (y up), as the game's input expects.
/// </summary>
public readonly record struct WindowView(int WindowWidth, int WindowHeight, int X, int Y, int Width, int Height)
{
    public const int AspectWidth = 9, AspectHeight = 16;

    /// <summary>The whole window.</summary>
    public static WindowView Whole(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        return new WindowView(windowWidth, windowHeight, 0, 0, windowWidth, windowHeight);
    }

    /// <summary>The largest rectangle of the given aspect that fits the window, centred (where a portrait input script's points land).</summary>
    public static WindowView Fit(int windowWidth, int windowHeight, int aspectWidth = AspectWidth, int aspectHeight = AspectHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        // Widest rectangle that fits the height; if too wide, fit the width instead.
        int w = (int)Math.Round((double)windowHeight * aspectWidth / aspectHeight);
        int h = windowHeight;
        if (w > windowWidth)
        {
            w = windowWidth;
            h = (int)Math.Round((double)windowWidth * aspectHeight / aspectWidth);
        }
        w = Math.Clamp(w, 1, windowWidth);
        h = Math.Clamp(h, 1, windowHeight);
        return new WindowView(windowWidth, windowHeight, (windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window point as a view point (y up); points outside the view fall outside 0…size.</summary>
    public Vector2 WindowToPicture(Vector2 window) => new(window.X - X, Y + Height - window.Y);

    public Vector2 PictureToWindow(Vector2 picture) => new(picture.X + X, Y + Height - picture.Y);

    public bool Contains(Vector2 window) =>
        window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;

    /// <summary>The view is the whole window.</summary>
    public bool Covers => X == 0 && Y == 0 && Width == WindowWidth && Height == WindowHeight;

    /// <summary>The view's bottom edge in OpenGL's framebuffer rows (counted from the bottom).</summary>
    public int GlBottom => WindowHeight - (Y + Height);
}
