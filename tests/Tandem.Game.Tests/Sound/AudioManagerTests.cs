using Tandem.Engine.Audio;
using Tandem.Game.Presentation;

namespace Tandem.Game.Tests.Sound;

/// <summary>
/// The sound switch and the sounds that answer the run: what plays with sound on, off and on a stray stored
/// value, the boost loop that outlives a switch-off, the fade at game over, pick-ups that overlap, the intro.
/// Sounds are heard through the engine's <see cref="AudioSystem.Played"/> event as "clip@object".
/// </summary>
public class AudioManagerTests
{
    private const string SmallPickUp = "Prefabs/Collectables/Collectable_2";
    private const string BoostPickUp = "Prefabs/Collectables/Collectable_Boost_1";

    // What a whole scenario (menu, button, run start, a pick-up, a special level, a hug's end, the hit) plays
    // with sound on; the ambience beds start themselves with their sources and are judged apart.
    private static readonly string[] EverySound =
    [
        "Intro@Intro", "Button Pressed@Button Pressed", "On Play@On Play", "Main Music@Main Music",
        "Collect@one-shot", "Special Spawn@Special Spawn", "Hug End@Hug End", "Game Over@Game Over",
    ];

    [Fact]
    public void First_launch_stores_sound_on_at_once()
    {
        var game = TestGame.Create();
        var heard = new Heard(game);
        game.ReachMenu();
        var audio = AudioManager.Instance!;

        // One frame into the scene: stored already, well before the intro is due.
        Assert.True(game.Store.HasKey("Sound"));
        Assert.Equal(0, game.Store.GetInt("Sound"));
        Assert.All(Switched(audio), source => Assert.True(source.Enabled));
        Assert.Equal(0, heard.Count("Intro@Intro"));
        game.Seconds(0.3f);
        Assert.Equal(1, heard.Count("Intro@Intro"));
        Assert.True(audio.windAmbience.IsPlaying && audio.ambienceSound1.IsPlaying);
    }

