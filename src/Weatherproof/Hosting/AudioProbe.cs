namespace Weatherproof.Hosting;

/// <summary>
/// Whether it is worth asking for a sound device at all. On Linux every route to a speaker goes through the kernel's
/// sound devices or a sound server's socket; where there are none (a container, a CI machine) opening a device can
/// only fail, after the sound library has printed a screenful of errors. Elsewhere we always try.
/// </summary>
public static class AudioProbe
{
    /// <summary>True when no sound device can possibly open here, so the game should run silent without trying.</summary>
    /// <param name="isLinux">Whether this is Linux (the check means nothing elsewhere).</param>
    /// <param name="environment">Reads an environment variable.</param>
    /// <param name="exists">Tells whether a file, folder or socket exists at a path.</param>
    public static bool IsSurelySilent(bool isLinux, Func<string, string?> environment, Func<string, bool> exists)
    {
        if (!isLinux)
        {
            return false;
        }

        if (exists("/dev/snd") || !string.IsNullOrEmpty(environment("PULSE_SERVER")) || !string.IsNullOrEmpty(environment("PIPEWIRE_REMOTE")))
        {
            return false;
        }

        var runtime = environment("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (exists(Path.Combine(runtime, "pulse", "native")) || exists(Path.Combine(runtime, "pipewire-0"))))
        {
            return false;
        }

        // A system-wide sound server keeps its socket here.
        return !exists("/run/pulse/native");
    }
}
