using System.Text.Json;

namespace Tandem.Engine.Storage;

/// <summary>What a player can put on keys of their own.</summary>
public enum BoundAction { TurnLeft, TurnRight }

/// <summary>
/// The keys of each turn, by the key's name (the window's own names: "Left", "A", "Kp4", "LeftShift").
/// Each turn has up to <see cref="KeysPerAction"/> keys; no key serves two turns, and the keys the game keeps
/// for itself (pause, submit, fullscreen, the readout) are never bound.
/// </summary>
public sealed class KeyBindings
{
    public const int KeysPerAction = 2;

    public static readonly BoundAction[] Actions = [BoundAction.TurnLeft, BoundAction.TurnRight];

    /// <summary>Every key name a turn may take.</summary>
    public static readonly IReadOnlySet<string> Bindable = BindableNames();

    private readonly string[][] keys = [["Left", "A"], ["Right", "D"]];

    public IReadOnlyList<string> this[BoundAction action] => keys[(int)action];

    public static string FileName(BoundAction action) => action == BoundAction.TurnLeft ? "turnLeft" : "turnRight";

    /// <summary>The words the settings page shows for an action.</summary>
    public static string Label(BoundAction action) => action == BoundAction.TurnLeft ? "turn left" : "turn right";

    /// <summary>
    /// Puts <paramref name="key"/> in the <paramref name="slot"/> of <paramref name="action"/>. Null when done;
    /// otherwise why not (a key the game keeps, one the other turn already has), and nothing changes.
    /// </summary>
    public string? TryBind(BoundAction action, int slot, string key)
    {
        if (!Bindable.Contains(key)) return $"{DisplayName(key)} cannot be a turn key";
        foreach (var other in Actions)
        {
            if (other == action) continue;
            if (Array.IndexOf(keys[(int)other], key) >= 0) return $"{DisplayName(key)} is already {Label(other)}";
        }
        var own = keys[(int)action];
        var list = own.ToList();
        var at = Math.Clamp(slot, 0, Math.Min(list.Count, KeysPerAction - 1));
        var already = list.IndexOf(key);
        if (already >= 0 && already != at)
        {
            // The same key in both slots of one turn: the two swap places instead.
            (list[already], list[at]) = (list[at], list[already]);
        }
        else if (at < list.Count) list[at] = key;
        else list.Add(key);
        keys[(int)action] = list.ToArray();
        return null;
    }

    /// <summary>A key's name as the settings page shows it: "LEFT", "A", "NUM 4", "LEFT SHIFT".</summary>
    public static string DisplayName(string key)
    {
        if (key.StartsWith("Kp", StringComparison.Ordinal) && key.Length > 2) key = "Num " + key[2..];
        var spaced = new System.Text.StringBuilder();
        for (var i = 0; i < key.Length; i++)
        {
            if (i > 0 && char.IsUpper(key[i]) && !char.IsUpper(key[i - 1]) && key[i - 1] != ' ') spaced.Append(' ');
            spaced.Append(key[i]);
        }
        return spaced.ToString().ToUpperInvariant();
    }

    /// <summary>
    /// Reads <c>{"turnLeft":["Left","A"],"turnRight":["Right","D"]}</c>. False (and the defaults kept) when any
    /// entry is not a list of known key names, or when two turns would share a key.
    /// </summary>
    internal bool TryRead(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object) return false;
        var read = new string[Actions.Length][];
        for (var a = 0; a < Actions.Length; a++)
        {
            read[a] = keys[a];
            if (!element.TryGetProperty(FileName(Actions[a]), out var list)) continue;
            if (list.ValueKind != JsonValueKind.Array) return false;
            var names = new List<string>();
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String || item.GetString() is not { } name || !Bindable.Contains(name)) return false;
                if (!names.Contains(name)) names.Add(name);
            }
            if (names.Count is 0 or > KeysPerAction) return false;
            read[a] = names.ToArray();
        }
        if (read[0].Intersect(read[1]).Any()) return false;
        for (var a = 0; a < Actions.Length; a++) keys[a] = read[a];
        return true;
    }

    private static HashSet<string> BindableNames()
    {
        var names = new HashSet<string>(StringComparer.Ordinal)
        {
            "Left", "Right", "Up", "Down", "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine",
            "LeftShift", "RightShift", "LeftControl", "RightControl", "Tab", "Backspace", "Comma", "Period", "Slash",
            "Semicolon", "Apostrophe", "LeftBracket", "RightBracket", "Minus", "Equal", "Home", "End", "PageUp",
            "PageDown", "Insert", "Delete",
        };
        for (var c = 'A'; c <= 'Z'; c++) names.Add(c.ToString());
        for (var d = 0; d <= 9; d++) names.Add("Kp" + d);
        // P pauses; the rest of the game's own keys (Escape, Enter, Space, F3, F11, Alt) are not in the list at all.
        names.Remove("P");
        return names;
    }
}
