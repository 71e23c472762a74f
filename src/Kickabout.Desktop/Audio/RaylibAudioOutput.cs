using System.Runtime.InteropServices;
using System.Text;
using Kickabout.Engine.Audio;
using Kickabout.Engine.Diagnostics;
using Raylib_cs;

namespace Kickabout.Desktop.Audio;

/// <summary>
/// Sound through raylib when a playback device exists. Without one, <see cref="Open"/> gives the
/// silent output: the game plays on without sound and without errors. Each voice plays at its own
/// volume times its bus's (music or effects); switching the sound off turns the master volume down.
/// A looping voice (the music) is streamed and loops without a gap; the others play from memory.
/// perf: every sound of the content's sound folder is read when the device opens (on the thread
/// that opens it, a few hundred kilobytes), so that a first kick or cheer in play reads no file
/// and allocates nothing.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly string _root;
    // Far above any sound the game ships.
    private const long MaxSoundBytes = 64 * 1024 * 1024;

    private const string SoundFolder = "sounds";
    private const int Voices = 64;

    private readonly GameLog _log;
    private readonly Dictionary<string, Sound?> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> _voices = new(Voices);
    private readonly Dictionary<int, Stream> _streams = new(Voices);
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
            // Only the master volume changes: voices run on while muted and keep their own
            // volumes.
            Raylib.SetMasterVolume(value ? 0f : 1f);
        }
    }

    private bool _muted;

    public int Play(SoundClip clip, float volume, float pitch, bool loop, AudioBus bus)
    {
        if (loop) return PlayStream(clip.File, volume, pitch, bus);
        if (Load(clip.File) is not { } sound) return 0;
        Raylib.SetSoundVolume(sound, volume * _busVolumes[(int)bus]);
        Raylib.SetSoundPitch(sound, pitch <= 0f ? 1f : pitch);
        Raylib.PlaySound(sound);
        int voice = _nextVoice++;
        _voices[voice] = new Voice(sound, volume, bus);
        return voice;
    }

    // raylib streams from the bytes it is given, for as long as the music plays: they are copied
    // into memory that stays put until the stream is unloaded.
    private int PlayStream(string file, float volume, float pitch, AudioBus bus)
    {
        var data = Platform.ContentManifest.For(_root).Read(file, MaxSoundBytes, out var problem);
        if (data is null)
        {
            _log.Warning($"Sound 'content/{file}' {(problem == "not found" ? "not found" : $"is not used: {problem}")}; it stays silent.");
            return 0;
        }
        var bytes = (byte*)NativeMemory.Alloc((nuint)data.Length);
        data.CopyTo(new Span<byte>(bytes, data.Length));
        var type = Encoding.ASCII.GetBytes(Path.GetExtension(file) + "\0");
        Music music;
        fixed (byte* typeName = type) music = Raylib.LoadMusicStreamFromMemory((sbyte*)typeName, bytes, data.Length);
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(bytes);
            _log.Warning($"Sound 'content/{file}' is not used: it cannot be read as music; it stays silent.");
            return 0;
        }
        music.Looping = true;
        Raylib.SetMusicVolume(music, volume * _busVolumes[(int)bus]);
        Raylib.SetMusicPitch(music, pitch <= 0f ? 1f : pitch);
        Raylib.PlayMusicStream(music);
        int voice = _nextVoice++;
        _streams[voice] = new Stream(music, (nint)bytes, volume, bus);
        return voice;
    }

    public float GetVolume(AudioBus bus) => _busVolumes[(int)bus];

    public void SetVolume(AudioBus bus, float volume)
    {
        volume = Math.Clamp(volume, 0f, 1f);
        _busVolumes[(int)bus] = volume;
        foreach (var v in _voices.Values)
            if (v.Bus == bus) Raylib.SetSoundVolume(v.Sound, v.Volume * volume);
        foreach (var m in _streams.Values)
            if (m.Bus == bus) Raylib.SetMusicVolume(m.Music, m.Volume * volume);
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v)) Raylib.StopSound(v.Sound);
        if (_streams.Remove(voice, out var m)) Unload(m);
    }

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice) || _streams.ContainsKey(voice);

    /// <summary>Once per frame: feeds the streamed music and forgets voices that finished.</summary>
    public void Update()
    {
        foreach (var m in _streams.Values) Raylib.UpdateMusicStream(m.Music);
        _finished.Clear();
        foreach (var (voice, v) in _voices)
            if (!Raylib.IsSoundPlaying(v.Sound)) _finished.Add(voice);
        foreach (var voice in _finished) _voices.Remove(voice);
    }

    private static void Unload(Stream stream)
    {
        Raylib.StopMusicStream(stream.Music);
        Raylib.UnloadMusicStream(stream.Music);
        NativeMemory.Free((void*)stream.Data);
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
        Sound? sound = null;
        var data = Platform.ContentManifest.For(_root).Read(file, MaxSoundBytes, out var problem);
        if (data is not null)
        {
            var wave = Raylib.LoadWaveFromMemory(Path.GetExtension(file), data);
            if (Raylib.IsWaveValid(wave))
            {
                var loaded = Raylib.LoadSoundFromWave(wave);
                if (Raylib.IsSoundValid(loaded)) sound = loaded;
            }
            Raylib.UnloadWave(wave);
            if (sound is null) problem = "not a sound that can be read";
        }
        if (sound is null) _log.Warning(Platform.ContentManifest.NotUsed("Sound", file, problem, "it stays silent"));
        _sounds[file] = sound;
        return sound;
    }

    private readonly record struct Voice(Sound Sound, float Volume, AudioBus Bus);

    private readonly record struct Stream(Music Music, nint Data, float Volume, AudioBus Bus);

    public void Dispose()
    {
        foreach (var m in _streams.Values) Unload(m);
        _streams.Clear();
        foreach (var sound in _sounds.Values)
            if (sound is { } s) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
