using Weatherproof.Services;

namespace Weatherproof.Tests.Services;

/// <summary>
/// A phone platform in miniature: the feedback constants of the real platform, an activity whose player view
/// records every method call, and a journal of every read. <see cref="Fails"/> stands for a platform whose
/// objects cannot be had.
/// </summary>
internal sealed class FakePhoneBridge : IPhonePlatformBridge
{
    public const int LongPress = 0;
    public const int VirtualKey = 1;
    public const int KeyboardTap = 3;

    public FakePhoneBridge()
    {
        View = new FakePhoneObject(this, "view");
        Activity = new FakePhoneObject(this, "activity") { Fields = { ["playerView"] = View } };
    }

    public bool Fails { get; init; }

    public List<string> Reads { get; } = new();

    public FakePhoneObject Activity { get; }

    public FakePhoneObject View { get; }

    public int ReadStaticInt(string className, string fieldName)
    {
        Reads.Add($"{className}.{fieldName}");
        if (Fails || className != "android.view.HapticFeedbackConstants")
        {
            throw new PhonePlatformException($"no class {className}");
        }

        return fieldName switch
        {
            "LONG_PRESS" => LongPress,
            "VIRTUAL_KEY" => VirtualKey,
            "KEYBOARD_TAP" => KeyboardTap,
            _ => throw new PhonePlatformException($"no field {fieldName}"),
        };
    }

    public IPhoneObject? ReadStaticObject(string className, string fieldName)
    {
        Reads.Add($"{className}.{fieldName}");
        if (Fails)
        {
            throw new PhonePlatformException($"no class {className}");
        }

        return fieldName == "currentActivity" ? Activity : throw new PhonePlatformException($"no field {fieldName}");
    }
}

/// <summary>An object on the fake platform: named fields, and a journal of "method(argument)" calls.</summary>
internal sealed class FakePhoneObject(FakePhoneBridge bridge, string name) : IPhoneObject
{
    public Dictionary<string, IPhoneObject> Fields { get; } = new();

    public List<string> Calls { get; } = new();

    public IPhoneObject? ReadObjectField(string fieldName)
    {
        bridge.Reads.Add($"{name}.{fieldName}");
        return Fields.TryGetValue(fieldName, out var value) ? value : throw new PhonePlatformException($"no field {fieldName}");
    }

    public bool CallMethod(string methodName, int argument)
    {
        Calls.Add($"{methodName}({argument})");
        return true;
    }
}
