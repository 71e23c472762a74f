using System.Diagnostics;
using Kickabout.Desktop.Autoplay;
using Kickabout.Engine.Audio;
using Kickabout.Game.Scripts.Gameplay;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Desktop.Tests.Window;

/// <summary>
/// The game heard: a goal played in the window through a sound server's null output, recorded
/// from its monitor. The kick, the goal and the cheer are in the recording where the frames that
/// played them put them, well above silence, and nothing clips.
/// </summary>
public sealed partial class SoundRecordingTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int Rate = SoundServer.Recording.Rate;

    // A sound starts within this of where its frame puts it: a few frames, for the sound device's buffering.
    private const double Slack = 0.07;

    [SoundServerFact]
    public void AGoal_IsHeard_TheKickTheGoalAndTheCheer_AtTheirFrames()
    {
        using var server = SoundServer.WithNullSink();
        var sinkBefore = Environment.GetEnvironmentVariable("PULSE_SINK");
        SetNativeVariable("PULSE_SINK", server.Sink); // the game's sound goes to this test's output (the sound library reads the C environment)
        try
        {
            using var recording = server.Record();
            recording.WaitUntilRunning();
            var clock = Stopwatch.StartNew();
            using var game = GameWindow.Boot(level: "1.1", sound: true);
            game.RunUntil(() => game.Host.AudioOpening is null or { IsCompleted: true } && game.Runtime.GetService<IAudioOutput>() is { IsAvailable: true }, 600, "the sound device");
            // The music loop would sound under everything: this recording listens for the effects alone.
            game.Find("Session/Sounds/Music").GetComponent<AudioSource>()!.Stop();

            var ball = game.Runtime.FindFirst<BallAudio>()!;
            var cheer = game.Find("Session/Sounds/Cheer").GetComponent<AudioSource>()!;
            // The goal sounds as a roll into the net or as a shot in the air, whichever this goal was.
            var inTheAir = game.Runtime.FindFirst<Player>()!.GetComponent<AudioSource>()!;
            var sources = new (string Clip, AudioSource Source)[] { ("kick", ball.kick!), ("goal_ground", ball.goal!), ("goal_air", inTheAir), ("cheer", cheer) };
            var played = new Dictionary<string, double>();
            var bot = Bots.Create(Bots.FlickUpName, seed: 3);
            int frames = 0, afterCheer = 0;
            while (afterCheer < 150)
            {
                Assert.True(++frames < 1800, $"no goal in {frames} frames: {string.Join(", ", played.Keys)}");
                var (position, down) = bot.Decide(game.Runtime);
                game.Host.Input.InjectMouse(Kickabout.Desktop.Input.RaylibInput.ToScreen(position, game.Runtime.Input.ScreenHeight), down);
                var counts = Array.ConvertAll(sources, s => s.Source.PlayCount);
                game.Host.RunFrame();
                for (int i = 0; i < sources.Length; i++)
                    if (sources[i].Source.PlayCount > counts[i]) played.TryAdd(sources[i].Clip, clock.Elapsed.TotalSeconds);
                if (played.ContainsKey("cheer")) afterCheer++;
                if (game.Session.State == SessionState.Result && !played.ContainsKey("cheer")) break;
            }
            var samples = recording.Stop();

            var goal = played.ContainsKey("goal_air") ? "goal_air" : "goal_ground";
            Assert.Equal(["cheer", goal, "kick"], played.Keys.Order());
            Assert.True(played["kick"] < played[goal], $"the kick ({played["kick"]:0.000} s) before the goal ({played[goal]:0.000} s)");
            var heard = new Dictionary<string, (double At, float Match)>();
            // The kick comes first and alone: where it is heard gives the recording's offset from the frames' clock.
            var kick = Clip("kick");
            // The recorder ran before the clock started, and the device adds its latency: the kick is heard after its frame's time.
            int kickFrom = Math.Max(0, (int)((played["kick"] - 0.1) * Rate));
            var (kickAt, kickMatch) = Find(samples, kick, kickFrom, Math.Min(samples.Length - kick.Length, kickFrom + (int)(1.2 * Rate)));
            Assert.True(kickMatch > 0.6f, $"the kick is not in the recording (best match {kickMatch:0.00} at {kickAt / (double)Rate:0.000} s)");
            double offset = kickAt / (double)Rate - played["kick"];
            var clips = played.Keys.ToDictionary(name => name, Clip);
            foreach (var (name, at) in played)
            {
                // A quarter of a second of the clip, taken where it sounds alone: past the end of a shorter sound that started with it (the cheer outlasts the goal's).
                int skip = 0;
                foreach (var (other, otherAt) in played)
                    if (other != name && Math.Abs(otherAt - at) < Slack && clips[other].Length < clips[name].Length) skip = Math.Max(skip, clips[other].Length + Rate / 20);
                var template = clips[name].AsSpan(skip, Math.Min(clips[name].Length - skip, Rate / 4)).ToArray();
                int expected = (int)((at + offset) * Rate) + skip;
                var (found, match) = Find(samples, template, Math.Max(0, expected - (int)(2 * Slack * Rate)), Math.Min(samples.Length - template.Length, expected + (int)(2 * Slack * Rate)));
                heard[name] = ((found - skip) / (double)Rate - offset, match);
            }
            var report = string.Join("; ", heard.Select(h => $"{h.Key}: played {played[h.Key]:0.000} s, heard {h.Value.At:0.000} s, match {h.Value.Match:0.00}"));
            output.WriteLine(report);
            foreach (var (name, (at, match)) in heard)
            {
                Assert.True(match > 0.5f, $"{name} is not heard where its frame puts it: {report}");
                Assert.True(Math.Abs(at - played[name]) <= Slack, $"{name} is heard {at - played[name]:+0.000;-0.000} s off its frame: {report}");
            }

            // Each sound well above silence; before the game made a sound, silence; nothing clipped.
            foreach (var (name, at) in played)
            {
                int from = (int)((heard[name].At + offset) * Rate);
                float level = Rms(samples, from, Rate / 10);
                output.WriteLine($"{name}: {20 * Math.Log10(level):0.0} dBFS over its first 0.1 s");
                Assert.True(level > 0.01f, $"{name} is too quiet: {20 * Math.Log10(level):0.0} dBFS ({report})");
            }
            int firstSound = (int)((played["kick"] + offset) * Rate);
            Assert.True(Rms(samples, Math.Max(0, firstSound - Rate / 2), Rate / 4) < 0.001f, "the recording is not silent before the kick");
            float peak = samples.Max(Math.Abs);
            output.WriteLine($"peak {20 * Math.Log10(peak):0.0} dBFS, {samples.Length / (double)Rate:0.0} s recorded");
            Assert.True(peak < 0.99f, $"the sound clips: peak {peak:0.000} of full scale");
        }
        finally
        {
            SetNativeVariable("PULSE_SINK", sinkBefore);
        }
    }

    [SoundServerFact]
    public void TheSettingsEffectsVolume_SetsHowLoudTheKickIsHeard()
    {
        using var server = SoundServer.WithNullSink();
        var sinkBefore = Environment.GetEnvironmentVariable("PULSE_SINK");
        SetNativeVariable("PULSE_SINK", server.Sink);
        try
        {
            using var recording = server.Record();
            recording.WaitUntilRunning();
            var clock = Stopwatch.StartNew();
            using var game = GameWindow.Boot(level: "1.1", sound: true);
            game.RunUntil(() => game.Host.AudioOpening is null or { IsCompleted: true } && game.Runtime.GetService<IAudioOutput>() is { IsAvailable: true }, 600, "the sound device");
            var settings = game.Runtime.FindFirst<Game.Scripts.UI.PauseView.SettingsMenu>(includeInactive: true)!;
            settings.OnMusicChanged(0f); // the music under it would be measured too
            var kick = game.Runtime.FindFirst<BallAudio>()!.kick!;

            // The same kick at the effects volumes the settings set: full, half, none.
            var volumes = new[] { 1f, 0.5f, 0f };
            var at = new double[volumes.Length];
            for (int i = 0; i < volumes.Length; i++)
            {
                settings.OnEffectsChanged(volumes[i]);
                kick.Play();
                at[i] = clock.Elapsed.TotalSeconds;
                game.Run(30); // half a second: the kick (0.18 s) is over
            }
            var samples = recording.Stop();

            var template = Clip("kick");
            int from = Math.Max(0, (int)((at[0] - 0.1) * Rate));
            var (first, match) = Find(samples, template, from, Math.Min(samples.Length - template.Length, from + (int)(1.2 * Rate)));
            Assert.True(match > 0.6f, $"the first kick is not in the recording (best match {match:0.00})");
            double offset = first / (double)Rate - at[0];
            var levels = Array.ConvertAll(at, t => Rms(samples, (int)((t + offset) * Rate), template.Length));
            output.WriteLine($"kick at 100 %, 50 %, 0 %: {string.Join(", ", levels.Select(l => $"{20 * Math.Log10(Math.Max(l, 1e-9)):0.0} dBFS"))}");
            Assert.InRange(levels[1] / levels[0], 0.4f, 0.6f); // half the volume, half the amplitude (-6 dB)
            Assert.True(levels[2] < levels[0] / 100, $"at 0 % the kick is still heard: {levels[2]} against {levels[0]}");
            Assert.Equal(0, game.Runtime.Prefs.GetInt(Game.Scripts.UI.PauseView.SettingsMenu.EffectsVolumeKey, -1)); // the last choice is kept
        }
        finally
        {
            SetNativeVariable("PULSE_SINK", sinkBefore);
        }
    }

    private static void SetNativeVariable(string name, string? value)
    {
        if (value is null) _ = unsetenv(name);
        else _ = setenv(name, value, 1);
    }

    [System.Runtime.InteropServices.LibraryImport("libc", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [System.Runtime.InteropServices.LibraryImport("libc", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);

    // A clip of content/sounds as the device plays it: resampled to the recording's rate.
    private static float[] Clip(string name)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Engine.Content.FolderContentSource.FindDefault().Root, "sounds", name + ".wav"));
        int rate = BitConverter.ToInt32(bytes, 24), data = 44;
        int count = (bytes.Length - data) / 2;
        var source = new float[count];
        for (int i = 0; i < count; i++) source[i] = BitConverter.ToInt16(bytes, data + 2 * i) / 32768f;
        var resampled = new float[(int)((long)count * Rate / rate)];
        for (int i = 0; i < resampled.Length; i++)
        {
            double x = i * (double)rate / Rate;
            int j = (int)x;
            float t = (float)(x - j);
            resampled[i] = j + 1 < count ? source[j] * (1 - t) + source[j + 1] * t : source[^1];
        }
        return resampled;
    }

    // Where in [from, to] the template matches the recording best, and how well (normalised correlation, 1 = the same shape).
    private static (int At, float Match) Find(float[] recording, float[] template, int from, int to)
    {
        double templateEnergy = 0;
        foreach (var t in template) templateEnergy += t * t;
        int best = from;
        double bestMatch = double.MinValue;
        for (int lag = from; lag <= to; lag++)
        {
            double dot = 0, energy = 0;
            var window = recording.AsSpan(lag, template.Length);
            for (int i = 0; i < template.Length; i++)
            {
                dot += window[i] * template[i];
                energy += window[i] * window[i];
            }
            double match = energy > 0 ? dot / Math.Sqrt(energy * templateEnergy) : 0;
            if (match > bestMatch) (bestMatch, best) = (match, lag);
        }
        return (best, (float)bestMatch);
    }

    private static float Rms(float[] samples, int from, int length)
    {
        double sum = 0;
        int end = Math.Min(samples.Length, from + length);
        for (int i = from; i < end; i++) sum += samples[i] * samples[i];
        return end > from ? (float)Math.Sqrt(sum / (end - from)) : 0f;
    }
}
