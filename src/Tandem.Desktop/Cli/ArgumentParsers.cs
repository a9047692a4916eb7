using System.Globalization;

namespace Tandem.Desktop.Cli;

/// <summary>The command line's own value formats, in the invariant culture so a comma locale parses "0.5" too.</summary>
public static class ArgumentParsers
{
    public const int MinWindowSide = 64;
    public const int MaxWindowSide = 16384;

    public static bool TryFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>"540x960" (an "X" or "×" works too) into a width and a height, each within sane window sides.</summary>
    /// <summary>"auto" or a share of the window's size from 0.5 to 1 ("0.75").</summary>
    public static bool TryRenderScale(string text, out RenderScaleChoice choice)
    {
        choice = RenderScaleChoice.Auto;
        if (text == "auto") return true;
        if (!TryFloat(text, out var share) || share < Tandem.Engine.Storage.Settings.LowestRenderScale || share > 1f) return false;
        choice = new RenderScaleChoice(share);
        return true;
    }

    public static bool TrySize(string text, out int width, out int height)
    {
        width = height = 0;
        var cut = text.IndexOfAny(['x', 'X', '×']);
        if (cut <= 0 || cut == text.Length - 1) return false;
        return int.TryParse(text.AsSpan(0, cut), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(cut + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinWindowSide and <= MaxWindowSide
            && height is >= MinWindowSide and <= MaxWindowSide;
    }

    /// <summary>"SECONDS:PATH": the first colon splits, so a path may hold colons of its own.</summary>
    public static bool TryShot(string text, out Shot shot)
    {
        shot = default;
        var cut = text.IndexOf(':');
        if (cut <= 0 || cut == text.Length - 1) return false;
        if (!double.TryParse(text.AsSpan(0, cut), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
            || !double.IsFinite(seconds) || seconds < 0) return false;
        shot = new Shot(seconds, text[(cut + 1)..]);
        return true;
    }

    /// <summary>"KEY=VALUE" where the value is a whole number, or a float when it has a decimal point.</summary>
    public static bool TrySet(string text, out KeyValuePair<string, string> set)
    {
        set = default;
        var cut = text.IndexOf('=');
        if (cut <= 0) return false;
        var key = text[..cut].Trim();
        var value = text[(cut + 1)..].Trim();
        if (key.Length == 0 || value.Length == 0) return false;
        var number = value.Contains('.')
            ? TryFloat(value, out _)
            : int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);
        if (!number) return false;
        set = new KeyValuePair<string, string>(key, value);
        return true;
    }
}
