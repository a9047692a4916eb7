namespace Tandem.Game.Run;

/// <summary>Raises one of the game's static events and notes it in the run's trace.</summary>
internal static class GameEvents
{
    public static void Raise(Behaviour owner, Action? handlers, string name)
    {
        owner.Engine.Trace.Event(name);
        handlers?.Invoke();
    }

    public static void Raise(Behaviour owner, Action<string>? handlers, string name, string payload)
    {
        owner.Engine.Trace.Event(name, payload);
        handlers?.Invoke(payload);
    }
}
