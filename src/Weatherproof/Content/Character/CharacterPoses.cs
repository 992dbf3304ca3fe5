using System.Numerics;
using Weatherproof.Engine.Animation;

namespace Weatherproof.Content;

/// <summary>
/// The character's clips as functions of normalised time (0–1 through the clip). Angles are degrees about a
/// bone's rest axes: +x swings a limb back and tips the torso or head forward, +z swings the right arm out (the
/// left arm takes −z). The arms are short and rigid, as on a toy, so a raised hand reaches the side of the head.
/// Every run clip lands the left foot at a quarter and the right foot at three quarters of its cycle, so blends
/// between them keep their step and their footstep events.
/// </summary>
internal static class CharacterPoses
{
    public const int Hips = 0;
    public const int Torso = 1;
    public const int Head = 2;
    public const int Eyes = 3;
    public const int Mouth = 4;
    public const int ArmL = 5;
    public const int ArmR = 6;
    public const int LegL = 7;
    public const int LegR = 8;

    /// <summary>Normalised times of the foot contacts of every run clip.</summary>
    public const float LeftFootDown = 0.25f;
    public const float RightFootDown = 0.75f;

    private const float Tau = MathF.PI * 2f;

    public static void Idle(Pose pose, float t)
    {
        var breath = MathF.Sin(Tau * t);
        pose.OffsetFromRest(Hips, new Vector3(0f, 0.008f * breath, 0f));
        pose.RotateFromRest(Torso, new Vector3(1.5f * breath, 0f, 0f));
        pose.RotateFromRest(Head, new Vector3(-1.5f * breath, 5f * MathF.Sin(Tau * (t + 0.2f)), 2f * breath));
        Arms(pose, new Vector3(0f, 0f, 2f + (2f * breath)), new Vector3(0f, 0f, 2f + (2f * breath)));
        Blink(pose, t, 0.82f);
    }

    /// <summary>A bright, bouncy run: lean, bob, hips and shoulders twisting against each other, arms pumping.</summary>
    public static void Run(Pose pose, float t)
    {
        var swing = MathF.Sin(Tau * t);
        var bounce = MathF.Cos(2f * Tau * t);
        var lean = 8f - (2f * bounce);
        pose.OffsetFromRest(Hips, new Vector3(0f, 0.05f * bounce, 0f));
        pose.RotateFromRest(Hips, new Vector3(lean, 8f * swing, 0f));
        pose.RotateFromRest(Torso, new Vector3(3f, -14f * swing, 2f * swing));
        pose.RotateFromRest(Head, new Vector3(-6f + (2f * bounce), 6f * swing, 0f));
        Arms(pose, new Vector3(42f * swing, 0f, 4f), new Vector3(-42f * swing, 0f, 4f));
        Legs(pose, 38f * swing, lean);
    }

    /// <summary>Worn out by the heat: a heavy forward lean, lolling head, one limp arm, the other fanning the face.</summary>
    public static void HotRunWeak(Pose pose, float t)
    {
        var swing = MathF.Sin(Tau * t);
        var bounce = MathF.Cos(2f * Tau * t);
        var fan = MathF.Sin(3f * Tau * t);
        var lean = 15f - bounce;
        pose.OffsetFromRest(Hips, new Vector3(0f, -0.03f + (0.03f * bounce), 0f));
        pose.RotateFromRest(Hips, new Vector3(lean, 5f * swing, 0f));
        pose.RotateFromRest(Torso, new Vector3(7f, -8f * swing, 4f * swing));
        pose.RotateFromRest(Head, new Vector3(18f, 0f, 8f * swing));
        pose.RotateFromRest(ArmL, new Vector3(-18f + (12f * swing), 0f, -4f));
        pose.RotateFromRest(ArmR, new Vector3(-136f + (6f * fan), 14f * fan, -10f));
        Legs(pose, 24f * swing, lean);
        Face(pose, eyes: 0.6f, mouth: -0.7f);
    }

