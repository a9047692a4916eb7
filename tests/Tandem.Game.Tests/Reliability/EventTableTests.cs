namespace Tandem.Game.Tests.Reliability;

/// <summary>
/// The event table in the game's README (src/Tandem.Game/README.md) against what the loaded game scene really
/// holds: every static event, each handler in the order a raise calls it, and the call in which it subscribed.
/// Adding, removing, reordering or moving a subscription without the table fails here, and the message is the
/// table as the game has it now.
/// </summary>
public sealed class EventTableTests
{
    [Fact]
    public void The_readme_table_lists_every_handler_of_every_event_in_call_order_with_where_it_subscribes()
    {
        var table = EventTable.Read();
        Assert.Equal(StaticEvents.Names.Order(StringComparer.Ordinal), table.Events.Order(StringComparer.Ordinal));

        using var game = TestGame.Create();
        // The load happens at the end of a frame, after the scene's objects woke (Awake, OnEnable) and before
        // any of them started: what the lists hold now was added in Awake or OnEnable, the rest in Start.
        Assert.True(game.RunUntil(() => game.SceneName == GameSetup.GameScene, 10f), "the game scene never loaded");
        var woken = Handlers();
        game.Frame();
        var started = Handlers();

        // Turned off, a behaviour leaves every list (OnDisable); turned on again, it comes back only where it
        // subscribes in OnEnable.
        var stayed = new HashSet<string>();
        var reEnabled = new HashSet<string>();
        foreach (var target in started.SelectMany(e => e.Value).Select(h => h.Target).OfType<Behaviour>().Distinct())
        {
            target.Enabled = false;
            foreach (var h in Handlers().SelectMany(e => e.Value).Where(h => h.Target == target)) stayed.Add(h.Name);
            target.Enabled = true;
            foreach (var h in Handlers().SelectMany(e => e.Value).Where(h => h.Target == target)) reEnabled.Add(h.Name);
        }

        var actual = new List<EventTable.Row>();
        foreach (var (name, list) in started)
            foreach (var h in list)
            {
                var place = !woken[name].Any(w => w.Name == h.Name) ? "Start" : reEnabled.Contains(h.Name) ? "OnEnable" : "Awake";
                if (stayed.Contains(h.Name)) place += " and never leaves";
                actual.Add(new EventTable.Row(name, h.Name, place, Spawned: false));
            }

        var expected = table.Rows.Where(r => !r.Spawned).ToList();
        Assert.True(expected.SequenceEqual(actual),
            "The event table in src/Tandem.Game/README.md is not what the game scene holds. The scene holds:\n" + EventTable.Describe(actual)
            + "\nThe table says:\n" + EventTable.Describe(expected));
    }

    [Fact]
    public void Obstacles_and_pick_ups_add_only_the_handlers_the_table_gives_them()
    {
        var table = EventTable.Read();
        var spawned = table.Rows.Where(r => r.Spawned).Select(r => (r.Event, r.Handler)).ToHashSet();
        using var game = TestGame.Create(stored: s => s.SetInt("TutorialCheck", 1));
        game.AddPlayer(new DodgerBot());
        game.StartRun();
        var scene = Handlers();
        var extra = new List<string>();
        Assert.True(game.RunUntil(() =>
        {
            extra.Clear();
            foreach (var (name, list) in Handlers())
                foreach (var h in list.Skip(scene[name].Count)) extra.Add($"{name} → {h.Name}");
            return extra.Any(e => e.Contains("ObstacleController")) && extra.Any(e => e.Contains("CollectableController"));
        }, 30f), "no obstacle and pick-up were out at once: " + string.Join(", ", extra));

        foreach (var (name, list) in Handlers())
        {
            // The scene's own handlers stay where they were; whatever follows them belongs to spawned things.
            Assert.Equal(scene[name].Select(h => h.Name), list.Take(scene[name].Count).Select(h => h.Name));
            foreach (var h in list.Skip(scene[name].Count))
                Assert.True(spawned.Contains((name, h.Name)), $"{name} → {h.Name} joined during the run and is not in the table as a spawned handler");
        }
    }

    private sealed record Handler(string Name, object? Target);

    /// <summary>Every static event's invocation list, as "Class.Method" with the object that subscribed.</summary>
    private static SortedDictionary<string, List<Handler>> Handlers()
    {
        var lists = new SortedDictionary<string, List<Handler>>(StringComparer.Ordinal);
        foreach (var (name, field) in StaticEvents.Fields)
            lists[name] = ((field.GetValue(null) as Delegate)?.GetInvocationList() ?? [])
                .Select(d => new Handler($"{d.Method.DeclaringType!.Name}.{d.Method.Name}", d.Target)).ToList();
        return lists;
    }
}

/// <summary>The "Events" table of src/Tandem.Game/README.md, one row per handler.</summary>
internal sealed class EventTable
{
    public sealed record Row(string Event, string Handler, string Place, bool Spawned);

    public List<Row> Rows { get; } = new();

    public HashSet<string> Events { get; } = new();

    public static string Path
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(System.IO.Path.Combine(dir.FullName, "Tandem.slnx"))) dir = dir.Parent;
            Assert.True(dir is not null, "the repository's root (Tandem.slnx) is not above the test output");
            return System.IO.Path.Combine(dir!.FullName, "src", "Tandem.Game", "README.md");
        }
    }

    /// <summary>
    /// Reads the table under "## Events": the columns are the event, who raises it, one handler, and the call it
    /// subscribes in; an empty event cell continues the row above, "nobody" marks an event no one hears, and a
    /// place cell that says "spawned" is a handler added by each obstacle or pick-up as it comes.
    /// </summary>
    public static EventTable Read()
    {
        var table = new EventTable();
        var inSection = false;
        var current = "";
        foreach (var line in File.ReadLines(Path))
        {
            if (line.StartsWith("## ", StringComparison.Ordinal)) inSection = line.Trim() == "## Events";
            if (!inSection || !line.StartsWith('|') || line.StartsWith("|--", StringComparison.Ordinal) || line.StartsWith("| Event", StringComparison.Ordinal)) continue;
            var cells = line.Trim('|').Split('|').Select(c => c.Trim()).ToArray();
            Assert.True(cells.Length == 4, $"an event table row has {cells.Length} cells, not 4: {line}");
            if (cells[0].Length > 0)
            {
                current = Code(cells[0]);
                table.Events.Add(current);
            }
            if (cells[2] == "nobody") continue;
            table.Rows.Add(new Row(current, Code(cells[2]), Code(cells[3]), cells[3].Contains("spawned", StringComparison.Ordinal)));
        }
        return table;
    }

    public static string Describe(IEnumerable<Row> rows) =>
        string.Join("\n", rows.Select(r => $"  {r.Event} → {r.Handler} ({r.Place}{(r.Spawned ? ", spawned" : "")})"));

    /// <summary>The first `code` span of a cell.</summary>
    private static string Code(string cell)
    {
        var start = cell.IndexOf('`');
        var end = start < 0 ? -1 : cell.IndexOf('`', start + 1);
        Assert.True(end > start, $"no `name` in the table cell '{cell}'");
        return cell[(start + 1)..end];
    }
}
