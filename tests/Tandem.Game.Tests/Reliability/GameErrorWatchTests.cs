/*
 * Puts a behaviour that throws on every update into a running game, then checks that
 * GameErrorWatch.End throws an xunit failure carrying the logged message unless ExpectErrors was
 * given that message.
 */
using Xunit.Sdk;

namespace Tandem.Game.Tests.Reliability;

/// <summary>The engine logs a throwing behaviour and plays on; the test fixture turns that into a failed test.</summary>
public class GameErrorWatchTests
{
    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("broken every frame");
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("broken every frame", false)]
    [InlineData("some other failure", true)]
    public void A_behaviour_that_throws_fails_the_test_unless_the_test_expects_it(string? expected, bool fails)
    {
        GameErrorWatch.Begin();
        var game = TestGame.Create();
        game.ReachMenu();
        game.Engine.ActiveScene.CreateObject("Thrower").AddComponent(new Thrower());
        if (expected is not null) game.ExpectErrors(expected);
        game.Frames(3);

        // Recording the exception keeps End from failing this test itself; expecting an unrelated
        // text must not excuse the error.
        var failure = Record.Exception(GameErrorWatch.End);

        Assert.Equal(fails, failure is XunitException);
        if (fails) Assert.Contains("broken every frame", failure!.Message);
    }
}
