namespace Weatherproof.Services;

/// <summary>A handle to an object that lives on the phone platform's side of the bridge.</summary>
public interface IPhoneObject
{
    /// <summary>The object held in the field <paramref name="fieldName"/>, or null when it holds none.</summary>
    /// <exception cref="PhonePlatformException">The field cannot be read.</exception>
    IPhoneObject? ReadObjectField(string fieldName);

    /// <summary>Calls the method <paramref name="methodName"/> with one int argument; false when the call could not be made.</summary>
    bool CallMethod(string methodName, int argument);
}
