using Weatherproof.Hosting;

namespace Weatherproof.Tests.Hosting;

public class AudioProbeTests
{
    public static TheoryData<bool, string[], string[], bool> Machines => new()
    {
        // Linux with nothing at all: a container or a CI machine.
        { true, [], [], true },
        { true, [], ["XDG_RUNTIME_DIR=/run/user/1000"], true },

        // Any route to a speaker means we try.
        { true, ["/dev/snd"], [], false },
        { true, ["/run/user/1000/pulse/native"], ["XDG_RUNTIME_DIR=/run/user/1000"], false },
        { true, ["/run/user/1000/pipewire-0"], ["XDG_RUNTIME_DIR=/run/user/1000"], false },
        { true, ["/run/pulse/native"], [], false },
        { true, [], ["PULSE_SERVER=tcp:192.168.1.5"], false },

        // A socket under a runtime folder that is not ours does not count.
        { true, ["/run/user/1000/pulse/native"], ["XDG_RUNTIME_DIR=/run/user/2000"], true },

        // Elsewhere the sound library's own answer is the only one.
        { false, [], [], false },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void SilentOnlyWhereNoSoundRouteExists(bool isLinux, string[] paths, string[] variables, bool isSilent)
    {
        var environment = variables.Select(v => v.Split('=', 2)).ToDictionary(v => v[0], v => v[1]);

        var answer = AudioProbe.IsSurelySilent(isLinux, name => environment.GetValueOrDefault(name), path => paths.Contains(path));

        Assert.Equal(isSilent, answer);
    }
}
