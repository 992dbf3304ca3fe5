/*
 * Checks that GameVersion reports the version set in the build file, and how NumberOf derives a
 * number from an assembly. The second test builds throwaway assemblies in memory to control both
 * version sources.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Xml.Linq;
using Weatherproof.Hosting;

namespace Weatherproof.Tests.Hosting;

public class GameVersionTests
{
    [Fact]
    public void TheShownNumberIsTheOneTheBuildFileSets()
    {
        var props = XDocument.Load(Path.Combine(RepositoryPaths.Root, "Directory.Build.props"));
        // Single fails unless the build file holds exactly one Version element.
        var version = props.Descendants("Version").Single().Value;

        Assert.Equal(version, GameVersion.Number);
        Assert.Equal($"Weatherproof {version}", GameVersion.Text);
    }

    [Theory]
    [InlineData("2.3.4+0123456789abcdef", "9.9.9.9", "2.3.4")]
    [InlineData("2.3.4-beta.1+0123abc", "9.9.9.9", "2.3.4-beta.1")]
    [InlineData("2.3.4", "9.9.9.9", "2.3.4")]
    [InlineData(null, "5.6.7.0", "5.6.7")]
    [InlineData(" ", "5.6.7.0", "5.6.7")]
    public void TheNumberDropsBuildMetadataAndFallsBackToTheAssemblyVersion(string? informational, string assemblyVersion, string expected)
    {
        var name = new AssemblyName("VersionProbe" + Guid.NewGuid().ToString("N")) { Version = Version.Parse(assemblyVersion) };
        var assembly = AssemblyBuilder.DefineDynamicAssembly(name, AssemblyBuilderAccess.Run);
        // Without this step the assembly carries no such attribute, which is the null row's case.
        if (informational is not null)
        {
            var constructor = typeof(AssemblyInformationalVersionAttribute).GetConstructor([typeof(string)])!;
            assembly.SetCustomAttribute(new CustomAttributeBuilder(constructor, [informational]));
        }

        Assert.Equal(expected, GameVersion.NumberOf(assembly));
    }
}
