namespace Weatherproof.Services;

/// <summary>A read through the phone-platform bridge failed: no such class or field, or no phone platform at all.</summary>
public sealed class PhonePlatformException : Exception
{
    public PhonePlatformException()
    {
    }

    public PhonePlatformException(string message)
        : base(message)
    {
    }

    public PhonePlatformException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
