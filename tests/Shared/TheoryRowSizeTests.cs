using System.Collections;
using System.Reflection;
using Xunit.Sdk;

namespace Weatherproof.Testing;

/// <summary>
/// When it lists the tests, the runner turns every row of a theory's table into text and keeps copies of it in the
/// test host, each byte costing far more than a byte. One row of 4 MB once grew the host to 7 GB; on a busy machine
/// the out-of-memory killer ended it, and the run said no more than that the test host crashed. Large inputs are
/// built in the test's body instead, where they live only while that test runs.
/// </summary>
public sealed class TheoryRowSizeTests
{
    /// <summary>Far above any table row this suite needs, far below what strains the host.</summary>
    private const long MostBytesInARow = 16 * 1024;

    [Fact]
    public void EveryTheoryRowIsSmall()
    {
        var large = new List<string>();
        var everyMethod = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var method in typeof(TheoryRowSizeTests).Assembly.GetTypes().SelectMany(type => type.GetMethods(everyMethod)))
        {
            foreach (var data in method.GetCustomAttributes<DataAttribute>())
            {
                var row = 0;
                foreach (var values in data.GetData(method))
                {
                    row++;
                    var bytes = values.Sum(Bytes);
                    if (bytes > MostBytesInARow)
                    {
                        large.Add($"{method.DeclaringType!.FullName}.{method.Name}, row {row}: {bytes} bytes");
                    }
                }
            }
        }

        Assert.True(large.Count == 0, "theory rows past " + MostBytesInARow + " bytes:\n" + string.Join('\n', large));
    }

    /// <summary>Roughly what the runner has to turn into text for <paramref name="value"/>.</summary>
    private static long Bytes(object? value) => value switch
    {
        null => 0,
        string text => text.Length * (long)sizeof(char),
        Array array when array.GetType().GetElementType()!.IsPrimitive => Buffer.ByteLength(array),
        IEnumerable items => items.Cast<object?>().Sum(Bytes),
        _ => 16,
    };
}
