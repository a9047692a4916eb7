using Tandem.Engine.Rendering;
using Tandem.Game.Presentation;
using Tandem.Game.Tests.Spawning;

namespace Tandem.Game.Tests.Collect;

/// <summary>
/// What a character's detector does with what reaches it: the event for each kind, the sky's flash, the rim light's
/// dip and the pick-up sound, a boost taken during a boost, and nothing at all once the run is over.
/// </summary>
public class CollectDetectorTests
{
    private const string Small = "Prefabs/Collectables/Collectable_2";
    private const string Big = "Prefabs/Collectables/Collectable_Big";
    private const string Boost = "Prefabs/Collectables/Collectable_Boost_1";
    private const float Rest = 2.85f;

    /// <summary>One pick-up laid on the first character's detector: taken and gone in the next frame.</summary>
    [Theory]
    [InlineData(Small, false, nameof(CollectDetector.OnCollect), true, true, true)]
    [InlineData(Big, false, nameof(CollectDetector.OnCollectBig), false, true, true)]
    [InlineData(Boost, false, nameof(CollectDetector.OnCollectBoost), false, false, false)]
    [InlineData(Boost, true, null, false, false, false)]
    public void Each_kind_raises_its_event_and_plays_its_own_feedback(
        string path, bool duringBoost, string? raised, bool flash, bool dip, bool pickupSound)
    {
        var (game, gm, trace) = RunBench.Held();
        var camera = game.Engine.ActiveScene.FindWithTag("MainCamera")!.GetComponent<Camera>()!;
        var sky = camera.BackgroundColor;
        var detector = Detector(game, 1);
        var collectClip = AudioManager.Instance!.collectSound.Clip!.Name;
        var oneShots = new List<string>();
        void Played(string clip, string source)
        {
            if (source == "one-shot") oneShots.Add(clip);
        }
        game.Engine.Audio.Played += Played;
        gm.boostOngoing = duringBoost;

        var item = RunBench.Lay(game, path, RunBench.Detector(game, 1));
        game.Frame();
        game.Engine.Audio.Played -= Played;

        Assert.True(item.IsDestroyed);
        string[] events = [nameof(CollectDetector.OnCollect), nameof(CollectDetector.OnCollectBig), nameof(CollectDetector.OnCollectBoost)];
        Assert.Equal(raised is null ? [] : [raised], trace.Events.Select(e => e.Name).Where(events.Contains).ToList());
        Assert.Equal(flash, camera.BackgroundColor != sky);
        Assert.Equal(dip, detector.fresnelTemp < Rest - 0.5f);
        Assert.Equal(pickupSound ? 1 : 0, oneShots.Count(c => c == collectClip));
        Assert.Equal(flash, trace.Sequences.Any(s => s.Name == "CamCollectColor"));
    }

    /// <summary>
    /// Several pick-ups in one moment dip the rim light from 2.85 to 1.85 and then to 0.85, and no further; it climbs
    /// back at 3.5 a second and the body's material follows it every frame.
    /// </summary>
    [Theory]
    [InlineData(Small, 1, 1.85f)]
    [InlineData(Small, 2, 0.85f)]
    [InlineData(Small, 3, 0.85f)]
    [InlineData(Big, 4, 0.85f)]
    public void Quick_pick_ups_dip_the_rim_light_twice_at_most_and_it_recovers(string path, int count, float dipped)
    {
        var (game, _, _) = RunBench.Held();
        var detector = Detector(game, 1);
        var body = game.Engine.ActiveScene.FindWithTag("charMesh_1")!.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(Rest, detector.fresnelTemp);

        for (var i = 0; i < count; i++) RunBench.Lay(game, path, RunBench.Detector(game, 1));
        game.Frame();

        // The frame's own recovery step comes after the dips.
        var climb = 3.5f * game.FrameTime;
        Assert.Equal(dipped + climb, detector.fresnelTemp, 3);
        Assert.Equal(detector.fresnelTemp, body.Material.GetFloat("_FresnelSpread"));

        var frames = 1;
        while (detector.fresnelTemp < Rest && frames < 120)
        {
            game.Frame();
            frames++;
        }
        Assert.InRange(frames * game.FrameTime, (Rest - dipped) / 3.5f - game.FrameTime, (Rest - dipped) / 3.5f + game.FrameTime);
        Assert.InRange(detector.fresnelTemp, Rest, Rest + climb);
        game.Frames(30);
        Assert.InRange(detector.fresnelTemp, Rest, Rest + climb);
        Assert.Equal(detector.fresnelTemp, body.Material.GetFloat("_FresnelSpread"));
    }

