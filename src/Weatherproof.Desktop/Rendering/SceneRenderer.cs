using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Weatherproof.Content;
using Weatherproof.Desktop.Bench;
using Weatherproof.Desktop.Sprites;
using Weatherproof.Engine.Rendering;
using EngineColor = Weatherproof.Engine.Core.Color;
using EngineMaterial = Weatherproof.Engine.Rendering.Material;
using EngineMesh = Weatherproof.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;

namespace Weatherproof.Desktop.Rendering;

/// <summary>
/// Draws the engine's render world into the portrait picture: the sky, the level's static geometry (built once per
/// level, see <see cref="StaticGeometry"/>), every other renderer through the one lit batch (opaque first, then blob
/// shadows, then translucent objects back to front, inner faces before outer ones), particles by kind, and lens
/// flares. Geometry is built once per shape and once per version of a content mesh; the per-frame lists are arrays
/// kept between frames, so a steady scene allocates nothing here.
/// </summary>
/// <remarks>
/// The per-frame batch is filled on a thread of its own while this one draws the static chunks: gathering, culling
/// and transforming the moving renderers, blob shadows and particles is CPU work that would otherwise hold up both
/// this thread and the rasteriser waiting for its commands. That thread reads the world and writes only the batch's
/// memory, the chunks out of view and this renderer's per-frame lists; this one meanwhile only draws the chunks in
/// view, and sends the batch, in the same order as ever, once it is filled. Before that, while this thread clears
/// the picture and draws the sky, the same thread checks and picks the chunks in view; everything this thread reads
/// of the world for the pass is read before either starts.
/// </remarks>
public sealed class SceneRenderer : IGeometrySource, IDisposable
{
    private const float ShadowLift = 0.012f;

    /// <summary>Farther than any blob reaches past its caster's box (a blob is at most about twice its caster's size).</summary>
    private static readonly Vector3 ShadowReach = new(4f);

    private readonly RenderAssets _assets;
    private readonly Action<string> _warn;
    private readonly MeshSource[] _shapes;
    private readonly ConditionalWeakTable<EngineMesh, MeshEntry> _meshes = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly Vector4 _shadowUv;
    private readonly Vector4[] _particleUv = new Vector4[5];
    private readonly Vector4 _glowUv;
    private Translucent[] _translucent = new Translucent[32];
    private Ground[] _grounds = new Ground[128];
    private Caster[] _casters = new Caster[32];
    private int _translucentCount;
    private int _groundCount;
    private int _casterCount;
    private ViewFrustum _frustum;
    private int _staticBuiltFor = -1;

    // The renderers the chunks do not hold, in the world's order, made again when a renderer comes or goes, the
    // chunks are built or one leaves them: on a long level most renderers are static and never looked at per frame.
    private readonly List<MeshRenderer> _moving = new();
    private (int Renderers, int Builds, int Left) _movingFor = (-1, -1, -1);

    // What the batch's filling works from and how far each pass of it got, in the batch's closed buffers.
    private readonly BackgroundJob _filling = new("Batch filling");
    private readonly Action _pickChunks;
    private readonly Action _fillBatch;
    private RenderWorld _fillWorld = null!;
    private Camera _fillCamera = null!;
    private Vector3 _fillEye;
    private Vector3 _fillForward;
    private int _opaqueEnd;
    private int _shadowsEnd;
    private int _translucentEnd;
    private int _particlesEnd;
    private int _glowsEnd;

    // Warnings met while filling, said on this thread once it is done.
    private readonly List<string> _fillWarnings = new();

    /// <summary>Renderers left out since <see cref="ResetCounters"/> because they lay wholly outside the view.</summary>
    public long CulledCount { get; private set; }

    /// <summary>The level's static renderers, transformed once when it was built.</summary>
    public StaticGeometry Static { get; }

    /// <summary>Their chunks on the GPU, with their own draw counters.</summary>
    public StaticBatches StaticBatches { get; }

