using Weatherproof.Engine.Core;

namespace Weatherproof.Logic;

/// <summary>
/// A node of the logic tree. It calls its attached logics every physics step, frame and late frame when a
/// root (<see cref="LogicNodeMgr"/>) above it walks the tree, children before its own logics, each list by
/// descending priority. It also carries events down its subtree to listeners, children before parents.
/// </summary>
/// <remarks>
/// While the root walks the tree it raises <see cref="m_bIsInProcessing"/>, and change requests on it are
/// queued until the start of its next frame walk, so a logic can detach itself from inside its own step.
/// Requests on other nodes take effect at once; the walks iterate by index and re-check the length, so such a
/// change during a walk may make that walk skip or repeat one entry but never fails.
/// </remarks>
public class LogicNode : Behaviour, ILogic
{
    /// <summary>True while this node runs a root walk: change requests on it then queue up.</summary>
    protected bool m_bIsInProcessing;

    protected int m_iNodePriority;
    protected bool m_bIsEventDispatcher = true;

    /// <summary>Child nodes, by descending priority.</summary>
    protected readonly List<LogicNode> m_nodeList = new();

    protected readonly Queue<NodePack> m_logicNodeToUpdate = new();
    protected readonly Queue<LogicPack> m_logicToUpdate = new();

    protected List<LogicLeaf>? logicOnFixedUpdateList;
    protected List<LogicLeaf>? logicOnUpdateList;
    protected List<LogicLeaf>? logicOnLateUpdateList;

    /// <summary>The leaf of every attached logic, one per logic (by reference).</summary>
    protected readonly Dictionary<ILogic, LogicLeaf> logciLeafDict = new(ReferenceEqualityComparer.Instance);

    /// <summary>Listeners per event key, by descending priority.</summary>
    protected readonly Dictionary<uint, List<IEventListener>> m_listenerList = new();

    protected readonly Queue<ListenerPack> m_listenerToUpdate = new();

    /// <summary>Events the next delivery pass delivers.</summary>
    protected Queue<IEvent> eventQueue_Now = new();

    /// <summary>Events sent since the last delivery pass.</summary>
    protected Queue<IEvent> eventQueue_Next = new();

    /// <summary>Which walks a logic takes part in.</summary>
    public enum LogicType
    {
        /// <summary>All three walks.</summary>
        Default = 0,
        Update = 1,
        FixedUpdate = 2,
        LateUpdate = 3,
    }

    /// <summary>Order among siblings, read when the node is attached; higher runs first.</summary>
    public int NodePriority
    {
        get => m_iNodePriority;
        set => m_iNodePriority = value;
    }

    /// <summary>Whether the node delivers events (to its own listeners and down to its children).</summary>
    public bool EventDispatcher
    {
        get => m_bIsEventDispatcher;
        set => m_bIsEventDispatcher = value;
    }

    public void AttachLogicNode(LogicNode? node)
    {
        if (node is null)
        {
            return;
        }

        if (m_bIsInProcessing)
        {
            m_logicNodeToUpdate.Enqueue(new NodePack(node, true));
        }
        else
        {
            AttachLogicNode_Now(node);
        }
    }

    public void DetachLogicNode(LogicNode? node)
    {
        if (node is null)
        {
            return;
        }

        if (m_bIsInProcessing)
        {
            m_logicNodeToUpdate.Enqueue(new NodePack(node, false));
        }
        else
        {
            DetachLogicNode_Now(node);
        }
    }

    public void AttachLogic(ILogic? logic, LogicType type, int priority)
    {
        if (logic is null)
        {
            return;
        }

        var leaf = new LogicLeaf(logic, priority, type);
        if (m_bIsInProcessing)
        {
            m_logicToUpdate.Enqueue(new LogicPack(leaf, true));
        }
        else
        {
            AttachLogic_Now(leaf);
        }
    }

    public void DetachLogic(ILogic? logic)
    {
        if (logic is null)
        {
            return;
        }

        if (m_bIsInProcessing)
        {
            m_logicToUpdate.Enqueue(new LogicPack(new LogicLeaf(logic, 0, LogicType.Default), false));
        }
        else
        {
            DetachLogic_Now(logic);
        }
    }

    public void AttachListener(uint eventKey, IEventListener? listener)
    {
        if (listener is null)
        {
            return;
        }

        if (m_bIsInProcessing)
        {
            m_listenerToUpdate.Enqueue(new ListenerPack(eventKey, listener, true));
        }
        else
        {
            AttachListener_Now(eventKey, listener);
        }
    }

    public void DetachListener(uint eventKey, IEventListener? listener)
    {
        if (listener is null)
        {
            return;
        }

        if (m_bIsInProcessing)
        {
            m_listenerToUpdate.Enqueue(new ListenerPack(eventKey, listener, false));
        }
        else
        {
            DetachListener_Now(eventKey, listener);
        }
    }

