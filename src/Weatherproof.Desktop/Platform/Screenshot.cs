using Raylib_cs;

namespace Weatherproof.Desktop.Platform;

/// <summary>Saves what is drawn in the window so far this frame. raylib's own screenshot drops the folder of its path, so we read the pixels and export them ourselves.</summary>
public static class Screenshot
{
    /// <summary>Saves the framebuffer to <paramref name="path"/> (its folder is made if missing).</summary>
    /// <param name="line">A line for the log saying where it went, or why it did not.</param>
    /// <returns>False when nothing was saved.</returns>
    public static bool TrySave(string path, out string line)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            line = $"Screenshot: could not make the folder for {full}: {error.Message}";
            return false;
        }

        var image = Raylib.LoadImageFromScreen();
        try
        {
            var isSaved = Raylib.ExportImage(image, full);
            line = isSaved ? $"Screenshot: saved to {full}" : $"Screenshot: could not save to {full}";
            return isSaved;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
