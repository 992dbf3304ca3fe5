namespace Weatherproof.Engine.Animation;

/// <summary>
/// Content's description of a clip: writes the pose at <paramref name="normalizedTime"/> (0–1 through the clip)
/// into <paramref name="pose"/>, which starts at the rest pose. Called every frame: it must not allocate.
/// </summary>
public delegate void PoseFunction(Pose pose, float normalizedTime);
