using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Storage;

namespace Weatherproof.Game;

/// <summary>Reads JSON text resources into plain records.</summary>
public class DataManager
{
    private static DataManager? instance;

    private DataManager()
    {
    }

    public static DataManager GetInstance() => instance ??= new DataManager();

    /// <summary>A new <typeparamref name="T"/> filled from the JSON of the text resource <paramref name="filename"/>.</summary>
    /// <exception cref="FileNotFoundException">No text resource has that name.</exception>
    /// <exception cref="JsonFormatException">The text is not valid JSON for <typeparamref name="T"/>; the message names the resource and the place.</exception>
    public T ReadObject<T>(string filename)
    {
        var text = EngineHost.Current.Resources.LoadText(filename)
            ?? throw new FileNotFoundException($"The text resource '{filename}' is not registered.", filename);
        return Json.Read<T>(text, filename);
    }

    internal static void ResetForTests() => instance = null;
}
