/*
 * Builds the two subcommands that deal with recorded and past runs, for CommandLine.Build to
 * attach to the root. Each factory returns a command whose action runs later, when CommandLine.Run
 * invokes the parse result. Replay's action hands its options to ReplayHost, and history's reads
 * the data folder and writes to standard output.
 */
using System.CommandLine;
using Tandem.Desktop.Host;
using Tandem.Engine.Storage;
using Tandem.Game.Replay;

namespace Tandem.Desktop.Cli;

/// <summary>The <c>replay</c> and <c>history</c> commands: watching a recorded run, and the list of past runs.</summary>
public static class ReplayCommands
{
    public const string ReplayUsage = "usage: tandem replay FILE [--size WxH] [--fullscreen] [--data-dir DIR] [--quit-after SECONDS] [--shot SECONDS:PATH]...";

    public const string HistoryUsage = "usage: tandem history [--csv] [--data-dir DIR]";

    /// <summary>
    /// Null for any other command, the root included, tells CommandLine.Run to fall back to its own
    /// usage line.
    /// </summary>
    public static string? UsageOf(Command command) => command.Name switch
    {
        "replay" => ReplayUsage,
        "history" => HistoryUsage,
        _ => null,
    };

    /// <summary>
    /// The options belong to CommandLine.Build, which also registers them on the root; only the
    /// FILE argument is created here.
    /// </summary>
    public static Command Replay(Option<(int W, int H)?> size, Option<bool> fullscreen, Option<string?> dataDir, Option<float?> quitAfter, Option<List<Shot>> shots)
    {
        var file = new Argument<string>("FILE") { Description = "A recorded run (in the data folder's runs/)" };
        var replay = new Command(CommandLine.ReplayCommand, "Watch a recorded run in the window: space pauses, the right arrow doubles the speed, Escape ends.");
        replay.Arguments.Add(file);
        foreach (var option in new Option[] { size, fullscreen, dataDir, quitAfter, shots }) replay.Options.Add(option);
        replay.SetAction(result =>
        {
            // Without --size both sides stay null, so the host can tell that none was asked for;
            // the play action fills in 540x960 instead.
            var chosen = result.GetValue(size);
            return ReplayHost.Play(new ReplaySettings
            {
                File = result.GetValue(file)!,
                DataDir = result.GetValue(dataDir),
                Width = chosen?.W,
                Height = chosen?.H,
                Fullscreen = result.GetValue(fullscreen),
                QuitAfter = result.GetValue(quitAfter),
                Shots = result.GetValue(shots) ?? [],
            });
        });
        return replay;
    }

    /// <summary>
    /// Has its own --data-dir, with a description that fits the history.
    /// </summary>
    public static Command History()
    {
        var csv = new Option<bool>("--csv") { Description = "Print every run as CSV (a header, then one row per run, oldest first)" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder of the save and the history", HelpName = "DIR" };
        var history = new Command(CommandLine.HistoryCommand, "The runs played: totals and the best, or with --csv every run.");
        history.Options.Add(csv);
        history.Options.Add(dataDir);
        history.SetAction(result =>
        {
            string folder;
            try
            {
                // A folder that cannot be resolved ends like a bad argument, with a message and
                // exit code 2, instead of an unhandled exception.
                folder = DataFolder.Resolve(result.GetValue(dataDir));
            }
            catch (DataFolderException e)
            {
                return CommandLine.Fail(e.Message, HistoryUsage);
            }
            var entries = new RunHistory(folder, new GameLog()).Read();
            if (result.GetValue(csv)) RunHistory.WriteCsv(entries, Console.Out);
            else Console.Out.Write(HistorySummary.Text(entries));
            return 0;
        });
        return history;
    }
}
