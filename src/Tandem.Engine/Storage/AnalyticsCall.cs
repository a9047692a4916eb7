namespace Tandem.Engine.Storage;

/// <summary>One analytics call as the sinks record it; <see cref="Score"/> is set for a finished game only.</summary>
public sealed record AnalyticsCall(string Event, float? Score = null)
{
    public const string Initialize = "initialize";
    public const string GameStarted = "game_started";
    public const string GameFinished = "game_finished";
}
