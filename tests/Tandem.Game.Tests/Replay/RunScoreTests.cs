using System.Text.Json;
using Tandem.Game.Headless;
using Tandem.Game.Replay;

namespace Tandem.Game.Tests.Replay;

/// <summary>
/// A run struck during a boost: the boost's trickle goes on adding to the score counter behind the card, but the
/// run is kept (its history line, its tape's name, the best runs) with the score its card showed, the one the best
/// score weighed. Its replay ends the same, and so does that of a tape made when the counter was kept instead.
/// </summary>
public sealed class RunScoreTests : IDisposable
{
    private readonly RecordedRun folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void ARunStruckInABoostKeepsTheScoreItsCardShowed()
    {
        // The idle pair takes the boost laid in its path and is struck while it lasts.
        var reports = folder.Sim(new SimOptions
        {
            Seed = 5,
            Places = ["Prefabs/Collectables/Collectable_Boost_1@0"],
            Sets = [new("TutorialCheck", "1")],
        });
        using var report = JsonDocument.Parse(Assert.Single(reports));
        Assert.True(report.RootElement.GetProperty("gameOver").GetBoolean());
        Assert.Equal(1, report.RootElement.GetProperty("collected").GetProperty("boost").GetInt32());
        var card = report.RootElement.GetProperty("highScore").GetDouble();
        var counter = report.RootElement.GetProperty("score").GetDouble();
        Assert.True(counter > card, $"The trickle stopped with the run ({counter} against {card}): this run shows nothing.");

        var finished = File.ReadLines(Path.Combine(folder.Folder, "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Single(e => e.GetProperty("event").GetString() == "game_finished");
        Assert.Equal(card, finished.GetProperty("score").GetDouble());

        var line = Assert.Single(new RunHistory(folder.Folder, new GameLog()).Read());
        Assert.Equal((long)card, line.Score);
        var tape = Assert.Single(folder.Tapes());
        Assert.EndsWith($"_s{card:0}{RunTapeFile.Extension}", tape);
        Assert.Equal((float)card, RunTapeFile.Read(tape).Result.Score);
        Assert.Equal(0, RecordedRun.Replay(tape).Code);
    }

    [Theory]
    [InlineData(34f, 34f, true)] // a tape of this game: the card's score
    [InlineData(115f, 34f, true)] // a tape made before: the counter as it closed
    [InlineData(114f, 34f, false)] // neither: the replay went otherwise
    public void AReplayEndsTheSameWhenItsScoreIsTheCardsOrTheCounterAsTheTapeClosed(float recorded, float shown, bool same)
    {
        var ending = new TapeResult { Frames = 1186, Score = shown, Counted = 115f, Level = 1, GameOver = true };
        var tape = new RunTape { Result = ending with { Score = recorded, Counted = 0f } };
        Assert.Equal(same, TapeStart.Difference(tape, ending, 1186) is null);
    }
}