    /// <summary>Where the frame's draw calls are written as well, for the bare-loop bench; null when not capturing.</summary>
    public DrawTape? Tape { get; set; }

    public void ResetCounters()
    {
        CulledCount = 0;
        StaticBatches.ResetCounters();
    }

    public SceneRenderer(RenderAssets assets, Action<string> warn)
    {
        _assets = assets;
        _warn = warn;
        var shapes = Enum.GetValues<MeshShape>();
        _shapes = new MeshSource[shapes.Length];
        foreach (var shape in shapes)
        {
            _shapes[(int)shape] = MeshSource.FromShape(shape);
        }

        var sprites = assets.Sprites;
        Static = new StaticGeometry(this, sprites.CentreUv(sprites["white"]));
        StaticBatches = new StaticBatches(assets.Lit);
        _shadowUv = sprites.UvRect(sprites["shadow-blob"]);
        _glowUv = sprites.UvRect(sprites["glow"]);
        _particleUv[(int)ParticleKind.Puff] = sprites.UvRect(sprites[SpriteNames.Puff]);
        _particleUv[(int)ParticleKind.Streak] = sprites.UvRect(sprites[SpriteNames.Streak]);
        _particleUv[(int)ParticleKind.Flake] = sprites.UvRect(sprites[SpriteNames.Flake]);
        _particleUv[(int)ParticleKind.Drop] = sprites.UvRect(sprites[SpriteNames.Drop]);
        _particleUv[(int)ParticleKind.Sparkle] = sprites.UvRect(sprites[SpriteNames.Sparkle]);
        _pickChunks = PickChunks;
        _fillBatch = FillBatch;
    }

    /// <summary>Draws one frame of <paramref name="world"/> into <paramref name="target"/>; <paramref name="time"/> drives the shader's patterns.</summary>
    public void Draw(RenderWorld world, PortraitTarget target, float time)
    {
        var camera = world.MainCamera;
        var sky = world.Sky;

        // What the world pass reads of the world is read first, and the chunks in view are picked on the filling
        // thread while this one clears the picture and draws the sky.
        var pass = camera is null ? default : BeginWorld(world, camera, target, sky);
        target.Begin();
        if (sky is not null)
        {
            Raylib.ClearBackground(RlColor.Black);
            var area = new Rectangle(0, 0, target.Width, target.Height);
            _assets.Sky.Draw(area, ToVector(sky.Top), ToVector(sky.Bottom));
            Tape?.Clear(RlColor.Black);
            Tape?.Sky(area, ToVector(sky.Top), ToVector(sky.Bottom));
        }
        else
        {
            var background = camera is null ? new RlColor(12, 16, 28, 255) : ToRl(camera.BackgroundColor);
            Raylib.ClearBackground(background);
            Tape?.Clear(background);
        }

        if (camera is not null)
        {
            DrawWorld(pass, target, time);
            DrawLensFlares(world, camera, target);
        }

        target.End();

        // The world drawn since the chunks' flush waits for a flush too: handed over now, the GPU draws it while this
        // thread lays out the interface, instead of only once the present asks for the picture.
        GpuFlush.Now(Tape);
    }

