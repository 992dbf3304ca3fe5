using System.Numerics;
using Weatherproof.Engine.Core;

namespace Weatherproof.Presentation;

/// <summary>A level-authoring aid: while <see cref="isStart"/> is on, lays the children out in a row, every frame.</summary>
public sealed class ChildeInterval : Behaviour
{
    /// <summary>Local position of the first child.</summary>
    public Vector3 startPos;

    /// <summary>Offset from one child to the next.</summary>
    public Vector3 interval;

    /// <summary>Layout on.</summary>
    public bool isStart;

    protected override void OnFrame()
    {
        if (!isStart)
        {
            return;
        }

        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).LocalPosition = startPos + (interval * i);
        }
    }
}
