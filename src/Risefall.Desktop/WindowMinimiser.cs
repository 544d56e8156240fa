/*
 * Looks up SDL_MinimizeWindow in the native SDL library on the first call to TryMinimise and calls
 * it through a delegate. The result of that search, found or not, stays in static fields for later
 * calls.
 */
using System.Runtime.InteropServices;

namespace Risefall.Desktop;

/// <summary>Minimises the window through SDL, which MonoGame has already loaded but does not expose.</summary>
internal static class WindowMinimiser
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WindowCall(IntPtr window);

    private static WindowCall? minimise;
    /// <summary>
    /// Set before the search runs, so a failed search is not repeated and later calls answer false
    /// at once.
    /// </summary>
    private static bool looked;

    /// <summary>Answers false where SDL or its function cannot be found.</summary>
    public static bool TryMinimise(IntPtr window)
    {
        if (!looked)
        {
            looked = true;
            minimise = Find();
        }
        if (minimise is null || window == IntPtr.Zero)
        {
            return false;
        }
        minimise(window);
        return true;
    }

    private static WindowCall? Find()
    {
        var names = OperatingSystem.IsWindows() ? new[] { "SDL2.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "libSDL2-2.0.0.dylib", "libSDL2.dylib" }
            : new[] { "libSDL2-2.0.so.0", "libSDL2.so" };
        var rid = RuntimeInformation.RuntimeIdentifier;
        var folders = new[]
        {
            AppContext.BaseDirectory,
            Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native"),
            Path.Combine(AppContext.BaseDirectory, "runtimes", OperatingSystem.IsWindows() ? "win-x64" : OperatingSystem.IsMacOS() ? "osx" : "linux-x64", "native"),
        };
        foreach (var name in names)
        {
            // Full paths under the program's folder come first; the bare name comes last and
            // leaves the search to the system's loader.
            foreach (var path in folders.Select(f => Path.Combine(f, name)).Append(name))
            {
                // A library that loads but lacks the function is passed over. The one that has it
                // stays loaded, because the delegate points into it.
                if (NativeLibrary.TryLoad(path, out var lib) && NativeLibrary.TryGetExport(lib, "SDL_MinimizeWindow", out var fn))
                {
                    return Marshal.GetDelegateForFunctionPointer<WindowCall>(fn);
                }
            }
        }
        return null;
    }
}
