using Tandem.Engine.Audio;

namespace Tandem.Engine.Tests.Audio;

/// <summary>Where a sound is heard from: the pan by its side of the listener, the roll-off with distance, and the glide when it moves.</summary>
public class AudioPlacementTests
{
    private const float CameraHeight = 14f;
    private const float Hum = 0.4f;

    // A steady loop: once it has faded in, every output sample is its level times the voice's gain.
    private static readonly AudioClip Steady = AudioTestRig.Constant("hum", Hum, 4410);

    [Theory]
    // source x, camera turned about the tunnel's axis (degrees), which side is louder (-1 left, 0 neither, 1 right)
    [InlineData(-8f, 0f, -1)]
    [InlineData(0f, 0f, 0)]
    [InlineData(8f, 0f, 1)]
    [InlineData(-2f, 0f, -1)]
    [InlineData(-8f, 180f, 1)]
    [InlineData(8f, 90f, 0)]
    public void ASpatialSourceIsLouderOnItsSideOfTheListener(float x, float cameraYaw, int louder)
    {
        var (_, backend) = Play(new Vector3(x, 0, 0), cameraYaw: cameraYaw);

        var left = Level(backend.Left);
        var right = Level(backend.Right);
        if (louder == 0) Assert.Equal(left, right, 4);
        else Assert.True(louder < 0 ? left > right * 1.05f : right > left * 1.05f, $"left {left}, right {right}");
    }

    [Fact]
    public void FarToOneSideIsPannedButNeverHard()
    {
        var (_, backend) = Play(new Vector3(-40, 0, 0));

        var left = Level(backend.Left);
        var right = Level(backend.Right);
        Assert.InRange(right / left, 0.3f, 0.6f);
    }

