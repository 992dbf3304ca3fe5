using System.Globalization;

namespace Weatherproof.Tests;

/// <summary>Runs the enclosed code under a culture, such as one writing "1,5" for one and a half.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo _culture;

    public CultureScope(CultureInfo culture)
    {
        _culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
    }

    public CultureScope(string name)
        : this(new CultureInfo(name))
    {
    }

    public void Dispose() => CultureInfo.CurrentCulture = _culture;
}
