using System.Numerics;
using Tandem.Engine.Animation;
using Tandem.Engine.Rendering;
using Tandem.Engine.Sequences;
using Tandem.Engine.UI;

namespace Tandem.Engine.Tests.Core;

/// <summary>
/// A scene of many moving objects, each with an update and a looping timed sequence: the shape of a busy
/// run. The frame benchmarks build the same scene (this file is compiled into them too).
/// </summary>
public static class BusyScene
{
    /// <summary>An engine with <paramref name="movers"/> movers loaded; <paramref name="extras"/> adds a hovered canvas, particles and a looping clip.</summary>
    public static GameEngine Create(int movers, bool extras = false)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        engine.AddScene("busy", s =>
        {
            for (var i = 0; i < movers; i++)
            {
                var obj = s.CreateObject($"mover{i}");
                obj.Tag = i % 2 == 0 ? "Obstacle" : "Collect";
                obj.Transform.Position = new Vector3(i % 12, -50f + i * 0.25f, 0);
                obj.AddComponent<Mover>().Speed = 10f + i % 7;
            }
            if (extras) AddExtras(s);
        });
        engine.LoadScene("busy");
        return engine;
    }

    private static void AddExtras(Scene s)
    {
        var canvas = s.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var buttonObj = s.CreateObject("Button", canvas.Transform);
        RectTransform.Place(buttonObj.AddComponent<RectTransform>(), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        buttonObj.AddComponent<Image>();
        buttonObj.AddComponent<Button>();
        s.Engine.Input.Hover = new Vector2(270, 480);

        var sparks = s.CreateObject("Sparks").AddComponent<ParticleSystem>();
        sparks.RateOverTime = 60f;
        sparks.LifetimeMin = sparks.LifetimeMax = 1f;

        var heart = s.CreateObject("Heart");
        heart.AddComponent<Image>();
        var player = heart.AddComponent<AnimationPlayer>();
        player.AddClip(new AnimationClip("beat", true,
            new AnimationTrack("", TrackProperty.Scale, new Keyframe(0, 1, 1, 1), new Keyframe(0.5f, 1.2f, 1.2f, 1.2f), new Keyframe(1, 1, 1, 1)),
            new AnimationTrack("", TrackProperty.Alpha, new Keyframe(0, 1), new Keyframe(1, 0.5f))));
        player.Play("beat");
    }

    /// <summary>Rises like an obstacle, wraps at the top, and pulses its scale from a sequence.</summary>
    public sealed class Mover : Behaviour
    {
        public float Speed { get; set; } = 10f;

        public int Pulses { get; private set; }

        protected override void Start() => StartSequence(Pulse());

        protected override void Update()
        {
            var p = Transform.Position + new Vector3(0, Speed * Time.DeltaTime, 0);
            if (p.Y > 10f) p.Y -= 60f;
            Transform.Position = p;
            Transform.RotateLocal(Vector3.UnitY, 90f * Time.DeltaTime);
        }

        private IEnumerator<Wait> Pulse()
        {
            while (true)
            {
                Transform.LocalScale = new Vector3(1.1f, 1.1f, 1.1f);
                yield return Wait.Frame;
                Transform.LocalScale = Vector3.One;
                yield return Wait.Seconds(0.05f);
                Pulses++;
                yield return Wait.Frame;
            }
        }
    }
}