    /// <summary>
    /// A small pick-up flashes the sky for about a quarter of a second. A second one five frames later, by the other
    /// character, starts that detector's own flash and the sky stays lit longer; by the same character it adds none.
    /// </summary>
    [Theory]
    [InlineData(1, 14, 17)]
    [InlineData(2, 19, 22)]
    public void Each_detector_flashes_the_sky_once_at_a_time(int secondCharacter, int shortest, int longest)
    {
        var (game, _, trace) = RunBench.Held();
        var camera = game.Engine.ActiveScene.FindWithTag("MainCamera")!.GetComponent<Camera>()!;
        var sky = camera.BackgroundColor;
        var peak = Color.FromBytes(255, 242, 242, 1);
        var reachedPeak = false;

        RunBench.Lay(game, Small, RunBench.Detector(game, 1));
        var lit = 0;
        for (var frame = 0; frame < 40; frame++)
        {
            if (frame == 5) RunBench.Lay(game, Small, RunBench.Detector(game, secondCharacter));
            game.Frame();
            if (camera.BackgroundColor != sky) lit = frame + 1;
            reachedPeak |= Near(camera.BackgroundColor, peak);
        }

        Assert.Equal(2, trace.Raised(nameof(CollectDetector.OnCollect)));
        Assert.InRange(lit, shortest, longest);
        Assert.True(reachedPeak);
        Assert.Equal(sky, camera.BackgroundColor);
    }

    /// <summary>
    /// A flash in a special level's tinted sky, or while the tint still fades in, returns to the tint as it stands:
    /// the rest of the special level keeps its colour.
    /// </summary>
    [Theory]
    [InlineData(3f)]
    [InlineData(1.6f)]
    public void A_flash_returns_to_the_sky_as_it_is_at_that_moment(float after)
    {
        var (game, _, _) = RunBench.Held();
        game.Seconds(1.6f);
        var camera = game.Engine.ActiveScene.FindWithTag("MainCamera")!.GetComponent<Camera>()!;
        var normal = camera.BackgroundColor;
        var spawner = ObstacleManager.Instance!;
        spawner.spawningSpecial = true;
        spawner.StartSpecialLevel(13);
        game.Seconds(after);

        RunBench.Lay(game, Small, RunBench.Detector(game, 1));
        game.Seconds(0.5f);

        Assert.Equal(spawner.SkyColor, camera.BackgroundColor);
        game.Seconds(2f);
        Assert.False(Near(camera.BackgroundColor, normal), "the special level's tint was lost");
        Assert.Equal(spawner.SkyColor, camera.BackgroundColor);
    }

    /// <summary>While a shield is up the rim light rests at the shield's spread, a pick-up's dip included.</summary>
    [Fact]
    public void The_shield_s_rim_light_lasts_while_the_shield_is_up()
    {
        var (game, gm, _) = RunBench.Held(stored: s => s.SetInt("TotalCollected", 300));
        game.Seconds(1.6f);
        var bodies = new[] { gm.charRenderer1, gm.charRenderer2 };
        gm.ActivateShield();
        game.Seconds(1f);
        Assert.All(bodies, b => Assert.Equal(1.65f, b.Material.GetFloat("_FresnelSpread")));

        RunBench.Lay(game, Small, RunBench.Detector(game, 1));
        game.Frame();
        Assert.True(gm.charRenderer1.Material.GetFloat("_FresnelSpread") < 1f);
        game.Seconds(1f);
        Assert.All(bodies, b => Assert.InRange(b.Material.GetFloat("_FresnelSpread"), 1.65f, 1.65f + 3.5f / 60f));

        gm.DeactivateShield();
        game.Frames(2);
        Assert.All(bodies, b => Assert.InRange(b.Material.GetFloat("_FresnelSpread"), Rest, Rest + 3.5f / 60f));
    }

    [Fact]
    public void Once_the_run_is_over_nothing_that_reaches_a_character_counts()
    {
        var (game, gm, trace) = RunBench.Held();
        RunBench.Strike(game);
        var events = trace.Events.Count;

        foreach (var path in new[] { Small, Big, Boost }) RunBench.Lay(game, path, RunBench.Detector(game, 2));
        game.Frames(3);

        Assert.True(gm.gameOver);
        Assert.DoesNotContain(trace.Events.Skip(events), e => e.Name.StartsWith("OnCollect", StringComparison.Ordinal));
        Assert.Empty(game.Engine.ActiveScene.FindGameObjectsWithTag("Collectable"));
        Assert.Empty(game.Engine.ActiveScene.FindGameObjectsWithTag("Collectable_Big"));
        Assert.Empty(game.Engine.ActiveScene.FindGameObjectsWithTag("Collectable_Boost"));
    }

    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) + MathF.Abs(a.A - b.A) < 1e-5f;

    private static CollectDetector Detector(HeadlessGame game, int character) =>
        game.Engine.ActiveScene.FindWithTag("legRot_char" + character)!.GetComponent<CollectDetector>()!;
}
