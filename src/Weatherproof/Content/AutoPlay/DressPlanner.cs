using System.Numerics;
using Weatherproof.Character;
using Weatherproof.Content.Levels;
using Weatherproof.Engine.Rendering;
using Weatherproof.Game;
using Weatherproof.World;

namespace Weatherproof.Content.AutoPlay;

/// <summary>
/// Where to steer: looks at the next line of things ahead of the character — a clothing row, a single piece, a
/// gate — judges each piece or door by the weather it will meet and what the character wears, and answers the
/// sideways place to run through. It reads only what a player sees: the pieces and doors on the track, their
/// markers' weather (the area they stand in) and the character's clothes.
/// </summary>
internal sealed class DressPlanner
{
    /// <summary>Pieces this close together along the run count as one line (a row's pieces share their z).</summary>
    public const float LINE_DEPTH = 0.6f;

    /// <summary>
    /// How far beyond its reach past a line the character keeps to that line's plan: until then a piece of the line
    /// can still be picked up, so sweeping across toward the next line would take what was steered around.
    /// </summary>
    public const float BEHIND = 0.15f;

    /// <summary>Sideways steps tried when looking for a way past unwanted pieces.</summary>
    public const float PROBE_STEP = 0.05f;

    /// <summary>
    /// What lies this close ahead (world units) stays known although it may have slipped below the screen's edge: the
    /// player saw it coming.
    /// </summary>
    public const float NEAR_SIGHT = 4f;

    /// <summary>How far a piece may stand from its row's place along the run: they share it, so a little is plenty.</summary>
    private const float ROW_SLACK = 0.5f;

    private readonly List<Option> _options = new(48);
    private readonly List<Option> _line = new(8);

    // The world's rows, single pieces and gates in order along the run, made once per world: only those near the
    // next line are looked at, so a plan costs the same on a long level as on a short one.
    private readonly List<Place> _places = new();
    private LevelWorld? _placed;
    private Camera? _eye;
    private float _sightZ = float.PositiveInfinity;
    private float _nearZ;

    /// <summary>
    /// The sideways place (world x) to run through for the next line ahead, or <paramref name="fallback"/> when
    /// nothing lies ahead.
    /// </summary>
    /// <param name="reach">How near (sideways) a piece must come to be picked up: its radius plus the character's.</param>
    public float PlanX(LevelWorld world, CharacterControl character, DressChoice choice, float reach, float fallback) =>
        PlanX(world, character, choice, reach, fallback, null, float.PositiveInfinity, float.NaN, 0f, out _, out _);

    /// <summary>
    /// As <see cref="PlanX(LevelWorld, CharacterControl, DressChoice, float, float)"/> for a player's eyes: only what
    /// <paramref name="eye"/> shows within <paramref name="sightDistance"/> ahead counts, and the line at
    /// <paramref name="misreadZ"/> (NaN: none) is judged the wrong way round.
    /// </summary>
    /// <param name="margin">Room kept from unwanted pieces beyond the reach: a hand that aims off gives them a wider berth.</param>
    /// <param name="lineZ">Where the line planned for stands along the run; NaN when nothing lies ahead.</param>
    /// <param name="isMarked">The line is a row's, whose pieces show whether they suit; single pieces and doors do not.</param>
    internal float PlanX(LevelWorld world, CharacterControl character, DressChoice choice, float reach, float fallback, Camera? eye, float sightDistance, float misreadZ, float margin, out float lineZ, out bool isMarked)
    {
        var position = character.Transform.Position;
        _eye = eye;
        _sightZ = position.Z + sightDistance;
        _nearZ = position.Z + NEAR_SIGHT;
        Collect(world, character, choice, position.Z - reach - BEHIND);
        if (_options.Count == 0)
        {
            lineZ = float.NaN;
            isMarked = false;
            return fallback;
        }

        var nearest = float.MaxValue;
        for (var i = 0; i < _options.Count; i++)
        {
            nearest = MathF.Min(nearest, _options[i].Z);
        }

        _line.Clear();
        var hasGate = false;
        var isMisread = MathF.Abs(nearest - misreadZ) < LINE_DEPTH;
        isMarked = false;
        for (var i = 0; i < _options.Count; i++)
        {
            if (_options[i].Z - nearest < LINE_DEPTH)
            {
                var option = _options[i];
                _line.Add(isMisread ? option with { Worth = -option.Worth } : option);
                hasGate |= option.IsDoor;
                isMarked |= option.IsMarked;
            }
        }

        lineZ = nearest;

        var min = character.m_fMinLimit;
        var max = character.m_fMaxLimit;
        var best = BestWanted(position.X);
        if (best is { } wanted)
        {
            return Math.Clamp(wanted, min, max);
        }

        // A gate spans the track: some door is taken, so take the less bad one.
        if (hasGate)
        {
            return Math.Clamp(LeastBad(position.X), min, max);
        }

        return WayPast(position.X, min, max, (reach * 1.2f) + margin);
    }

