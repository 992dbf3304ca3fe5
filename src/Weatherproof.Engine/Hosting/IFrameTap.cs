namespace Weatherproof.Engine.Hosting;

/// <summary>
/// Stands between the platform and a frame (see <see cref="EngineHost.FrameTap"/>): it decides the real seconds the
/// frame counts and fills the frame's input. A recorder passes the platform's on and keeps them; a player hands back
/// recorded ones instead, so a run plays again exactly, with the window or without one.
/// </summary>
public interface IFrameTap
{
    /// <summary>The real seconds the frame counts, given those the platform measured (the clock clamps and scales them).</summary>
    double FrameSeconds(double measured);

    /// <summary>Fills <see cref="EngineHost.Input"/> for the frame; the platform's own source is <c>host.Platform.Input</c>.</summary>
    void SampleInput(EngineHost host);
}
