using System.Runtime.InteropServices;
using Raylib_cs;
using Weatherproof.Desktop.Bench;

namespace Weatherproof.Desktop.Rendering;

/// <summary>
/// Hands what has been drawn so far to the GPU without waiting for it (<c>glFlush</c>), so the GPU draws it while the
/// CPU gets the next part of the frame ready. Mesa's software rasteriser starts drawing only when commands are flushed
/// and then draws on its own threads while the caller goes on; without a flush until the frame's end, the main thread
/// and the rasteriser take turns, each idle while the other works. A hardware driver takes it as a hint.
/// </summary>
public static unsafe class GpuFlush
{
    private static delegate* unmanaged<void> _flush;
    private static bool _isLookedUp;

    /// <summary>
    /// Sends raylib's pending shapes and then everything to the GPU; <paramref name="tape"/>, when capturing, notes the
    /// flush so the bench's replay hands its work over at the same points.
    /// </summary>
    public static void Now(DrawTape? tape)
    {
        Rlgl.DrawRenderBatchActive();
        tape?.Op(TapeOp.Flush);
        var flush = Function();
        if (flush != null)
        {
            flush();
        }
    }

    private static delegate* unmanaged<void> Function()
    {
        if (!_isLookedUp)
        {
            _isLookedUp = true;

            // raylib's GL loader keeps the context's entry points in exported pointers; a build that did not export
            // them would only lose the head start: the frame's end flushes everything anyway.
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
                && NativeLibrary.TryGetExport(raylib, "glad_glFlush", out var slot))
            {
                _flush = *(delegate* unmanaged<void>*)slot;
            }
        }

        return _flush;
    }
}
