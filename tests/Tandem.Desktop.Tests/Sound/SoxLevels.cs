/*
 * Runs sox on a headerless recording and turns the table it prints into RMS, peak and length. Of
 * starts the process, drains both its pipes, collects the named numbers in a dictionary and picks
 * three of them. A failed run or an absent row throws, so a broken measurement can't pass for
 * silence. ToString adds decibels through Dbfs for test messages.
 */
using System.Diagnostics;
using System.Globalization;

namespace Tandem.Desktop.Tests.Sound;

/// <summary>
/// How loud a raw 16-bit stereo recording is, as sox's <c>stat</c> measures it: RMS and peak on a 0..1 scale
/// of full scale, and its length.
/// </summary>
internal readonly record struct SoxLevels(double Rms, double Peak, double Seconds)
{
    /// <summary>
    /// A level of 0.01 gives 20 * -2 = -40 dBFS; digital silence gives negative infinity.
    /// </summary>
    public static double Dbfs(double level) => level > 0 ? 20 * Math.Log10(level) : double.NegativeInfinity;

    public static SoxLevels Of(string rawFile, int sampleRate)
    {
        var start = new ProcessStartInfo(PulseNullSink.FindOnPath("sox") ?? "sox")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-t", "raw", "-r", sampleRate.ToString(CultureInfo.InvariantCulture), "-e", "signed", "-b", "16", "-c", "2", rawFile, "-n", "stat" })
            start.ArgumentList.Add(arg);
        using var sox = Process.Start(start)!;
        // Read in the background while standard error is read below: a pipe left to fill up would
        // block sox, and the wait for its exit would not end.
        var stdout = sox.StandardOutput.ReadToEndAsync();
        // stat writes its table to standard error.
        var table = sox.StandardError.ReadToEnd();
        sox.WaitForExit();
        _ = stdout.Result;
        if (sox.ExitCode != 0) throw new InvalidOperationException($"sox stat failed on {rawFile} ({sox.ExitCode}): {table}");

        var rows = new Dictionary<string, double>();
        foreach (var line in table.Split('\n'))
        {
            var colon = line.IndexOf(':');
            // Runs of spaces inside a name shrink to one, so padded names match the Row lookups;
            // lines without a number after the colon are skipped.
            if (colon > 0 && double.TryParse(line[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
                rows[string.Join(' ', line[..colon].Split(' ', StringSplitOptions.RemoveEmptyEntries))] = value;
        }
        double Row(string name) => rows.TryGetValue(name, out var v) ? v : throw new InvalidOperationException($"sox stat printed no '{name}':\n{table}");
        // The peak is the larger swing from zero: a maximum of 0.3 and a minimum of -0.5 give 0.5.
        return new SoxLevels(Row("RMS amplitude"), Math.Max(Row("Maximum amplitude"), -Row("Minimum amplitude")), Row("Length (seconds)"));
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RMS {Rms:F6} ({Dbfs(Rms):F1} dBFS), peak {Peak:F6} ({Dbfs(Peak):F1} dBFS) over {Seconds:F1} s");
}
