using System.Numerics;
using Raylib_cs;
using Weatherproof.Desktop.Bench;
using Weatherproof.Desktop.Rendering;
using RlColor = Raylib_cs.Color;

namespace Weatherproof.Desktop.Sprites;

/// <summary>
/// Every named sprite, painted by <see cref="SpriteAtlas"/> at start-up and uploaded as one atlas texture.
/// Mipmapped and trilinear, so sprites stay smooth when drawn small.
/// </summary>
public sealed class SpriteLibrary : IDisposable
{
    private readonly Dictionary<string, AtlasSprite> _byName;
    private bool _isDisposed;

    private SpriteLibrary(Texture2D texture, IReadOnlyList<AtlasSprite> sprites, TimeSpan paintTime, bool isFromCache)
    {
        Texture = texture;
        Sprites = sprites;
        PaintTime = paintTime;
        IsFromCache = isFromCache;
        _byName = new Dictionary<string, AtlasSprite>(StringComparer.Ordinal);
        foreach (var sprite in sprites)
        {
            _byName.Add(sprite.Name, sprite);
        }
    }

    /// <summary>The names of all sprites, in catalogue order.</summary>
    public static IReadOnlyList<string> Names => SpriteAtlas.Names;

    public Texture2D Texture { get; }

    public IReadOnlyList<AtlasSprite> Sprites { get; }

    /// <summary>How long painting and packing took on the CPU (before upload), or reading the kept atlas.</summary>
    public TimeSpan PaintTime { get; }

    /// <summary>True when the atlas was read from the cache rather than painted.</summary>
    public bool IsFromCache { get; }

    public AtlasSprite this[string name] => _byName.TryGetValue(name, out var sprite)
        ? sprite
        : throw new KeyNotFoundException($"No sprite named \"{name}\"; known sprites: {string.Join(", ", Names)}.");

    /// <summary>Uploads a painted atlas with mipmaps. Needs the GPU context.</summary>
    public static SpriteLibrary Upload(Task<AtlasPixels> painted)
    {
        var atlas = painted.GetAwaiter().GetResult();
        Texture2D texture;
        unsafe
        {
            fixed (byte* data = atlas.Pixels)
            {
                var image = new Image
                {
                    Data = data,
                    Width = atlas.Width,
                    Height = atlas.Height,
                    Mipmaps = atlas.MipmapCount,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                texture = TextureUpload.Load(image, "the sprite atlas");
            }
        }

        if (texture.Id == 0)
        {
            throw new InvalidOperationException("Could not upload the sprite atlas.");
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        var sprites = new List<AtlasSprite>(atlas.Sprites.Count);
        foreach (var place in atlas.Sprites)
        {
            var source = new Rectangle(place.X, place.Y, place.Width, place.Height);
            sprites.Add(new AtlasSprite(place.Name, source, place.Border, place.Padding));
        }

        return new SpriteLibrary(texture, sprites, atlas.PaintTime, atlas.IsFromCache);
    }

    /// <summary>Where <paramref name="sprite"/> sits in the atlas as texture coordinates: offset (x, y) and size (z, w).</summary>
    public Vector4 UvRect(AtlasSprite sprite) => new(
        sprite.Source.X / Texture.Width,
        sprite.Source.Y / Texture.Height,
        sprite.Source.Width / Texture.Width,
        sprite.Source.Height / Texture.Height);

    /// <summary>The texture coordinate of the middle of <paramref name="sprite"/>.</summary>
    public Vector2 CentreUv(AtlasSprite sprite) => new(
        (sprite.Source.X + (sprite.Source.Width * 0.5f)) / Texture.Width,
        (sprite.Source.Y + (sprite.Source.Height * 0.5f)) / Texture.Height);

    public bool TryGet(string name, out AtlasSprite sprite) => _byName.TryGetValue(name, out sprite!);

    /// <summary>Where the quads drawn here are written as well, for the bare-loop bench; null when not capturing.</summary>
    public DrawTape? Tape { get; set; }

    /// <summary>
    /// Draws a 9-slice sprite so its body fills <paramref name="body"/>: corners keep their shape at
    /// <paramref name="borderScale"/> units per atlas pixel, edges and centre stretch. Borders shrink
    /// together when the rectangle is smaller than they are.
    /// </summary>
    public void DrawNineSlice(AtlasSprite sprite, Rectangle body, float borderScale, RlColor tint)
    {
        var s = sprite.Source;
        var pad = sprite.Padding.Times(borderScale);
        var dest = new Rectangle(body.X - pad.Left, body.Y - pad.Top, body.Width + pad.Left + pad.Right, body.Height + pad.Top + pad.Bottom);
        var b = sprite.Border;
        var scale = borderScale;
        var fitX = dest.Width / ((b.Left + b.Right) * scale);
        var fitY = dest.Height / ((b.Top + b.Bottom) * scale);
        scale *= MathF.Min(1f, MathF.Min(fitX, fitY));

        float sx0 = s.X, sx1 = s.X + b.Left, sx2 = s.X + s.Width - b.Right, sx3 = s.X + s.Width;
        float sy0 = s.Y, sy1 = s.Y + b.Top, sy2 = s.Y + s.Height - b.Bottom, sy3 = s.Y + s.Height;
        float dx0 = dest.X, dx1 = dest.X + (b.Left * scale), dx2 = dest.X + dest.Width - (b.Right * scale), dx3 = dest.X + dest.Width;
        float dy0 = dest.Y, dy1 = dest.Y + (b.Top * scale), dy2 = dest.Y + dest.Height - (b.Bottom * scale), dy3 = dest.Y + dest.Height;

        Piece(sx0, sy0, sx1, sy1, dx0, dy0, dx1, dy1, tint);
        Piece(sx1, sy0, sx2, sy1, dx1, dy0, dx2, dy1, tint);
        Piece(sx2, sy0, sx3, sy1, dx2, dy0, dx3, dy1, tint);
        Piece(sx0, sy1, sx1, sy2, dx0, dy1, dx1, dy2, tint);
        Piece(sx1, sy1, sx2, sy2, dx1, dy1, dx2, dy2, tint);
        Piece(sx2, sy1, sx3, sy2, dx2, dy1, dx3, dy2, tint);
        Piece(sx0, sy2, sx1, sy3, dx0, dy2, dx1, dy3, tint);
        Piece(sx1, sy2, sx2, sy3, dx1, dy2, dx2, dy3, tint);
        Piece(sx2, sy2, sx3, sy3, dx2, dy2, dx3, dy3, tint);
    }

    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        Raylib.UnloadTexture(Texture);
    }

    private void Piece(float sx0, float sy0, float sx1, float sy1, float dx0, float dy0, float dx1, float dy1, RlColor tint)
    {
        if (sx1 <= sx0 || sy1 <= sy0 || dx1 <= dx0 || dy1 <= dy0)
        {
            return;
        }

        var source = new Rectangle(sx0, sy0, sx1 - sx0, sy1 - sy0);
        var dest = new Rectangle(dx0, dy0, dx1 - dx0, dy1 - dy0);
        Raylib.DrawTexturePro(Texture, source, dest, Vector2.Zero, 0f, tint);
        if (Tape is { IsRecording: true } tape)
        {
            tape.Quad(TapeTexture.Atlas, source, dest, Vector2.Zero, 0f, tint);
        }
    }
}
