using Tandem.Engine.Audio;

namespace Tandem.Engine.Tests.Audio;

/// <summary>A backend that mixes one frame's worth of sound per pump and keeps both channels.</summary>
internal sealed class RecordingBackend : IAudioBackend
{
    public const int Rate = 44100;

    private readonly float[] buffer;

    public RecordingBackend(int framesPerPump = Rate / 60) => buffer = new float[framesPerPump * 2];

    public List<float> Left { get; } = new();

    public List<float> Right { get; } = new();

    public bool RightMatchesLeft { get; private set; } = true;

    public void Pump(AudioSystem system)
    {
        system.Mix(buffer, Rate);
        for (var i = 0; i < buffer.Length; i += 2)
        {
            Left.Add(buffer[i]);
            Right.Add(buffer[i + 1]);
            if (buffer[i] != buffer[i + 1]) RightMatchesLeft = false;
        }
    }
}

/// <summary>An engine running one scene with one sound source on an object called "Speaker".</summary>
internal sealed class AudioTestRig
{
    public const float Frame = 1 / 60f;

    public AudioTestRig(AudioClip clip, Action<AudioSource>? setup = null, IAudioBackend? backend = null)
    {
        Engine = new GameEngine(new EngineOptions { Seed = 1, AudioBackend = backend });
        Engine.Audio.Played += (clipName, by) => Played.Add($"{clipName}@{by}");
        Engine.AddScene("t", s =>
        {
            Speaker = s.CreateObject("Speaker");
            Source = Speaker.AddComponent<AudioSource>();
            Source.Clip = clip;
            setup?.Invoke(Source);
        });
        Engine.AddScene("empty", _ => { });
        Engine.LoadScene("t");
    }

    public GameEngine Engine { get; }

    public GameObject Speaker { get; private set; } = null!;

    public AudioSource Source { get; private set; } = null!;

    public List<string> Played { get; } = new();

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Tick(Frame);
    }

    /// <summary>A clip holding one value throughout.</summary>
    public static AudioClip Constant(string name, float value, int length) =>
        new(name, Enumerable.Repeat(value, length).ToArray(), RecordingBackend.Rate);

    /// <summary>A cosine starting at its peak, a whole number of cycles long, so it loops without a seam.</summary>
    public static AudioClip Cosine(string name, float amplitude, int period, int cycles) =>
        new(name, Enumerable.Range(0, period * cycles).Select(i => amplitude * MathF.Cos(2 * MathF.PI * i / period)).ToArray(),
            RecordingBackend.Rate);
}
