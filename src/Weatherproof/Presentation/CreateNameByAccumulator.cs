using System.Globalization;
using Weatherproof.Engine.Core;

namespace Weatherproof.Presentation;

/// <summary>
/// A level-authoring aid: while <see cref="isStart"/> is on, names the children <see cref="childName"/> followed by a
/// running number from <see cref="startNumber"/> ("Item1", "Item2", …; "Item-1" for a negative start), every frame.
/// </summary>
public sealed class CreateNameByAccumulator : Behaviour
{
    /// <summary>Name prefix.</summary>
    public string childName = string.Empty;

    /// <summary>Number of the first child.</summary>
    public int startNumber;

    /// <summary>Naming on.</summary>
    public bool isStart;

    protected override void OnFrame()
    {
        if (!isStart)
        {
            return;
        }

        var prefix = childName ?? string.Empty;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            var number = unchecked(i + startNumber);

            // Names already right are left alone, so a steady row makes no new strings every frame.
            if (!HasName(child.Name, prefix, number))
            {
                child.Name = prefix + number.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    private static bool HasName(string name, string prefix, int number)
    {
        if (!name.StartsWith(prefix, StringComparison.Ordinal))
        {
            return false;
        }

        Span<char> digits = stackalloc char[11];
        number.TryFormat(digits, out var length, default, CultureInfo.InvariantCulture);
        return name.AsSpan(prefix.Length).SequenceEqual(digits[..length]);
    }
}
