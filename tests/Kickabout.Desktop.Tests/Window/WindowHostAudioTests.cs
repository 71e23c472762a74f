using Kickabout.Desktop.Audio;
using Kickabout.Desktop.Window;
using Kickabout.Engine.Audio;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;

namespace Kickabout.Desktop.Tests.Window;

public class WindowHostAudioTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SoundDevice_OpensAfterTheFirstFrameIsShown_OnAnotherThread_KeepingTheSoundSettings_AndStartsTheMusic(bool muted)
    {
        var problem = DisplayCheck.Problem();
        if (problem is not null) Assert.Fail($"Window tests need a display: {problem}. To fix it, {DisplayCheck.Advice} (./test.sh does both).");
        using var host = new WindowHost(
            new GameRuntimeOptions { Content = new MemoryContentSource(FolderContentSource.FindDefault()), LogToStandardError = false, Seed = 1 },
            new WindowHostOptions { Hidden = true, Title = "Kickabout test", FixedDeltaTime = 1f / 60f, Audio = true, TargetFrameRate = 0 });
        var before = host.Runtime.GetService<IAudioOutput>()!;
        Assert.IsType<SilentAudioOutput>(before); // nothing to hear before the first frame
        before.Muted = muted; // as the pause menu applies the stored settings when it is created
        before.SetVolume(AudioBus.Music, 0.3f);
        // A loop started before the device is there, as the session's music is.
        var music = host.Runtime.CreateObject("Music").AddComponent<AudioSource>();
        music.Clip = new SoundClip("sounds/music.wav");
        music.Loop = true;
        music.Play();
        Assert.False(music.IsPlaying);

        host.RunFrame();
        Assert.Same(before, host.Runtime.GetService<IAudioOutput>()); // the device opens on another thread; no frame waits for it
#pragma warning disable xUnit1031 // the window belongs to this thread: the test waits here rather than resume elsewhere
        host.AudioOpening!.Wait();
#pragma warning restore xUnit1031
        host.RunFrame();

        var output = host.Runtime.GetService<IAudioOutput>()!;
        // test.sh points ALSA at a null sink, so a device opens there; a machine without one stays silent.
        if (Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") is not null) Assert.IsType<RaylibAudioOutput>(output);
        Assert.Equal(muted, output.Muted);
        Assert.Equal(0.3f, output.GetVolume(AudioBus.Music));
        Assert.Equal(output.IsAvailable, music.IsPlaying); // the music found the device
        music.Stop();
    }
}
