namespace Tandem.Game.Players;

/// <summary>Something that plays the game through its controls: a script, a bot, or the start presser.</summary>
public interface IPlayer
{
    /// <summary>Called before every frame; it may press keys or widgets through the engine's input.</summary>
    void BeforeFrame(GameEngine engine);
}

public static class Player
{
    public static readonly string[] Bots = ["idle", "dodger"];

    /// <summary>
    /// The player for a window or a headless run: the named bot or the script file and, when
    /// <paramref name="pressStart"/> is set, pressing start as soon as the start button takes it; with
    /// <paramref name="special"/>, that special level a second into every run.
    /// Throws <see cref="ArgumentException"/> for an unknown bot or a bad script.
    /// </summary>
    public static IPlayer? Create(string? bot, string? inputFile, bool pressStart, IReadOnlyList<string>? places = null, int? special = null)
    {
        var players = new List<IPlayer>();
        if (special is { } level) players.Add(new SpecialLevelStarter(level));
        if (places is { Count: > 0 }) players.Add(PlacementPlayer.Parse(places, Content.GameContent.TemplatePaths));
        if (bot is not null && !Bots.Contains(bot))
            throw new ArgumentException($"unknown bot '{bot}' (known: {string.Join(", ", Bots)})");
        var script = inputFile is null ? null : InputScript.Load(inputFile);
        // The dodger presses start itself, so it also plays the window's attract mode.
        if (bot == "dodger") players.Add(new DodgerBot());
        else if (pressStart && (script is null || !script.HasStart)) players.Add(new StartPresser());
        if (script is not null) players.Add(new ScriptPlayer(script));
        return players.Count switch
        {
            0 => null,
            1 => players[0],
            _ => new PlayerGroup(players),
        };
    }

    private sealed class PlayerGroup(List<IPlayer> players) : IPlayer
    {
        public void BeforeFrame(GameEngine engine)
        {
            foreach (var player in players) player.BeforeFrame(engine);
        }
    }
}

/// <summary>Presses start once per menu, as soon as the start button is interactable.</summary>
public sealed class StartPresser : IPlayer
{
    private Scene? pressedIn;

    public void BeforeFrame(GameEngine engine)
    {
        if (pressedIn == engine.ActiveScene) return;
        var game = GameManager.Instance;
        if (game is null || game.gameStarted || !game.startButton.Interactable || !game.startButton.IsActiveAndEnabled) return;
        PlayerMoves.Start(engine, game);
        pressedIn = engine.ActiveScene;
    }
}