    /// <summary>
    /// Reads what the world pass needs (the camera's placement, the lights, the frustum), builds the level's chunks
    /// when it was built anew, and starts picking the chunks in view on the filling thread.
    /// </summary>
    private WorldView BeginWorld(RenderWorld world, Camera camera, PortraitTarget target, SkyBackground? sky)
    {
        var eye = camera.Transform.Position;
        var rotation = camera.Transform.WorldRotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var projection = WorldSpace.Perspective(camera.FieldOfView, (float)target.Width / target.Height, camera.NearClip, camera.FarClip);
        var view = WorldSpace.View(eye, rotation);
        var fogColor = sky is not null ? HorizonColour(sky, camera, forward) : ToVector(camera.BackgroundColor);
        var lighting = LightingOf(world, fogColor, camera.FarClip);
        _frustum = ViewFrustum.Of(camera);
        if (world.SceneBuilds != _staticBuiltFor)
        {
            _staticBuiltFor = world.SceneBuilds;
            Static.Build(world.Renderers);
            StaticBatches.Load(Static);

            // Every renderer of the level, awake or not, is at most one moving renderer, one floor or caster and one
            // translucent draw a slot: room for that now, so a renderer waking or coming into view in play does not
            // grow the lists.
            _moving.EnsureCapacity(world.SceneRendererCount);
            EnsureRoom(ref _grounds, world.SceneRendererCount);
            EnsureRoom(ref _casters, world.SceneRendererCount);
            EnsureRoom(ref _translucent, world.SceneMaterialSlotCount);
        }

        _assets.Batch.BeginFrame();
        _fillWorld = world;
        _fillCamera = camera;
        _fillEye = eye;
        _fillForward = forward;
        _filling.Start(_pickChunks);
        return new WorldView(eye, projection, view, lighting);
    }

    private void DrawWorld(in WorldView pass, PortraitTarget target, float time)
    {
        WorldPass.Begin(pass.Projection, pass.View, target.Width, target.Height);
        Tape?.Begin3D(pass.Projection, pass.View, target.Width, target.Height);
        _assets.Lit.BeginFrame(pass.Lighting, pass.Eye, time);
        Tape?.Lighting(pass.Lighting, pass.Eye, time);

        var batch = _assets.Batch;
        DrawStaticAndFill();
        batch.Send(_opaqueEnd);

        // Shadows and everything see-through test depth but never write it, so they never cut each other.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Tape?.Switch(TapeOp.DepthMask, false);
        Tape?.Switch(TapeOp.BackfaceCulling, false);
        batch.Send(_shadowsEnd);
        Rlgl.EnableBackfaceCulling();
        Tape?.Switch(TapeOp.BackfaceCulling, true);

        batch.Send(_translucentEnd);

        Rlgl.DisableBackfaceCulling();
        Tape?.Switch(TapeOp.BackfaceCulling, false);
        batch.Send(_particlesEnd);
        Raylib.BeginBlendMode(BlendMode.Additive);
        Tape?.Op(TapeOp.Additive);
        batch.Send(_glowsEnd);
        PortraitTarget.UseWorldBlending();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Tape?.Op(TapeOp.WorldBlending);
        Tape?.Switch(TapeOp.BackfaceCulling, true);
        Tape?.Switch(TapeOp.DepthMask, true);

        WorldPass.End(target.Width, target.Height);
        Tape?.End3D(target.Width, target.Height);
    }

