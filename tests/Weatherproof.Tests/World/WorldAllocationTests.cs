using System.Numerics;
using Weatherproof.Content.World;
using Weatherproof.Engine.Rendering;
using Weatherproof.Game;

namespace Weatherproof.Tests.World;

/// <summary>The weather and the finish run every frame of a level, so fading, falling, cheering and turning must not make garbage.</summary>
public class WorldAllocationTests : GameTest
{
    [Fact]
    public void FadesWeatherAndACheeringCrowdAllocateNothingPerFrame()
    {
        Host.RunFrames(30);
        var bare = AllocatedOver(20);

        var level = Host.CreateObject("Level").Transform;
        var camera = Host.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        Host.CreateObject("LensFlare", camera.Transform).AddComponent<LensFlare>();
        var sunny = AreaBuilder.Build(Host, level, ClothingType.Sunny, 0f, 30f, 6f);
        var rain = AreaBuilder.Build(Host, level, ClothingType.Rain, 30f, 30f, 6f);
        var snow = AreaBuilder.Build(Host, level, ClothingType.Snow, 60f, 30f, 6f);
        var finish = FinishBuilder.Build(Host, level, 90f);
        var player = Host.CreateObject("Player").Transform;
        player.Position = new Vector3(0f, 0f, 92f);
        Host.RunFrames(2);

        sunny.ShowAreaWeather();
        rain.ShowAreaWeather();
        snow.ShowAreaWeather();
        finish.Active(player, success: true);
        finish.ShowRoadFx();
        Host.RunFrame();

        // In the middle of the fades, with every weather falling and the crowd turning to a moving runner.
        var during = AllocatedOver(20, () => player.Position += new Vector3(0f, 0.02f, 0.08f));

        Assert.Equal(bare, during);
    }

    private long AllocatedOver(int frames, Action? eachFrame = null)
    {
        return Allocations.Measure(() =>
        {
            for (var i = 0; i < frames; i++)
            {
                eachFrame?.Invoke();
                Host.RunFrame();
            }
        });
    }
}
