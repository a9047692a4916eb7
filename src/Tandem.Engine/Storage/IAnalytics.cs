namespace Tandem.Engine.Storage;

/// <summary>The publisher's analytics calls. Nothing leaves the machine: the file sink appends JSON lines.</summary>
public interface IAnalytics
{
    void Initialize();

    void GameStarted();

    void GameFinished(float score);
}

public sealed class NullAnalytics : IAnalytics
{
    public void Initialize() { }

    public void GameStarted() { }

    public void GameFinished(float score) { }
}
