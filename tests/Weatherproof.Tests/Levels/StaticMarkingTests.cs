using Weatherproof.Content;
using Weatherproof.Content.AutoPlay;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Rendering;
using Weatherproof.Game;
using Weatherproof.Hosting;

namespace Weatherproof.Tests.Levels;

/// <summary>
/// What a level marks static (the road, its scenery, the snow mounds, the finish's stairs) is built into the GPU once,
/// so it must stay exactly as built through a whole run and the finish after it: the desktop would otherwise have to
/// let it go mid-run and draw it frame by frame again.
/// </summary>
public class StaticMarkingTests : GameTest
{
    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(10)]
    public void WhatALevelMarksStaticStaysAsBuiltThroughTheBotsRunAndTheFinish(int level)
    {
        var launch = new LaunchOptions { Autoplay = true };
        ((HeadlessPlatform)Host.Platform).Input = AutoPlayer.WrapInput(Input, launch);
        Host.Settings.SetInt(G.LEVEL, level);
        GameBoot.Start(Host, launch);
        var world = Host.GetSystem<RenderWorld>();
        Assert.True(Host.RunUntil(() => world.SceneBuilds > 0, 60 * 10), "The play scene never declared itself built.");

        var marked = new List<(MeshRenderer Renderer, int Transform, int Slots, int[] Materials)>();
        foreach (var renderer in world.Renderers)
        {
            if (renderer.IsStatic)
            {
                marked.Add((renderer, renderer.Transform.Version, renderer.MaterialsVersion, renderer.SharedMaterials.Select(m => m.Version).ToArray()));
            }
        }

        Assert.True(marked.Count > 100, $"Level {level}: only {marked.Count} renderers are marked static.");
        Assert.True(Host.RunUntil(() => GameManager.instance is { IsAlive: true, LevelResult: not null }, 60 * 150), $"Level {level} did not end.");
        Assert.True(GameManager.instance!.LevelResult, $"Level {level} was lost, so the finish was not seen.");
        Host.RunSeconds(3f);

        var changed = marked
            .Where(m => !m.Renderer.IsAlive || !m.Renderer.IsActiveAndEnabled || m.Renderer.Transform.Version != m.Transform
                || m.Renderer.MaterialsVersion != m.Slots || !m.Renderer.SharedMaterials.Select(x => x.Version).SequenceEqual(m.Materials))
            .Select(m => m.Renderer.SceneObject.Name)
            .ToList();
        Assert.True(changed.Count == 0, $"Level {level}: marked static but changed: {string.Join(", ", changed.Distinct())}.");
    }
}
