/*
 * Records a scripted input source through an InputRecorder set as a host's FrameTap, then feeds
 * the recorded bytes to an InputPlayer on a second host. Both runs end in the same Run method,
 * which describes each finished frame as a line of text, and the two lists of lines are compared.
 * The tap has to be in place before the first frame runs. The remaining tests cover the time grid,
 * the size and allocation cost of recording, the refusal of damaged data and the checksum.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Input;
using Weatherproof.Engine.Replays;

namespace Weatherproof.Engine.Tests.Replays;

/// <summary>
/// A recorded run's frames played back on another host give the game the very same input and time, frame by frame:
/// every answer of the input state and the clock is compared, floats by their bits.
/// </summary>
public class InputReplayTests
{
    // Uneven, as a window's frames are: a stall past the clock's limit, a frame of no time, a sub-millisecond one.
    private static readonly double[] UnevenFrameSeconds = [0.0161, 0.0342, 0.25, 0.0, 1.0 / 60.0, 0.00049, 0.0179];

    [Fact]
    public void EveryFrameOfARecordedRunPlaysBackAsTheGameSawIt()
    {
        var source = new ScriptedInputSource();
        // The script is queued before the run, because the number of pending frames decides how
        // long the run lasts.
        Script(source);
        var recorded = Run(source, out var recorder, out var frames);
        // The player is given only the bytes and the frame count, not the script, so input on the
        // second host has to come from the recording.
        var played = Run(new InputPlayer(recorder.Frames.Written.ToArray(), recorder.FrameCount), frames);

        Assert.Equal(frames, recorder.FrameCount);
        Assert.Equal(recorded.Count, played.Count);
        for (var i = 0; i < recorded.Count; i++)
        {
            Assert.True(recorded[i] == played[i], $"Frame {i + 1} differs:\n recorded {recorded[i]}\n played   {played[i]}");
        }
    }

    [Theory]
    [InlineData(1.0 / 60.0)]
    [InlineData(1.0 / 50.0)]
    [InlineData(1.0 / 30.0)]
    [InlineData(1.0 / 120.0)]
    [InlineData(1.0 / 240.0)]
    [InlineData(0.1)]
    public void TheUsualFixedStepsAreOnTheGridExactly(double seconds)
    {
        // Comparing the bits demands the very same double back. A tolerance would let through a
        // step such as 1/60 that returned off by one in its last place.
        Assert.Equal(BitConverter.DoubleToInt64Bits(seconds), BitConverter.DoubleToInt64Bits(FrameTimeGrid.ToSeconds(FrameTimeGrid.ToUnits(seconds))));
    }

    [Fact]
    public void AFrameTimeOffTheGridIsRoundedBeforeTheClockCountsIt()
    {
        using var host = TestHosts.Create();
        var recorder = new InputRecorder(host.Clock);
        // With the recorder as tap, the platform's 0.01673 s goes through the grid before the
        // clock counts it.
        host.FrameTap = recorder;
        ((RecordingPlatform)host.Platform).FrameSeconds = 0.016_73;

        host.RunFrame();

        var units = FrameTimeGrid.ToUnits(0.016_73);
        Assert.Equal((float)FrameTimeGrid.ToSeconds(units), host.Clock.UnscaledFrameTime);
        // Rounding to the nearest unit can miss by at most half a unit, which is 0.5 /
        // UnitsPerSecond seconds.
        Assert.True(Math.Abs(FrameTimeGrid.ToSeconds(units) - 0.016_73) <= 0.5 / FrameTimeGrid.UnitsPerSecond);
    }

    [Fact]
    public void SteadyFramesCostAByteEach()
    {
        using var host = TestHosts.Create();
        var recorder = new InputRecorder(host.Clock);
        host.FrameTap = recorder;

        // At one byte per frame, 600 frames give the lower bound of 600; the upper bound leaves
        // ten bytes for what the first frame has to add.
        host.RunFrames(600);

        // The first frame names its time and the view's size; the rest say "nothing changed".
        Assert.InRange(recorder.Frames.Length, 600, 610);
    }

    [Fact]
    public void RecordingAFrameAllocatesNothing()
    {
        using var host = TestHosts.Create();
        var source = new ScriptedInputSource();
        source.KeyDown(Key.Left).MousePress(new Vector2(100.5f, 200f));
        // 700 moves outlast the 50 warm-up samples and the 600 measured ones, so the mouse keeps
        // changing to the end. Each step moves x by a fraction, while y cycles through 200, 201
        // and 202.
        for (var i = 0; i < 700; i++)
        {
            source.MouseMoveTo(new Vector2(100.5f + (i * 1.37f), 200f + (i % 3)));
        }

        var recorder = new InputRecorder(host.Clock);
        // Space is reserved beforehand so that growth of the buffer does not count as an
        // allocation of recording. 64 KiB for 650 frames leaves about 100 bytes a frame.
        recorder.Frames.Reserve(64 * 1024);
        var platform = (RecordingPlatform)host.Platform;
        platform.Input = source;
        // These unmeasured rounds make the same two calls as the measured ones, so that costs of
        // first use fall outside the measurement.
        for (var i = 0; i < 50; i++)
        {
            recorder.FrameSeconds(UnevenFrameSeconds[i % UnevenFrameSeconds.Length]);
            recorder.SampleInput(host);
        }

        var allocated = Allocations.Measure(() =>
        {
            for (var i = 0; i < 600; i++)
            {
                recorder.FrameSeconds(UnevenFrameSeconds[i % UnevenFrameSeconds.Length]);
                recorder.SampleInput(host);
            }
        });

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// A frame begins with a set of change flags, followed by the values of the flagged fields;
    /// zero means nothing changed. In the row with key 200, the leading 0 is a complete frame 1, so
    /// the refusal must name frame 2. In the last row two such one-byte frames are written but only
    /// one is announced, leaving 1 byte over.
    /// </summary>
    public static TheoryData<string, byte[], int, string> DamagedFrames() => new()
    {
        // name, bytes, frame count, what the refusal says
        { "cut short", Bytes(b => b.WriteUnsigned((uint)InputChange.MouseX)), 1, "frame 1: the data ends early" },
        { "an unknown change", Bytes(b => b.WriteUnsigned(1u << 16)), 1, "frame 1: a frame names changes this game does not know" },
        { "a key that does not exist", Bytes(b => { b.WriteUnsigned(0); b.WriteUnsigned((uint)InputChange.Keys); b.WriteUnsigned(1); b.WriteUnsigned(200); }), 2, "frame 2: a key is 200" },
        { "keys out of order", Bytes(b => { b.WriteUnsigned((uint)InputChange.Keys); b.WriteUnsigned(2); b.WriteUnsigned(5); b.WriteUnsigned(3); }), 1, "not in ascending order" },
        { "eleven touches", Bytes(b => { b.WriteUnsigned((uint)InputChange.Touches); b.WriteUnsigned(11); }), 1, "the number of touches is 11, more than 10" },
        { "a touch of no phase", Bytes(b => { b.WriteUnsigned((uint)InputChange.Touches); b.WriteUnsigned(1); b.WriteSigned(0); b.WriteByte(9); }), 1, "not a touch" },
        { "an empty view", Bytes(b => { b.WriteUnsigned((uint)InputChange.Screen); b.WriteUnsigned(0); b.WriteUnsigned(960); }), 1, "0 × 960 pixels is empty" },
        { "a coordinate of neither form", Bytes(b => { b.WriteUnsigned((uint)InputChange.MouseX); b.WriteUnsigned(3); }), 1, "neither a step nor its bits" },
        { "bytes after the last frame", Bytes(b => { b.WriteUnsigned(0); b.WriteUnsigned(0); }), 1, "1 bytes follow the last of the 1 frames" },
    };

    [Theory]
    [MemberData(nameof(DamagedFrames))]
    public void DamagedFramesAreRefusedBeforeAnythingPlays(string name, byte[] frames, int frameCount, string expected)
    {
        // Check is called directly, with no host or player made, so the refusal cannot depend on a
        // frame having run.
        var error = Assert.Throws<InvalidDataException>(() => InputPlayer.Check(frames, frameCount));

        Assert.True(error.Message.Contains(expected, StringComparison.Ordinal), $"{name}: \"{error.Message}\" does not say \"{expected}\"");
    }

    [Theory]
    [InlineData("", 0x00000000u)]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("The quick brown fox jumps over the lazy dog", 0x414FA339u)]
    public void TheChecksumIsTheCommonCrc32(string text, uint expected)
    {
        // 0xCBF43926 is the widely used check value of CRC-32 for the digits 1 to 9, so another
        // polynomial or bit order would fail here.
        Assert.Equal(expected, Crc32.Of(System.Text.Encoding.ASCII.GetBytes(text)));
    }

    /// <summary>Every kind of input there is, including values only their bits tell apart.</summary>
    private static void Script(ScriptedInputSource s)
    {
        // Negative zero and NaN are here because ordinary float comparison mishandles them: -0
        // equals 0, and NaN does not equal itself. The repeated touch position gives a touch that
        // stays still. Key.A goes down before focus is lost and comes up only after it returns, so
        // the focus change happens with a key down in the script.
        s.Idle(2)
            .MouseMoveTo(new Vector2(100.3f, 50.125f))
            .MousePress(new Vector2(200f, 300f))
            .MouseMoveTo(new Vector2(210.5f, 299.875f))
            .MouseMoveTo(new Vector2(-0f, 1e9f))
            .MouseMoveTo(new Vector2(float.NaN, -3.5f))
            .MouseRelease()
            .MouseClickWithinFrame(new Vector2(500f, 500f))
            .MouseClick(new Vector2(501f, 502f), MouseButton.Right)
            .KeyDown(Key.Left)
            .Idle(2)
            .KeyDown(Key.A)
            .KeyUp(Key.Left)
            .KeyTapWithinFrame(Key.Space)
            .KeyTap(Key.Enter)
            .PadConnect()
            .PadDown(PadButton.A)
            .PadUp(PadButton.A)
            .Stick(new Vector2(0.5f, -0.25f))
            .Frame(f => f.PadTapsWithinFrame.Add(PadButton.Start))
            .Stick(Vector2.Zero)
            .TouchPress(3, new Vector2(10f, 20f))
            .TouchMoveTo(3, new Vector2(12.25f, 20f))
            .TouchMoveTo(3, new Vector2(12.25f, 20f))
            .TouchRelease(3)
            .TouchPress(4, new Vector2(7f, 7f))
            .TouchCancel(4)
            .Focus(false)
            .Idle(2)
            .Focus(true)
            .Type("héllo ✓")
            .KeyUp(Key.A)
            .Idle(3);
    }

    /// <summary>Runs <paramref name="tap"/>'s frames (or the script's, recorded) and notes what each frame saw.</summary>
    private static List<string> Run(IFrameTap tap, int frames) => Run(host => host.FrameTap = tap, frames);

    private static List<string> Run(ScriptedInputSource source, out InputRecorder recorder, out int frames)
    {
        // Five frames beyond the script also cover the time after the last scripted event.
        frames = source.PendingFrames + 5;
        // A lambda cannot capture an out parameter, so the recorder passes through this local. It
        // can only be made inside the set-up, since it needs the host's clock.
        InputRecorder? made = null;
        var seen = Run(
            host =>
            {
                ((RecordingPlatform)host.Platform).Input = source;
                made = new InputRecorder(host.Clock);
                host.FrameTap = made;
            },
            frames,
            source);
        // Run calls the set-up before it returns, so the local is set by now.
        recorder = made!;
        return seen;
    }

    private static List<string> Run(Action<EngineHost> setUp, int frames, ScriptedInputSource? source = null)
    {
        using var host = TestHosts.Create();
        var platform = (RecordingPlatform)host.Platform;
        // The set-up installs the tap or source before any frame runs, so frame 1 is already
        // recorded or played.
        setUp(host);
        var seen = new List<string>();
        // The frame is observed first and only then are things changed, so each change shows up in
        // the next frame's line.
        host.AfterFrame += () =>
        {
            seen.Add(Observe(host));

            // What the game does between frames as well: the next frame's time changes, the window is resized, and
            // a focus loss lets go of everything without reporting releases.
            var frame = host.FrameCount;
            // The list wraps round: after frame 8, 8 % 7 = 1 picks 0.0342 s for the next frame.
            platform.FrameSeconds = UnevenFrameSeconds[frame % UnevenFrameSeconds.Length];
            // Only the recorded run has a source to resize. The played run must get 540 × 960 from
            // the recording.
            if (source is not null && frame == 12)
            {
                source.ScreenWidth = 540;
                source.ScreenHeight = 960;
            }

            // This happens in both runs, because it is the game's own act and not input that a
            // recording would hold.
            if (frame == 14)
            {
                host.Input.ReleaseAllSilently();
            }
        };
        host.RunFrames(frames);
        return seen;
    }

    /// <summary>
    /// Describes everything the game could ask of input and clock as one line, so that a mismatch
    /// prints both versions side by side. Floats are written as bits, and typed characters come
    /// last because nothing separates them.
    /// </summary>
    private static string Observe(EngineHost host)
    {
        var input = host.Input;
        var clock = host.Clock;
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"t {Bits(clock.FrameTime)}/{Bits(clock.UnscaledFrameTime)} steps {clock.PhysicsStepCount} ");
        text.Append(CultureInfo.InvariantCulture, $"view {input.ScreenWidth}x{input.ScreenHeight} focus {input.IsFocused} pad {input.IsPadConnected} ");
        text.Append(CultureInfo.InvariantCulture, $"mouse {Bits(input.MousePosition)} moved {Bits(input.MouseDelta)} stick {Bits(input.LeftStick)} ");
        for (var b = 0; b < MouseButton.Count; b++)
        {
            text.Append(CultureInfo.InvariantCulture, $"m{b}:{Flags(input.IsMouseButtonHeld(b), input.WasMouseButtonPressed(b), input.WasMouseButtonReleased(b))} ");
        }

        foreach (var key in Enum.GetValues<Key>())
        {
            // Idle keys are left out to keep the line short. A difference still shows, since a key
            // active in just one run appears in just one line.
            if (input.IsKeyHeld(key) || input.WasKeyPressed(key) || input.WasKeyReleased(key))
            {
                text.Append(CultureInfo.InvariantCulture, $"{key}:{Flags(input.IsKeyHeld(key), input.WasKeyPressed(key), input.WasKeyReleased(key))} ");
            }
        }

        foreach (var button in Enum.GetValues<PadButton>())
        {
            if (input.IsPadButtonHeld(button) || input.WasPadButtonPressed(button))
            {
                // The released flag is a constant false here, so a pad button's release shows as
                // its entry vanishing from the line.
                text.Append(CultureInfo.InvariantCulture, $"{button}:{Flags(input.IsPadButtonHeld(button), input.WasPadButtonPressed(button), false)} ");
            }
        }

        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            text.Append(CultureInfo.InvariantCulture, $"touch {touch.FingerId} {touch.Phase} {Bits(touch.Position)} {Bits(touch.DeltaPosition)} ");
        }

        for (var i = 0; i < input.TypedCharacterCount; i++)
        {
            text.Append(input.GetTypedCharacter(i));
        }

        return text.ToString();
    }

    /// <summary>
    /// A key that went down this frame and is still held reads "HP-"; one pressed and released
    /// within the frame reads "-PR".
    /// </summary>
    private static string Flags(bool held, bool pressed, bool released) => $"{(held ? 'H' : '-')}{(pressed ? 'P' : '-')}{(released ? 'R' : '-')}";

    /// <summary>
    /// As text, 1 becomes 3F800000, while 0 and -0 become 00000000 and 80000000. A NaN equals
    /// itself when its bits match.
    /// </summary>
    private static string Bits(float value) => BitConverter.SingleToUInt32Bits(value).ToString("X8", CultureInfo.InvariantCulture);

    private static string Bits(Vector2 value) => Bits(value.X) + "," + Bits(value.Y);

    private static byte[] Bytes(Action<ByteBuffer> write)
    {
        var buffer = new ByteBuffer();
        write(buffer);
        return buffer.Written.ToArray();
    }
}
