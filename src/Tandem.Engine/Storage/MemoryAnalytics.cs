namespace Tandem.Engine.Storage;

/// <summary>Records the analytics calls in order, so a test can check that a game start was reported.</summary>
public sealed class MemoryAnalytics : IAnalytics
{
    private readonly List<AnalyticsCall> calls = new();

    public IReadOnlyList<AnalyticsCall> Calls => calls;

    public int Count(string eventName) => calls.Count(c => c.Event == eventName);

    public void Initialize() => calls.Add(new AnalyticsCall(AnalyticsCall.Initialize));

    public void GameStarted() => calls.Add(new AnalyticsCall(AnalyticsCall.GameStarted));

    public void GameFinished(float score) => calls.Add(new AnalyticsCall(AnalyticsCall.GameFinished, score));
}