    /// <summary>Caught in the rain: crouched, head ducked, hands clamped to the sides of the head, quick short steps.</summary>
    public static void DampRunWeak(Pose pose, float t)
    {
        var swing = MathF.Sin(Tau * t);
        var bounce = MathF.Cos(2f * Tau * t);
        const float lean = 11f;
        pose.OffsetFromRest(Hips, new Vector3(0f, -0.06f + (0.03f * bounce), 0f));
        pose.RotateFromRest(Hips, new Vector3(lean, 4f * swing, 0f));
        pose.RotateFromRest(Torso, new Vector3(5f, -5f * swing, 0f));
        pose.OffsetFromRest(Head, new Vector3(0f, -0.04f, 0f));
        pose.RotateFromRest(Head, new Vector3(14f, 0f, 0f));
        var arm = new Vector3(-172f + (4f * bounce), 0f, 5f);
        Arms(pose, arm, arm);
        Legs(pose, 26f * swing, lean);
        Face(pose, eyes: 0.7f, mouth: -0.5f);
    }

    /// <summary>Frozen through: hunched into the shoulders, arms hugging the chest, shivering, stiff little steps.</summary>
    public static void ColdRunWeak(Pose pose, float t)
    {
        var swing = MathF.Sin(Tau * t);
        var bounce = MathF.Cos(2f * Tau * t);
        var shiver = MathF.Sin(5f * Tau * t);
        const float lean = 6f;
        pose.OffsetFromRest(Hips, new Vector3(0f, 0.02f * bounce, 0f));
        pose.RotateFromRest(Hips, new Vector3(lean, 0f, 0f));
        pose.RotateFromRest(Torso, new Vector3(4f, 0f, 2.5f * shiver));
        pose.OffsetFromRest(Head, new Vector3(0f, -0.06f, 0f));
        pose.RotateFromRest(Head, new Vector3(10f, 0f, -2f * shiver));
        Hug(pose, shiver);
        Legs(pose, 18f * swing, lean);
        Face(pose, eyes: 0.8f, mouth: -0.6f);
    }

    /// <summary>Feeling great: a hop with a fist punched at the sky, eyes squeezed in a grin.</summary>
    public static void HealthPos(Pose pose, float t)
    {
        var jump = Bump(t, 0.15f, 0.75f);
        var crouch = Bump(t, 0f, 0.2f) + Bump(t, 0.7f, 0.95f);
        var up = Ease(t, 0.1f, 0.3f) * (1f - Ease(t, 0.75f, 1f));
        pose.OffsetFromRest(Hips, new Vector3(0f, (0.18f * jump) - (0.06f * crouch), 0f));
        pose.RotateFromRest(Torso, new Vector3((-8f * jump) + (8f * crouch), 0f, 0f));
        pose.RotateFromRest(Head, new Vector3(-14f * jump, 0f, 0f));
        pose.RotateFromRest(ArmR, new Vector3(-170f * up, 0f, 10f * up));
        pose.RotateFromRest(ArmL, new Vector3(-50f * up, 0f, -20f * up));
        pose.RotateFromRest(LegL, new Vector3(-30f * jump, 0f, 0f));
        pose.RotateFromRest(LegR, new Vector3(20f * jump, 0f, 0f));
        Face(pose, eyes: 1f - (0.5f * up), mouth: 1f + (0.3f * up), mouthWidth: 1f + (0.25f * up));
    }

    /// <summary>
    /// Heat death: stops, wipes the brow, sways, and melts down to sit slumped over its legs, head hanging, arms
    /// limp, eyes shut (the wet death lands flat on its back instead).
    /// </summary>
    public static void HotDeath(Pose pose, float t)
    {
        var wipe = Ease(t, 0f, 0.12f) * (1f - Ease(t, 0.42f, 0.55f));
        var rub = MathF.Sin(2f * Tau * t) * wipe;
        var sway = MathF.Sin(1.5f * Tau * t) * Ease(t, 0.2f, 0.3f) * (1f - Ease(t, 0.5f, 0.6f));
        var sit = Ease(t, 0.45f, 0.7f);
        var melt = Ease(t, 0.68f, 0.9f);
        var lean = (-6f * sit) + (30f * melt);
        pose.OffsetFromRest(Hips, new Vector3(0f, (-0.45f * sit) - (0.04f * melt), 0f));
        pose.RotateFromRest(Hips, new Vector3(lean, 0f, 6f * sway));
        pose.RotateFromRest(Torso, new Vector3(12f * melt, 0f, (8f * sway) + (6f * melt)));
        pose.RotateFromRest(Head, new Vector3((-15f * wipe) + (30f * melt), 0f, 12f * melt));

        // The shoulder shrugs up to bring the short arm's hand to the brow.
        pose.OffsetFromRest(ArmR, new Vector3(-0.05f, 0.1f, 0.06f) * wipe);
        var limp = new Vector3(-35f * melt, 0f, 6f * melt);
        pose.RotateFromRest(ArmR, new Vector3((-144f * wipe) + (8f * rub) + limp.X, 12f * rub, (-11f * wipe) + limp.Z));
        pose.RotateFromRest(ArmL, new Vector3(limp.X, 0f, -limp.Z));
        pose.RotateFromRest(LegL, new Vector3((-85f * sit) - lean, 0f, -12f * sit));
        pose.RotateFromRest(LegR, new Vector3((-85f * sit) - lean, 0f, 12f * sit));
        Face(pose, eyes: Lerp(1f - (0.5f * wipe), 0.12f, melt), mouth: 1f - (1.8f * Ease(t, 0f, 0.2f)));
    }

