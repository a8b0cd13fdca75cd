using Raylib_cs;
using TumbleRun.Platform;
using Image = Raylib_cs.Image;

namespace TumbleRun.App;

/// <summary>
/// Pictures as PNG files, encoded in memory and written through <see cref="SafeFile"/>: never
/// through a link, never half-written, and a full disk is an <see cref="IOException"/> rather than
/// an empty file (raylib's own export writes wherever the path leads and says little).
/// </summary>
internal static unsafe class PngFile
{
    /// <summary>The picture's PNG bytes (safe on any thread: it only reads the image).</summary>
    public static byte[] Encode(Image image)
    {
        int size = 0;
        byte* data;
        fixed (byte* kind = ".png\0"u8)
            data = Raylib.ExportImageToMemory(image, (sbyte*)kind, &size);
        if (data == null || size <= 0) throw new IOException("the picture could not be encoded as PNG");
        try
        {
            return new ReadOnlySpan<byte>(data, size).ToArray();
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    /// <summary>Writes the picture to <paramref name="path"/>; with <paramref name="replace"/> false an existing file is refused.</summary>
    public static void Write(string path, Image image, bool replace = true) => SafeFile.Write(path, Encode(image), replace);
}
