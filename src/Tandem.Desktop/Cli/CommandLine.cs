/*
 * Turns the process's arguments into a game, a headless simulation, a replay or a list of past
 * runs. Run has Build assemble the root command with its options and subcommands, parses the
 * arguments against it, then either prints the first error through Fail or invokes the action of
 * the matched command. The option parsers report bad values as parse errors, so those never reach
 * an action. The root's action packs the values into PlaySettings for the desktop host, and sim's
 * packs them into SimOptions for HeadlessRunner. The replay and history commands come from
 * ReplayCommands, and whatever number an action returns becomes Run's result.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Tandem.Game.Headless;
using Tandem.Game.Players;

namespace Tandem.Desktop.Cli;

/// <summary>
/// The one executable: no command plays in a window, <c>sim</c> plays headless. Bad arguments print the
/// problem and a usage line on standard error and exit with code 2.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// Also the result when an action itself refuses its arguments: sim when --replay is joined by
    /// a clashing option, history when its data folder cannot be resolved.
    /// </summary>
    public const int BadArguments = 2;

    /// <summary>
    /// Written by hand, not built from the options, so a visible option added in Build has to be
    /// added here too. The options marked Hidden are left out on purpose of both this line and the
    /// generated help.
    /// </summary>
    public const string PlayUsage =
        "usage: tandem [--seed N] [--data-dir DIR] [--size WxH] [--fullscreen] [--quit-after SECONDS] [--stats] "
        + "[--start] [--input FILE] [--bot idle|dodger] [--shot SECONDS:PATH]... [--place TEMPLATE[@ANGLE]]... [--show-fps] [--render-scale auto|S] | tandem sim --help";

    /// <summary>The sim command's usage line: the runner's own, so the two never tell different stories.</summary>
    public const string SimUsage = HeadlessRunner.Usage;

    /// <summary>
    /// These words both name the commands and feed OpensGameWindow through Commands.
    /// ReplayCommands.UsageOf switches on the literal words "replay" and "history", so a rename
    /// here must be repeated there, or errors in that command would print PlayUsage.
    /// </summary>
    public const string SimCommand = "sim";
    public const string ReplayCommand = "replay";
    public const string HistoryCommand = "history";

    /// <summary>The words that name a command; without one the game plays in its window.</summary>
    public static readonly string[] Commands = [SimCommand, ReplayCommand, HistoryCommand];

    /// <summary>
    /// Whether these arguments will most likely open the game's window: no command word anywhere, and no help or
    /// version asked for. Read before the command line is parsed, so the window's driver can start loading at
    /// launch; a wrong guess only costs that loading.
    /// </summary>
    public static bool OpensGameWindow(IReadOnlyList<string> args)
    {
        // The words are compared wherever they stand, with no notion of which are option values:
        // "--data-dir sim" gives false although the game would open. No arguments at all gives
        // true, since the bare program plays.
        foreach (var arg in args)
        {
            // The match is exact and case-sensitive, so "SIM" does not count as a command word
            // here.
            if (arg is "--help" or "-h" or "-?" or "/?" or "/h" or "--version" || Commands.Contains(arg)) return false;
        }
        return true;
    }

    /// <summary>
    /// Returns the process's exit code: BadArguments for a parse error, otherwise whatever the
    /// invoked action returns.
    /// </summary>
    public static int Run(string[] args)
    {
        var root = Build(out var sim);
        // No response files: an argument starting with '@' (an angle, a path) is a value, never a file to read.
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Errors are checked before Invoke, so no window opens and no run starts on
        // half-understood arguments. Only the first error is printed, even when several options
        // are wrong.
        if (result.Errors.Count > 0)
        {
            // The comparison is by reference, which works because Build hands out the very sim
            // command it registered. UsageOf knows replay and history and gives null for the root,
            // which then gets PlayUsage.
            var usage = result.CommandResult.Command == sim ? SimUsage : ReplayCommands.UsageOf(result.CommandResult.Command) ?? PlayUsage;
            return Fail(result.Errors[0].Message, usage);
        }
        // Help and version requests are answered inside Invoke as well, by the library's built-in
        // options on the root command.
        return result.Invoke();
    }

    /// <summary>
    /// Returns the code so that a caller can write "return Fail(...)". It writes to standard error
    /// because standard output carries results that other programs may read, such as sim's JSON
    /// lines and history's CSV. ReplayCommands uses it too, hence internal.
    /// </summary>
    internal static int Fail(string message, string usage)
    {
        Console.Error.WriteLine($"tandem: {message}");
        Console.Error.WriteLine(usage);
        return BadArguments;
    }

    /// <summary>
    /// The options stay local variables because the action looks each value up by the option object
    /// itself, not by its name. The sim command is passed out so that Run can choose the right
    /// usage line.
    /// </summary>
    private static RootCommand Build(out Command sim)
    {
        // Nullable, so that leaving the option out (null) stays distinct from an explicit "--seed
        // 0".
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed of the game's random numbers (default: a new one each launch)",
            HelpName = "N",
            CustomParser = r => WholeNumber(r) is { } n ? n : Error<int?>(r, $"'{Token(r)}' is not a whole number.", null),
        };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder of the save, settings and logs", HelpName = "DIR" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in borderless fullscreen" };
        // Null when not given, which the action needs in order to set SizeGiven. "800x1200"
        // becomes (800, 1200), while "63x900" is an error because 63 is below MinWindowSide.
        var size = new Option<(int W, int H)?>("--size")
        {
            Description = "Window size in pixels (default 540x960)",
            HelpName = "WxH",
            CustomParser = r => ArgumentParsers.TrySize(Token(r), out var w, out var h)
                ? (w, h)
                : Error<(int, int)?>(r, $"'{Token(r)}' is not a window size WxH between {ArgumentParsers.MinWindowSide} and {ArgumentParsers.MaxWindowSide}.", null),
        };
        // Zero, negative numbers, "NaN" and infinities are all refused: TryFloat lets only finite
        // numbers through and the comparison drops the rest.
        var quitAfter = new Option<float?>("--quit-after")
        {
            Description = "Close the window after this many seconds of real time",
            HelpName = "SECONDS",
            CustomParser = r => ArgumentParsers.TryFloat(Token(r), out var s) && s > 0
                ? s
                : Error<float?>(r, $"'{Token(r)}' is not a positive number of seconds.", null),
        };
        var stats = new Option<bool>("--stats") { Description = "On exit, print one JSON line of frame timings" };
        var start = new Option<bool>("--start") { Description = "Press start as soon as the game takes it" };
        var input = new Option<string?>("--input") { Description = "Script of timed actions (as in sim)", HelpName = "FILE" };
        var bot = new Option<string?>("--bot")
        {
            Description = "Let a bot play (without one, the menu left alone for 20 s plays a demo run)",
            HelpName = "idle|dodger",
        };
        // Any other word becomes a parse error. The list comes from Player.Bots, whereas HelpName
        // and the usage lines spell the names out and must be kept in step by hand.
        bot.AcceptOnlyFromAmong(Player.Bots);
        // Repeating the option gathers all its values into one list, and the factory supplies an
        // empty list when it is absent.
        var shots = new Option<List<Shot>>("--shot")
        {
            Description = "Save a PNG of the window after SECONDS of real time (repeatable)",
            HelpName = "SECONDS:PATH",
            DefaultValueFactory = _ => [],
            CustomParser = r =>
            {
                // Walks all the tokens itself, because Token would return just the last one. A bad
                // token adds an error and the loop goes on, but Run then stops before the partial
                // list is used.
                var list = new List<Shot>();
                foreach (var token in r.Tokens)
                {
                    if (ArgumentParsers.TryShot(token.Value, out var shot)) list.Add(shot);
                    else r.AddError($"'{token.Value}' is not SECONDS:PATH.");
                }
                return list;
            },
        };
        var demo = new Option<bool>("--demo") { Hidden = true };
        // Three outcomes matter here: null when the option is absent, which leaves the choice to
        // the settings; a choice with a null Share for "auto"; and a choice holding the number for
        // a value such as "0.75".
        var renderScale = new Option<RenderScaleChoice?>("--render-scale")
        {
            Description = "Draw the 3D picture at this share of the window's size, 0.5 to 1, or auto (default: settings.json, else auto)",
            HelpName = "auto|S",
            CustomParser = r => ArgumentParsers.TryRenderScale(Token(r), out var choice)
                ? choice
                : Error<RenderScaleChoice?>(r, $"'{Token(r)}' is not auto or a render scale from {Tandem.Engine.Storage.Settings.LowestRenderScale} to 1.", null),
        };
        // Sleeps this long in every frame: a slow machine on purpose, to hear that the sound rides over it.
        var slowFrames = new Option<int>("--slow-frames")
        {
            Hidden = true,
            CustomParser = r => WholeNumber(r) is { } n && n is >= 0 and <= 1000 ? n : Error(r, $"'{Token(r)}' is not a number of milliseconds (0 to 1000).", 0),
        };
        // Draws every frame as soon as the one before is shown, without the 60 Hz wait: each frame's time is then
        // its whole cost, rasterizing included, the way a bare raylib program measures itself.
        var unpaced = new Option<bool>("--unpaced") { Hidden = true };
        // Starts this special level a second into each run: its tint, to look at.
        var special = new Option<int?>("--special")
        {
            Hidden = true,
            CustomParser = r => WholeNumber(r) is { } n && n is >= 1 and <= Tandem.Game.Players.SpecialLevelStarter.Levels
                ? n
                : Error<int?>(r, $"'{Token(r)}' is not a special level (1 to {Tandem.Game.Players.SpecialLevelStarter.Levels}).", null),
        };
        var showFps = new Option<bool>("--show-fps") { Description = "Show the frames-per-second readout (F3 toggles it)" };
        // There is no parser of its own here, so the texts go on exactly as typed and a malformed
        // TEMPLATE or ANGLE is not caught at this stage.
        var places = new Option<List<string>>("--place")
        {
            Description = "Drop this obstacle into the run, one after another (repeatable): TEMPLATE[@ANGLE]",
            HelpName = "TEMPLATE[@ANGLE]",
            DefaultValueFactory = _ => [],
        };

        var root = new RootCommand("Tandem: two characters on one rig fall down an endless tunnel; turn them past what rises.");
        // An option missing from this list would be an unknown argument to the parser, even if the
        // action below reads it. The array is typed as the base Option because the options differ
        // in their value types.
        foreach (var option in new Option[] { seed, dataDir, fullscreen, size, quitAfter, stats, start, input, bot, shots, places, showFps, renderScale, demo, slowFrames, unpaced, special })
            root.Options.Add(option);
        // This runs from Invoke, after Build has returned; the lambda keeps the option objects
        // alive to query them.
        root.SetAction(result =>
        {
            // After the fallback the numbers no longer tell whether a size was asked for: "--size
            // 540x960" and no option both give 540 and 960. SizeGiven is therefore read from the
            // option again.
            var (width, height) = result.GetValue(size) ?? (540, 960);
            var settings = new PlaySettings
            {
                DataDir = result.GetValue(dataDir),
                Seed = result.GetValue(seed),
                Fullscreen = result.GetValue(fullscreen),
                Width = width,
                Height = height,
                SizeGiven = result.GetValue(size) is not null,
                QuitAfter = result.GetValue(quitAfter),
                Stats = result.GetValue(stats),
                PressStart = result.GetValue(start),
                InputFile = result.GetValue(input),
                Bot = result.GetValue(bot),
                Shots = result.GetValue(shots) ?? [],
                Demo = result.GetValue(demo),
                Places = result.GetValue(places) ?? [],
                RenderScale = result.GetValue(renderScale),
                ShowFps = result.GetValue(showFps),
                SlowFrameMs = result.GetValue(slowFrames),
                Unpaced = result.GetValue(unpaced),
                Special = result.GetValue(special),
            };
            // The host's return value is the exit code of the whole program.
            return Host.DesktopHost.Play(settings);
        });

        sim = BuildSim();
        root.Subcommands.Add(sim);
        // Replay receives the root's own option objects, so its values obey the same parsing
        // rules, and its action can read them by the same references.
        root.Subcommands.Add(ReplayCommands.Replay(size, fullscreen, dataDir, quitAfter, shots));
        root.Subcommands.Add(ReplayCommands.History());
        return root;
    }

    /// <summary>
    /// These options are separate from the root's even where the names match, because their types
    /// and defaults differ: here --seed and --bot always have a value, while in the window they may
    /// be null.
    /// </summary>
    private static Command BuildSim()
    {
        // One SimOptions with its initial values is the source of the defaults below, so a default
        // changed there carries over to the command line.
        var defaults = new SimOptions();
        var seed = new Option<int>("--seed")
        {
            Description = "Seed of the first run",
            HelpName = "N",
            DefaultValueFactory = _ => defaults.Seed,
            CustomParser = r => WholeNumber(r) is { } n ? n : Error(r, $"'{Token(r)}' is not a whole number.", 0),
        };
        // Must be above zero, unlike --seconds below, where zero is a valid value with a meaning
        // of its own.
        var fps = new Option<float>("--fps")
        {
            HelpName = "F",
            Description = "Frames per second of game time",
            DefaultValueFactory = _ => defaults.Fps,
            CustomParser = r => ArgumentParsers.TryFloat(Token(r), out var f) && f > 0
                ? f
                : Error(r, $"'{Token(r)}' is not a positive frame rate.", 0f),
        };
        // WholeNumber gives null for text that is no integer, so "x", "0" and "-1" all end in the
        // same error.
        var runs = new Option<int>("--runs")
        {
            Description = "Runs to play in a row on one store",
            HelpName = "K",
            DefaultValueFactory = _ => defaults.Runs,
            CustomParser = r => WholeNumber(r) is { } n && n >= 1 ? n : Error(r, $"'{Token(r)}' is not a number of runs (1 or more).", 0),
        };
        // Zero is let through because it means no time limit; negative and non-finite values are
        // refused.
        var seconds = new Option<float>("--seconds")
        {
            HelpName = "S",
            Description = "Stop a run after this much run time (0: play to game over)",
            DefaultValueFactory = _ => defaults.Seconds,
            CustomParser = r => ArgumentParsers.TryFloat(Token(r), out var s) && s >= 0
                ? s
                : Error(r, $"'{Token(r)}' is not a number of seconds.", 0f),
        };
        var bot = new Option<string>("--bot") { Description = "Who plays", HelpName = "idle|dodger", DefaultValueFactory = _ => defaults.Bot };
        bot.AcceptOnlyFromAmong(Player.Bots);
        var input = new Option<string?>("--input") { Description = "Script of timed actions", HelpName = "FILE" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder of the store", HelpName = "DIR" };
        // A list of pairs and not a dictionary, so the order given is kept and a repeated key
        // stays in twice: "--set a=1 --set a=2" yields both entries.
        var sets = new Option<List<KeyValuePair<string, string>>>("--set")
        {
            Description = "Write a store key before the first run (repeatable)",
            HelpName = "KEY=VALUE",
            DefaultValueFactory = _ => [],
            CustomParser = r =>
            {
                // TrySet splits at the first "=" and wants a number after it: "a=5" and "a=0.5"
                // pass, while "a=", "=5" and "a=on" each add an error.
                var list = new List<KeyValuePair<string, string>>();
                foreach (var token in r.Tokens)
                {
                    if (ArgumentParsers.TrySet(token.Value, out var set)) list.Add(set);
                    else r.AddError($"'{token.Value}' is not KEY=VALUE with a number for the value.");
                }
                return list;
            },
        };
        var trace = new Option<string?>("--trace") { Description = "Write every happening as JSON lines", HelpName = "FILE" };
        var places = new Option<List<string>>("--place")
        {
            Description = "Drop this obstacle into the run, one after another (repeatable): TEMPLATE[@ANGLE]",
            HelpName = "TEMPLATE[@ANGLE]",
            DefaultValueFactory = _ => [],
        };

        var replay = new Option<string?>("--replay") { Description = "Play a recorded run headless and report it", HelpName = "FILE" };
        var sim = new Command(SimCommand, "Play the game headless at a fixed frame time and report each run as a JSON line.");
        // Does two jobs: these options are registered on the command, and they are also the ones
        // refused together with --replay. An option that would contradict a recording belongs in
        // this array; --trace is appended separately because it works with a replay as well.
        var playOptions = new Option[] { seed, fps, runs, seconds, bot, input, dataDir, sets, places };
        foreach (var option in playOptions.Append(trace).Append(replay))
            sim.Options.Add(option);
        sim.SetAction(result =>
        {
            // The library can also report a result for an option filled from its default, marked
            // Implicit. Testing for Implicit false finds just the options the user typed:
            // "--replay f" alone passes although --runs has a default, and "--replay f --runs 2"
            // fails, naming --runs.
            if (result.GetValue(replay) is { } file)
            {
                // A recorded run brings its own seed, frame times, inputs and save.
                if (playOptions.FirstOrDefault(o => result.GetResult(o) is { Implicit: false }) is { } clash)
                    return Fail($"--replay plays the run as it was recorded; {clash.Name} cannot be given with it.", SimUsage);
                return HeadlessRunner.Replay(file, result.GetValue(trace), Console.Out);
            }
            // The fallbacks after the reads satisfy the nullable return types, so HeadlessRunner
            // gets a bot name and lists that are not null.
            var options = new SimOptions
            {
                Seed = result.GetValue(seed),
                Fps = result.GetValue(fps),
                Runs = result.GetValue(runs),
                Seconds = result.GetValue(seconds),
                Bot = result.GetValue(bot) ?? defaults.Bot,
                InputFile = result.GetValue(input),
                DataDir = result.GetValue(dataDir),
                Sets = result.GetValue(sets) ?? [],
                TraceFile = result.GetValue(trace),
                Places = result.GetValue(places) ?? [],
            };
            // The headless game never touches the window library: it runs where there is no display.
            return HeadlessRunner.Run(options, Console.Out);
        });
        return sim;
    }

    /// <summary>
    /// Null stands for "not a whole number", which lets callers add a range check in the same
    /// pattern. A leading sign is allowed, but spaces, decimal points and thousands separators are
    /// not, and a number beyond the range of int, such as 3000000000, also gives null.
    /// </summary>
    private static int? WholeNumber(ArgumentResult r) =>
        int.TryParse(Token(r), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var n)
            ? n
            : null;

    /// <summary>
    /// Gives an empty text when the option has no value, which the number, size and scale parsers
    /// all refuse, so the case ends as an ordinary error message.
    /// </summary>
    private static string Token(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";

    /// <summary>
    /// Adding the error is what counts: Run sees it and stops. The fallback just gives the parser
    /// expression a value of the right type, and callers name T outright where that fallback is a
    /// bare null.
    /// </summary>
    private static T Error<T>(ArgumentResult r, string message, T fallback)
    {
        r.AddError(message);
        return fallback;
    }
}
