using System.Runtime.InteropServices;
using Raylib_cs;

namespace Weatherproof.Desktop.Rendering;

/// <summary>
/// Uploads a picture that carries its whole mipmap chain (the sprite atlas, the glyph atlases). raylib gives the levels
/// to GL one by one, and Mesa's software driver then makes storage for the first level alone, zeroes it, and at the
/// second level makes storage for the whole chain, zeroes that too and copies the first level across: the sprite
/// atlas cost ~17 ms of the main thread, nearly all of it the kernel handing out fresh pages. Storage for every level
/// made at once (glTexStorage2D) and filled level by level is one allocation and one copy, half the time. The texture
/// is left as raylib leaves one (parameters, swizzle, nothing bound), so it draws the same. Where the GL entry points
/// are not to be had (no GLX, GL older than 4.2) or the format is not one of ours, raylib uploads it as before.
/// </summary>
internal static unsafe class TextureUpload
{
    private const int Target = 0x0DE1;
    private const int UnpackAlignment = 0x0CF5;
    private const int UnsignedByte = 0x1401;
    private const int Rgba = 0x1908;
    private const int Rgba8 = 0x8058;
    private const int Rg = 0x8227;
    private const int Rg8 = 0x822B;
    private const int Red = 0x1903;
    private const int Green = 0x1904;
    private const int WrapS = 0x2802;
    private const int WrapT = 0x2803;
    private const int Repeat = 0x2901;
    private const int MagFilter = 0x2800;
    private const int MinFilter = 0x2801;
    private const int Linear = 0x2601;
    private const int LinearMipmapLinear = 0x2703;
    private const int SwizzleRgba = 0x8E46;
    private const int MajorVersion = 0x821B;
    private const int MinorVersion = 0x821C;

    private static readonly Lazy<Functions?> Found = new(LookUp, LazyThreadSafetyMode.ExecutionAndPublication);
    private static bool? _isStorageSupported;

    /// <summary>
    /// Finds the entry points, best effort, on whatever thread calls first; no GL context is needed for it, so start-up
    /// calls it on a worker while the window opens.
    /// </summary>
    public static void FindEntryPoints() => _ = Found.Value;

    /// <summary>
    /// As raylib's LoadTextureFromImage: the texture, or one with id 0 when raylib could not make it. Needs the GL
    /// context, on its thread.
    /// </summary>
    /// <exception cref="InvalidOperationException">GL refused the storage or the pixels; <paramref name="what"/> names the picture.</exception>
    public static Texture2D Load(Image image, string what)
    {
        if (image.Mipmaps < 2 || Found.Value is not { } gl || !IsStorageSupported(gl) || !TryFormat(image.Format, out var format))
        {
            return Raylib.LoadTextureFromImage(image);
        }

        while (gl.GetError() != 0)
        {
            // Someone else's error, left over: not this upload's to report.
        }

        var bytesPerPixel = format.BytesPerPixel;
        uint id = 0;
        gl.BindTexture(Target, 0);
        gl.PixelStorei(UnpackAlignment, 1);
        gl.GenTextures(1, &id);
        gl.BindTexture(Target, id);
        gl.TexStorage2D(Target, image.Mipmaps, format.Internal, image.Width, image.Height);
        var pixels = (byte*)image.Data;
        var (width, height) = (image.Width, image.Height);
        for (var level = 0; level < image.Mipmaps; level++)
        {
            gl.TexSubImage2D(Target, level, 0, 0, width, height, format.Pixels, UnsignedByte, pixels);
            pixels += (long)width * height * bytesPerPixel;
            (width, height) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
        }

        if (format.IsGreyAlpha)
        {
            var swizzle = stackalloc int[] { Red, Red, Red, Green };
            gl.TexParameteriv(Target, SwizzleRgba, swizzle);
        }

        gl.TexParameteri(Target, WrapS, Repeat);
        gl.TexParameteri(Target, WrapT, Repeat);
        gl.TexParameteri(Target, MagFilter, Linear);
        gl.TexParameteri(Target, MinFilter, LinearMipmapLinear);
        var error = gl.GetError();
        gl.BindTexture(Target, 0);
        if (error != 0 || id == 0)
        {
            gl.DeleteTextures(1, &id);
            throw new InvalidOperationException($"Could not upload {what} ({image.Width} x {image.Height}, {image.Mipmaps} levels): GL error 0x{error:X4}.");
        }

        return new Texture2D { Id = id, Width = image.Width, Height = image.Height, Mipmaps = image.Mipmaps, Format = image.Format };
    }