    /// <summary>Wet death: the feet shoot up off the wet track, arms flail, and it lands flat on its back, dazed.</summary>
    public static void RainDeath(Pose pose, float t)
    {
        var slip = Ease(t, 0f, 0.18f);
        var fall = Ease(t, 0.12f, 0.45f);
        var bounce = Bump(t, 0.45f, 0.6f);
        var flail = MathF.Sin(3f * Tau * t) * (1f - Ease(t, 0.4f, 0.6f));
        var daze = MathF.Sin(2f * Tau * t) * (1f - Ease(t, 0.6f, 1f));
        var lean = (-25f * slip * (1f - fall)) - (88f * fall);
        pose.OffsetFromRest(Hips, new Vector3(0f, (0.1f * slip * (1f - fall)) - (0.42f * fall) + (0.04f * bounce), -0.1f * fall));
        pose.RotateFromRest(Hips, new Vector3(lean, 0f, 0f));
        pose.RotateFromRest(Head, new Vector3(10f * fall, 0f, 10f * daze));
        var arm = new Vector3((-140f * slip * (1f - fall)) - (30f * fall) + (20f * flail), 0f, (30f * slip * (1f - fall)) + (80f * fall));
        Arms(pose, arm, arm with { X = arm.X - (40f * flail) });

        // Leg angles from upright, the hips' tilt taken off: the feet fly up, then settle clear of the ground.
        pose.RotateFromRest(LegL, new Vector3((-100f * slip) + (5f * fall) + (8f * flail) - lean, 0f, 0f));
        pose.RotateFromRest(LegR, new Vector3((-80f * slip) - (5f * fall) - (8f * flail) - lean, 0f, 0f));
        Face(pose, eyes: 1f - (0.65f * fall), mouth: 1f - (1.6f * slip));
    }

    /// <summary>Cold death: clamps into a hug, the shiver dies away and the figure sets stiff, wide-eyed.</summary>
    public static void ColdDeath(Pose pose, float t)
    {
        var shiver = MathF.Sin(6f * Tau * t) * (1f - Ease(t, 0.2f, 0.9f));
        pose.OffsetFromRest(Hips, new Vector3(0f, -0.01f, 0f));
        pose.RotateFromRest(Torso, new Vector3(4f, 0f, 3f * shiver));
        pose.OffsetFromRest(Head, new Vector3(0f, -0.06f, 0f));
        pose.RotateFromRest(Head, new Vector3(8f, 0f, 0f));
        Hug(pose, shiver);
        pose.RotateFromRest(LegL, new Vector3(0f, 0f, 3f));
        pose.RotateFromRest(LegR, new Vector3(0f, 0f, -3f));
        Face(pose, eyes: 1.1f, mouth: -0.5f, mouthWidth: 0.6f);
    }

