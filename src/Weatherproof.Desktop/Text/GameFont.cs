using System.Numerics;
using Raylib_cs;
using Weatherproof.Content;
using Weatherproof.Desktop.Bench;
using Weatherproof.Desktop.Rendering;
using RlColor = Raylib_cs.Color;

namespace Weatherproof.Desktop.Text;

/// <summary>
/// One TTF loaded at a large base size with an explicit code-point list, mipmapped so it stays sharp
/// when drawn small. Glyphs are looked up in a table built once, and measuring and drawing walk the
/// string directly, so labels cost no allocation per frame.
/// </summary>
public sealed class GameFont : IDisposable
{
    private readonly Dictionary<int, int> _indexOf = new();
    private readonly GlyphMetrics[] _glyphs;
    private readonly int _fallback;
    private readonly HashSet<int> _reportedMissing = new();
    private Font _font;
    private bool _isDisposed;

    // The atlas while it waits for the GPU (see Prepare); null once uploaded.
    private FontPixels? _waiting;

    /// <summary>Where the glyphs drawn here are written as well, for the bare-loop bench; null when not capturing.</summary>
    public DrawTape? Tape { get; set; }

    /// <summary>Which of the tape's textures this font's atlas is.</summary>
    public TapeTexture TapeFace { get; set; } = TapeTexture.DisplayFont;

    private GameFont(string name, Font font)
    {
        Name = name;
        _font = font;
        _glyphs = new GlyphMetrics[font.GlyphCount];
        unsafe
        {
            for (var i = 0; i < font.GlyphCount; i++)
            {
                var info = font.Glyphs[i];
                var rec = font.Recs[i];
                _glyphs[i] = new GlyphMetrics(info.OffsetX, info.OffsetY, info.AdvanceX, rec);

                // A code point the font lacks comes back as an empty glyph with no advance.
                var isReal = info.AdvanceX > 0 || rec.Width > 0;
                if (isReal)
                {
                    _indexOf.TryAdd(info.Value, i);
                }
            }
        }

        _fallback = _indexOf.TryGetValue('?', out var question) ? question : -1;
        if (_indexOf.TryGetValue('H', out var capital))
        {
            var h = _glyphs[capital];
            CapCentre = (h.OffsetY + (h.Source.Height * 0.5f)) / font.BaseSize;
        }
    }

    public string Name { get; }

    public int BaseSize => _font.BaseSize;

    public int GlyphCount => _indexOf.Count;

    /// <summary>The glyph atlas on the GPU; asking for it uploads it if it still waits (see <see cref="Prepare"/>).</summary>
    public Texture2D Texture
    {
        get
        {
            UploadAtlas();
            return _font.Texture;
        }
    }

