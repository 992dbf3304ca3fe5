using Weatherproof.Engine.Animation;

namespace Weatherproof.Content;

/// <summary>
/// The character's animation controller: its parameters, states and transitions. Built once for the process and
/// shared by every character's animator (a controller is read, never written, while frames run).
/// </summary>
/// <remarks>
/// States: "Idle" until the trigger "Run"; then one run state per weather pose, chosen by the status bools — "Run"
/// (NormalStatus), "HotRun" (HotStatus), "DampRun" (DampStatus), "ColdRun" (ColdStatus). Each weather run blends
/// from its weakest look at value 0 to the ordinary run at 1 by "HotValue", "RainValue" or "ColdValue".
/// "HealthPos" plays a short cheer from any run and goes back to the run of the current pose. The death triggers
/// ("HotDeath", "RainDeath", "Die") win from any state; "Dance" and "Fail" end a run that is still alive. Every run
/// state calls "CreateLeftFootprint" and "CreateRightFootprint" on the animator's object at each foot contact.
/// </remarks>
public static class CharacterAnimations
{
    public const string Run = "Run";
    public const string NormalStatus = "NormalStatus";
    public const string HotStatus = "HotStatus";
    public const string DampStatus = "DampStatus";
    public const string ColdStatus = "ColdStatus";
    public const string HotValue = "HotValue";
    public const string RainValue = "RainValue";
    public const string ColdValue = "ColdValue";
    public const string HealthPos = "HealthPos";
    public const string HotDeath = "HotDeath";
    public const string RainDeath = "RainDeath";
    public const string Die = "Die";
    public const string Dance = "Dance";
    public const string Fail = "Fail";

    public const string IdleState = "Idle";
    public const string RunState = "Run";
    public const string HotRunState = "HotRun";
    public const string DampRunState = "DampRun";
    public const string ColdRunState = "ColdRun";
    public const string HealthPosState = "HealthPos";
    public const string HotDeathState = "HotDeath";
    public const string RainDeathState = "RainDeath";
    public const string ColdDeathState = "ColdDeath";
    public const string DanceState = "Dance";
    public const string FailState = "Fail";

    /// <summary>The footstep operations of <see cref="Character.AnimationEvent"/>, called by the run clips.</summary>
    public const string LeftFootstep = "CreateLeftFootprint";
    public const string RightFootstep = "CreateRightFootprint";

    /// <summary>Seconds of one cycle (two steps) of the ordinary run.</summary>
    public const float RunCycleSeconds = 0.5f;

    /// <summary>The weather value of the middle status (Normal): half-way between the weakest look and the ordinary run.</summary>
    public const float NormalWeatherValue = 0.5f;

    private const float StatusFade = 0.3f;

    private static readonly Lazy<AnimatorController> Shared = new(Create);

    /// <summary>The one controller every character plays. Do not change it.</summary>
    public static AnimatorController Controller => Shared.Value;

    private static AnimatorController Create()
    {
        var controller = new AnimatorController("Character");
        foreach (var bone in CharacterBones.All)
        {
            controller.AddBone(bone);
        }

        controller.AddTrigger(Run);
        controller.AddBool(NormalStatus, true);
        controller.AddBool(HotStatus);
        controller.AddBool(DampStatus);
        controller.AddBool(ColdStatus);
        controller.AddFloat(HotValue, NormalWeatherValue);
        controller.AddFloat(RainValue, NormalWeatherValue);
        controller.AddFloat(ColdValue, NormalWeatherValue);
        controller.AddTrigger(HealthPos);
        controller.AddTrigger(HotDeath);
        controller.AddTrigger(RainDeath);
        controller.AddTrigger(Die);
        controller.AddTrigger(Dance);
        controller.AddTrigger(Fail);

        ClipEvent[] footsteps = [new(CharacterPoses.LeftFootDown, LeftFootstep), new(CharacterPoses.RightFootDown, RightFootstep)];
        var run = new AnimationClip("Run", RunCycleSeconds, loop: true, CharacterPoses.Run, footsteps);

        var idle = controller.AddState(IdleState, new AnimationClip("Idle", 2.2f, loop: true, CharacterPoses.Idle));
        var runState = controller.AddState(RunState, run);
        var hot = controller.AddState(HotRunState, WeatherRun(HotValue, new AnimationClip("HotRunWeak", 0.62f, loop: true, CharacterPoses.HotRunWeak, footsteps), run));
        var damp = controller.AddState(DampRunState, WeatherRun(RainValue, new AnimationClip("DampRunWeak", 0.44f, loop: true, CharacterPoses.DampRunWeak, footsteps), run));
        var cold = controller.AddState(ColdRunState, WeatherRun(ColdValue, new AnimationClip("ColdRunWeak", 0.55f, loop: true, CharacterPoses.ColdRunWeak, footsteps), run));
        var cheer = controller.AddState(HealthPosState, new AnimationClip("HealthPos", 0.9f, loop: false, CharacterPoses.HealthPos));
        var hotDeath = controller.AddState(HotDeathState, new AnimationClip("HotDeath", 2.4f, loop: false, CharacterPoses.HotDeath));
        var rainDeath = controller.AddState(RainDeathState, new AnimationClip("RainDeath", 1.6f, loop: false, CharacterPoses.RainDeath));
        var coldDeath = controller.AddState(ColdDeathState, new AnimationClip("ColdDeath", 1f, loop: false, CharacterPoses.ColdDeath));
        var dance = controller.AddState(DanceState, new AnimationClip("Dance", 1f, loop: true, CharacterPoses.Dance));
        var fail = controller.AddState(FailState, new AnimationClip("Fail", 1.5f, loop: false, CharacterPoses.Fail));
        controller.DefaultState = idle;

        // Any-state transitions are tested first: a death wins over whatever else was asked for in the same frame
        // (the heat death sets the normal pose together with its trigger).
        controller.AddAnyStateTransition(hotDeath, 0.12f).When(HotDeath);
        controller.AddAnyStateTransition(rainDeath, 0.08f).When(RainDeath);
        controller.AddAnyStateTransition(coldDeath, 0.12f).When(Die);

        controller.AddTransition(idle, runState, 0.15f).When(Run);
        (AnimatorState State, string Status)[] runs = [(runState, NormalStatus), (hot, HotStatus), (damp, DampStatus), (cold, ColdStatus)];
        foreach (var (from, _) in runs)
        {
            controller.AddTransition(from, cheer, 0.1f).When(HealthPos);
            foreach (var (to, status) in runs)
            {
                if (!ReferenceEquals(from, to))
                {
                    controller.AddTransition(from, to, StatusFade).When(status);
                }
            }
        }

        foreach (var (to, status) in runs)
        {
            controller.AddTransition(cheer, to, 0.25f).When(status).AfterExitTime(1f);
        }

        controller.AddTransition(cheer, runState, 0.25f).AfterExitTime(1f);

        // The finish ends a living run only: a piece still flying in may kill the character during the finish.
        foreach (var from in new[] { idle, runState, hot, damp, cold, cheer })
        {
            controller.AddTransition(from, dance, 0.25f).When(Dance);
            controller.AddTransition(from, fail, 0.25f).When(Fail);
        }

        return controller;
    }

    /// <summary>The weakest look at 0, the ordinary run at 1; the middle status (0.5) shows half of each.</summary>
    private static BlendTree1D WeatherRun(string parameter, AnimationClip weakest, AnimationClip ordinary) =>
        new BlendTree1D(parameter).Add(0f, weakest).Add(1f, ordinary);
}
