using Raylib_cs;
using TumbleRun.Scenes;

namespace TumbleRun.App;

/// <summary>The emblem as the window's icon and as a PNG for the desktop entry.</summary>
internal static unsafe class WindowIcon
{
    /// <summary>Gives the open window the emblem as its icon (the window system copies the pixels).</summary>
    public static void Set()
    {
        var s = Emblem.Sprite;
        fixed (byte* pixels = s.Pixels)
            Raylib.SetWindowIcon(ImageOf(pixels, s.Width, s.Height));
    }

    /// <summary>A picture (the emblem at one of the desktop's sizes) as PNG bytes.</summary>
    public static byte[] Png(TumbleRun.Platform.Sprite s)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        fixed (byte* pixels = s.Pixels)
            return PngFile.Encode(ImageOf(pixels, s.Width, s.Height));
    }

    private static Image ImageOf(byte* pixels, int width, int height) => new()
    {
        Data = pixels,
        Width = width,
        Height = height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
