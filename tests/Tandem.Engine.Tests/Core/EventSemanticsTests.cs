namespace Tandem.Engine.Tests.Core;

/// <summary>
/// The game's static events are plain C# events on their owner class. These pin what the game relies on:
/// a raise runs the list as it stood, a reload leaves only the new scene's subscribers, and nothing in a
/// raise can load a scene under the handlers' feet.
/// </summary>
public sealed class EventSemanticsTests
{
    public EventSemanticsTests() => Alarm.Reset();

    [Fact]
    public void A_raise_runs_the_list_as_it_stood_when_the_raise_began()
    {
        var heard = new List<string>();
        Action late = () => heard.Add("late");
        Action third = () => heard.Add("third");
        Alarm.Rang += () =>
        {
            heard.Add("first");
            Alarm.Rang += late;
            Alarm.Rang -= third;
        };
        Alarm.Rang += () => heard.Add("second");
        Alarm.Rang += third;

        Alarm.Ring();
        Assert.Equal(["first", "second", "third"], heard);

        heard.Clear();
        Alarm.Ring();
        // The first handler subscribes "late" again; only the next raise would see that copy.
        Assert.Equal(["first", "second", "late"], heard);
    }

    [Fact]
    public void Unsubscribing_removes_the_most_recent_equal_entry()
    {
        var heard = new List<string>();
        Action a = () => heard.Add("a");
        Action b = () => heard.Add("b");
        Alarm.Rang += a;
        Alarm.Rang += b;
        Alarm.Rang += a;

        Alarm.Rang -= a;
        Alarm.Ring();

        Assert.Equal(["a", "b"], heard);
        Assert.Equal(2, Alarm.Subscribers);
    }

    [Fact]
    public void A_handler_that_destroys_its_own_object_does_not_stop_the_rest()
    {
        var engine = TestScenes.Load(s =>
        {
            for (var i = 0; i < 3; i++) s.CreateObject($"listener{i}").AddComponent<Listener>().DestroysSelfOnRing = i == 1;
        });
        var listeners = engine.ActiveScene.Objects.Select(o => o.GetComponent<Listener>()!).ToList();

        Alarm.Ring();

        Assert.All(listeners, l => Assert.Equal(1, l.Heard));
        Assert.True(listeners[1].GameObject.IsDestroyed);
        // It leaves the list at the end of the frame, through its OnDisable.
        Assert.Equal(3, Alarm.Subscribers);
        engine.Tick(TestScenes.Frame60);
        Assert.Equal(2, Alarm.Subscribers);
    }

    [Fact]
    public void After_a_reload_the_list_holds_only_the_new_scenes_subscribers()
    {
        var engine = TestScenes.Load(s =>
        {
            for (var i = 0; i < 3; i++) s.CreateObject($"listener{i}").AddComponent<Listener>();
            s.CreateObject("asleep").AddComponent<Listener>().GameObject.SetActive(false);
        });
        var old = engine.ActiveScene.Objects.Select(o => o.GetComponent<Listener>()!).ToList();
        old[0].GameObject.SetActive(false);
        Assert.Equal(2, Alarm.Subscribers);

        engine.ReloadActiveScene();
        engine.Tick(TestScenes.Frame60);
        Alarm.Ring();

        Assert.Equal(3, Alarm.Subscribers);
        Assert.All(old, l => Assert.Equal(0, l.Heard));
        var fresh = engine.ActiveScene.Objects.Select(o => o.GetComponent<Listener>()!).Where(l => l.GameObject.ActiveSelf).ToList();
        Assert.Equal(3, fresh.Count);
        Assert.All(fresh, l => Assert.Equal(1, l.Heard));
    }

    [Fact]
    public void A_reload_asked_for_inside_a_raise_waits_until_every_handler_ran_and_the_frame_ended()
    {
        var engine = TestScenes.Load(s =>
        {
            s.CreateObject("restart").AddComponent<Listener>().ReloadsOnRing = true;
            s.CreateObject("after").AddComponent<Listener>();
        });
        var scene = engine.ActiveScene;
        var after = scene.Objects[1].GetComponent<Listener>()!;

        Alarm.Ring();

        Assert.Equal(1, after.Heard);
        Assert.True(after.WasAliveWhenHeard);
        Assert.Same(scene, engine.ActiveScene);
        engine.Tick(TestScenes.Frame60);
        Assert.NotSame(scene, engine.ActiveScene);
        Assert.Equal(2, Alarm.Subscribers);
    }

    /// <summary>A sample owner of a static event, the way the game's managers own theirs.</summary>
    private static class Alarm
    {
        public static event Action? Rang;

        public static int Subscribers => Rang?.GetInvocationList().Length ?? 0;

        public static void Ring() => Rang?.Invoke();

        public static void Reset() => Rang = null;
    }

    /// <summary>Hears the alarm while enabled, as the game's behaviours do.</summary>
    private sealed class Listener : Behaviour
    {
        public int Heard { get; private set; }

        public bool WasAliveWhenHeard { get; private set; }

        public bool DestroysSelfOnRing { get; set; }

        public bool ReloadsOnRing { get; set; }

        protected override void OnEnable() => Alarm.Rang += OnRang;

        protected override void OnDisable() => Alarm.Rang -= OnRang;

        private void OnRang()
        {
            Heard++;
            WasAliveWhenHeard = !GameObject.IsDestroyed;
            if (DestroysSelfOnRing) Destroy(GameObject);
            if (ReloadsOnRing) Engine.ReloadActiveScene();
        }
    }
}
