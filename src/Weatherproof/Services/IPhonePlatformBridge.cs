namespace Weatherproof.Services;

/// <summary>
/// The game's way into the phone platform's own objects, by class and field name. A phone build supplies one;
/// everywhere else <see cref="NoPhonePlatform"/> stands in and every read fails.
/// </summary>
public interface IPhonePlatformBridge
{
    /// <summary>The static int field <paramref name="fieldName"/> of the platform class <paramref name="className"/>.</summary>
    /// <exception cref="PhonePlatformException">There is no such class or field, or no phone platform.</exception>
    int ReadStaticInt(string className, string fieldName);

    /// <summary>The object in the static field <paramref name="fieldName"/> of <paramref name="className"/>, or null when it holds none.</summary>
    /// <exception cref="PhonePlatformException">There is no such class or field, or no phone platform.</exception>
    IPhoneObject? ReadStaticObject(string className, string fieldName);
}
