/*
 * Checks LogFile by writing through it and reading the files back, then checks the launched
 * window's log against its console output. Each test works in a temporary folder of its own and
 * deletes it in a finally block, so a failed test leaves nothing behind. Where a test reads what
 * it wrote, the log is disposed first, or the game has exited, so the files are complete by then.
 */
using Tandem.Desktop.Host;

namespace Tandem.Desktop.Tests.Render;

/// <summary>
/// The window's log: everything in tandem.log in the data folder, the last launch kept beside it, the two
/// bounded; the console only what a player needs.
/// </summary>
public sealed class LogFileTests
{
    [Fact]
    public void A_launch_starts_the_log_afresh_and_keeps_the_last_one()
    {
        var folder = Directory.CreateTempSubdirectory("tandem-log-");
        try
        {
            // Disposed before the second opens, so the two stand for launches one after the other.
            using (var first = LogFile.TryOpen(folder.FullName, out _)!) first.Write(LogLevel.Info, "first launch");
            using (var second = LogFile.TryOpen(folder.FullName, out _)!)
            {
                second.Write(LogLevel.Info, "second launch");
                second.Write(LogLevel.Warning, "a warning");
            }

            var now = File.ReadAllLines(Path.Combine(folder.FullName, LogFile.FileName));
            // Each line begins with the time, so only its end is compared. Exactly two lines also
            // proves that the first launch's line is gone from this file.
            Assert.Collection(now, l => Assert.EndsWith(" second launch", l), l => Assert.EndsWith(" warning: a warning", l));
            Assert.EndsWith(" first launch", Assert.Single(File.ReadAllLines(Path.Combine(folder.FullName, LogFile.FileName + ".1"))));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_long_launch_rolls_the_log_over_so_it_stays_bounded()
    {
        var folder = Directory.CreateTempSubdirectory("tandem-log-");
        try
        {
            var line = new string('x', 1000);
            using (var log = LogFile.TryOpen(folder.FullName, out _)!)
            {
                // Over 5,000,000 bytes in all, which must stay above MaxBytes: without a roll
                // there is no ".1" file and the check of the names fails.
                for (var i = 0; i < 5000; i++) log.Write(LogLevel.Info, line);
                log.Write(LogLevel.Info, "the last line");
            }

            var files = folder.GetFiles();
            // GetFiles promises no order, hence the sort. Exactly two names means that repeated
            // rolls do not pile up files.
            Assert.Equal([LogFile.FileName, LogFile.FileName + ".1"], files.Select(f => f.Name).Order());
            // The extra 2000 bytes let a file pass the limit by one line, here 1000 characters
            // plus its time.
            Assert.All(files, f => Assert.True(f.Length < LogFile.MaxBytes + 2000, $"{f.Name} holds {f.Length} bytes"));
            Assert.EndsWith(" the last line", File.ReadAllLines(Path.Combine(folder.FullName, LogFile.FileName))[^1]);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void Lines_written_from_several_threads_at_once_arrive_whole()
    {
        // The save and the sound device start on threads of their own and log while the window opens.
        var folder = Directory.CreateTempSubdirectory("tandem-log-");
        try
        {
            const int Threads = 4, Lines = 1000;
            using (var log = LogFile.TryOpen(folder.FullName, out _)!)
            {
                // The number in the text is the loop index; Parallel.For picks the threads. The
                // lines come to roughly 530,000 bytes, which must fit one file, as a roll would
                // move some out and break the count.
                Parallel.For(0, Threads, t =>
                {
                    for (var i = 0; i < Lines; i++) log.Write(LogLevel.Info, $"thread {t} line {i} " + new string('x', 100));
                });
            }

            var lines = File.ReadAllLines(Path.Combine(folder.FullName, LogFile.FileName));
            Assert.Equal(Threads * Lines, lines.Length);
            // Anchored at both ends, so two lines run together or cut short fail. Their order is
            // left open.
            Assert.All(lines, l => Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} thread \d line \d+ x{100}$", l));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_folder_that_takes_no_file_gives_no_log_and_a_reason()
    {
        var folder = Directory.CreateTempSubdirectory("tandem-log-");
        try
        {
            // A folder where the log file would be: it cannot be made.
            Directory.CreateDirectory(Path.Combine(folder.FullName, LogFile.FileName));
            // Failure comes back as null with a reason, not as an exception.
            Assert.Null(LogFile.TryOpen(folder.FullName, out var why));
            Assert.NotEmpty(why);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [SkippableFact]
    public void The_window_keeps_its_running_notes_off_the_console()
    {
        using var display = VirtualDisplay.Find(out var whyNot);
        Skip.If(display is null, $"The window test needs a display: {whyNot}.");
        var data = Directory.CreateTempSubdirectory("tandem-log-");
        try
        {
            var window = TandemProcess.Run(display!.Name, "--data-dir", data.FullName, "--start", "--quit-after", "7");
            Assert.True(window.ExitCode == 0, $"The window exited with {window.ExitCode}:\n{window.Output}\n{window.Errors}");

            // The run's start notes its high score; that is for the log, not for the player's console.
            var log = File.ReadAllText(Path.Combine(data.FullName, LogFile.FileName));
            // Shows that the note was written at all, without which its absence from the console
            // would prove nothing.
            Assert.Contains(" highscore: ", log);
            Assert.True(window.Output.Trim().Length == 0, $"The console carried running notes:\n{window.Output}");
            // Unlike the standard output, the error stream may hold other text.
            Assert.DoesNotContain("highscore", window.Errors);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }
}