    [Theory]
    // stored "Sound" (-1: none), whether the tested sounds play, whether the beds and the hug's end sound
    [InlineData(-1, true, true)]
    [InlineData(0, true, true)]
    [InlineData(1, false, false)]
    // A stray value silences every sound that asks the switch, and leaves the sources as the scene made them.
    [InlineData(7, false, true)]
    public void The_stored_switch_decides_what_sounds(int stored, bool tested, bool untested)
    {
        var game = TestGame.Create(stored: s =>
        {
            if (stored >= 0) s.SetInt("Sound", stored);
        });
        var heard = new Heard(game);
        game.ReachMenu();
        var audio = AudioManager.Instance!;
        game.Seconds(0.3f);
        var bedsSounding = audio.windAmbience.IsPlaying && audio.ambienceSound1.IsPlaying;
        audio.ButtonPressed();
        game.StartRun();
        Lay(game, SmallPickUp, Detector(game, 1));
        game.Frames(3);
        audio.SpecialLevelStarted();
        audio.PlayHugEndSound();
        Strike(game);

        // A bar across the pair strikes several body parts, and each strike sounds the game over again.
        string[] expected = tested ? EverySound : untested ? ["Hug End@Hug End"] : [];
        Assert.Equal(expected.Order(), heard.Sounds.Where(s => !IsBed(s)).Distinct().Order());
        Assert.Equal(untested, bedsSounding);
        Assert.Equal(stored < 0 ? 0 : stored, game.Store.GetInt("Sound"));
        Assert.All(Switched(audio), source => Assert.Equal(stored != 1, source.Enabled));
        Assert.False(audio.warpTravel.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_switch_turns_thirteen_sources_and_leaves_the_boost_loop_alone(bool loopOn)
    {
        var game = TestGame.Create();
        game.ReachMenu();
        var audio = AudioManager.Instance!;
        audio.warpTravel.Enabled = loopOn;

        audio.ToggleSoundOff();
        Assert.Equal(1, game.Store.GetInt("Sound"));
        Assert.All(Switched(audio), source => Assert.False(source.Enabled));
        Assert.False(audio.windAmbience.IsPlaying);
        Assert.Equal(loopOn, audio.warpTravel.Enabled);
        Assert.Equal(loopOn, audio.warpTravel.IsPlaying);

        audio.ToggleSoundOn();
        Assert.Equal(0, game.Store.GetInt("Sound"));
        Assert.All(Switched(audio), source => Assert.True(source.Enabled));
        Assert.True(audio.windAmbience.IsPlaying && audio.ambienceSound1.IsPlaying);
        Assert.Equal(loopOn, audio.warpTravel.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_boost_loop_lasts_until_the_boost_ends_even_with_sound_switched_off(bool switchOff)
    {
        var (game, gm, heard) = Held();
        var audio = AudioManager.Instance!;
        Boost(game, gm);
        Assert.Equal(1, heard.Count("Boost Pick Up@Boost Pick Up"));
        Assert.Equal(1, heard.Count("Warp Entry@Warp Entry"));
        Assert.True(audio.warpTravel.IsPlaying);

        game.Seconds(1f);
        if (switchOff) audio.ToggleSoundOff();
        Assert.True(game.RunUntil(() => game.Count("BoostTime done!!") == 1, 8f));
        Assert.True(audio.warpTravel.IsPlaying);
        Assert.True(gm.boostOngoing);

        // The boost ends on the next obstacle to pass the pair: one laid just above it rises into the score slab.
        Lay(game, "Prefabs/Obstacles/Obstacle_1", new Vector3(0, 2.2f, 0));
        Assert.True(game.RunUntil(() => !audio.warpTravel.Enabled, 1f));
        game.Frame();

        Assert.False(audio.warpTravel.IsPlaying);
        Assert.Equal(switchOff ? 0 : 1, heard.Count("Warp Exit@Warp Exit"));
        Assert.Equal(1, heard.Count("Warp Travel@Warp Travel"));
        Assert.False(gm.gameOver);
    }

    [Fact]
    public void Game_over_during_a_boost_fades_the_beds_from_full_while_the_pitch_dip_runs_on()
    {
        var (game, gm, _) = Held();
        var audio = AudioManager.Instance!;
        AudioSource[] faded = [audio.mainMusic, audio.windAmbience, audio.ambienceSound1];
        Boost(game, gm);
        game.Seconds(0.4f);
        var pitchAtHit = audio.mainMusic.Pitch;
        Assert.InRange(pitchAtHit, 0.76f, 0.95f);
        // Whatever a bed was at, the fade starts from full.
        audio.windAmbience.Volume = 0.4f;

        Strike(game);
        var volumes = new List<float>();
        var pitches = new List<float>();
        for (var frame = 0; frame < 150; frame++)
        {
            Assert.All(faded, source => Assert.Equal(audio.mainMusic.Volume, source.Volume));
            volumes.Add(audio.mainMusic.Volume);
            pitches.Add(audio.mainMusic.Pitch);
            game.Frame();
        }

        Assert.InRange(volumes[0], 0.98f, 1f);
        Assert.Equal(0.5f, volumes[60], 1);
        Assert.All(volumes.Zip(volumes.Skip(1)), p => Assert.True(p.Second <= p.First));
        // Two seconds to silence, to within a frame.
        var silentFrom = volumes.IndexOf(0f);
        Assert.InRange(silentFrom, 119, 121);
        // The dip went on down to its floor after the hit, and came back up to the normal pitch.
        Assert.Equal(0.75f, pitches.Min(), 4);
        Assert.True(pitches.IndexOf(pitches.Min()) > 0);
        Assert.Equal(1f, pitches[^1]);
        Assert.True(gm.gameOver);
    }

    [Fact]
    public void Pick_ups_are_one_shots_that_overlap_and_leave_the_collect_source_alone()
    {
        var (game, _, heard) = Held();
        var audio = AudioManager.Instance!;
        audio.collectSound.Play();
        var voices = game.Engine.Audio.VoiceCount;

        Lay(game, SmallPickUp, Detector(game, 1));
        Lay(game, "Prefabs/Collectables/Collectable_Big", Detector(game, 2));
        Assert.True(game.RunUntil(() => heard.Count("Collect@one-shot") == 2, 0.2f));

        Assert.Equal(voices + 2, game.Engine.Audio.VoiceCount);
        Assert.True(audio.collectSound.IsPlaying);
        Assert.Equal(1, heard.Count("Collect@Collect"));
    }

    [Fact]
    public void The_intro_sounds_a_fifth_of_a_second_after_the_scene_starts()
    {
        var game = TestGame.Create();
        var heard = new Heard(game);
        long firstFrame = -1;
        game.Engine.SceneLoaded += scene =>
        {
            if (scene.Name == GameSetup.GameScene) firstFrame = game.Engine.Time.FrameCount + 1;
        };
        game.ReachMenu();
        game.Seconds(0.5f);

        var intro = Assert.Single(heard.All, h => h.Sound == "Intro@Intro");
        var after = (intro.Frame - firstFrame) * game.FrameTime;
        Assert.InRange(after, 0.2f - 1e-4f, 0.2f + game.FrameTime + 1e-4f);
    }

    // Every source the switch turns on and off: all but the boost loop.
    private static AudioSource[] Switched(AudioManager a) =>
    [
        a.mainMusic, a.gameOverSound, a.specialSpawnSound, a.collectSound, a.windAmbience, a.introSound, a.warpEntry,
        a.warpExit, a.onPlaySound, a.ambienceSound1, a.hugEndSound, a.buttonPressedSound, a.boostPickUpSound,
    ];

    private static bool IsBed(string sound) => sound is "Wind Ambience@Wind Ambience" or "Ambience@Ambience";

    /// <summary>A first run with sound on: its tutorial waits for a control nobody presses, so nothing comes up the tunnel.</summary>
    private static (HeadlessGame Game, GameManager Gm, Heard Heard) Held()
    {
        var game = TestGame.Create();
        var heard = new Heard(game);
        var gm = game.StartRun();
        game.Seconds(0.5f);
        return (game, gm, heard);
    }

    /// <summary>A boost pick-up laid on the first character, stepped until the boost has begun.</summary>
    private static void Boost(HeadlessGame game, GameManager gm)
    {
        Lay(game, BoostPickUp, Detector(game, 1));
        Assert.True(game.RunUntil(() => gm.boostOngoing, 0.2f));
    }

    /// <summary>A full-width bar across the resting pair, stepped until it has ended the run.</summary>
    private static void Strike(HeadlessGame game)
    {
        var gm = game.Game!;
        Lay(game, "Prefabs/Obstacles/Obstacle_Big_1", Vector3.Zero, RotatorManager.Instance!.Transform.Rotation);
        Assert.True(game.RunUntil(() => gm.gameOver, 1f));
    }

    private static GameObject Lay(HeadlessGame game, string path, Vector3 at, Quaternion? rotation = null) =>
        game.Engine.ActiveScene.Instantiate(game.Engine.Resources.Load<Template>(path)!, at, rotation ?? Quaternion.Identity);

    private static Vector3 Detector(HeadlessGame game, int character) =>
        game.Engine.ActiveScene.FindWithTag("legRot_char" + character)!.Transform.Position;

    /// <summary>Every sound the game starts, as "clip@object" ("@one-shot" for a one-shot), with its frame.</summary>
    private sealed class Heard
    {
        public Heard(HeadlessGame game) =>
            game.Engine.Audio.Played += (clip, by) => All.Add(($"{clip}@{by}", game.Engine.Time.FrameCount));

        public List<(string Sound, long Frame)> All { get; } = new();

        public IEnumerable<string> Sounds => All.Select(h => h.Sound);

        public int Count(string sound) => All.Count(h => h.Sound == sound);
    }
}
