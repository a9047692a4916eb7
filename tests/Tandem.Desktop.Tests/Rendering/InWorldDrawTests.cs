/*
 * Exercises HugFraming.PictureDegrees, which turns a described view angle and an aspect ratio into
 * the angle drawn, and DrawList.Gather, which sorts a scene's meshes into lists such as Opaque and
 * Passing. The sorting test takes its scene from a headless game and places obstacles at chosen
 * heights.
 */
using Tandem.Desktop.Rendering;
using Tandem.Engine.Rendering;

namespace Tandem.Desktop.Tests.Rendering;

/// <summary>How the renderer frames the hug and sorts what has passed the pair, checked without a window.</summary>
public sealed class InWorldDrawTests
{
    /// <summary>
    /// Where low equals high the angle must come out unchanged to within 0.01, as 60 does at both
    /// aspects. A wider picture is widened less: 150 gives about 80 at 0.5625 but about 68 at 1.78.
    /// </summary>
    [Theory]
    [InlineData(60f, 0.5625f, 60f, 60f)]
    [InlineData(90f, 0.5625f, 64f, 68f)]
    [InlineData(150f, 0.5625f, 78f, 82f)]
    [InlineData(60f, 1.78f, 60f, 60f)]
    [InlineData(150f, 1f, 73f, 77f)]
    [InlineData(150f, 1.78f, 66f, 70f)]
    public void TheHugsWideningIsDrawnAsAGentlerOne(float described, float aspect, float low, float high)
    {
        Assert.InRange(HugFraming.PictureDegrees(described, aspect), low - 0.01f, high + 0.01f);
    }

    [Fact]
    public void TheDrawnViewWidensSteadilyWithTheDescribedOne()
    {
        // Starting from zero, the first step only has to draw a positive angle; after that the
        // comparison is strict, so a plateau or clamp anywhere up to 170 fails.
        var last = 0f;
        for (var degrees = 20f; degrees <= 170f; degrees += 5f)
        {
            var drawn = HugFraming.PictureDegrees(degrees);
            Assert.True(drawn > last, $"{degrees}° draws as {drawn}°, no wider than {last}°");
            last = drawn;
        }
    }

    [Fact]
    public void WhatHasRisenPastThePairIsDrawnWithThePassingAndTheRestAsBefore()
    {
        var game = new HeadlessGame(seed: 3);
        game.StartRun();
        game.Seconds(1f);
        var scene = game.Engine.ActiveScene;
        var bar = game.Engine.Resources.Load<Template>("Prefabs/Obstacles/Obstacle_Big_1")!;
        var orb = game.Engine.Resources.Load<Template>("Prefabs/Collectables/Collectable_2")!;
        // Both bars come from one prefab, so only their height, 6 against -20, can put them in
        // different lists.
        var passed = scene.Instantiate(bar, new Vector3(0, 6f, 0), Quaternion.Identity);
        var coming = scene.Instantiate(bar, new Vector3(0, -20f, 0), Quaternion.Identity);
        var passedOrb = scene.Instantiate(orb, new Vector3(2f, 7f, 0), Quaternion.Identity);

        // No tick runs between placing and gathering, so the objects are sorted at exactly the
        // heights given above.
        var list = new DrawList();
        list.Gather(scene, new List<ParticleSystem>());
        // Draws are recognised by material, so the checks below can hold together only while the
        // two bars' materials compare as different.
        var passedMaterial = passed.GetComponent<MeshRenderer>()!.Material;
        var comingMaterial = coming.GetComponent<MeshRenderer>()!.Material;
        var orbMaterial = passedOrb.GetComponent<MeshRenderer>()!.Material;
        Assert.Contains(list.Passing, d => d.Material == passedMaterial);
        Assert.Contains(list.Passing, d => d.Material == orbMaterial);
        Assert.DoesNotContain(list.Opaque, d => d.Material == passedMaterial);
        Assert.Contains(list.Opaque, d => d.Material == comingMaterial);
        Assert.DoesNotContain(list.Passing, d => d.Material == comingMaterial);
        // The characters are never faded, wherever they hang.
        Assert.DoesNotContain(list.Passing, d => d.Material.Shader == ShaderKind.Character);
    }
}
