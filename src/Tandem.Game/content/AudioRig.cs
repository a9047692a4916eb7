/*
 * Creates the game's sound sources in a scene and wires them to the AudioManager that plays them.
 * Build hangs its sources under one root object and returns the manager with its fields filled;
 * HugLoop makes a separate object and hands its source to the caller. Looping sources that play on
 * enable are controlled through Enabled, while the others need an explicit play.
 */
namespace Tandem.Game.Content;

/// <summary>The audio controller and its fourteen sources, each on its own object.</summary>
internal static class AudioRig
{
    public static AudioManager Build(Scene scene)
    {
        var root = scene.CreateObject("AudioManager");
        var audio = root.AddComponent<AudioManager>();
        AudioSource Source(string name, bool loop = false, float volume = 1f, bool playOnEnable = false)
        {
            // The name serves twice, as the object's name and as the end of the clip's resource
            // path, so renaming a source also changes which clip it loads.
            var obj = scene.CreateObject(name, root.Transform);
            return obj.AddComponent(new AudioSource
            {
                Clip = scene.Engine.Resources.Load<AudioClip>("Sounds & Music/" + name),
                Loop = loop,
                Volume = volume,
                PlayOnEnable = playOnEnable,
            });
        }
        audio.mainMusic = Source("Main Music", loop: true, volume: 1f);
        audio.mainMusic.Bus = AudioBus.Music;
        audio.gameOverSound = Source("Game Over");
        audio.specialSpawnSound = Source("Special Spawn");
        audio.collectSound = Source("Collect");
        audio.windAmbience = Source("Wind Ambience", loop: true, volume: 1f, playOnEnable: true);
        audio.introSound = Source("Intro");
        audio.warpEntry = Source("Warp Entry");
        audio.warpTravel = Source("Warp Travel", loop: true, volume: 0.8f, playOnEnable: true);
        // Left off until a warp needs it: with PlayOnEnable set, switching the source on is what
        // starts the loop.
        audio.warpTravel.Enabled = false;
        audio.warpExit = Source("Warp Exit");
        audio.onPlaySound = Source("On Play");
        audio.ambienceSound1 = Source("Ambience", loop: true, volume: 1f, playOnEnable: true);
        audio.hugEndSound = Source("Hug End");
        audio.buttonPressedSound = Source("Button Pressed");
        audio.boostPickUpSound = Source("Boost Pick Up");
        return audio;
    }

    /// <summary>The hug's own sound: it sounds while its source is enabled.</summary>
    public static AudioSource HugLoop(Scene scene)
    {
        var obj = scene.CreateObject("Hug Sound");
        var source = obj.AddComponent(new AudioSource
        {
            Clip = scene.Engine.Resources.Load<AudioClip>("Sounds & Music/Hug"),
            Loop = true,
            Volume = 0.7f,
            PlayOnEnable = true,
        });
        // Starts silent; the caller enables the source to start the hug's loop.
        source.Enabled = false;
        return source;
    }
}
