using Weatherproof.Engine.Rendering;

namespace Weatherproof.Engine.Replays;

/// <summary>
/// Plays recorded frames back in place of the platform: each frame counts the recorded time and sees the recorded
/// input, whatever the platform measured or its devices say. The game view takes the recorded size too (the camera's
/// projection and the UI's hit tests follow it), so a run recorded in a window of any shape plays alike headless.
/// Past the last frame the input holds still and the time stays the last frame's.
/// </summary>
public sealed class InputPlayer : IFrameTap
{
    private readonly ByteReader _reader;
    private readonly InputSnapshot _snapshot = new();
    private RenderWorld? _world;

    /// <exception cref="InvalidDataException">The frames are not what a recorder wrote (<see cref="Check"/> first to refuse them up front).</exception>
    public InputPlayer(ReadOnlyMemory<byte> frames, int frameCount)
    {
        _reader = new ByteReader(frames);
        FrameCount = frameCount;
    }

    public int FrameCount { get; }

    public int FramesPlayed { get; private set; }

    public bool IsAtEnd => FramesPlayed >= FrameCount;

    /// <summary>Reads every frame once: throws what playing them would, before anything plays.</summary>
    /// <exception cref="InvalidDataException">A frame is damaged, or there are more or fewer bytes than frames.</exception>
    public static void Check(ReadOnlyMemory<byte> frames, int frameCount)
    {
        var reader = new ByteReader(frames);
        var snapshot = new InputSnapshot();
        for (var i = 0; i < frameCount; i++)
        {
            try
            {
                InputFrameReader.Read(reader, snapshot);
            }
            catch (InvalidDataException ex)
            {
                throw new InvalidDataException($"frame {i + 1}: {ex.Message}", ex);
            }
        }

        if (!reader.IsAtEnd)
        {
            throw new InvalidDataException($"{reader.Remaining} bytes follow the last of the {frameCount} frames");
        }
    }

    public double FrameSeconds(double measured)
    {
        if (IsAtEnd)
        {
            _snapshot.ClearFrameEvents();
        }
        else
        {
            InputFrameReader.Read(_reader, _snapshot);
            FramesPlayed++;
        }

        return FrameTimeGrid.ToSeconds(_snapshot.FrameUnits);
    }

    public void SampleInput(EngineHost host)
    {
        _snapshot.WriteTo(host.Input);
        var world = _world ??= host.GetSystem<RenderWorld>();
        if (world.ViewportWidth != _snapshot.ScreenWidth || world.ViewportHeight != _snapshot.ScreenHeight)
        {
            world.SetViewport(_snapshot.ScreenWidth, _snapshot.ScreenHeight);
        }
    }
}