    [Fact]
    public void FullWithinTheNearDistanceSofterBeyondAndNeverLost()
    {
        // Straight down the tunnel from the camera, so only the distance changes.
        float[] distances = [1f, 6f, 11f, 18f, 35f, 60f, 200f];
        var levels = distances.Select(d => Level(Play(new Vector3(0, CameraHeight - d, 0)).Backend.Left)).ToArray();

        Assert.Equal(Hum, levels[0], 4);
        Assert.Equal(Hum, levels[1], 4);
        for (var i = 2; i < 6; i++) Assert.True(levels[i] < levels[i - 1] * 0.97f, $"{distances[i]} units: {levels[i]} after {levels[i - 1]}");
        // The score slab and the obstacles' whoosh, 11 and 18 below the camera, stay clearly audible.
        Assert.InRange(levels[2] / Hum, 0.75f, 0.95f);
        Assert.InRange(levels[3] / Hum, 0.6f, 0.8f);
        Assert.InRange(levels[5] / Hum, 0.33f, 0.37f);
        Assert.Equal(levels[5], levels[6], 4);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AnUnplacedSoundPlaysCentredAtItsVolume(bool spatial, bool withListener)
    {
        var (_, backend) = Play(new Vector3(-30, 2, 5), spatial, withListener, volume: 0.5f);

        Assert.Equal(Hum * 0.5f, Level(backend.Left), 5);
        Assert.Equal(Hum * 0.5f, Level(backend.Right), 5);
        Assert.True(backend.RightMatchesLeft);
    }

    [Theory]
    [InlineData(-10f, -1)]
    [InlineData(10f, 1)]
    public void AOneShotIsHeardFromWhereItWasPlayed(float x, int louder)
    {
        var backend = new RecordingBackend();
        var rig = new AudioTestRig(Steady, source => Camera(source.Scene), backend);
        rig.Engine.Audio.PlayOneShot(AudioTestRig.Constant("hit", Hum, 4000), new Vector3(x, 0, 0));
        rig.Tick(4);

        // Over the clip's middle, between the fades.
        var left = backend.Left[2000];
        var right = backend.Right[2000];
        Assert.True(louder < 0 ? left > right * 1.05f : right > left * 1.05f, $"left {left}, right {right}");
    }

    [Fact]
    public void AnExplicitListenerHearsInsteadOfTheCamera()
    {
        var backend = new RecordingBackend();
        var rig = new AudioTestRig(Steady, source =>
        {
            source.Loop = true;
            source.Spatial = true;
            source.Transform.Position = new Vector3(-8, 0, 0);
            Camera(source.Scene);
        }, backend);
        var ears = rig.Engine.ActiveScene.CreateObject("Ears");
        ears.Transform.SetPositionAndRotation(new Vector3(-16, CameraHeight, 0), LookingDown(0f));
        rig.Engine.Audio.Listener = ears.Transform;
        rig.Source.Play();
        rig.Tick(6);

        // Left of the camera, but right of the ears.
        Assert.True(Level(backend.Right) > Level(backend.Left) * 1.05f);
    }

    [Fact]
    public void ASourceThatJumpsSideToSideGlidesWithoutAClick()
    {
        var backend = new RecordingBackend();
        var (rig, _) = Play(new Vector3(-20, 0, 0), backend: backend, frames: 0);
        for (var frame = 0; frame < 12; frame++)
        {
            rig.Source.Transform.Position = new Vector3(frame % 2 == 0 ? 20 : -20, 0, 0);
            rig.Tick();
        }
        rig.Source.Transform.Position = new Vector3(20, 0, 0);
        rig.Tick(8);

        // An unglided jump across would step the left channel by about a quarter; the fade-in climbs under 0.002 a sample.
        foreach (var channel in new[] { backend.Left, backend.Right })
        {
            var largestStep = channel.Zip(channel.Skip(1), (a, b) => MathF.Abs(b - a)).Max();
            Assert.InRange(largestStep, 0f, 0.003f);
        }
        // It ends up where it stopped: on the right, held steady.
        Assert.True(Level(backend.Right) > Level(backend.Left) * 2f);
        Assert.Equal(backend.Right[^1], backend.Right[^500], 5);
    }

    [Fact]
    public void PlacedMixingAllocatesNothingOnceRunning()
    {
        var rig = new AudioTestRig(Steady, source =>
        {
            source.Loop = true;
            source.Spatial = true;
            Camera(source.Scene);
        }, new MixOnlyBackend());
        rig.Source.Play();
        var drone = AudioTestRig.Constant("long hum", Hum, 3 * RecordingBackend.Rate);
        for (var i = 0; i < 8; i++) rig.Engine.Audio.PlayOneShot(drone, new Vector3(i - 4, -6, 0));
        var audio = rig.Engine.Audio;
        audio.Update(rig.Engine.ActiveScene);

        // A steady allocation shows in every window; the runtime's own one-off warm-up on a loaded machine
        // does not repeat, so one clean window of three is enough.
        var allocated = -1L;
        for (var window = 0; window < 3 && allocated != 0; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 50; i++)
            {
                rig.Source.Transform.Position = new Vector3(i % 7 - 3, 0, 0);
                audio.Update(rig.Engine.ActiveScene);
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
        Assert.Equal(9, audio.VoiceCount);
    }

    /// <summary>The game's camera: above the pair looking straight down (−Y), the picture's right along its +X.</summary>
    private static GameObject Camera(Scene scene, float yawDegrees = 0f)
    {
        var camera = scene.CreateObject("Camera");
        camera.Tag = AudioSystem.ListenerTag;
        camera.Transform.SetPositionAndRotation(new Vector3(0, CameraHeight, 0), LookingDown(yawDegrees));
        return camera;
    }

    private static Quaternion LookingDown(float yawDegrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    /// <summary>The steady loop on a source at <paramref name="at"/>, mixed for <paramref name="frames"/> frames.</summary>
    private static (AudioTestRig Rig, RecordingBackend Backend) Play(Vector3 at, bool spatial = true, bool withListener = true,
        float volume = 1f, float cameraYaw = 0f, RecordingBackend? backend = null, int frames = 6)
    {
        backend ??= new RecordingBackend();
        var rig = new AudioTestRig(Steady, source =>
        {
            source.Loop = true;
            source.Spatial = spatial;
            source.Volume = volume;
            source.Transform.Position = at;
            if (withListener) Camera(source.Scene, cameraYaw);
        }, backend);
        rig.Source.Play();
        rig.Tick(frames);
        return (rig, backend);
    }

    /// <summary>The level over the last frame's samples, long after the fade-in and any glide.</summary>
    private static float Level(List<float> channel) => channel.Skip(channel.Count - 735).Average(MathF.Abs);

    /// <summary>A device that takes a frame's samples and keeps none, so it allocates nothing either.</summary>
    private sealed class MixOnlyBackend : IAudioBackend
    {
        private readonly float[] buffer = new float[2 * 1024];

        public void Pump(AudioSystem system) => system.Mix(buffer, RecordingBackend.Rate);
    }
}
