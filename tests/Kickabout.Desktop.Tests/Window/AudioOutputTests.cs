using Kickabout.Desktop.Audio;
using Kickabout.Engine.Audio;
using Kickabout.Engine.Content;
using Kickabout.Engine.Diagnostics;

namespace Kickabout.Desktop.Tests.Window;

public class AudioOutputTests
{
    [Fact]
    public void Play_WorksWithOrWithoutASoundDevice_AndAMissingFileStaysSilent()
    {
        using var log = new GameLog(null, toStandardError: false);
        var output = RaylibAudioOutput.Open(FolderContentSource.FindDefault().Root, log);
        try
        {
            int kick = output.Play(new SoundClip("sounds/kick.wav"), 0.5f, 1f, loop: false, AudioBus.Effects);
            int missing = output.Play(new SoundClip("sounds/none.wav"), 1f, 1f, loop: false, AudioBus.Effects);

            // test.sh points ALSA at a null sink, so the real path runs there; elsewhere it may be silent.
            Assert.Equal(output.IsAvailable, kick != 0);
            Assert.Equal(0, missing);
            output.Stop(kick);
            Assert.False(output.IsPlaying(kick));

            // The music is streamed and loops; its bus's volume reaches it while it plays.
            int music = output.Play(new SoundClip("sounds/music.wav"), 0.5f, 1f, loop: true, AudioBus.Music);
            Assert.Equal(output.IsAvailable, music != 0);
            output.SetVolume(AudioBus.Music, 0.25f);
            Assert.Equal(0.25f, output.GetVolume(AudioBus.Music));
            if (output is RaylibAudioOutput raylib) raylib.Update();
            Assert.Equal(output.IsAvailable, output.IsPlaying(music));
            output.Stop(music);
            Assert.False(output.IsPlaying(music));
        }
        finally
        {
            (output as IDisposable)?.Dispose();
        }
    }
}