    /// <summary>Queues an event on this node for a later delivery pass (see <see cref="DispatchEventQueue"/>).</summary>
    public void SendEvent(uint eventKey, object? param1, object? param2) =>
        eventQueue_Next.Enqueue(new GameEvent(eventKey, param1, param2));

    /// <summary>Delivers an event through this node's subtree at once.</summary>
    public void SendEventNow(uint eventKey, object? param1, object? param2) => DispatchEvent(eventKey, param1, param2);

    /// <summary>First half of the root's frame walk: apply the pending changes tree-wide, then deliver events tree-wide.</summary>
    public void OnLogicFrameRoot()
    {
        m_bIsInProcessing = true;
        try
        {
            if (SceneObject.ActiveInHierarchy && Enabled)
            {
                OnUpdateNodeTree();
                DispatchEventQueue();
            }
        }
        finally
        {
            m_bIsInProcessing = false;
        }
    }

    public void OnFixedUpdateRoot()
    {
        m_bIsInProcessing = true;
        try
        {
            if (SceneObject.ActiveSelf && Enabled)
            {
                OnFixedUpdate();
            }
        }
        finally
        {
            m_bIsInProcessing = false;
        }
    }

    public void OnUpdateRoot()
    {
        m_bIsInProcessing = true;
        try
        {
            if (SceneObject.ActiveSelf && Enabled)
            {
                OnUpdate();
            }
        }
        finally
        {
            m_bIsInProcessing = false;
        }
    }

    public void OnLateUpdateRoot()
    {
        m_bIsInProcessing = true;
        try
        {
            if (SceneObject.ActiveSelf && Enabled)
            {
                OnLateUpdate();
            }
        }
        finally
        {
            m_bIsInProcessing = false;
        }
    }

    public virtual void OnFixedUpdate()
    {
        for (var i = 0; i < m_nodeList.Count; i++)
        {
            var child = m_nodeList[i];
            if (TakesPart(child))
            {
                child.OnFixedUpdate();
            }
        }

        var leaves = logicOnFixedUpdateList;
        if (leaves is null)
        {
            return;
        }

        for (var i = 0; i < leaves.Count; i++)
        {
            leaves[i].logic.OnFixedUpdate();
        }
    }

    public virtual void OnUpdate()
    {
        for (var i = 0; i < m_nodeList.Count; i++)
        {
            var child = m_nodeList[i];
            if (TakesPart(child))
            {
                child.OnUpdate();
            }
        }

        var leaves = logicOnUpdateList;
        if (leaves is null)
        {
            return;
        }

        for (var i = 0; i < leaves.Count; i++)
        {
            leaves[i].logic.OnUpdate();
        }
    }

    public virtual void OnLateUpdate()
    {
        for (var i = 0; i < m_nodeList.Count; i++)
        {
            var child = m_nodeList[i];
            if (TakesPart(child))
            {
                child.OnLateUpdate();
            }
        }

        var leaves = logicOnLateUpdateList;
        if (leaves is null)
        {
            return;
        }

        for (var i = 0; i < leaves.Count; i++)
        {
            leaves[i].logic.OnLateUpdate();
        }
    }

    /// <summary>Quitting clears every node, so nothing is called on the way out.</summary>
    protected override void OnQuit()
    {
        m_nodeList.Clear();
        m_logicNodeToUpdate.Clear();
        m_logicToUpdate.Clear();
        m_listenerToUpdate.Clear();
        logicOnFixedUpdateList?.Clear();
        logicOnUpdateList?.Clear();
        logicOnLateUpdateList?.Clear();
        logciLeafDict.Clear();
        m_listenerList.Clear();
        eventQueue_Now.Clear();
        eventQueue_Next.Clear();
    }

    /// <summary>Active by its own flag and enabled; a destroyed node never takes part again.</summary>
    private static bool TakesPart(LogicNode node) => node.IsAlive && node.SceneObject.ActiveSelf && node.Enabled;

    private bool DispatchEvent(uint key, object? param1, object? param2)
    {
        if (!TakesPartInEvents())
        {
            return false;
        }

        for (var i = 0; i < m_nodeList.Count; i++)
        {
            if (m_nodeList[i].DispatchEvent(key, param1, param2))
            {
                return true;
            }
        }

        return TriggerEvent(key, param1, param2);
    }

    /// <summary>Calls every listener of the key; the answer is the last one's. A key with an empty list counts as handled.</summary>
    private bool TriggerEvent(uint key, object? param1, object? param2)
    {
        if (!m_listenerList.TryGetValue(key, out var listeners))
        {
            return false;
        }

        if (listeners.Count == 0)
        {
            return true;
        }

        var handled = false;
        for (var i = 0; i < listeners.Count; i++)
        {
            handled = listeners[i].HandleEvent(key, param1, param2);
        }

        return handled;
    }

