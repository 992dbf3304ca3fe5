using System.Runtime.InteropServices;
using Weatherproof.Desktop.Rendering;

namespace Weatherproof.Desktop.Platform;

/// <summary>
/// Loads the X and GL libraries the window will ask for on a worker, while the main thread is still reading the
/// options and starting the loading. Opening the window loads them one after another, and the Mesa driver alone
/// (with the LLVM it links) spends ~30 ms in the loader and its initialisers: done here first, the window's own loads
/// find them already there (the loader counts references) and InitWindow is that much shorter. Best effort: whatever
/// is missing or fails is left for the window to find, or to report, exactly as before.
/// </summary>
internal static class GraphicsLibraries
{
    /// <summary>What GLFW and the GL vendor library open at InitWindow on X11, in the order they open them.</summary>
    private static readonly string[] Names =
    [
        "libX11.so.6", "libXxf86vm.so.1", "libXi.so.6", "libXrandr.so.2", "libXcursor.so.1", "libXinerama.so.1",
        "libX11-xcb.so.1", "libGLX.so.0", "libGLX_mesa.so.0",
    ];

    /// <summary>Where Mesa keeps its drivers on the common layouts; its own override comes first.</summary>
    private static readonly string[] DriverFolders =
    [
        "/usr/lib/x86_64-linux-gnu/dri", "/usr/lib/aarch64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri",
    ];

    /// <summary>One file holds all of Mesa's drivers (the others are links to it); this name is there on every install.</summary>
    private const string DriverFileName = "swrast_dri.so";

    /// <summary>Starts loading them on a background thread, on Linux with an X display; a run that ends first does not wait.</summary>
    public static void BeginLoading(StartupTimeline startup)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return;
        }

        var thread = new Thread(() => Load(startup)) { IsBackground = true, Name = "Graphics libraries" };
        thread.Start();
    }

    private static void Load(StartupTimeline startup)
    {
        foreach (var name in Names)
        {
            NativeLibrary.TryLoad(name, out _);
        }

        if (FindDriver() is { } driver)
        {
            NativeLibrary.TryLoad(driver, out _);
        }

        TextureUpload.FindEntryPoints();

        startup.MarkWorker("graphics libraries");
    }

    private static string? FindDriver()
    {
        var own = Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH");
        if (!string.IsNullOrEmpty(own))
        {
            // Mesa reads only its own list when one is given; so do we, or we would load a driver it never uses.
            foreach (var folder in own.Split(':', StringSplitOptions.RemoveEmptyEntries))
            {
                if (Existing(folder) is { } path)
                {
                    return path;
                }
            }

            return null;
        }

        foreach (var folder in DriverFolders)
        {
            if (Existing(folder) is { } path)
            {
                return path;
            }
        }

        return null;
    }

    private static string? Existing(string folder)
    {
        var path = Path.Combine(folder, DriverFileName);
        return File.Exists(path) ? path : null;
    }
}
