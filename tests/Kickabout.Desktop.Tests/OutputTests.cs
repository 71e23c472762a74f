/*
 * Checks that lines the game cannot write are dropped and counted, while the game itself goes on.
 * Two tests put a NonBlockingWriter over the nested Pipe stream, whose Write either waits or
 * throws, and read its Written and Dropped counts. The other two start Kickabout.dll as a child
 * process, one with standard output closed by the shell, one with a standard error pipe that is
 * left unread. The test framework makes a new instance for each test, so each has a data folder of
 * its own, which Dispose removes.
 */
using System.Diagnostics;
using System.Text;
using Kickabout.Desktop.Platform;

namespace Kickabout.Desktop.Tests;

/// <summary>Standard output and error never stop the game: a reader that does not read, or none at all.</summary>
public sealed class OutputTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("kickabout-output-").FullName;

    [Fact]
    public void AStreamThatNeverTakesAnything_NeverBlocksTheWriter_AndWhatDoesNotFitIsCountedAndDropped()
    {
        // Disposing the pipe at the end of the test sets its event, so the write that is waiting
        // in it returns.
        using var stuck = new Pipe(closed: false);
        var writer = new NonBlockingWriter(stuck, "test");

        // The lines are written on a separate thread so that a WriteLine that waits shows up as a
        // Join that times out, not as a test that hangs.
        var writing = new Thread(() =>
        {
            // With the queue full, 500 lines are left over; if one line has already moved on to
            // the stream, its place takes another and 499 are dropped.
            for (int i = 0; i < NonBlockingWriter.Capacity + 500; i++) writer.WriteLine($"line {i}");
        });
        writing.Start();

        Assert.True(writing.Join(TimeSpan.FromMinutes(1)), "a write waited for the reader");
        Assert.InRange(writer.Dropped, 499, 501); // one line may be in the stuck write, the queue holds the rest
        Assert.False(writer.Drain(TimeSpan.FromMilliseconds(200))); // and the exit does not wait for ever either
    }

    [Fact]
    public void AClosedStream_IsNotAnError_ItsLinesAreDropped()
    {
        var writer = new NonBlockingWriter(new Pipe(closed: true), "test");

        for (int i = 0; i < 10; i++) writer.WriteLine($"line {i}");

        // Drain comes before the counts are read, because they are final only once the queue has
        // been worked through. Lines that failed count as dealt with, so it returns true although
        // nothing was written.
        Assert.True(writer.Drain(TimeSpan.FromSeconds(30)));
        Assert.Equal((0, 10), (writer.Written, writer.Dropped));
    }

    [Fact]
    public void ASummaryWithStandardOutputClosed_EndsTheRunCleanly()
    {
        // The shell closes descriptor 1 with >&- before the game starts, and exec puts the game in
        // the shell's place, so the exit code is the game's own.
        var run = Shell($"exec dotnet '{Game()}' --headless --frames 30 --summary --data-dir '{_data}' >&-");

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.DoesNotContain("Unhandled", run.Error);
        // The one line is the summary; its loss is told on standard error, which is still open.
        Assert.Contains("1 line(s) of output could not be written", run.Error);
    }

    [Fact]
    public async Task StandardErrorThatNobodyReads_DoesNotStopTheGame()
    {
        // One error line of some 200 KB, far more than a pipe holds: every entry of this prefs.json is dropped.
        var prefs = new StringBuilder("{");
        for (int i = 0; i < 5000; i++) prefs.Append(i == 0 ? "" : ",").Append($"\"entry{i}\": [{i}]");
        File.WriteAllText(Path.Combine(_data, "prefs.json"), prefs.Append('}').ToString());
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Game(), "--headless", "--frames", "300", "--summary", "--data-dir", _data }) start.ArgumentList.Add(a);

        using var game = Process.Start(start)!;
        // Standard output is read as it comes, so that pipe cannot fill up and be mistaken for the
        // hang this test looks for.
        var output = game.StandardOutput.ReadToEndAsync(); // standard error is never read

        bool ended = game.WaitForExit(TimeSpan.FromMinutes(2));
        if (!ended) game.Kill();
        Assert.True(ended, "the game stopped on a full standard error");
        Assert.Contains("\"frames\":300", await output);
    }

    private static string Game() => Path.Combine(AppContext.BaseDirectory, "Kickabout.dll");

    private static (int ExitCode, string Error) Shell(string command)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(command);
        start.Environment["KICKABOUT_NO_DIALOGS"] = "1";
        using var process = Process.Start(start)!;
        // One stream is read in the background while the other is read to its end; reading them in
        // turn could deadlock once the pipe not yet read is full.
        var error = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, error.Result);
    }

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    // A pipe whose reader has stopped (a write waits until the test ends), or a closed descriptor (every write fails).
    private sealed class Pipe(bool closed) : Stream
    {
        /// <summary>
        /// Once set, the event stays set, so writes that come after the release pass straight
        /// through.
        /// </summary>
        private readonly ManualResetEventSlim _released = new();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => 0;
        public override long Position { get => 0; set { } }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => 0;
        public override long Seek(long offset, SeekOrigin origin) => 0;
        public override void SetLength(long value) { }

        public override void Write(byte[] buffer, int offset, int count)
        {
            if (closed) throw new IOException("Bad file descriptor");
            _released.Wait();
        }

        protected override void Dispose(bool disposing)
        {
            _released.Set();
            base.Dispose(disposing);
        }
    }
}
