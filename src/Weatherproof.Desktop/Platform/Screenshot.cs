using Raylib_cs;

namespace Weatherproof.Desktop.Platform;

/// <summary>Saves what is drawn in the window so far this frame. raylib's own screenshot drops the folder of its path, so we read the pixels and export them ourselves.</summary>
public static class Screenshot
{
    /// <summary>Saves the framebuffer to <paramref name="path"/> (its folder is made if missing); returns a line for the log.</summary>
    public static string Save(string path)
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
            return $"Screenshot: could not make the folder for {full}: {error.Message}";
        }

        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, full) ? $"Screenshot: saved to {full}" : $"Screenshot: could not save to {full}";
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