    /// <summary>
    /// One delivery pass: the events current at its start, then the children's passes, then the exchange that
    /// makes the events sent since the previous exchange current. So, at the root, an event sent by a listener
    /// during frame k's delivery is delivered in frame k + 1, one sent from a logic's step in frame k + 2.
    /// </summary>
    private void DispatchEventQueue()
    {
        if (!TakesPartInEvents())
        {
            return;
        }

        var count = eventQueue_Now.Count;
        for (var i = 0; i < count; i++)
        {
            var e = eventQueue_Now.Dequeue();
            if (e is not null)
            {
                DispatchEvent(e.GetKey(), e.GetParam1(), e.GetParam2());
            }
        }

        for (var i = 0; i < m_nodeList.Count; i++)
        {
            m_nodeList[i].DispatchEventQueue();
        }

        SwicthEventQueue();
    }

    private bool TakesPartInEvents() => m_bIsEventDispatcher && IsAlive && SceneObject.ActiveSelf && Enabled;

    private void SwicthEventQueue() => (eventQueue_Now, eventQueue_Next) = (eventQueue_Next, eventQueue_Now);

    private void OnUpdateNodeTree()
    {
        UpdateLogicNodeList();
        UpdateLogicList();
        UpdateListenerList();

        // Destroyed children are dropped here; the engine owns them, the tree only lets go of the reference.
        m_nodeList.RemoveAll(static n => !n.IsAlive);
        for (var i = 0; i < m_nodeList.Count; i++)
        {
            m_nodeList[i].OnUpdateNodeTree();
        }
    }

    private void UpdateLogicNodeList() => _UpdateLogicNodeList();

    private void UpdateLogicList() => _UpdateLogicList();

    private void UpdateListenerList() => _UpdateListenerList();

    // Each applies exactly the requests queued when it starts, in order.
#pragma warning disable IDE1006 // the game's own names for the queue appliers
    private void _UpdateLogicNodeList()
    {
        var count = m_logicNodeToUpdate.Count;
        for (var i = 0; i < count; i++)
        {
            var pack = m_logicNodeToUpdate.Dequeue();
            if (pack.addOrRemove)
            {
                AttachLogicNode_Now(pack.logicNode);
            }
            else
            {
                DetachLogicNode_Now(pack.logicNode);
            }
        }
    }

    private void _UpdateLogicList()
    {
        var count = m_logicToUpdate.Count;
        for (var i = 0; i < count; i++)
        {
            var pack = m_logicToUpdate.Dequeue();
            if (pack.addOrRemove)
            {
                AttachLogic_Now(pack.logicLeaf);
            }
            else
            {
                DetachLogic_Now(pack.logicLeaf.logic);
            }
        }
    }

    private void _UpdateListenerList()
    {
        var count = m_listenerToUpdate.Count;
        for (var i = 0; i < count; i++)
        {
            var pack = m_listenerToUpdate.Dequeue();
            if (pack.addOrRemove)
            {
                AttachListener_Now(pack.evenKey, pack.listener);
            }
            else
            {
                DetachListener_Now(pack.evenKey, pack.listener);
            }
        }
    }

#pragma warning restore IDE1006

    private void AttachLogicNode_Now(LogicNode? node)
    {
        if (node is null || !node.IsAlive || m_nodeList.Contains(node))
        {
            return;
        }

        var at = m_nodeList.Count;
        for (var i = 0; i < m_nodeList.Count; i++)
        {
            if (m_nodeList[i].NodePriority < node.NodePriority)
            {
                at = i;
                break;
            }
        }

        m_nodeList.Insert(at, node);
    }

    private void DetachLogicNode_Now(LogicNode? node)
    {
        if (node is not null)
        {
            m_nodeList.Remove(node);
        }
    }

    private void AttachLogic_Now(LogicLeaf? logicLeaf)
    {
        if (logicLeaf?.logic is null)
        {
            return;
        }

        if (!logciLeafDict.TryAdd(logicLeaf.logic, logicLeaf))
        {
            Host.Log.Warning($"Logic node '{Name}': {logicLeaf.logic.GetType().Name} is already attached; the second attach is refused.");
            return;
        }

        switch (logicLeaf.type)
        {
            case LogicType.Default:
                OnAttachUpdateLogic(logicLeaf);
                OnAttachFixedUpdateLogic(logicLeaf);
                OnAttachLateUpdateLogic(logicLeaf);
                break;
            case LogicType.Update:
                OnAttachUpdateLogic(logicLeaf);
                break;
            case LogicType.FixedUpdate:
                OnAttachFixedUpdateLogic(logicLeaf);
                break;
            case LogicType.LateUpdate:
                OnAttachLateUpdateLogic(logicLeaf);
                break;
        }
    }

