namespace TumbleRun.Platform;

/// <summary>
/// The screen resolution: the size the window has, and the size the game last asked for. The
/// window applies a request when <see cref="RequestCount"/> has moved on since it last looked, and
/// reports the size it really has with <see cref="Report"/>.
/// </summary>
public sealed class ScreenResolution
{
    public int Width { get; private set; }
    public int Height { get; private set; }
    public bool FullScreen { get; private set; }

    /// <summary>Bumped by every accepted <see cref="Set"/>.</summary>
    public int RequestCount { get; private set; }

    public ScreenResolution(int width = 540, int height = 960, bool fullScreen = false) => Report(width, height, fullScreen);

    /// <summary>The game asks for a size; a size below one pixel is refused with a logged line.</summary>
    public bool Set(int width, int height, bool fullScreen)
    {
        if (width < 1 || height < 1)
        {
            Log.Warning($"refused screen resolution {width}x{height}");
            return false;
        }
        (Width, Height, FullScreen) = (width, height, fullScreen);
        RequestCount++;
        return true;
    }

    /// <summary>The window tells the size it has (after a resize, a toggle or a request).</summary>
    public void Report(int width, int height, bool fullScreen) =>
        (Width, Height, FullScreen) = (Math.Max(1, width), Math.Max(1, height), fullScreen);
}
