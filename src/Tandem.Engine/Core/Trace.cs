namespace Tandem.Engine;

/// <summary>Where a trace of the run goes: the headless runner writes one JSON line per happening.</summary>
public interface ITraceSink
{
    void Event(string name, string? payload);

    void ObjectCreated(string templatePath, GameObject root);

    void SequenceStarted(string name);
}

/// <summary>The engine's trace point. With no sink attached every call costs a null check.</summary>
public sealed class Trace
{
    public ITraceSink? Sink { get; set; }

    /// <summary>Game code calls this beside every raise of one of its static events.</summary>
    public void Event(string name, string? payload = null) => Sink?.Event(name, payload);

    public void ObjectCreated(string templatePath, GameObject root) => Sink?.ObjectCreated(templatePath, root);

    public void SequenceStarted(string name) => Sink?.SequenceStarted(name);
}