    private void DetachLogic_Now(ILogic? logic)
    {
        if (logic is null || !logciLeafDict.Remove(logic, out var leaf))
        {
            return;
        }

        switch (leaf.type)
        {
            case LogicType.Default:
                OnDetachFixedUpdateLogic(leaf);
                OnDetachLateUpdateLogic(leaf);
                OnDetachUpdateLogic(leaf);
                break;
            case LogicType.Update:
                OnDetachUpdateLogic(leaf);
                break;
            case LogicType.FixedUpdate:
                OnDetachFixedUpdateLogic(leaf);
                break;
            case LogicType.LateUpdate:
                OnDetachLateUpdateLogic(leaf);
                break;
        }
    }

    private void AttachListener_Now(uint eventKey, IEventListener? listener)
    {
        if (listener is null)
        {
            return;
        }

        if (!m_listenerList.TryGetValue(eventKey, out var listeners))
        {
            m_listenerList[eventKey] = new List<IEventListener> { listener };
            return;
        }

        if (listeners.Contains(listener))
        {
            return;
        }

        var priority = listener.GetListenerPriority(eventKey);
        var at = listeners.Count;
        for (var i = 0; i < listeners.Count; i++)
        {
            if (listeners[i].GetListenerPriority(eventKey) < priority)
            {
                at = i;
                break;
            }
        }

        listeners.Insert(at, listener);
    }

    /// <summary>The key's list stays registered even when it becomes empty, so the key then counts as handled.</summary>
    private void DetachListener_Now(uint eventKey, IEventListener? listener)
    {
        if (listener is not null && m_listenerList.TryGetValue(eventKey, out var listeners))
        {
            listeners.Remove(listener);
        }
    }

    private void OnAttachUpdateLogic(LogicLeaf logicLeaf) => InsertByPriority(logicOnUpdateList ??= new List<LogicLeaf>(), logicLeaf);

    private void OnAttachFixedUpdateLogic(LogicLeaf logicLeaf) => InsertByPriority(logicOnFixedUpdateList ??= new List<LogicLeaf>(), logicLeaf);

    private void OnAttachLateUpdateLogic(LogicLeaf logicLeaf) => InsertByPriority(logicOnLateUpdateList ??= new List<LogicLeaf>(), logicLeaf);

    private void OnDetachUpdateLogic(LogicLeaf logicLeaf) => logicOnUpdateList?.Remove(logicLeaf);

    private void OnDetachFixedUpdateLogic(LogicLeaf logicLeaf) => logicOnFixedUpdateList?.Remove(logicLeaf);

    private void OnDetachLateUpdateLogic(LogicLeaf logicLeaf) => logicOnLateUpdateList?.Remove(logicLeaf);

    /// <summary>Before the first entry of strictly lower priority, so equal priorities keep their attach order.</summary>
    private static void InsertByPriority(List<LogicLeaf> list, LogicLeaf leaf)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].logicPriority < leaf.logicPriority)
            {
                list.Insert(i, leaf);
                return;
            }
        }

        list.Add(leaf);
    }

    /// <summary>An attached logic with its priority and the walks it takes part in.</summary>
    public class LogicLeaf
    {
        public ILogic logic;
        public int logicPriority;
        public LogicType type;

        public LogicLeaf(ILogic logic, int priority, LogicType type)
        {
            this.logic = logic;
            logicPriority = priority;
            this.type = type;
        }
    }

    /// <summary>A queued child change.</summary>
    public readonly struct NodePack
    {
        public readonly LogicNode logicNode;

        /// <summary>True attaches, false detaches.</summary>
        public readonly bool addOrRemove;

        public NodePack(LogicNode node, bool addOrRe)
        {
            logicNode = node;
            addOrRemove = addOrRe;
        }
    }

    /// <summary>A queued logic change.</summary>
    public readonly struct LogicPack
    {
        public readonly LogicLeaf logicLeaf;
        public readonly bool addOrRemove;

        public LogicPack(LogicLeaf logicLeaf, bool addOrRemove)
        {
            this.logicLeaf = logicLeaf;
            this.addOrRemove = addOrRemove;
        }
    }

    /// <summary>A queued listener change.</summary>
    public readonly struct ListenerPack
    {
        public readonly uint evenKey;
        public readonly IEventListener listener;
        public readonly bool addOrRemove;

        public ListenerPack(uint evenKey, IEventListener listener, bool addOrRemove)
        {
            this.evenKey = evenKey;
            this.listener = listener;
            this.addOrRemove = addOrRemove;
        }
    }
}
