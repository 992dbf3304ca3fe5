/*
 * Replays a recorded tape in two phases, decoding all of it up front and then issuing draw calls.
 * Load checks the header, and Read walks the bytes once, turning each operation into a Command in
 * its frame while bulk data goes to the mesh and triangle lists. Commands hold only positions in
 * those lists, so entries must keep their places until Dispose. Play picks a frame and passes its
 * commands in order to Run, which reads back the same Command fields that Read filled; the two
 * switches have to change together. Dispose must run while the window's graphics context still
 * exists.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Weatherproof.Desktop.Platform;
using Weatherproof.Desktop.Rendering;
using Weatherproof.Hosting;

namespace Weatherproof.Desktop.Bench;

/// <summary>
/// Plays a <see cref="DrawTape"/> back in a bare raylib loop: every vertex buffer the game drew is uploaded once, as
/// a static buffer, before the first frame; each frame then repeats a sampled frame's commands, in turn, with the
/// same shaders, matrices, uniforms, states and textures, and nothing else. What the game's frame costs beyond this
/// is the game's own work and the work of making its buffers.
/// </summary>
public sealed class TapePlayer : IDisposable
{
    /// <summary>
    /// Borrowed from the caller of Load: Dispose leaves it alone, and it must stay usable for as
    /// long as frames are played.
    /// </summary>
    private readonly RenderAssets _assets;
    /// <summary>
    /// Owned here, and sized from the tape's header rather than from the window.
    /// </summary>
    private readonly PortraitTarget _target;
    /// <summary>
    /// Static and batch meshes share this list. Read only appends to it, so a position handed out
    /// as Command.Index stays valid.
    /// </summary>
    private readonly List<Raylib_cs.Mesh> _meshes = new();
    /// <summary>
    /// Maps a tape's own mesh id to a position in _meshes; Read alone uses it. If an id is defined
    /// again, later Static commands get the new mesh and earlier ones keep the old position.
    /// </summary>
    private readonly Dictionary<int, int> _staticMeshes = new();
    private readonly List<Command[]> _frames = new();
    /// <summary>
    /// Each point packs two pairs: X and Y are the texture coordinates, Z and W the position.
    /// </summary>
    private readonly List<Vector4[]> _triangles = new();

    private TapePlayer(RenderAssets assets, PortraitTarget target)
    {
        _assets = assets;
        _target = target;
    }

    public int FrameCount => _frames.Count;

    /// <summary>Reads <paramref name="path"/> and uploads what it drew. Needs the window open.</summary>
    /// <exception cref="InvalidDataException">The file is not a tape.</exception>
    public static TapePlayer Load(string path, RenderAssets assets)
    {
        using var input = new BinaryReader(File.OpenRead(path));
        if (input.ReadString() != DrawTape.Magic)
        {
            throw new InvalidDataException($"'{path}' is not a draw tape.");
        }

        // Arguments are evaluated left to right, so the width is read before the height, and Read
        // starts at the first operation byte after them.
        var player = new TapePlayer(assets, new PortraitTarget(input.ReadInt32(), input.ReadInt32()));
        player.Read(input);
        return player;
    }

    /// <summary>
    /// Draws sampled frame <paramref name="index"/> (wrapping) into the window, between BeginDrawing and EndDrawing,
    /// saving it to <paramref name="screenshot"/> when given.
    /// </summary>
    public void Play(int index, string? screenshot = null)
    {
        // With 3 frames, index 7 plays frame 1. The index must not be negative, and the tape must
        // hold at least one frame for the remainder to exist.
        var commands = _frames[index % _frames.Count];
        Raylib.BeginDrawing();
        for (var i = 0; i < commands.Length; i++)
        {
            Run(commands[i]);
        }

        if (screenshot is not null)
        {
            // Quads and triangles may still wait in raylib's batch; without this flush the saved
            // image would lack them. It has to come before EndDrawing, which swaps the buffers.
            Rlgl.DrawRenderBatchActive();
            Screenshot.TrySave(screenshot, out _);
        }

        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        // Twice would free raylib's buffers twice and end the process.
        foreach (var mesh in _meshes)
        {
            Raylib.UnloadMesh(mesh);
        }

        // With the list empty, the loop of a second call finds no mesh to unload.
        _meshes.Clear();
        _target.Dispose();
    }

    /// <summary>
    /// Decodes operations until End. The one list is reused for all frames: FrameEnd stores a copy
    /// and FrameBegin empties it, so commands between a FrameEnd and the next FrameBegin belong to
    /// no frame, though meshes met there are still uploaded.
    /// </summary>
    private void Read(BinaryReader input)
    {
        var frame = new List<Command>();
        while (true)
        {
            var op = (TapeOp)input.ReadByte();
            switch (op)
            {
                // The only normal way out; a tape that stops without it makes ReadByte throw
                // EndOfStreamException.
                case TapeOp.End:
                    return;
                case TapeOp.FrameBegin:
                    frame.Clear();
                    break;
                case TapeOp.FrameEnd:
                    _frames.Add(frame.ToArray());
                    break;
                case TapeOp.StaticData:
                    // The id comes before the mesh data. This adds no command, as the mesh is
                    // drawn only where a Static names the id.
                    var id = input.ReadInt32();
                    _staticMeshes[id] = Upload(input);
                    break;
                case TapeOp.Static:
                    // The id must have been defined by an earlier StaticData, or the lookup throws
                    // KeyNotFoundException.
                    frame.Add(new Command(op) { Index = _staticMeshes[input.ReadInt32()] });
                    break;
                case TapeOp.Batch:
                    frame.Add(new Command(op) { Index = Upload(input) });
                    break;
                case TapeOp.Clear:
                    frame.Add(new Command(op) { Tint = ReadColour(input) });
                    break;
                case TapeOp.Sky:
                    // Initialisers run in the order written, here and in the cases below, so their
                    // order is the tape's field order. Swapping two of them would misread the data
                    // without any error.
                    frame.Add(new Command(op) { Rect = ReadRect(input), A = ReadVector4(input), B = ReadVector4(input) });
                    break;
                case TapeOp.Begin3D:
                    frame.Add(new Command(op) { Projection = ReadMatrix(input), View = ReadMatrix(input), X = input.ReadInt32(), Y = input.ReadInt32() });
                    break;
                case TapeOp.End3D:
                    frame.Add(new Command(op) { X = input.ReadInt32(), Y = input.ReadInt32() });
                    break;
                case TapeOp.Lighting:
                    var lighting = new SceneLighting(ReadVector3(input), ReadVector3(input), ReadVector3(input), ReadVector3(input), ReadVector3(input), input.ReadSingle(), input.ReadSingle());
                    // The eye position goes into X, Y and Z and the time into W, which Run unpacks
                    // for BeginFrame.
                    frame.Add(new Command(op) { Lighting = lighting, A = new Vector4(ReadVector3(input), input.ReadSingle()) });
                    break;
                case TapeOp.DepthMask or TapeOp.BackfaceCulling:
                    frame.Add(new Command(op) { IsOn = input.ReadBoolean() });
                    break;
                case TapeOp.Quad:
                    frame.Add(new Command(op)
                    {
                        Texture = (TapeTexture)input.ReadByte(),
                        Rect = ReadRect(input),
                        Dest = ReadRect(input),
                        A = new Vector4(input.ReadSingle(), input.ReadSingle(), input.ReadSingle(), 0f),
                        Tint = ReadColour(input),
                    });
                    break;
                case TapeOp.Triangles:
                    var texture = (TapeTexture)input.ReadByte();
                    var tint = ReadColour(input);
                    var points = new Vector4[input.ReadInt32()];
                    input.Read(MemoryMarshal.AsBytes(points.AsSpan()));
                    _triangles.Add(points);
                    // The points were appended just above, so the last position is theirs.
                    frame.Add(new Command(op) { Texture = texture, Tint = tint, Index = _triangles.Count - 1 });
                    break;
                case TapeOp.Push:
                    // X and Y are the shift, Z the angle in degrees, and the flag asks for a
                    // mirror image.
                    frame.Add(new Command(op) { A = new Vector4(input.ReadSingle(), input.ReadSingle(), input.ReadSingle(), 0f), IsOn = input.ReadBoolean() });
                    break;
                case TapeOp.UiBegin:
                    // Four integers give the scissor box, its corner in X and Y and its size in
                    // Rect; three floats then give the camera's offset and zoom.
                    frame.Add(new Command(op)
                    {
                        X = input.ReadInt32(),
                        Y = input.ReadInt32(),
                        Rect = new Rectangle(0, 0, input.ReadInt32(), input.ReadInt32()),
                        A = new Vector4(input.ReadSingle(), input.ReadSingle(), input.ReadSingle(), 0f),
                    });
                    break;
                case TapeOp.Present:
                    frame.Add(new Command(op) { Rect = ReadRect(input), Tint = ReadColour(input) });
                    break;
                default:
                    // For operations that carry no data. One that does needs its own case, or its
                    // payload bytes would be taken for operations.
                    frame.Add(new Command(op));
                    break;
            }
        }
    }

    /// <summary>
    /// Issues the calls for one command. States such as depth mask, culling and blending persist
    /// from command to command, so the result depends on playing a frame in order from its start.
    /// </summary>
    private void Run(in Command c)
    {
        switch (c.Op)
        {
            case TapeOp.TargetBegin:
                _target.Begin();
                break;
            case TapeOp.TargetEnd:
                _target.End();
                break;
            case TapeOp.Clear:
                Raylib.ClearBackground(c.Tint);
                break;
            case TapeOp.Sky:
                _assets.Sky.Draw(c.Rect, c.A, c.B);
                break;
            case TapeOp.Begin3D:
                WorldPass.Begin(c.Projection, c.View, c.X, c.Y);
                break;
            case TapeOp.End3D:
                WorldPass.End(c.X, c.Y);
                break;
            case TapeOp.Lighting:
                _assets.Lit.BeginFrame(c.Lighting, new Vector3(c.A.X, c.A.Y, c.A.Z), c.A.W);
                break;
            // Both kinds are ordinary uploaded meshes by now, so playback treats them alike.
            case TapeOp.Static or TapeOp.Batch:
                _assets.Lit.DrawBatch(_meshes[c.Index]);
                break;
            case TapeOp.DepthMask:
                if (c.IsOn)
                {
                    Rlgl.EnableDepthMask();
                }
                else
                {
                    Rlgl.DisableDepthMask();
                }

                break;
            case TapeOp.BackfaceCulling:
                if (c.IsOn)
                {
                    Rlgl.EnableBackfaceCulling();
                }
                else
                {
                    Rlgl.DisableBackfaceCulling();
                }

                break;
            case TapeOp.Additive:
                Raylib.BeginBlendMode(BlendMode.Additive);
                break;
            case TapeOp.WorldBlending:
                PortraitTarget.UseWorldBlending();
                break;
            case TapeOp.FlushImmediate:
                Rlgl.DrawRenderBatchActive();
                break;
            case TapeOp.Flush:
                GpuFlush.Now(null);
                break;
            case TapeOp.Quad:
                Raylib.DrawTexturePro(TextureOf(c.Texture), c.Rect, c.Dest, new Vector2(c.A.X, c.A.Y), c.A.Z, c.Tint);
                break;
            case TapeOp.Triangles:
                var points = _triangles[c.Index];
                Rlgl.Begin(DrawMode.Triangles);
                Rlgl.SetTexture(TextureOf(c.Texture).Id);
                Rlgl.Color4ub(c.Tint.R, c.Tint.G, c.Tint.B, c.Tint.A);
                // Each three points in a row make a triangle, so 6 points give two. The texture
                // coordinate is set first because Vertex2f records whichever one is current.
                foreach (var p in points)
                {
                    Rlgl.TexCoord2f(p.X, p.Y);
                    Rlgl.Vertex2f(p.Z, p.W);
                }

                Rlgl.End();
                Rlgl.SetTexture(0);
                break;
            case TapeOp.Push:
                // Transforms apply to a point in reverse order: mirror, rotate, then shift.
                // Mirrored, unrotated and shifted by (100, 50), the point (10, 0) lands on (90,
                // 50). Each Push needs its Pop.
                Rlgl.PushMatrix();
                Rlgl.Translatef(c.A.X, c.A.Y, 0f);
                Rlgl.Rotatef(c.A.Z, 0f, 0f, 1f);
                if (c.IsOn)
                {
                    Rlgl.Scalef(-1f, 1f, 1f);
                }

                break;
            case TapeOp.Pop:
                Rlgl.PopMatrix();
                break;
            case TapeOp.UiBegin:
                // Batched shapes are drawn with the state in force at the flush, so what is
                // pending goes out before culling changes.
                Rlgl.DrawRenderBatchActive();
                // A mirrored Push reverses the winding of its shapes, and culling would then drop
                // them.
                Rlgl.DisableBackfaceCulling();
                Raylib.BeginScissorMode(c.X, c.Y, (int)c.Rect.Width, (int)c.Rect.Height);
                Raylib.BeginMode2D(new Camera2D(new Vector2(c.A.X, c.A.Y), Vector2.Zero, 0f, c.A.Z));
                break;
            case TapeOp.UiEnd:
                Raylib.EndMode2D();
                Raylib.EndScissorMode();
                // Draws the last interface shapes while culling is still off; only then may it
                // come back on.
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableBackfaceCulling();
                break;
            case TapeOp.Present:
                _target.Present(new Letterbox(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height), c.Tint, _assets.Antialias);
                break;
        }
    }

    /// <summary>
    /// Atlas, and any value not named here, gives the sprite texture. The lookup happens at
    /// playback, so commands hold no texture handle.
    /// </summary>
    private Texture2D TextureOf(TapeTexture texture) => texture switch
    {
        TapeTexture.DisplayFont => _assets.Fonts.Display.Texture,
        TapeTexture.CjkFont => _assets.Fonts.Cjk.Texture,
        TapeTexture.Target => _target.Texture,
        _ => _assets.Sprites.Texture,
    };

    /// <summary>
    /// Reads one mesh, uploads it and returns its position in _meshes. The two counts size the
    /// arrays, so they come first; 36 indices make 12 triangles. The streams carry no tags, so the
    /// order of the reads below is the format itself.
    /// </summary>
    private int Upload(BinaryReader input)
    {
        var vertices = input.ReadInt32();
        var indices = input.ReadInt32();
        var mesh = WorldPass.NewLitMesh(vertices, indices / 3);
        input.Read(MemoryMarshal.AsBytes(mesh.VerticesAs<Vector3>()));
        input.Read(MemoryMarshal.AsBytes(mesh.NormalsAs<Vector3>()));
        input.Read(MemoryMarshal.AsBytes(mesh.TexCoordsAs<Vector2>()));
        input.Read(MemoryMarshal.AsBytes(mesh.ColorsAs<uint>()));
        input.Read(MemoryMarshal.AsBytes(mesh.TangentsAs<Vector4>()));
        input.Read(MemoryMarshal.AsBytes(mesh.TexCoords2As<Vector2>()));
        input.Read(MemoryMarshal.AsBytes(mesh.IndicesAs<ushort>()));
        // False asks for static buffers. UploadMesh writes the buffer ids into this struct and the
        // list stores a copy, so adding it earlier would keep a mesh without them.
        Raylib.UploadMesh(ref mesh, false);
        _meshes.Add(mesh);
        return _meshes.Count - 1;
    }

    private static Color ReadColour(BinaryReader input) => new(input.ReadByte(), input.ReadByte(), input.ReadByte(), input.ReadByte());

    private static Rectangle ReadRect(BinaryReader input) => new(input.ReadSingle(), input.ReadSingle(), input.ReadSingle(), input.ReadSingle());

    private static Vector3 ReadVector3(BinaryReader input) => new(input.ReadSingle(), input.ReadSingle(), input.ReadSingle());

    private static Vector4 ReadVector4(BinaryReader input) => new(input.ReadSingle(), input.ReadSingle(), input.ReadSingle(), input.ReadSingle());

    /// <summary>
    /// Takes the 64 bytes in the memory layout of Matrix4x4, with no swap of rows and columns.
    /// </summary>
    private static Matrix4x4 ReadMatrix(BinaryReader input)
    {
        var m = default(Matrix4x4);
        input.Read(MemoryMarshal.AsBytes(new Span<Matrix4x4>(ref m)));
        return m;
    }

    /// <summary>
    /// One shape for every operation: Op decides which fields count and what they mean, and the
    /// rest keep their defaults.
    /// </summary>
    private readonly record struct Command(TapeOp Op)
    {
        /// <summary>
        /// A position in _meshes for Static and Batch, in _triangles for Triangles.
        /// </summary>
        public int Index { get; init; }

        public int X { get; init; }

        public int Y { get; init; }

        /// <summary>
        /// The wanted state for DepthMask and BackfaceCulling; for Push, whether to mirror.
        /// </summary>
        public bool IsOn { get; init; }

        public TapeTexture Texture { get; init; }

        public Color Tint { get; init; }

        public Rectangle Rect { get; init; }

        public Rectangle Dest { get; init; }

        /// <summary>
        /// For Sky the first of its two colours, with B as the second; elsewhere loose floats
        /// packed as Read describes.
        /// </summary>
        public Vector4 A { get; init; }

        public Vector4 B { get; init; }

        public Matrix4x4 Projection { get; init; }

        public Matrix4x4 View { get; init; }

        public SceneLighting Lighting { get; init; }
    }
}