    /// <summary>
    /// Every piece and door not yet passed that could belong to the next line, with its worth to the bot, in the order
    /// of the world's lists (rows, then single pieces, then gates): what lies further on cannot change the plan.
    /// </summary>
    private void Collect(LevelWorld world, CharacterControl character, DressChoice choice, float fromZ)
    {
        _options.Clear();
        LayOut(world);
        var nearest = float.PositiveInfinity;
        for (var k = FirstPlaceFrom(fromZ - ROW_SLACK); k < _places.Count; k++)
        {
            var place = _places[k];
            if (place.Z - ROW_SLACK >= nearest + LINE_DEPTH)
            {
                break;
            }

            var before = _options.Count;
            switch (place.Kind)
            {
                case PlaceKind.Row:
                    var row = world.Rows[place.Index];
                    if (row.IsAlive)
                    {
                        var t = row.Transform;
                        for (var i = 0; i < t.ChildCount; i++)
                        {
                            if (t.GetChild(i).SceneObject.GetComponent<Clothing>() is { } piece)
                            {
                                AddPiece(piece, row.areaType, isMarked: true, character, choice, fromZ, Order(place, i));
                            }
                        }
                    }

                    break;
                case PlaceKind.Piece:
                    var single = world.Pieces[place.Index];
                    if (single.IsAlive)
                    {
                        AddPiece(single, world.Layout.AreaAt(single.Transform.Position.Z)?.Weather ?? ClothingType.None, isMarked: false, character, choice, fromZ, Order(place, 0));
                    }

                    break;
                default:
                    var gate = world.Gates[place.Index];
                    var z = gate.Transform.Position.Z;
                    if (gate.IsAlive && !gate.m_bIsUsed && z >= fromZ && gate.leftType != ClothingType.None)
                    {
                        var weather = world.Layout.AreaAt(z)?.Weather ?? ClothingType.None;
                        AddDoor(gate, gate.leftType, z, weather, character, choice, Order(place, 0));
                        AddDoor(gate, gate.rightType, z, weather, character, choice, Order(place, 1));
                    }

                    break;
            }

            for (var i = before; i < _options.Count; i++)
            {
                nearest = MathF.Min(nearest, _options[i].Z);
            }
        }

        // Back into the lists' order, which decides between equals.
        for (var i = 1; i < _options.Count; i++)
        {
            var option = _options[i];
            var j = i - 1;
            while (j >= 0 && _options[j].Order > option.Order)
            {
                _options[j + 1] = _options[j];
                j--;
            }

            _options[j + 1] = option;
        }
    }

    private static long Order(Place place, int part) => ((long)place.Kind << 40) | ((long)place.Index << 8) | (uint)part;

    /// <summary>Lays out <paramref name="world"/>'s rows, pieces and gates along the run, once per world.</summary>
    private void LayOut(LevelWorld world)
    {
        if (ReferenceEquals(world, _placed))
        {
            return;
        }

        _placed = world;
        _places.Clear();
        for (var i = 0; i < world.Rows.Count; i++)
        {
            _places.Add(new Place(world.Rows[i].Transform.Position.Z, PlaceKind.Row, i));
        }

        for (var i = 0; i < world.Pieces.Count; i++)
        {
            _places.Add(new Place(world.Pieces[i].Transform.Position.Z, PlaceKind.Piece, i));
        }

        for (var i = 0; i < world.Gates.Count; i++)
        {
            _places.Add(new Place(world.Gates[i].Transform.Position.Z, PlaceKind.Gate, i));
        }

        _places.Sort(static (a, b) => a.Z.CompareTo(b.Z));
    }