    /// <summary>The sky's colour where the horizon crosses the view, so fogged ground meets the sky without a seam.</summary>
    private static Vector4 HorizonColour(SkyBackground sky, Camera camera, Vector3 forward)
    {
        var pitch = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f));
        var tanHalf = MathF.Tan(camera.FieldOfView * (MathF.PI / 360f));
        var horizon = 0.5f + (0.5f * MathF.Tan(Math.Clamp(pitch, -1.5f, 1.5f)) / tanHalf);
        return SkyShader.ColorAt(ToVector(sky.Top), ToVector(sky.Bottom), 1f - horizon);
    }

    private static SceneLighting LightingOf(RenderWorld world, Vector4 fog, float farClip)
    {
        var lighting = SceneLighting.Default;
        if (world.KeyLight is { } key)
        {
            lighting = lighting with
            {
                LightDirection = SafeNormalize(key.Direction, lighting.LightDirection),
                LightColor = ToVector3(key.Color) * key.Intensity,
            };
        }

        if (world.AmbientLight is { } ambient)
        {
            // The ground half of the ambient is the sky half dimmed, as light bouncing off the ground would be.
            var sky = ToVector3(ambient.Color) * ambient.Intensity;
            lighting = lighting with { SkyAmbient = sky, GroundAmbient = sky * 0.68f };
        }

        // Distant things fade into the horizon's colour before the far clip cuts them off.
        return lighting with { FogColor = new Vector3(fog.X, fog.Y, fog.Z), FogStart = farClip * 0.55f, FogEnd = farClip };
    }

    public void Dispose()
    {
        _filling.Dispose();
        StaticBatches.Dispose();
    }

    MeshSource? IGeometrySource.GeometryOf(MeshRenderer renderer, out Vector3 extents) => SourceOf(renderer, out extents);

    Surface IGeometrySource.SurfaceOf(EngineMaterial material) => SurfaceOf(material);

    /// <summary>
    /// The chunks in view, once picked (and let go of whatever changed since they were built), are drawn on this
    /// thread while the batch is filled on the other; back here once both are done.
    /// </summary>
    private void DrawStaticAndFill()
    {
        _filling.Wait();
        _filling.Start(_fillBatch);
        StaticBatches.DrawPicked();

        // The chunks hold most of what covers the picture: the GPU draws them while the batch is filled.
        GpuFlush.Now(Tape);
        _filling.Wait();
        for (var i = 0; i < _fillWarnings.Count; i++)
        {
            _warn(_fillWarnings[i]);
        }

        _fillWarnings.Clear();
    }

    /// <summary>The chunks in view are checked and picked to be drawn; touches no GL state.</summary>
    private void PickChunks()
    {
        Static.Refresh(_fillCamera.CullingMask, _frustum, isSeen: true);
        StaticBatches.Pick(_frustum);
    }

    /// <summary>
    /// Fills the batch, pass by pass, closing it after each: the chunks out of view are checked (whatever left one is
    /// drawn with the moving renderers this very frame), then every other renderer in view, blob shadows, see-through
    /// objects and particles. Touches no GL state; see the remarks on the class.
    /// </summary>
    private void FillBatch()
    {
        var world = _fillWorld;
        var camera = _fillCamera;
        var batch = _assets.Batch;
        _translucentCount = 0;
        _groundCount = 0;
        _casterCount = 0;
        GatherStatic(camera.CullingMask);
        GatherMoving(world, camera.CullingMask, _fillEye, _fillForward);
        batch.Close();
        _opaqueEnd = batch.ClosedCount;
        DrawShadows();
        batch.Close();
        _shadowsEnd = batch.ClosedCount;
        DrawTranslucent();
        batch.Close();
        _translucentEnd = batch.ClosedCount;
        DrawParticles(world, camera, additive: false);
        batch.Close();
        _particlesEnd = batch.ClosedCount;
        DrawParticles(world, camera, additive: true);
        batch.Close();
        _glowsEnd = batch.ClosedCount;
    }

    /// <summary>Every renderer the chunks do not hold, in view, into the batch; shadow floors and casters of all of them are gathered.</summary>
    private void GatherMoving(RenderWorld world, int mask, Vector3 eye, Vector3 forward)
    {
        var batch = _assets.Batch;
        var renderers = MovingRenderers(world);
        for (var r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            if (renderer.IsSkyBackground || (mask & (1 << renderer.SceneObject.Layer)) == 0)
            {
                continue;
            }

            var materials = renderer.SharedMaterials;
            if (materials.Count == 0)
            {
                continue;
            }

            var source = SourceOf(renderer, out var extents);
            if (source is null)
            {
                continue;
            }

            var worldMatrix = renderer.Transform.LocalToWorld;
            var bounds = WorldBox.Of(worldMatrix, extents);
            var isSeen = _frustum.MayShow(bounds.Centre, bounds.Extents);

            // Out of view: not drawn, but its shadow may reach into view, and a level surface still catches the
            // shadows of what is in view; the shadows are culled one by one.
            if (!isSeen)
            {
                AddShadowRole(renderer, worldMatrix, bounds);
                CulledCount++;
                continue;
            }

            var model = WorldSpace.ToGlModel(worldMatrix);
            for (var slot = 0; slot < materials.Count; slot++)
            {
                var material = materials[slot];
                var surface = SurfaceOf(material);
                if (material.IsTransparent)
                {
                    var centre = worldMatrix.Translation;
                    Append(ref _translucent, ref _translucentCount, new Translucent(source, model, surface, Vector3.Dot(centre - eye, forward)));
                }
                else
                {
                    batch.Add(source, model, surface);
                }
            }

            AddShadowRole(renderer, worldMatrix, bounds);
        }
    }

    private List<MeshRenderer> MovingRenderers(RenderWorld world)
    {
        var key = (world.RenderersChanges, world.SceneBuilds, Static.LeftCount);
        if (key == _movingFor)
        {
            return _moving;
        }

        _movingFor = key;
        _moving.Clear();
        var renderers = world.Renderers;
        _moving.EnsureCapacity(renderers.Length);
        foreach (var renderer in renderers)
        {
            if (!(renderer.IsStatic && Static.Holds(renderer)))
            {
                _moving.Add(renderer);
            }
        }

        return _moving;
    }

    /// <summary>The chunks out of view are checked; the shadow floors and casters of those whose shadows may show are gathered.</summary>
    private void GatherStatic(int mask)
    {
        Static.Refresh(mask, _frustum, isSeen: false);
        var chunks = Static.Chunks;
        for (var c = 0; c < chunks.Count; c++)
        {
            // A blob lies under its caster, on a floor under the caster, within a few units of both: a chunk whose
            // box, grown by that, is out of view has no shadow to show and no floor for one that shows.
            var chunk = chunks[c];
            var bounds = chunk.Bounds;
            if (chunk.IndexCount == 0 || !_frustum.MayShow(bounds.Centre, bounds.Extents + ShadowReach))
            {
                continue;
            }

            foreach (var floor in chunk.Floors)
            {
                Append(ref _grounds, ref _groundCount, new Ground(floor));
            }

            foreach (var caster in chunk.Casters)
            {
                Append(ref _casters, ref _casterCount, new Caster(caster));
            }
        }
    }

    /// <summary>In view or not, a caster's shadow may reach into view, and a floor catches the shadows of what is.</summary>
    private void AddShadowRole(MeshRenderer renderer, Matrix4x4 world, WorldBox bounds)
    {
        switch (ShadowRoles.Of(renderer, world))
        {
            case ShadowRole.Caster:
                Append(ref _casters, ref _casterCount, new Caster(bounds));
                break;
            case ShadowRole.Floor:
                Append(ref _grounds, ref _groundCount, new Ground(bounds));
                break;
        }
    }

    /// <summary>A soft dark blob on the highest level surface under each caster, fading as the caster rises.</summary>
    private void DrawShadows()
    {
        var batch = _assets.Batch;
        for (var c = 0; c < _casterCount; c++)
        {
            var caster = _casters[c].Bounds;
            var bottom = caster.Centre.Y - caster.Extents.Y;
            var groundTop = float.NegativeInfinity;
            for (var g = 0; g < _groundCount; g++)
            {
                var ground = _grounds[g].Bounds;
                var top = ground.Centre.Y + ground.Extents.Y;
                if (top > groundTop && top <= bottom + 0.05f
                    && MathF.Abs(caster.Centre.X - ground.Centre.X) <= ground.Extents.X
                    && MathF.Abs(caster.Centre.Z - ground.Centre.Z) <= ground.Extents.Z)
                {
                    groundTop = top;
                }
            }

            if (float.IsNegativeInfinity(groundTop))
            {
                continue;
            }

            var height = MathF.Max(0f, bottom - groundTop);
            var fade = Math.Clamp(1f - (height / 3f), 0.15f, 1f);
            var radius = MathF.Max(caster.Extents.X, caster.Extents.Z) * 1.25f * (1f + (height * 0.12f));
            var y = groundTop + ShadowLift;
            var centre = caster.Centre;
            if (!_frustum.MayShow(new Vector3(centre.X, y, centre.Z), new Vector3(radius, 0f, radius)))
            {
                continue;
            }

            var colour = MeshSource.PackColour(new Vector4(0.06f, 0.12f, 0.22f, 0.42f * fade));
            batch.AddQuad(
                WorldSpace.ToGl(new Vector3(centre.X - radius, y, centre.Z - radius)),
                WorldSpace.ToGl(new Vector3(centre.X + radius, y, centre.Z - radius)),
                WorldSpace.ToGl(new Vector3(centre.X + radius, y, centre.Z + radius)),
                WorldSpace.ToGl(new Vector3(centre.X - radius, y, centre.Z + radius)),
                _shadowUv,
                colour);
        }
    }

    private void DrawTranslucent()
    {
        // Insertion sort, far to near: there are only ever a few, and it needs no comparer object.
        var items = _translucent;
        for (var i = 1; i < _translucentCount; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && items[j].Depth < item.Depth)
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = item;
        }

        var batch = _assets.Batch;
        for (var i = 0; i < _translucentCount; i++)
        {
            ref var item = ref items[i];
            batch.Add(item.Source, item.Model, item.Surface, isInside: true);
            batch.Add(item.Source, item.Model, item.Surface);
        }

        // Drop the references so renderers destroyed meanwhile are not kept alive by this array.
        Array.Clear(items, 0, _translucentCount);
    }

    private void DrawParticles(RenderWorld world, Camera camera, bool additive)
    {
        var batch = _assets.Batch;
        var cameraTransform = camera.Transform;
        var right = WorldSpace.ToGl(cameraTransform.Right);
        var up = WorldSpace.ToGl(cameraTransform.Up);
        var eye = WorldSpace.ToGl(cameraTransform.Position);
        var emitters = world.Emitters;
        for (var e = 0; e < emitters.Length; e++)
        {
            var emitter = emitters[e];
            var kind = emitter.Kind;
            if ((kind == ParticleKind.Sparkle) != additive || emitter.ParticleCount == 0
                || (camera.CullingMask & (1 << emitter.SceneObject.Layer)) == 0)
            {
                continue;
            }

            var uv = _particleUv[(int)kind];
            var toWorld = emitter.SimulationToWorld;
            var isLocal = emitter.SimulationSpace == SimulationSpace.Local;
            var particles = emitter.Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var worldPosition = isLocal ? Vector3.Transform(p.Position, toWorld) : p.Position;

                // A streak stretches with its speed; the reach covers that too.
                if (!_frustum.MayShow(worldPosition, p.Size + (p.Velocity.Length() * 0.05f)))
                {
                    continue;
                }

                var position = WorldSpace.ToGl(worldPosition);
                var colour = MeshSource.PackColour(p.Color);
                var half = p.Size * 0.5f;
                if (kind is ParticleKind.Streak or ParticleKind.Drop)
                {
                    var velocity = WorldSpace.ToGl(isLocal ? Vector3.TransformNormal(p.Velocity, toWorld) : p.Velocity);
                    var speed = velocity.Length();
                    if (speed > 1e-4f)
                    {
                        // The sprite's top trails behind; its side faces the camera as well as a line can.
                        var along = velocity / speed;
                        var side = Vector3.Cross(along, eye - position);
                        var sideLength = side.Length();
                        if (sideLength > 1e-6f)
                        {
                            side /= sideLength;
                            var length = kind == ParticleKind.Streak ? p.Size + (speed * 0.045f) : p.Size;
                            var width = kind == ParticleKind.Streak ? p.Size : p.Size * 0.7f;
                            var head = position + (along * (length * 0.5f));
                            var tail = position - (along * (length * 0.5f));
                            var s = side * (width * 0.5f);
                            batch.AddQuad(head - s, head + s, tail + s, tail - s, uv, colour);
                            continue;
                        }
                    }
                }

                var (sin, cos) = kind is ParticleKind.Flake or ParticleKind.Sparkle or ParticleKind.Puff
                    ? MathF.SinCos(p.Rotation * (MathF.PI / 180f))
                    : (0f, 1f);
                var r = ((right * cos) + (up * sin)) * half;
                var u = ((up * cos) - (right * sin)) * half;
                batch.AddQuad(position - r - u, position + r - u, position + r + u, position - r + u, uv, colour);
            }
        }
    }

    /// <summary>
    /// Sunlight where the flare's point shows: a wide warm haze around a bright core, and a few soft warm spots strung
    /// from it toward the middle of the view. Nothing in it has an edge: rings and hard discs read as the interface's
    /// touch marks, and the spots stop short of the middle, away from the corner control at the bottom left.
    /// </summary>
    private void DrawLensFlares(RenderWorld world, Camera camera, PortraitTarget target)
    {
        var flares = world.LensFlares;
        if (flares.Length == 0)
        {
            return;
        }

        Raylib.BeginBlendMode(BlendMode.Additive);
        Tape?.Op(TapeOp.Additive);
        var sprites = _assets.Sprites;
        for (var i = 0; i < flares.Length; i++)
        {
            var flare = flares[i];
            if (flare.Brightness <= 0f)
            {
                continue;
            }

            var viewport = camera.WorldToViewportPoint(flare.Transform.Position);
            if (viewport.Z <= 0f)
            {
                continue;
            }

            var point = new Vector2(viewport.X * target.Width, (1f - viewport.Y) * target.Height);
            var diameter = flare.Size * flare.Brightness * target.Height;
            var tint = ToRl(flare.Color);
            var warm = ToRl(new EngineColor(flare.Color.R, flare.Color.G * 0.82f, flare.Color.B * 0.55f, flare.Color.A));
            Glow(sprites, _glowUv, point, diameter * 1.9f, warm, 0.35f);
            Glow(sprites, _glowUv, point, diameter, tint, 1f);
            var centre = new Vector2(target.Width * 0.5f, target.Height * 0.5f);
            var axis = centre - point;
            Glow(sprites, _glowUv, point + (axis * 0.3f), diameter * 0.2f, warm, 0.16f);
            Glow(sprites, _glowUv, point + (axis * 0.55f), diameter * 0.36f, warm, 0.09f);
            Glow(sprites, _glowUv, point + (axis * 0.8f), diameter * 0.14f, warm, 0.12f);
        }

        Rlgl.DrawRenderBatchActive();
        PortraitTarget.UseWorldBlending();
        Tape?.Op(TapeOp.FlushImmediate);
        Tape?.Op(TapeOp.WorldBlending);
    }

    private void Glow(SpriteLibrary sprites, Vector4 uv, Vector2 centre, float diameter, RlColor tint, float strength)
    {
        var texture = sprites.Texture;
        var source = new Rectangle(uv.X * texture.Width, uv.Y * texture.Height, uv.Z * texture.Width, uv.W * texture.Height);
        var dest = new Rectangle(centre.X - (diameter * 0.5f), centre.Y - (diameter * 0.5f), diameter, diameter);
        var colour = new RlColor(tint.R, tint.G, tint.B, (byte)Math.Clamp(tint.A * strength, 0f, 255f));
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, colour);
        Tape?.Quad(TapeTexture.Atlas, source, dest, Vector2.Zero, 0f, colour);
    }

    private MeshSource? SourceOf(MeshRenderer renderer, out Vector3 extents)
    {
        var mesh = renderer.Mesh;
        if (mesh is null)
        {
            extents = renderer.Shape switch
            {
                MeshShape.Capsule => new Vector3(0.25f, 0.5f, 0.25f),
                MeshShape.Plane => new Vector3(0.5f, 0f, 0.5f),
                MeshShape.Quad => new Vector3(0.5f, 0.5f, 0f),
                _ => new Vector3(0.5f),
            };
            return _shapes[(int)renderer.Shape];
        }

        if (!_meshes.TryGetValue(mesh, out var entry) || entry.Version != mesh.Version)
        {
            entry = Build(mesh);
            _meshes.AddOrUpdate(mesh, entry);
        }

        extents = entry.Extents;
        return entry.Source;
    }

    private MeshEntry Build(EngineMesh mesh)
    {
        var extents = Vector3.Zero;
        foreach (var v in mesh.Vertices)
        {
            extents = Vector3.Max(extents, Vector3.Abs(v));
        }

        try
        {
            return new MeshEntry(mesh.Version, MeshSource.FromMesh(mesh), extents);
        }
        catch (ArgumentException error)
        {
            WarnOnce(mesh.Name, $"Renderer: {error.Message} It is not drawn.");
            return new MeshEntry(mesh.Version, null, extents);
        }
    }

    private Surface SurfaceOf(EngineMaterial material)
    {
        var uv = default(Vector4);
        if (material.TextureName is { Length: > 0 } textureName)
        {
            if (_assets.Sprites.TryGet(textureName, out var sprite))
            {
                uv = _assets.Sprites.UvRect(sprite);
            }
            else
            {
                WarnOnce(textureName, $"Renderer: material '{material.Name}' names the picture \"{textureName}\", which does not exist; drawn in plain colour.");
            }
        }

        var emission = material.GetColor(EngineMaterial.EmissionId);
        return new Surface(
            ToVector(material.Color),
            material.GetFloat(EngineMaterial.FrozenId),
            material.GetFloat(EngineMaterial.RainDropStrangeId),
            material.Shading == MaterialShading.Unlit,
            uv,
            new Vector3(emission.R, emission.G, emission.B) * emission.A,
            material.GetFloat(EngineMaterial.GlossinessId));
    }

    // Said later, on the drawing thread: this may run on the filling one.
    private void WarnOnce(string key, string message)
    {
        if (_warned.Add(key))
        {
            _fillWarnings.Add(message);
        }
    }

    private static void EnsureRoom<T>(ref T[] items, int count)
    {
        if (items.Length < count)
        {
            Array.Resize(ref items, count);
        }
    }

    private static void Append<T>(ref T[] items, ref int count, in T item)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[count++] = item;
    }

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        var length = v.Length();
        return length > 1e-6f ? v / length : fallback;
    }

    private static Vector4 ToVector(EngineColor c) => new(c.R, c.G, c.B, c.A);

    private static Vector3 ToVector3(EngineColor c) => new(c.R, c.G, c.B);

    private static RlColor ToRl(EngineColor c) => new(
        (byte)Math.Clamp((c.R * 255f) + 0.5f, 0f, 255f),
        (byte)Math.Clamp((c.G * 255f) + 0.5f, 0f, 255f),
        (byte)Math.Clamp((c.B * 255f) + 0.5f, 0f, 255f),
        (byte)Math.Clamp((c.A * 255f) + 0.5f, 0f, 255f));

    private sealed record MeshEntry(int Version, MeshSource? Source, Vector3 Extents);

    /// <summary>The camera's placement and the lights, as the world pass draws with them.</summary>
    private readonly record struct WorldView(Vector3 Eye, Matrix4x4 Projection, Matrix4x4 View, SceneLighting Lighting);

    private readonly record struct Translucent(MeshSource Source, Matrix4x4 Model, Surface Surface, float Depth);

    private readonly record struct Ground(WorldBox Bounds);

    private readonly record struct Caster(WorldBox Bounds);
}
