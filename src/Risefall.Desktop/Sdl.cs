using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Risefall.Desktop;

/// <summary>The few SDL calls MonoGame does not expose. SDL is already loaded by MonoGame; every call
/// answers false where the library or the function cannot be found.</summary>
internal static class Sdl
{
    private const int MouseButtonDown = 0x401;
    private const int MouseButtonUp = 0x402;
    private const byte LeftButton = 1;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WindowCall(IntPtr window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AddEventWatch(EventFilter filter, IntPtr userData);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CreateSurfaceFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint rMask, uint gMask, uint bMask, uint aMask);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetIcon(IntPtr window, IntPtr surface);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FreeSurface(IntPtr surface);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetMinimumSize(IntPtr window, int width, int height);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetHint([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int DisplayCount();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int DisplayBounds(int index, out SdlRect rect);

    [StructLayout(LayoutKind.Sequential)]
    private struct SdlRect
    {
        public int x, y, w, h;
    }
    private delegate int SetClipboardText(IntPtr utf8);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetCurrentContext();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetProcAddress([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void GlFinish();

    private static readonly Lazy<IntPtr> Library = new(Load);
    private static WindowCall? minimise;

    // Kept alive for as long as SDL may call it.
    private static EventFilter? watch;

    /// <summary>Left-button presses and releases as SDL saw them, in window coordinates.</summary>
    public static readonly ConcurrentQueue<(bool Down, int X, int Y)> MouseButtons = new();

    /// <summary>Puts the text on the system clipboard; false when SDL cannot.</summary>
    public static bool TrySetClipboardText(string text)
    {
        if (Export("SDL_SetClipboardText") is not { } fn)
        {
            return false;
        }
        var utf8 = Marshal.StringToCoTaskMemUTF8(text);
        try
        {
            return Marshal.GetDelegateForFunctionPointer<SetClipboardText>(fn)(utf8) == 0;
        }
        finally
        {
            Marshal.FreeCoTaskMem(utf8);
        }
    }

    public static bool TryMinimise(IntPtr window)
    {
        if (minimise is null && Export("SDL_MinimizeWindow") is { } fn)
        {
            minimise = Marshal.GetDelegateForFunctionPointer<WindowCall>(fn);
        }
        if (minimise is null || window == IntPtr.Zero)
        {
            return false;
        }
        minimise(window);
        return true;
    }

    /// <summary>Sets an SDL hint; those about the window must be set before it is made. Some SDL builds read
    /// a hint straight from the process environment, so it goes there too (on Linux and macOS .NET keeps
    /// its own copy of the environment, which native code does not see).</summary>
    public static bool TrySetHint(string name, string value)
    {
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                _ = NativeSetEnv(name, value, 1);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // The hint below may still do.
            }
        }
        return Export("SDL_SetHint") is { } fn && Marshal.GetDelegateForFunctionPointer<SetHint>(fn)(name, value) != 0;
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int NativeSetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    /// <summary>The usable area (without the desktop's bars) of every screen, in desktop coordinates.</summary>
    public static List<(int X, int Y, int W, int H)> Screens()
    {
        var screens = new List<(int, int, int, int)>();
        if (Export("SDL_GetNumVideoDisplays") is not { } count || Export("SDL_GetDisplayUsableBounds") is not { } bounds)
        {
            return screens;
        }
        var get = Marshal.GetDelegateForFunctionPointer<DisplayBounds>(bounds);
        var n = Marshal.GetDelegateForFunctionPointer<DisplayCount>(count)();
        for (var i = 0; i < n; i++)
        {
            if (get(i, out var r) == 0 && r.w > 0 && r.h > 0)
            {
                screens.Add((r.x, r.y, r.w, r.h));
            }
        }
        return screens;
    }

    /// <summary>Keeps the user from shrinking the window below a size at which the game is still usable.</summary>
    public static bool TrySetMinimumSize(IntPtr window, int width, int height)
    {
        if (window == IntPtr.Zero || Export("SDL_SetWindowMinimumSize") is not { } fn)
        {
            return false;
        }
        Marshal.GetDelegateForFunctionPointer<SetMinimumSize>(fn)(window, width, height);
        return true;
    }

    /// <summary>Sets the window's icon from straight RGBA pixels, rows from the top.</summary>
    public static bool TrySetIcon(IntPtr window, byte[] rgba, int width, int height)
    {
        if (window == IntPtr.Zero || Export("SDL_CreateRGBSurfaceFrom") is not { } create
            || Export("SDL_SetWindowIcon") is not { } set || Export("SDL_FreeSurface") is not { } free)
        {
            return false;
        }
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            // Byte order R, G, B, A in memory, on a little-endian machine.
            var surface = Marshal.GetDelegateForFunctionPointer<CreateSurfaceFrom>(create)(
                handle.AddrOfPinnedObject(), width, height, 32, width * 4, 0x000000FF, 0x0000FF00, 0x00FF0000, 0xFF000000);
            if (surface == IntPtr.Zero)
            {
                return false;
            }
            // SDL copies the pixels, so the surface can go at once.
            Marshal.GetDelegateForFunctionPointer<SetIcon>(set)(window, surface);
            Marshal.GetDelegateForFunctionPointer<FreeSurface>(free)(surface);
            return true;
        }
        finally
        {
            handle.Free();
        }
    }

    /// <summary>Waits until the current OpenGL context has carried out everything asked of it (glFinish); false
    /// when there is no context.</summary>
    public static bool TryFinishDrawing()
    {
        if (Export("SDL_GL_GetCurrentContext") is not { } current || Export("SDL_GL_GetProcAddress") is not { } proc
            || Marshal.GetDelegateForFunctionPointer<GetCurrentContext>(current)() == IntPtr.Zero)
        {
            return false;
        }
        var finish = Marshal.GetDelegateForFunctionPointer<GetProcAddress>(proc)("glFinish");
        if (finish == IntPtr.Zero)
        {
            return false;
        }
        Marshal.GetDelegateForFunctionPointer<GlFinish>(finish)();
        return true;
    }

    /// <summary>Starts recording left-button events. Polling the mouse once a frame misses a press and
    /// release that both fall between two frames, as a touchpad tap does.</summary>
    public static bool TryWatchMouseButtons()
    {
        if (watch is not null)
        {
            return true;
        }
        if (Export("SDL_AddEventWatch") is not { } fn)
        {
            return false;
        }
        watch = OnEvent;
        Marshal.GetDelegateForFunctionPointer<AddEventWatch>(fn)(watch, IntPtr.Zero);
        return true;
    }

    private static int OnEvent(IntPtr userData, IntPtr e)
    {
        // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks, padding, x, y.
        var type = Marshal.ReadInt32(e, 0);
        if ((type == MouseButtonDown || type == MouseButtonUp) && Marshal.ReadByte(e, 16) == LeftButton)
        {
            MouseButtons.Enqueue((type == MouseButtonDown, Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24)));
        }
        return 1;
    }

    internal static IntPtr? Export(string name) =>
        Library.Value != IntPtr.Zero && NativeLibrary.TryGetExport(Library.Value, name, out var fn) ? fn : null;

    private static IntPtr Load()
    {
        var names = OperatingSystem.IsWindows() ? new[] { "SDL2.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "libSDL2-2.0.0.dylib", "libSDL2.dylib" }
            : new[] { "libSDL2-2.0.so.0", "libSDL2.so" };
        var folders = new[]
        {
            AppContext.BaseDirectory,
            Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native"),
            Path.Combine(AppContext.BaseDirectory, "runtimes", OperatingSystem.IsWindows() ? "win-x64" : OperatingSystem.IsMacOS() ? "osx" : "linux-x64", "native"),
        };
        foreach (var name in names)
        {
            foreach (var path in folders.Select(f => Path.Combine(f, name)).Append(name))
            {
                if (NativeLibrary.TryLoad(path, out var lib))
                {
                    return lib;
                }
            }
        }
        return IntPtr.Zero;
    }
}
