namespace Weatherproof.Engine.Hosting;

/// <summary>
/// An engine system that runs at fixed points of the host's frame (physics, tweens, animation, particles, UI).
/// Systems are created on first use through <see cref="EngineHost.GetSystem{T}"/> and run in <see cref="Order"/>.
/// </summary>
public abstract class HostSystem
{
    public EngineHost Host { get; internal set; } = null!;

    /// <summary>Lower runs first within each phase.</summary>
    public virtual int Order => 0;

    /// <summary>After every behaviour's physics-step hook: trigger contacts are found and delivered here.</summary>
    protected internal virtual void AfterPhysicsStep()
    {
    }

    /// <summary>Once a frame, right after the platform's input has been sampled.</summary>
    protected internal virtual void AfterInput()
    {
    }

    /// <summary>Once a frame after routines and delayed calls: tweens, animation and particles step here.</summary>
    protected internal virtual void AfterFrameUpdates()
    {
    }

    /// <summary>Once a frame after the late-frame hooks, before drawing: layout and projections settle here.</summary>
    protected internal virtual void BeforeDraw()
    {
    }

    /// <summary>After a scene object has been destroyed for good.</summary>
    protected internal virtual void OnObjectDestroyed(Core.SceneObject destroyed)
    {
    }
}