    private int FirstPlaceFrom(float z)
    {
        var lo = 0;
        var hi = _places.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_places[mid].Z < z)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private void AddPiece(Clothing piece, ClothingType weather, bool isMarked, CharacterControl character, DressChoice choice, float fromZ, long order)
    {
        var p = piece.Transform.Position;
        if (piece.m_bIsFindTarget || !piece.SceneObject.ActiveInHierarchy || p.Z < fromZ || !Sees(p))
        {
            return;
        }

        float worth;
        if (weather == ClothingType.None)
        {
            // Outside every area a piece is +1 now and −1 at the next border, and it fills a slot for nothing.
            worth = -0.5f;
        }
        else if (character.Worn(piece.part) == piece.type)
        {
            worth = 0f;
        }
        else
        {
            worth = Judge(piece.type == weather, choice);
        }

        _options.Add(new Option(p.Z, p.X, worth, IsDoor: false, isMarked, order));
    }

    private void AddDoor(SelectDoor gate, ClothingType type, float z, ClothingType weather, CharacterControl character, DressChoice choice, long order)
    {
        var index = (int)type - 1;
        if ((uint)index >= (uint)gate.doors.Length || gate.doors[index] is not { } door)
        {
            return;
        }

        var p = door.Transform.Position;
        if (!Sees(p))
        {
            return;
        }

        var worth = weather == ClothingType.None ? -0.5f : Judge(type == weather, choice);
        if (worth > 0f && IsDressedFor(character, type))
        {
            // Every slot already holds this weather: the door's piece changes nothing.
            worth = 0f;
        }

        _options.Add(new Option(z, p.X, worth, IsDoor: true, IsMarked: false, order));
    }

    /// <summary>Whether a player could read what stands at <paramref name="p"/>: near enough and on the screen.</summary>
    private bool Sees(Vector3 p)
    {
        if (p.Z > _sightZ)
        {
            return false;
        }

        if (_eye is not { IsAlive: true } eye || p.Z <= _nearZ)
        {
            return true;
        }

        var v = eye.WorldToViewportPoint(p);
        return v.Z > 0f && v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f;
    }

    private static float Judge(bool suits, DressChoice choice) => suits == (choice == DressChoice.Suiting) ? 1f : -1f;

    private static bool IsDressedFor(CharacterControl character, ClothingType type) =>
        character.Worn(ClothingPart.Headwear) == type && character.Worn(ClothingPart.Coat) == type
        && character.Worn(ClothingPart.Trousers) == type && character.Worn(ClothingPart.Shoes) == type;

    /// <summary>The place of the most wanted piece or door of the line; of equals, the nearest.</summary>
    private float? BestWanted(float x)
    {
        float? best = null;
        var bestWorth = 0f;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < _line.Count; i++)
        {
            var option = _line[i];
            var distance = MathF.Abs(option.X - x);
            if (option.Worth > bestWorth || (option.Worth == bestWorth && best is not null && distance < bestDistance))
            {
                best = option.X;
                bestWorth = option.Worth;
                bestDistance = distance;
            }
        }

        return best;
    }

    private float LeastBad(float x)
    {
        var best = x;
        var bestWorth = float.MinValue;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < _line.Count; i++)
        {
            var option = _line[i];
            var distance = MathF.Abs(option.X - x);
            if (option.Worth > bestWorth || (option.Worth == bestWorth && distance < bestDistance))
            {
                best = option.X;
                bestWorth = option.Worth;
                bestDistance = distance;
            }
        }

        return best;
    }

    /// <summary>
    /// The place nearest <paramref name="x"/> that keeps <paramref name="clearance"/> from every unwanted piece of
    /// the line; where nothing does, the place farthest from them.
    /// </summary>
    private float WayPast(float x, float min, float max, float clearance)
    {
        var nearestClear = float.NaN;
        var widest = x;
        var widestGap = -1f;
        for (var probe = min; probe <= max + 1e-4f; probe += PROBE_STEP)
        {
            var gap = float.MaxValue;
            for (var i = 0; i < _line.Count; i++)
            {
                if (_line[i].Worth < 0f)
                {
                    gap = MathF.Min(gap, MathF.Abs(_line[i].X - probe));
                }
            }

            if (gap >= clearance && (float.IsNaN(nearestClear) || MathF.Abs(probe - x) < MathF.Abs(nearestClear - x)))
            {
                nearestClear = probe;
            }

            if (gap > widestGap)
            {
                widestGap = gap;
                widest = probe;
            }
        }

        return float.IsNaN(nearestClear) ? widest : nearestClear;
    }

    private readonly record struct Option(float Z, float X, float Worth, bool IsDoor, bool IsMarked, long Order);

    private enum PlaceKind
    {
        Row,
        Piece,
        Gate,
    }

    /// <summary>A row, single piece or gate of the world, by its list and index, at its place along the run.</summary>
    private readonly record struct Place(float Z, PlaceKind Kind, int Index);
}
