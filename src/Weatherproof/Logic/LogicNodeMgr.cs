using Weatherproof.Engine.Hosting;

namespace Weatherproof.Logic;

/// <summary>
/// The root of the logic tree: the one node the engine calls, every physics step, every frame and every
/// late frame. Found in the scene or created on first use; it belongs to the scene active then and goes with it.
/// </summary>
public class LogicNodeMgr : LogicNode
{
    private static LogicNodeMgr? instance;

    /// <summary>
    /// The registered root while it still exists; otherwise the first active root in the loaded scenes;
    /// otherwise a new object "LogicNodeMgr" carrying a new root. The one found or made is registered.
    /// </summary>
    public static LogicNodeMgr Instance
    {
        get
        {
            var host = EngineHost.Current;
            if (IsRegistered(host))
            {
                return instance!;
            }

            instance = FindInScene(host) ?? Create(host);
            return instance;
        }
    }

    /// <summary>True while a registered root exists.</summary>
    public static bool IsInitialized => EngineHost.CurrentOrNull is { } host && IsRegistered(host);

    internal static void ResetForTests() => instance = null;

    protected override void OnPhysicsStep() => OnFixedUpdateRoot();

    protected override void OnFrame()
    {
        OnLogicFrameRoot();
        OnUpdateRoot();
    }

    protected override void OnLateFrame() => OnLateUpdateRoot();

    // A root left over from another host (tests run many) is as gone as one whose scene was unloaded.
    private static bool IsRegistered(EngineHost host) => instance is { IsAlive: true } root && ReferenceEquals(root.Host, host);

    private static LogicNodeMgr? FindInScene(EngineHost host)
    {
        var roots = host.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<LogicNodeMgr>();
            if (found is { IsAlive: true })
            {
                return found;
            }
        }

        return null;
    }

    private static LogicNodeMgr Create(EngineHost host) => host.CreateObject(nameof(LogicNodeMgr)).AddComponent<LogicNodeMgr>();
}