    /// <summary>
    /// The CPU half of loading: reads the file and renders the glyphs into an atlas image. Safe on any
    /// thread, so start-up can do it while the window opens.
    /// </summary>
    public static unsafe FontPixels Rasterise(string path, int baseSize, int[] codepoints)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"Font file not found: {path}", path);
        }

        var file = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* wanted = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, baseSize, wanted, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            throw new InvalidDataException($"Could not read the font {path}: not a TrueType or OpenType file raylib understands.");
        }

        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, baseSize, FontPixels.Padding, 0);
        WithMipmaps(ref atlas);
        return new FontPixels(Path.GetFileNameWithoutExtension(path), baseSize, codepoints.Length, glyphs, recs, atlas);
    }

    /// <summary>Replaces the atlas pixels with the full mipmap chain, so the upload needs no GPU mipmapping.</summary>
    private static unsafe void WithMipmaps(ref Image atlas)
    {
        const int channels = 2; // raylib's font atlases are grey + alpha
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            return;
        }

        var total = MipChain.TotalBytes(atlas.Width, atlas.Height, channels);
        var chain = (byte*)Raylib.MemAlloc((uint)total);
        MipChain.Build(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * channels), atlas.Width, atlas.Height, channels, new Span<byte>(chain, total));
        Raylib.MemFree(atlas.Data);
        atlas.Data = chain;
        atlas.Mipmaps = MipChain.LevelCount(atlas.Width, atlas.Height);
    }

    /// <summary>The GPU half of loading: uploads the atlas with mipmaps. Needs the GPU context.</summary>
    public static GameFont Upload(FontPixels pixels)
    {
        var font = Prepare(pixels);
        try
        {
            font.UploadAtlas();
        }
        catch
        {
            font.Dispose();
            throw;
        }

        return font;
    }

    /// <summary>
    /// The glyph table at once, for measuring and for knowing what it holds; the atlas waits until it is first drawn,
    /// or <see cref="UploadAtlas"/>. For a face the first frame may not show, so its upload need not come before it.
    /// </summary>
    public static unsafe GameFont Prepare(FontPixels pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        var font = new Font
        {
            BaseSize = pixels.BaseSize,
            GlyphCount = pixels.Count,
            GlyphPadding = FontPixels.Padding,
            Glyphs = pixels.Glyphs,
            Recs = pixels.Recs,
        };
        return new GameFont(pixels.Name, font) { _waiting = pixels };
    }

    /// <summary>Uploads the atlas if it still waits. Needs the GPU context, outside a frame's drawing or inside it.</summary>
    /// <exception cref="InvalidOperationException">The atlas could not be uploaded.</exception>
    public void UploadAtlas()
    {
        if (_waiting is not { } pixels)
        {
            return;
        }

        _waiting = null;
        Texture2D texture;
        try
        {
            texture = TextureUpload.Load(pixels.Atlas, "the glyphs of " + pixels.Name);
        }
        finally
        {
            Raylib.UnloadImage(pixels.Atlas);
        }

        if (texture.Id == 0)
        {
            throw new InvalidOperationException($"Could not upload the glyphs of {pixels.Name}.");
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        _font.Texture = texture;
    }

    public bool HasGlyph(int codepoint) => _indexOf.ContainsKey(codepoint);

    /// <summary>
    /// Where the middle of a capital letter sits below the top of a glyph's em box, as a fraction of the size;
    /// centring that point in a line box makes text look centred, whatever the font's ascent.
    /// </summary>
    public float CapCentre { get; private set; } = 0.6f;

    /// <summary>Width of one line (no line breaks in it) at <paramref name="size"/> pixels per em.</summary>
    public float MeasureLine(ReadOnlySpan<char> line, float size)
    {
        var scale = size / _font.BaseSize;
        var width = 0f;
        for (var i = 0; i < line.Length;)
        {
            var codepoint = Codepoints.At(line, i, out var length);
            i += length;
            var index = IndexOf(codepoint);
            if (index >= 0)
            {
                width += Advance(index) * scale;
            }
        }

        return width;
    }

    /// <summary>Width of the widest line and the height of all lines at <paramref name="lineHeight"/> sizes each.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size, float lineHeight)
    {
        var widest = 0f;
        var lines = 0;
        while (true)
        {
            var end = text.IndexOf('\n');
            var line = end < 0 ? text : text[..end];
            widest = MathF.Max(widest, MeasureLine(line.TrimEnd('\r'), size));
            lines++;
            if (end < 0)
            {
                break;
            }

            text = text[(end + 1)..];
        }

        return new Vector2(widest, lines * lineHeight * size);
    }

    /// <summary>
    /// Draws one line (no line breaks in it) with the top of its em box at <paramref name="position"/>, in whatever
    /// 2D space is current (rlgl's matrix applies, so callers may turn or mirror it). Returns the pen's end x.
    /// </summary>
    public float DrawLine(ReadOnlySpan<char> line, Vector2 position, float size, RlColor tint)
    {
        UploadAtlas();
        var scale = size / _font.BaseSize;
        var padding = _font.GlyphPadding;
        var x = 0f;
        for (var i = 0; i < line.Length;)
        {
            var codepoint = Codepoints.At(line, i, out var length);
            i += length;
            var index = IndexOf(codepoint);
            if (index < 0 || (index == _fallback && codepoint != '?'))
            {
                ReportMissing(codepoint);
                if (index < 0)
                {
                    continue;
                }
            }

            var glyph = _glyphs[index];
            if (glyph.Source.Width > 0f && codepoint != ' ')
            {
                var source = new Rectangle(glyph.Source.X - padding, glyph.Source.Y - padding, glyph.Source.Width + (2 * padding), glyph.Source.Height + (2 * padding));
                var dest = new Rectangle(
                    position.X + x + ((glyph.OffsetX - padding) * scale),
                    position.Y + ((glyph.OffsetY - padding) * scale),
                    source.Width * scale,
                    source.Height * scale);
                Raylib.DrawTexturePro(_font.Texture, source, dest, Vector2.Zero, 0f, tint);
                if (Tape is { IsRecording: true } tape)
                {
                    tape.Quad(TapeFace, source, dest, Vector2.Zero, 0f, tint);
                }
            }

            x += Advance(index) * scale;
        }

        return position.X + x;
    }

    /// <summary>Raised once per code point drawn without a glyph (it shows as "?"), so the start-up list can be fixed.</summary>
    public event Action<GameFont, int>? GlyphMissing;

    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        if (_waiting is { } pixels)
        {
            _waiting = null;
            Raylib.UnloadImage(pixels.Atlas);
        }

        Raylib.UnloadFont(_font);
    }

    private void ReportMissing(int codepoint)
    {
        if (codepoint is '\r' or '\t' || !_reportedMissing.Add(codepoint))
        {
            return;
        }

        GlyphMissing?.Invoke(this, codepoint);
    }

    private int IndexOf(int codepoint) => _indexOf.TryGetValue(codepoint, out var index) ? index : _fallback;

    private float Advance(int index) => _glyphs[index].AdvanceX > 0 ? _glyphs[index].AdvanceX : _glyphs[index].Source.Width;

    private readonly record struct GlyphMetrics(int OffsetX, int OffsetY, int AdvanceX, Rectangle Source);
}
