using Tandem.Desktop.Cli;
using Tandem.Engine.Storage;
using Tandem.Game.Players;

namespace Tandem.Desktop.Host;

/// <summary>
/// A window played by hand (no bot, script, start press or placed obstacles) gets the attract mode: the menu
/// left alone plays a demo run, on a save and analytics that let nothing of the demo through.
/// </summary>
internal static class AttractSetup
{
    public static (IKeyValueStore Store, IAnalytics Analytics, IPlayer? Player) Offer(
        PlaySettings settings, IKeyValueStore store, IAnalytics analytics, IPlayer? player)
    {
        var playedByHand = player is null && settings.Bot is null && settings.InputFile is null && !settings.PressStart
            && settings.Places.Count == 0 && !settings.Demo;
        if (!playedByHand) return (store, analytics, player);
        var demoSafe = new AttractStore(store);
        return (demoSafe, new AttractAnalytics(analytics, demoSafe), new AttractMode(demoSafe));
    }
}
