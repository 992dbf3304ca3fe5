using System.Numerics;

namespace Weatherproof.Engine.Animation;

/// <summary>
/// Local positions, rotations and scales of a controller's bones, by bone index (see
/// <see cref="AnimatorController.AddBone"/>). A clip starts from the rest pose (the bones as they were when bound)
/// and writes the bones it moves; the animator blends poses and writes the result to the bound transforms.
/// </summary>
public sealed class Pose
{
    private readonly Vector3[] _positions;
    private readonly Quaternion[] _rotations;
    private readonly Vector3[] _scales;
    private readonly Vector3[] _restPositions;
    private readonly Quaternion[] _restRotations;
    private readonly Vector3[] _restScales;

    internal Pose(Vector3[] restPositions, Quaternion[] restRotations, Vector3[] restScales)
    {
        _restPositions = restPositions;
        _restRotations = restRotations;
        _restScales = restScales;
        _positions = new Vector3[restPositions.Length];
        _rotations = new Quaternion[restPositions.Length];
        _scales = new Vector3[restPositions.Length];
        ResetToRest();
    }

    public int BoneCount => _positions.Length;

    public Vector3 GetLocalPosition(int bone) => _positions[Check(bone)];

    public Quaternion GetLocalRotation(int bone) => _rotations[Check(bone)];

    public Vector3 GetLocalScale(int bone) => _scales[Check(bone)];

    public Vector3 RestPosition(int bone) => _restPositions[Check(bone)];

    public Quaternion RestRotation(int bone) => _restRotations[Check(bone)];

    public Vector3 RestScale(int bone) => _restScales[Check(bone)];

    public void SetLocalPosition(int bone, Vector3 position) => _positions[Check(bone)] = position;

    public void SetLocalRotation(int bone, Quaternion rotation) => _rotations[Check(bone)] = rotation;

    /// <summary>Local rotation from Euler degrees (applied Z, then X, then Y, as everywhere in the engine).</summary>
    public void SetLocalEulerAngles(int bone, Vector3 degrees) => _rotations[Check(bone)] = Rotation.FromEuler(degrees);

    public void SetLocalScale(int bone, Vector3 scale) => _scales[Check(bone)] = scale;

    /// <summary>Position = rest position + <paramref name="delta"/> (in the parent's space).</summary>
    public void OffsetFromRest(int bone, Vector3 delta) => _positions[Check(bone)] = _restPositions[bone] + delta;

    /// <summary>Rotation = rest rotation turned by Euler <paramref name="degrees"/> about the bone's own rest axes.</summary>
    public void RotateFromRest(int bone, Vector3 degrees) => _rotations[Check(bone)] = _restRotations[bone] * Rotation.FromEuler(degrees);

    /// <summary>Scale = rest scale × <paramref name="factor"/>, per axis.</summary>
    public void ScaleFromRest(int bone, Vector3 factor) => _scales[Check(bone)] = _restScales[bone] * factor;

    internal void ResetToRest()
    {
        Array.Copy(_restPositions, _positions, _positions.Length);
        Array.Copy(_restRotations, _rotations, _rotations.Length);
        Array.Copy(_restScales, _scales, _scales.Length);
    }

    /// <summary>Moves this pose toward <paramref name="other"/>: 0 keeps it, 1 becomes the other.</summary>
    internal void BlendToward(Pose other, float weight)
    {
        if (weight <= 0f)
        {
            return;
        }

        if (weight >= 1f)
        {
            other.CopyTo(this);
            return;
        }

        for (var i = 0; i < _positions.Length; i++)
        {
            _positions[i] = Vector3.Lerp(_positions[i], other._positions[i], weight);
            _rotations[i] = Quaternion.Slerp(_rotations[i], other._rotations[i], weight);
            _scales[i] = Vector3.Lerp(_scales[i], other._scales[i], weight);
        }
    }

    private void CopyTo(Pose target)
    {
        Array.Copy(_positions, target._positions, _positions.Length);
        Array.Copy(_rotations, target._rotations, _rotations.Length);
        Array.Copy(_scales, target._scales, _scales.Length);
    }

    private int Check(int bone)
    {
        if ((uint)bone >= (uint)_positions.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(bone), bone, $"Bone {bone} is not one of this pose's {_positions.Length} bones (use the index the clip's controller gave).");
        }

        return bone;
    }
}
