using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Weatherproof.Desktop.Platform;

/// <summary>
/// Binds every raylib entry point ahead, on a worker thread while the game starts. The runtime binds an entry point
/// at its first call and allocates a little doing it (about 40 bytes); some are first called only in play (the
/// first turned picture, the first sound), which would put those bytes into a frame of play.
/// </summary>
internal static class NativeBindings
{
    private static readonly Type[] Bound = [typeof(Raylib), typeof(Rlgl)];

    /// <summary>Starts the binding; nothing waits for it, and a call made meanwhile binds its entry point itself.</summary>
    public static Task BindInBackground() => Task.Run(BindAll);

    /// <summary>Binds the entry points the loaded raylib exports; how many were bound.</summary>
    public static int BindAll()
    {
        var bound = 0;
        foreach (var type in Bound)
        {
            foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            {
                if ((method.Attributes & MethodAttributes.PinvokeImpl) == 0)
                {
                    continue;
                }

                try
                {
                    Marshal.Prelink(method);
                    bound++;
                }
                catch (EntryPointNotFoundException)
                {
                    // Declared by the bindings but not exported by this raylib build: never called by the game.
                }
            }
        }

        return bound;
    }
}
