using System.Runtime.InteropServices;
using Raylib_cs;
using TumbleRun.Platform;

namespace TumbleRun.App;

/// <summary>
/// The window system's sticky mouse buttons: once on, asking for the left button answers
/// "pressed" once after any press, even one released before the question (its two functions
/// are found by <see cref="WindowSystem"/>). Where that fails the game goes on without (a click quicker
/// than a frame is then lost, as before), and says so once.
/// </summary>
internal sealed unsafe class StickyMouse
{
    private const int StickyMouseButtons = 0x00033003;
    private const int Press = 1;

    private readonly delegate* unmanaged[Cdecl]<IntPtr, int, int> getMouseButton;
    private readonly IntPtr window;

    private StickyMouse(delegate* unmanaged[Cdecl]<IntPtr, int, int> get, IntPtr window)
    {
        getMouseButton = get;
        this.window = window;
    }

    private static readonly StickyMouse None = new(null, IntPtr.Zero);

    /// <summary>Turns sticky buttons on for the open window.</summary>
    public static StickyMouse Open()
    {
        try
        {
            if (!OperatingSystem.IsLinux()) return None;
            var window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero) return Unavailable("the window library was not found");
            if (WindowSystem.Functions("glfwSetInputMode", "glfwGetMouseButton") is not { } f) return Unavailable("its functions are not in the library's symbol table");
            var set = (delegate* unmanaged[Cdecl]<IntPtr, int, int, void>)f[0];
            var get = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)f[1];
            set(window, StickyMouseButtons, 1);
            return new StickyMouse(get, window);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException)
        {
            return Unavailable(e.Message);
        }
    }

    private static StickyMouse Unavailable(string why)
    {
        Log.Info($"quick clicks between two frames are not caught ({why})");
        return None;
    }

    /// <summary>Whether the left button was pressed since the last question (or is down now).</summary>
    public bool PressedSinceLastAsked() => getMouseButton != null && getMouseButton(window, 0) == Press;

}

/// <summary>Reads symbol values from an ELF64 file's full symbol table (.symtab).</summary>
internal static class ElfSymbols
{
    private const int SymTab = 2;

    public static Dictionary<string, ulong> Read(string path, params string[] wanted)
    {
        var found = new Dictionary<string, ulong>();
        var bytes = File.ReadAllBytes(path);
        var span = bytes.AsSpan();
        if (bytes.Length < 64 || bytes[0] != 0x7F || bytes[1] != (byte)'E' || bytes[4] != 2 || bytes[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        long shoff = (long)BitConverter.ToUInt64(span[0x28..]);
        int shentsize = BitConverter.ToUInt16(span[0x3A..]);
        int shnum = BitConverter.ToUInt16(span[0x3C..]);
        for (int i = 0; i < shnum; i++)
        {
            var sh = span.Slice((int)(shoff + (long)i * shentsize), shentsize);
            if (BitConverter.ToUInt32(sh[4..]) != SymTab) continue;
            long offset = (long)BitConverter.ToUInt64(sh[0x18..]);
            long size = (long)BitConverter.ToUInt64(sh[0x20..]);
            int link = (int)BitConverter.ToUInt32(sh[0x28..]);
            long entsize = (long)BitConverter.ToUInt64(sh[0x38..]);
            var strSh = span.Slice((int)(shoff + (long)link * shentsize), shentsize);
            long strOff = (long)BitConverter.ToUInt64(strSh[0x18..]);
            for (long s = offset; s + entsize <= offset + size; s += entsize)
            {
                var sym = span.Slice((int)s, (int)entsize);
                long nameAt = strOff + BitConverter.ToUInt32(sym);
                int end = span[(int)nameAt..].IndexOf((byte)0);
                if (end <= 0) continue;
                var name = System.Text.Encoding.ASCII.GetString(span.Slice((int)nameAt, end));
                if (Array.IndexOf(wanted, name) >= 0 && !found.ContainsKey(name)) found[name] = BitConverter.ToUInt64(sym[8..]);
            }
        }
        return found;
    }
}

/// <summary>
/// The window system's own functions: raylib carries it inside its library without exporting it,
/// so they are found in the library file's own symbol table, beside an exported function whose
/// address gives where the library was loaded.
/// </summary>
internal static unsafe class WindowSystem
{
    /// <summary>The addresses of <paramref name="names"/> in the loaded raylib, in their order; null when they cannot all be found.</summary>
    public static IntPtr[]? Functions(params string[] names)
    {
        if (!OperatingSystem.IsLinux() || LoadedLibrary("libraylib.so") is not { } path) return null;
        var symbols = ElfSymbols.Read(path, [.. names, "InitWindow"]);
        if (symbols.Count < names.Length + 1) return null;
        var lib = NativeLibrary.Load(path);
        long bias = (long)NativeLibrary.GetExport(lib, "InitWindow") - (long)symbols["InitWindow"];
        return [.. names.Select(n => new IntPtr(bias + (long)symbols[n]))];
    }

    /// <summary>
    /// The work area of monitor <paramref name="monitor"/> (raylib's number) and the open window's
    /// frame, as the window system reports them; left as they are where it cannot say.
    /// </summary>
    public static void Ask(int monitor, ref MonitorArea work, ref WindowFrame frame)
    {
        try
        {
            if (Functions("glfwGetMonitors", "glfwGetMonitorWorkarea", "glfwGetWindowFrameSize") is not { } f) return;
            var monitors = (delegate* unmanaged[Cdecl]<int*, IntPtr*>)f[0];
            var workarea = (delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int*, int*, void>)f[1];
            var frameSize = (delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int*, int*, void>)f[2];
            int count = 0;
            var list = monitors(&count);
            if (list != null && monitor >= 0 && monitor < count)
            {
                int x = 0, y = 0, w = 0, h = 0;
                workarea(list[monitor], &x, &y, &w, &h);
                if (w > 0 && h > 0) work = new MonitorArea(x, y, w, h);
            }
            var window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero) return;
            int l = 0, t = 0, r = 0, b = 0;
            frameSize(window, &l, &t, &r, &b);
            frame = new WindowFrame(Math.Max(0, l), Math.Max(0, t), Math.Max(0, r), Math.Max(0, b));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException)
        {
            Log.Info($"the monitor's work area is not known ({e.Message}); the first window fits the whole monitor");
        }
    }

    /// <summary>The file of a loaded library whose name starts with <paramref name="name"/>.</summary>
    private static string? LoadedLibrary(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..];
            if (Path.GetFileName(path).StartsWith(name, StringComparison.Ordinal)) return path;
        }
        return null;
    }
}
