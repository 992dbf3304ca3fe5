using Weatherproof.Engine.Hosting;
using Weatherproof.Logic;

namespace Weatherproof.Tests.Logic;

/// <summary>A logic that writes "frame:name:walk" into a shared journal and can act inside its frame step.</summary>
internal sealed class RecordingLogic : ILogic
{
    private readonly EngineHost _host;
    private readonly List<string> _journal;

    public RecordingLogic(EngineHost host, List<string> journal, string name)
    {
        _host = host;
        _journal = journal;
        Name = name;
    }

    public string Name { get; }

    /// <summary>Runs inside the frame step with the frame number.</summary>
    public Action<long>? OnFrameStep { get; set; }

    public void OnFixedUpdate() => _journal.Add($"{_host.FrameCount}:{Name}:fixed");

    public void OnUpdate()
    {
        _journal.Add($"{_host.FrameCount}:{Name}:update");
        OnFrameStep?.Invoke(_host.FrameCount);
    }

    public void OnLateUpdate() => _journal.Add($"{_host.FrameCount}:{Name}:late");
}

/// <summary>A listener with a fixed priority and answer that writes "frame:name:key" into a shared journal.</summary>
internal sealed class RecordingListener : IEventListener
{
    private readonly EngineHost _host;
    private readonly List<string> _journal;

    public RecordingListener(EngineHost host, List<string> journal, string name, bool answer = true, int priority = 0)
    {
        _host = host;
        _journal = journal;
        Name = name;
        Answer = answer;
        Priority = priority;
    }

    public string Name { get; }

    public bool Answer { get; set; }

    public int Priority { get; set; }

    public Action<uint>? OnHandle { get; set; }

    public bool HandleEvent(uint key, object? param1, object? param2)
    {
        _journal.Add($"{_host.FrameCount}:{Name}:{key}");
        OnHandle?.Invoke(key);
        return Answer;
    }

    public int GetListenerPriority(uint eventKey) => Priority;
}
