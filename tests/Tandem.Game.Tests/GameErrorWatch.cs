using System.Reflection;
using System.Text.RegularExpressions;
using Xunit.Sdk;

[assembly: Tandem.Game.Tests.FailOnGameErrors]

namespace Tandem.Game.Tests;

/// <summary>
/// The engine logs a throwing behaviour or sequence and carries on, so a broken game can still pass a test.
/// Every game a test opens is watched: an error line the test did not say it expects fails the test at its end.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
internal sealed class FailOnGameErrorsAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => GameErrorWatch.Begin();

    public override void After(MethodInfo methodUnderTest) => GameErrorWatch.End();
}

internal static class GameErrorWatch
{
    private static readonly List<HeadlessGame> opened = new();
    private static readonly List<Regex> expected = new();

    static GameErrorWatch() => HeadlessGame.Opened = game =>
    {
        lock (opened) opened.Add(game);
    };

    /// <summary>Lets error lines matching <paramref name="pattern"/> through for the rest of this test.</summary>
    public static void Expect(string pattern)
    {
        lock (opened) expected.Add(new Regex(pattern));
    }

    public static void Begin()
    {
        lock (opened)
        {
            opened.Clear();
            expected.Clear();
        }
    }

    public static void End()
    {
        List<string> unexpected;
        lock (opened)
        {
            unexpected = opened.SelectMany(g => g.Errors).Where(line => !expected.Any(e => e.IsMatch(line))).ToList();
            opened.Clear();
            expected.Clear();
        }
        if (unexpected.Count > 0)
            throw new XunitException($"The game logged {unexpected.Count} error line(s):\n" + string.Join("\n", unexpected.Take(5)));
    }
}