    /// <summary>Victory: two hops a beat, arms up in a V pumping in turn, hips swinging.</summary>
    public static void Dance(Pose pose, float t)
    {
        var s = MathF.Sin(Tau * t);
        var hop = MathF.Abs(s);
        pose.OffsetFromRest(Hips, new Vector3(0f, 0.1f * hop, 0f));
        pose.RotateFromRest(Hips, new Vector3(0f, 12f * s, 8f * s));
        pose.RotateFromRest(Torso, new Vector3(-4f, 10f * s, -6f * s));
        pose.RotateFromRest(Head, new Vector3(-8f, 0f, -10f * s));
        Arms(pose, new Vector3(-150f + (25f * s), 0f, 30f), new Vector3(-150f - (25f * s), 0f, 30f));
        pose.RotateFromRest(LegL, new Vector3(-25f * MathF.Max(0f, s), 0f, -6f));
        pose.RotateFromRest(LegR, new Vector3(-25f * MathF.Max(0f, -s), 0f, 6f));
        Face(pose, eyes: 0.55f, mouth: 1.4f, mouthWidth: 1.3f);
    }

    /// <summary>Not good enough: a sigh, then a slump with the head hanging, a small shake of the head, a frown.</summary>
    public static void Fail(Pose pose, float t)
    {
        var sigh = Bump(t, 0f, 0.3f);
        var slump = Ease(t, 0.2f, 0.7f);
        var shake = MathF.Sin(2f * Tau * t) * Bump(t, 0.72f, 1f);
        var lean = 10f * slump;
        pose.OffsetFromRest(Hips, new Vector3(0f, (-0.05f * slump) + (0.02f * sigh), 0f));
        pose.RotateFromRest(Hips, new Vector3(lean, 0f, 0f));
        pose.RotateFromRest(Torso, new Vector3((-6f * sigh) + (10f * slump), 0f, 0f));
        pose.RotateFromRest(Head, new Vector3((-8f * sigh) + (32f * slump), 10f * shake, 0f));
        var arm = new Vector3(-12f * slump, 0f, -6f * slump);
        Arms(pose, arm, arm);
        pose.RotateFromRest(LegL, new Vector3(-lean, 0f, 2f * slump));
        pose.RotateFromRest(LegR, new Vector3(-lean, 0f, -2f * slump));
        Face(pose, eyes: 1f - (0.45f * slump), mouth: 1f - (1.8f * slump));
    }

    /// <summary>The right arm as given; the left arm mirrored (y and z change sign).</summary>
    private static void Arms(Pose pose, Vector3 left, Vector3 right)
    {
        pose.RotateFromRest(ArmL, new Vector3(left.X, -left.Y, -left.Z));
        pose.RotateFromRest(ArmR, right);
    }

    /// <summary>Arms wrapped round the chest, hands meeting in front.</summary>
    private static void Hug(Pose pose, float shiver)
    {
        var arm = new Vector3(-79f + (3f * shiver), 0f, -40f);
        Arms(pose, arm, arm);
    }

    /// <summary>
    /// The left leg swung forward by <paramref name="degrees"/>, the right leg back by as much, measured from
    /// upright: the hips' forward lean is taken off, as the body leans from the hips and the clothes on the
    /// torso and the hips stay closed over each other.
    /// </summary>
    private static void Legs(Pose pose, float degrees, float hipsLean)
    {
        pose.RotateFromRest(LegL, new Vector3(-degrees - hipsLean, 0f, 0f));
        pose.RotateFromRest(LegR, new Vector3(degrees - hipsLean, 0f, 0f));
    }

    /// <summary>Eyes open by <paramref name="eyes"/> (1 open, about 0.1 shut); the mouth smiles at 1 and frowns below 0.</summary>
    private static void Face(Pose pose, float eyes, float mouth, float mouthWidth = 1f)
    {
        pose.ScaleFromRest(Eyes, new Vector3(1f, eyes, 1f));
        pose.ScaleFromRest(Mouth, new Vector3(mouthWidth, mouth, 1f));
    }

    private static void Blink(Pose pose, float t, float at)
    {
        if (t >= at && t < at + 0.05f)
        {
            pose.ScaleFromRest(Eyes, new Vector3(1f, 0.12f, 1f));
        }
    }

    /// <summary>0 before <paramref name="from"/>, 1 after <paramref name="to"/>, smooth between.</summary>
    private static float Ease(float t, float from, float to)
    {
        var x = Math.Clamp((t - from) / (to - from), 0f, 1f);
        return x * x * (3f - (2f * x));
    }

    /// <summary>A single smooth rise and fall between <paramref name="from"/> and <paramref name="to"/>, 0 outside.</summary>
    private static float Bump(float t, float from, float to) =>
        t <= from || t >= to ? 0f : MathF.Sin(MathF.PI * (t - from) / (to - from));

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