    private static bool TryFormat(PixelFormat format, out GlFormat layout)
    {
        layout = format switch
        {
            PixelFormat.UncompressedR8G8B8A8 => new GlFormat(Rgba8, Rgba, 4, IsGreyAlpha: false),
            PixelFormat.UncompressedGrayAlpha => new GlFormat(Rg8, Rg, 2, IsGreyAlpha: true),
            _ => default,
        };
        return layout.BytesPerPixel != 0;
    }

    private static bool IsStorageSupported(Functions gl)
    {
        if (_isStorageSupported is { } known)
        {
            return known;
        }

        int major = 0, minor = 0;
        gl.GetIntegerv(MajorVersion, &major);
        gl.GetIntegerv(MinorVersion, &minor);
        var isSupported = gl.GetError() == 0 && (major > 4 || (major == 4 && minor >= 2));
        _isStorageSupported = isSupported;
        return isSupported;
    }

    private static Functions? LookUp()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGLX.so.0", out var glx) || !NativeLibrary.TryGetExport(glx, "glXGetProcAddressARB", out var getProcAddress))
        {
            return null;
        }

        var find = (delegate* unmanaged<byte*, nint>)getProcAddress;
        nint Find(ReadOnlySpan<byte> name)
        {
            fixed (byte* text = name)
            {
                return find(text);
            }
        }

        var functions = new Functions(
            Find("glGetError\0"u8),
            Find("glGetIntegerv\0"u8),
            Find("glPixelStorei\0"u8),
            Find("glGenTextures\0"u8),
            Find("glDeleteTextures\0"u8),
            Find("glBindTexture\0"u8),
            Find("glTexStorage2D\0"u8),
            Find("glTexSubImage2D\0"u8),
            Find("glTexParameteri\0"u8),
            Find("glTexParameteriv\0"u8));
        return functions.IsComplete ? functions : null;
    }

    private readonly record struct GlFormat(int Internal, int Pixels, int BytesPerPixel, bool IsGreyAlpha);

    private sealed class Functions(nint getError, nint getIntegerv, nint pixelStorei, nint genTextures, nint deleteTextures, nint bindTexture, nint texStorage2D, nint texSubImage2D, nint texParameteri, nint texParameteriv)
    {
        public bool IsComplete => getError != 0 && getIntegerv != 0 && pixelStorei != 0 && genTextures != 0 && deleteTextures != 0 && bindTexture != 0 && texStorage2D != 0 && texSubImage2D != 0 && texParameteri != 0 && texParameteriv != 0;

        public int GetError() => ((delegate* unmanaged<int>)getError)();

        public void GetIntegerv(int name, int* value) => ((delegate* unmanaged<int, int*, void>)getIntegerv)(name, value);

        public void PixelStorei(int name, int value) => ((delegate* unmanaged<int, int, void>)pixelStorei)(name, value);

        public void GenTextures(int count, uint* ids) => ((delegate* unmanaged<int, uint*, void>)genTextures)(count, ids);

        public void DeleteTextures(int count, uint* ids) => ((delegate* unmanaged<int, uint*, void>)deleteTextures)(count, ids);

        public void BindTexture(int target, uint id) => ((delegate* unmanaged<int, uint, void>)bindTexture)(target, id);

        public void TexStorage2D(int target, int levels, int format, int width, int height) =>
            ((delegate* unmanaged<int, int, int, int, int, void>)texStorage2D)(target, levels, format, width, height);

        public void TexSubImage2D(int target, int level, int x, int y, int width, int height, int format, int type, void* pixels) =>
            ((delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)texSubImage2D)(target, level, x, y, width, height, format, type, pixels);

        public void TexParameteri(int target, int name, int value) => ((delegate* unmanaged<int, int, int, void>)texParameteri)(target, name, value);

        public void TexParameteriv(int target, int name, int* values) => ((delegate* unmanaged<int, int, int*, void>)texParameteriv)(target, name, values);
    }
}
