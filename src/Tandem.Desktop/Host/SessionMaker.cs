using Tandem.Desktop.Audio;
using Tandem.Desktop.Cli;
using Tandem.Desktop.Demo;
using Tandem.Engine.Storage;
using Tandem.Game;
using Tandem.Game.Players;
using Tandem.Game.Replay;

namespace Tandem.Desktop.Host;

/// <summary>One game in the window: its save, its engine, who plays it and the recorder of its runs.</summary>
internal readonly record struct Session(KeyValueStore Store, GameEngine Engine, IPlayer? Player, TapeRecorder? Tapes);

/// <summary>
/// Makes the window's games: the engine on the save, its log, the attract mode, the run recorder and the game's
/// scenes, in that order. Nothing of it draws, so the first game is made while the window opens; the renderer
/// joins it afterwards.
/// </summary>
internal sealed class SessionMaker(
    PlaySettings settings, Settings windowSettings, IPlayer? player, string dataFolder, GameLog log, LogFile? logFile, RunLibrary runs)
{
    public Session Make(KeyValueStore store, RaylibAudioBackend? audio, int seed)
    {
        var (gameStore, analytics, attract) = AttractSetup.Offer(settings, store, new FileAnalytics(dataFolder, log), player);
        var engine = new GameEngine(new EngineOptions
        {
            Seed = seed,
            Store = gameStore,
            Settings = windowSettings,
            Analytics = analytics,
            AudioBackend = audio,
        });
        if (logFile is not null) engine.Log.AddSink(logFile.Write);
        engine.Log.AddSink(ConsoleLog.Write);
        engine.ShowFrameRate = settings.ShowFps || windowSettings.ShowFps;
        // Every run is recorded into runs/ and the history, but for the attract mode's demo runs.
        var tapes = settings.Demo ? null : new TapeRecorder(engine, "window", runs.Keep)
        {
            Save = store,
            SkipWhen = () => attract is AttractMode { Playing: true },
        };
        runs.AttachTo(engine);
        if (settings.Demo) DemoScene.Configure(engine);
        else GameSetup.Configure(engine, soundsWhenWanted: true);
        return new Session(store, engine, attract, tapes);
    }
}
