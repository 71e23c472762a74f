using System.Diagnostics;

namespace Kickabout.Desktop.Tests.Window;

/// <summary>
/// A user-mode sound server (PulseAudio, or PipeWire speaking its protocol) reached with
/// <c>pactl</c>, with a null output of a test's own whose monitor <c>parec</c> records: what the
/// game plays is heard without a sound card. .ci/run starts such a server; elsewhere the tests
/// that need one are skipped, saying why.
/// </summary>
internal sealed class SoundServer : IDisposable
{
    private readonly string _module;

    private SoundServer(string sink, string module)
    {
        Sink = sink;
        _module = module;
    }

    /// <summary>The null output's name (PULSE_SINK sends a program's sound there).</summary>
    public string Sink { get; }

    /// <summary>Null when a server answers and the tools are there; otherwise why not.</summary>
    public static string? Problem()
    {
        foreach (var tool in new[] { "pactl", "parec" })
            if (!File.Exists($"/usr/bin/{tool}")) return $"no /usr/bin/{tool} (Debian: apt-get install pulseaudio-utils)";
        var (code, output) = Run("pactl", "info");
        return code == 0 ? null : $"no sound server answers pactl ({output.Trim()}); .ci/run starts one (pulseaudio with a null output)";
    }

    /// <summary>Adds a null output of its own to the server; disposing removes it.</summary>
    public static SoundServer WithNullSink()
    {
        var sink = $"kickabout_test_{Environment.ProcessId}_{Guid.NewGuid():N}"[..40];
        var (code, output) = Run("pactl", "load-module", "module-null-sink", $"sink_name={sink}", "rate=48000", "channels=1");
        Assert.True(code == 0, $"the null output could not be added: {output}");
        return new SoundServer(sink, output.Trim());
    }

    /// <summary>Records the null output's monitor from now on: 48 kHz mono, 16-bit samples.</summary>
    public Recording Record() => new(Sink);

    public void Dispose() => Run("pactl", "unload-module", _module);

    private static (int Code, string Output) Run(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo($"/usr/bin/{tool}") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(10_000)) { process.Kill(); return (-1, "timed out"); }
        return (process.ExitCode, output.Result + error);
    }

    /// <summary>parec writing the monitor's samples into memory until stopped.</summary>
    internal sealed class Recording : IDisposable
    {
        public const int Rate = 48000;

        private readonly Process _parec;
        private readonly MemoryStream _bytes = new();
        private readonly Task _copy;
        private bool _started;

        public Recording(string sink)
        {
            var start = new ProcessStartInfo("/usr/bin/parec") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { $"--device={sink}.monitor", "--raw", "--format=s16le", $"--rate={Rate}", "--channels=1", "--latency-msec=10" }) start.ArgumentList.Add(a);
            _parec = Process.Start(start)!;
            _copy = _parec.StandardOutput.BaseStream.CopyToAsync(_bytes);
        }

        /// <summary>Waits until the recorder delivers samples.</summary>
        public void WaitUntilRunning()
        {
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (true)
            {
                if (Volatile.Read(ref _started) || _bytes.Length > 0) return; // a length read while it grows is only ever too small
                if (DateTime.UtcNow > deadline || _parec.HasExited) Assert.Fail($"parec records nothing: {(_parec.HasExited ? _parec.StandardError.ReadToEnd() : "no samples")}");
                Thread.Sleep(10);
            }
        }

        /// <summary>Stops recording; the samples, as fractions of full scale.</summary>
        public float[] Stop()
        {
            _parec.Kill();
            _parec.WaitForExit();
            _copy.Wait(TimeSpan.FromSeconds(10));
            var raw = _bytes.ToArray();
            var samples = new float[raw.Length / 2];
            for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(raw, 2 * i) / 32768f;
            return samples;
        }

        public void Dispose()
        {
            if (!_parec.HasExited) _parec.Kill();
            _parec.Dispose();
        }
    }
}
