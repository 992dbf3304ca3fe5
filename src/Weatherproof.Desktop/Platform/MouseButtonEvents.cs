using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Weatherproof.Desktop.Platform;

/// <summary>
/// Every press and release of the window's mouse buttons, one event at a time. raylib keeps only the button state
/// after each event poll, so a click whose press and release arrive in the same poll (a quick click, a touchpad
/// tap) leaves no trace in it. Its windowing layer does hand over every event, to a callback raylib installs; this
/// puts a callback in front of raylib's that notes the event and passes it on.
/// </summary>
/// <remarks>
/// The windowing functions are built into the raylib library and not exported. Linux builds keep them in the
/// library's symbol table, so their addresses follow from where an exported function was loaded. Elsewhere, or
/// when the table does not list them, <see cref="TryInstall"/> says why and changes nothing.
/// The callback is static because native code calls it; there is one window per process.
/// </remarks>
internal static unsafe class MouseButtonEvents
{
    private const int ButtonCount = 3;
    private const int Press = 1;
    private const int Release = 0;

    private static readonly bool[] Pressed = new bool[ButtonCount];
    private static readonly bool[] Released = new bool[ButtonCount];
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibCallback;

    public static bool IsInstalled { get; private set; }

    /// <summary>
    /// Finds the windowing functions in the raylib library: reading its symbol table takes a while, and needs no
    /// window, so it can run on a worker thread while the window opens.
    /// </summary>
    public static Functions Locate()
    {
        if (!OperatingSystem.IsLinux() || !BitConverter.IsLittleEndian || IntPtr.Size != 8)
        {
            return new Functions(0, 0, "Input: mouse button events are not reachable on this system; buttons are read once a poll");
        }

        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var initWindow = NativeLibrary.GetExport(library, "InitWindow");
            var path = MappedFileOf(initWindow);
            if (path is null)
            {
                return new Functions(0, 0, "Input: the raylib library's file was not found among the process's mappings; buttons are read once a poll");
            }

            var symbols = ElfFunctions.Read(path, "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
            if (symbols.Count < 3)
            {
                return new Functions(0, 0, $"Input: {path} does not list its windowing functions; buttons are read once a poll");
            }

            var bias = initWindow - (nint)symbols["InitWindow"];
            return new Functions(bias + (nint)symbols["glfwGetCurrentContext"], bias + (nint)symbols["glfwSetMouseButtonCallback"], null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException)
        {
            return new Functions(0, 0, $"Input: mouse button events could not be followed ({ex.Message}); buttons are read once a poll");
        }
    }

    /// <summary>Puts the callback in front of raylib's; call once, after the window is open, on its thread.</summary>
    public static bool TryInstall(Functions functions, out string status)
    {
        if (IsInstalled)
        {
            status = "Input: mouse button events already followed";
            return true;
        }

        if (functions.Problem is { } problem)
        {
            status = problem;
            return false;
        }

        var currentContext = (delegate* unmanaged[Cdecl]<nint>)functions.CurrentContext;
        var setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)functions.SetMouseButtonCallback;
        var window = currentContext();
        if (window == 0)
        {
            status = "Input: no window is current; buttons are read once a poll";
            return false;
        }

        delegate* unmanaged[Cdecl]<nint, int, int, int, void> ours = &OnButton;
        _raylibCallback = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setCallback(window, (nint)ours);
        IsInstalled = true;
        status = "Input: every mouse button event is followed, so a click between two polls counts";
        return true;
    }

    /// <summary>Sets the flags of the buttons pressed and released since the last call, and forgets them.</summary>
    public static void Take(bool[] pressed, bool[] released)
    {
        for (var b = 0; b < ButtonCount && b < pressed.Length && b < released.Length; b++)
        {
            pressed[b] |= Pressed[b];
            released[b] |= Released[b];
            Pressed[b] = false;
            Released[b] = false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // Called inside raylib's event poll, on the main thread.
        if ((uint)button < ButtonCount)
        {
            if (action == Press)
            {
                Pressed[button] = true;
            }
            else if (action == Release)
            {
                Released[button] = true;
            }
        }

        if (_raylibCallback != null)
        {
            _raylibCallback(window, button, action, mods);
        }
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process, from /proc/self/maps.</summary>
    private static string? MappedFileOf(nint address)
    {
        var at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ');
            var slash = line.IndexOf('/');
            if (dash <= 0 || space <= dash || slash < 0)
            {
                continue;
            }

            if (ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
                && ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end)
                && at >= start && at < end)
            {
                return line[slash..].Trim();
            }
        }

        return null;
    }

    /// <summary>Where the windowing functions were found; when they were not, <see cref="Problem"/> is the status line saying why.</summary>
    public readonly record struct Functions(nint CurrentContext, nint SetMouseButtonCallback, string? Problem);

    /// <summary>Function symbols of a 64-bit little-endian ELF file's symbol table.</summary>
    private static class ElfFunctions
    {
        private const int SymbolTable = 2;
        private const int FunctionType = 2;

        public static Dictionary<string, ulong> Read(string path, params string[] names)
        {
            var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
            var file = File.ReadAllBytes(path);
            var span = file.AsSpan();
            if (span.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
            {
                throw new InvalidDataException($"{path} is not a 64-bit little-endian ELF file");
            }

            var sectionsAt = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]));
            var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
            var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
            for (var i = 0; i < sectionCount; i++)
            {
                var section = Slice(span, sectionsAt + (i * sectionSize), 64);
                if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable)
                {
                    continue;
                }

                var symbols = Slice(span, checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..])), checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..])));
                var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
                var stringSection = Slice(span, sectionsAt + (link * sectionSize), 64);
                var strings = Slice(span, checked((int)BinaryPrimitives.ReadUInt64LittleEndian(stringSection[0x18..])), checked((int)BinaryPrimitives.ReadUInt64LittleEndian(stringSection[0x20..])));
                for (var s = 0; s + 24 <= symbols.Length; s += 24)
                {
                    var symbol = symbols.Slice(s, 24);
                    var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                    if ((symbol[4] & 0xF) != FunctionType || value == 0)
                    {
                        continue;
                    }

                    var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                    if ((uint)nameAt >= (uint)strings.Length)
                    {
                        continue;
                    }

                    var rest = strings[nameAt..];
                    var name = rest[..Math.Max(rest.IndexOf((byte)0), 0)];
                    foreach (var wanted in names)
                    {
                        if (name.Length == wanted.Length && System.Text.Encoding.ASCII.GetString(name) == wanted)
                        {
                            found[wanted] = value;
                        }
                    }
                }
            }

            return found;
        }

        private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> span, int start, int length) =>
            start >= 0 && length >= 0 && start <= span.Length - length
                ? span.Slice(start, length)
                : throw new InvalidDataException("a section lies outside the file");
    }
}
