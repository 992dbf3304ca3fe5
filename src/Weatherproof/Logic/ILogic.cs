namespace Weatherproof.Logic;

/// <summary>A plain object driven by the logic tree.</summary>
public interface ILogic
{
    /// <summary>One physics step.</summary>
    void OnFixedUpdate();

    /// <summary>One frame.</summary>
    void OnUpdate();

    /// <summary>After all frame steps.</summary>
    void OnLateUpdate();
}
