using System.Globalization;

namespace Tandem.Game.Players;

public enum ScriptAction { Start, LeftDown, LeftUp, RightDown, RightUp, Pause, Shield, Restart }

/// <summary>
/// A scripted player's moves: lines of "SECONDS ACTION", seconds counted from the moment each run's menu
/// appears (every run replays the script). Blank lines and lines starting with # are skipped.
/// </summary>
public sealed class InputScript
{
    private InputScript(List<(float At, ScriptAction Action)> steps) => Steps = steps;

    public IReadOnlyList<(float At, ScriptAction Action)> Steps { get; }

    public bool HasStart => Steps.Any(s => s.Action == ScriptAction.Start);

    /// <summary>A script is a few hundred lines; anything past this is not one.</summary>
    public const int MaxBytes = 1024 * 1024;

    /// <summary>Reads a script file: a regular file (a link to one is fine) of at most <see cref="MaxBytes"/>.</summary>
    public static InputScript Load(string path)
    {
        string[] lines;
        try
        {
            var facts = FileFacts.Of(path, followLinks: true);
            if (facts.Kind == FileKind.Missing) throw new FileNotFoundException("no such file");
            // A FIFO or a device (/dev/zero) would never end: only a regular file is a script.
            if (facts.Kind != FileKind.Regular) throw new IOException("it is not a regular file");
            var bytes = SafeFile.ReadBounded(path, MaxBytes, followLinks: true) ?? throw new FileNotFoundException("no such file");
            lines = System.Text.Encoding.UTF8.GetString(bytes).Split('\n');
        }
        catch (InvalidDataException e)
        {
            throw new ArgumentException($"cannot read input script '{path}': {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"cannot read input script '{path}': {e.Message}");
        }
        return Parse(lines, path);
    }

    public static InputScript Parse(IEnumerable<string> lines, string name = "script")
    {
        var steps = new List<(float, ScriptAction)>();
        var number = 0;
        foreach (var raw in lines)
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2
                || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var at)
                || !float.IsFinite(at) || at < 0f
                || !TryAction(parts[1], out var action))
                throw new ArgumentException($"{name}:{number}: expected 'SECONDS ACTION' with ACTION one of start, left-down, left-up, right-down, right-up, pause, shield, restart; got '{line}'");
            steps.Add((at, action));
        }
        steps.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return new InputScript(steps);
    }

    private static bool TryAction(string text, out ScriptAction action)
    {
        action = text switch
        {
            "start" => ScriptAction.Start,
            "left-down" => ScriptAction.LeftDown,
            "left-up" => ScriptAction.LeftUp,
            "right-down" => ScriptAction.RightDown,
            "right-up" => ScriptAction.RightUp,
            "pause" => ScriptAction.Pause,
            "shield" => ScriptAction.Shield,
            "restart" => ScriptAction.Restart,
            _ => (ScriptAction)(-1),
        };
        return (int)action >= 0;
    }
}

/// <summary>Plays an <see cref="InputScript"/>: the arrows as keys, the rest through their on-screen controls.</summary>
public sealed class ScriptPlayer : IPlayer
{
    private readonly InputScript script;
    private Scene? scene;
    private double sceneStart;
    private int next;

    public ScriptPlayer(InputScript script) => this.script = script;

    public void BeforeFrame(GameEngine engine)
    {
        if (scene != engine.ActiveScene)
        {
            scene = engine.ActiveScene;
            sceneStart = engine.Time.UnscaledTime;
            next = scene.Name == GameSetup.GameScene ? 0 : script.Steps.Count;
        }
        var now = engine.Time.UnscaledTime - sceneStart;
        while (next < script.Steps.Count && script.Steps[next].At <= now + 1e-6)
        {
            if (!Apply(engine, script.Steps[next].Action)) return;
            next++;
        }
    }

    /// <summary>False when the move cannot be made yet (start before the button takes it): it is tried again next frame.</summary>
    private static bool Apply(GameEngine engine, ScriptAction action)
    {
        var game = GameManager.Instance;
        switch (action)
        {
            case ScriptAction.Start:
                if (game is null || !game.startButton.Interactable || !game.startButton.IsActiveAndEnabled) return false;
                PlayerMoves.Start(engine, game);
                return true;
            case ScriptAction.LeftDown: engine.Input.PressKey(Key.LeftArrow); return true;
            case ScriptAction.LeftUp: engine.Input.ReleaseKey(Key.LeftArrow); return true;
            case ScriptAction.RightDown: engine.Input.PressKey(Key.RightArrow); return true;
            case ScriptAction.RightUp: engine.Input.ReleaseKey(Key.RightArrow); return true;
            case ScriptAction.Pause:
                if (game is not null) PlayerMoves.Pause(engine, game);
                return true;
            case ScriptAction.Shield:
                if (game is not null) PlayerMoves.Shield(engine, game);
                return true;
            case ScriptAction.Restart:
                if (game is not null) PlayerMoves.Restart(engine, game);
                return true;
        }
        return true;
    }
}
