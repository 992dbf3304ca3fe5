namespace Weatherproof.Services;

/// <summary>The bridge of the desktop and of headless runs: there is no phone platform, so every read fails.</summary>
public sealed class NoPhonePlatform : IPhonePlatformBridge
{
    public const string Reason = "no phone platform";

    private NoPhonePlatform()
    {
    }

    public static NoPhonePlatform Instance { get; } = new();

    public int ReadStaticInt(string className, string fieldName) =>
        throw new PhonePlatformException($"{Reason}: cannot read {className}.{fieldName}");

    public IPhoneObject? ReadStaticObject(string className, string fieldName) =>
        throw new PhonePlatformException($"{Reason}: cannot read {className}.{fieldName}");
}
