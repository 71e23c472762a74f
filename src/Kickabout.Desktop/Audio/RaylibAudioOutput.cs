using Kickabout.Engine.Audio;
using Kickabout.Engine.Diagnostics;
using Raylib_cs;

namespace Kickabout.Desktop.Audio;

/// <summary>
/// Sound through raylib when a playback device exists. Without one, <see cref="Open"/> gives the
/// silent output: the game plays on without sound and without errors. Each voice plays at its own
/// volume times its bus's (music or effects); switching the sound off turns the master volume down.
/// perf: every sound of the content's sound folder is read when the device opens (on the thread
/// that opens it, a few hundred kilobytes), so that a first kick or cheer in play reads no file
/// and allocates nothing.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly string _root;
    private readonly GameLog _log;
    private const string SoundFolder = "sounds";
    private const int Voices = 64;

    private readonly Dictionary<string, Sound?> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> _voices = new(Voices);
    private readonly float[] _busVolumes = [1f, 1f];
    private readonly List<int> _finished = new(Voices);
    private int _nextVoice = 1;

    private RaylibAudioOutput(string root, GameLog log)
    {
        _root = root;
        _log = log;
    }

    /// <summary>Opens the sound device; the silent output when there is none.</summary>
    public static IAudioOutput Open(string contentRoot, GameLog log)
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady())
        {
            var output = new RaylibAudioOutput(contentRoot, log);
            output.LoadFolder();
            return output;
        }
        log.Info("No sound device: playing without sound.");
        return new SilentAudioOutput();
    }

    public bool IsAvailable => true;

    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            Raylib.SetMasterVolume(value ? 0f : 1f);
        }
    }

    private bool _muted;

    public int Play(SoundClip clip, float volume, float pitch, bool loop, AudioBus bus)
    {
        if (Load(clip.File) is not { } sound) return 0;
        Raylib.SetSoundVolume(sound, volume * _busVolumes[(int)bus]);
        Raylib.SetSoundPitch(sound, pitch <= 0f ? 1f : pitch);
        Raylib.PlaySound(sound);
        int voice = _nextVoice++;
        _voices[voice] = new Voice(sound, loop, volume, bus);
        return voice;
    }

    public float GetVolume(AudioBus bus) => _busVolumes[(int)bus];

    public void SetVolume(AudioBus bus, float volume)
    {
        volume = Math.Clamp(volume, 0f, 1f);
        _busVolumes[(int)bus] = volume;
        foreach (var v in _voices.Values)
            if (v.Bus == bus) Raylib.SetSoundVolume(v.Sound, v.Volume * volume);
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v)) Raylib.StopSound(v.Sound);
    }

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    /// <summary>Once per frame: restarts looping voices that ended and forgets finished ones.</summary>
    public void Update()
    {
        _finished.Clear();
        foreach (var (voice, v) in _voices)
        {
            if (Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else _finished.Add(voice);
        }
        foreach (var voice in _finished) _voices.Remove(voice);
    }

    /// <summary>Reads every sound file of the content's sound folder, under the names clips give them ("sounds/kick.wav").</summary>
    private void LoadFolder()
    {
        var folder = Path.Combine(_root, SoundFolder);
        if (!Directory.Exists(folder)) return;
        foreach (var path in Directory.EnumerateFiles(folder))
        {
            var extension = Path.GetExtension(path);
            if (extension is ".wav" or ".ogg" or ".mp3") Load($"{SoundFolder}/{Path.GetFileName(path)}");
        }
    }

    private Sound? Load(string file)
    {
        if (_sounds.TryGetValue(file, out var cached)) return cached;
        var full = Path.GetFullPath(Path.Combine(_root, file));
        Sound? sound = null;
        if (full.StartsWith(Path.GetFullPath(_root), StringComparison.Ordinal) && File.Exists(full))
        {
            var loaded = Raylib.LoadSound(full);
            if (Raylib.IsSoundValid(loaded)) sound = loaded;
        }
        if (sound is null) _log.Warning($"Sound 'content/{file}' not found or unreadable; it stays silent.");
        _sounds[file] = sound;
        return sound;
    }

    private readonly record struct Voice(Sound Sound, bool Loop, float Volume, AudioBus Bus);

    public void Dispose()
    {
        foreach (var sound in _sounds.Values)
            if (sound is { } s) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
