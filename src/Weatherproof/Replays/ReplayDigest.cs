using System.Globalization;
using System.Numerics;
using System.Text;
using Weatherproof.Engine.Hosting;
using Weatherproof.Game;

namespace Weatherproof.Replays;

/// <summary>
/// What a replay checks at a frame: the level and phase of the game manager, the character's health and position,
/// and the money saved. A recording keeps one a second; playing it back, the game must reach the very same values,
/// floats to the bit. Without a play scene the level is 0 and the phase −1; without a character its health and
/// position are 0.
/// </summary>
public readonly record struct ReplayDigest(long Frame, int Level, int Phase, float Health, Vector3 Position, int Money)
{
    /// <summary>The game's state on <paramref name="host"/> at the end of its current frame.</summary>
    public static ReplayDigest Take(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var manager = GameManager.instance is { IsAlive: true } live ? live : null;
        var character = GameScene.instance is { IsAlive: true, m_character: { IsAlive: true } c } ? c : null;
        return new ReplayDigest(
            host.Clock.FrameCount,
            manager?.curLevel ?? 0,
            manager is null ? -1 : (int)manager.gp,
            character?.m_fCurrentHealth ?? 0f,
            character?.Transform.Position ?? Vector3.Zero,
            G.dc.GetMoney());
    }

    /// <summary>
    /// Null when this digest equals <paramref name="recorded"/> in every value, floats compared by their bits;
    /// otherwise each value that differs, as "health: recorded 5 (0x40A00000), now 4 (0x40800000)".
    /// </summary>
    public string? DifferenceFrom(ReplayDigest recorded)
    {
        StringBuilder? text = null;
        Whole(ref text, "level", recorded.Level, Level);
        Whole(ref text, "phase", recorded.Phase, Phase, PhaseName);
        Bits(ref text, "health", recorded.Health, Health);
        Bits(ref text, "position x", recorded.Position.X, Position.X);
        Bits(ref text, "position y", recorded.Position.Y, Position.Y);
        Bits(ref text, "position z", recorded.Position.Z, Position.Z);
        Whole(ref text, "money", recorded.Money, Money);
        return text?.ToString();
    }

    /// <summary>One line: "frame 600: level 3, phase Play, health 5, position (0.25, 0, 120.5), money 120".</summary>
    public override string ToString()
    {
        var state = Phase < 0
            ? "no level running"
            : string.Create(CultureInfo.InvariantCulture, $"level {Level}, phase {PhaseName(Phase)}, health {Health:R}, position ({Position.X:R}, {Position.Y:R}, {Position.Z:R})");
        return string.Create(CultureInfo.InvariantCulture, $"frame {Frame}: {state}, money {Money}");
    }

    private static string PhaseName(int phase) =>
        phase < 0 ? "none" : Enum.IsDefined((GamePhase)phase) ? ((GamePhase)phase).ToString() : phase.ToString(CultureInfo.InvariantCulture);

    private static void Whole(ref StringBuilder? text, string what, int recorded, int now, Func<int, string>? name = null)
    {
        if (recorded != now)
        {
            var r = name?.Invoke(recorded) ?? recorded.ToString(CultureInfo.InvariantCulture);
            var n = name?.Invoke(now) ?? now.ToString(CultureInfo.InvariantCulture);
            Append(ref text, $"{what}: recorded {r}, now {n}");
        }
    }

    private static void Bits(ref StringBuilder? text, string what, float recorded, float now)
    {
        var r = BitConverter.SingleToUInt32Bits(recorded);
        var n = BitConverter.SingleToUInt32Bits(now);
        if (r != n)
        {
            Append(ref text, string.Create(CultureInfo.InvariantCulture, $"{what}: recorded {recorded:R} (0x{r:X8}), now {now:R} (0x{n:X8})"));
        }
    }

    private static void Append(ref StringBuilder? text, string part)
    {
        text ??= new StringBuilder();
        if (text.Length > 0)
        {
            text.Append("; ");
        }

        text.Append(part);
    }
}
