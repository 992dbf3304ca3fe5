using Weatherproof.Character;
using Weatherproof.Content.Levels;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Rendering;

namespace Weatherproof.Content.AutoPlay;

/// <summary>
/// The player-like bot's judgement between the planner and the finger: it plans from what the screen shows, keeps one
/// aim error and one reading of each line for as long as that line is planned for, and hands the finger the place it
/// planned a reaction time ago.
/// </summary>
internal sealed class HumanHand
{
    // A second of plans at the highest frame rates the game meets; the reaction looks back far less than that.
    private const int PlanCapacity = 256;

    private readonly PlayerTraits _traits;
    private readonly Rng _rng;
    private readonly double[] _times = new double[PlanCapacity];
    private readonly float[] _places = new float[PlanCapacity];
    private int _newest = -1;
    private int _count;
    private float _lineZ = float.NaN;
    private float _aim;
    private bool _isMisread;

    public HumanHand(PlayerTraits traits)
    {
        _traits = traits ?? throw new ArgumentNullException(nameof(traits));
        _rng = new Rng(traits.Seed);
    }

    public PlayerTraits Traits => _traits;

    /// <summary>Lines read the wrong way round so far.</summary>
    public int Misreads { get; private set; }

    /// <summary>Forgets the plans of the level before: a new level is seen afresh.</summary>
    public void Reset()
    {
        _newest = -1;
        _count = 0;
        _lineZ = float.NaN;
    }

    /// <summary>
    /// Plans at <paramref name="now"/> (scaled seconds) and answers where the finger should take the character now:
    /// the place planned <see cref="PlayerTraits.ReactionSeconds"/> ago, or <paramref name="x"/> (stay) before any plan
    /// is that old.
    /// </summary>
    public float Steer(DressPlanner planner, LevelWorld world, CharacterControl character, DressChoice choice, float reach, float x, Camera? eye, double now)
    {
        var misreadZ = _isMisread ? _lineZ : float.NaN;
        var margin = 2f * _traits.AimError;
        var planned = planner.PlanX(world, character, choice, reach, x, eye, _traits.SightDistance, misreadZ, margin, out var lineZ, out var isMarked);
        if (!float.IsNaN(lineZ) && (float.IsNaN(_lineZ) || MathF.Abs(lineZ - _lineZ) >= DressPlanner.LINE_DEPTH))
        {
            // A new line comes into view: how it is read and how well it is lined up stay for as long as it is planned for.
            _lineZ = lineZ;
            _aim = Gaussian() * _traits.AimError;
            _isMisread = _rng.Value < (isMarked ? _traits.MarkedMisreadRate : _traits.MisreadRate);
            if (_isMisread)
            {
                Misreads++;
                planned = planner.PlanX(world, character, choice, reach, x, eye, _traits.SightDistance, lineZ, margin, out _, out _);
            }
        }

        var intended = float.IsNaN(lineZ) ? planned : Math.Clamp(planned + _aim, character.m_fMinLimit, character.m_fMaxLimit);
        Remember(now, intended);
        return Recall(now - _traits.ReactionSeconds, x);
    }

    private void Remember(double time, float place)
    {
        _newest = (_newest + 1) % PlanCapacity;
        _times[_newest] = time;
        _places[_newest] = place;
        _count = Math.Min(_count + 1, PlanCapacity);
    }

    /// <summary>The newest plan made at or before <paramref name="time"/>; <paramref name="fallback"/> when none is that old.</summary>
    private float Recall(double time, float fallback)
    {
        for (var i = 0; i < _count; i++)
        {
            var at = (_newest - i + PlanCapacity) % PlanCapacity;
            if (_times[at] <= time + 1e-9)
            {
                return _places[at];
            }
        }

        return fallback;
    }

    /// <summary>A standard normal draw (Box–Muller) from the bot's own generator.</summary>
    private float Gaussian()
    {
        var u = MathF.Max(_rng.Value, 1e-7f);
        var v = _rng.Value;
        return MathF.Sqrt(-2f * MathF.Log(u)) * MathF.Cos(2f * MathF.PI * v);
    }
}
