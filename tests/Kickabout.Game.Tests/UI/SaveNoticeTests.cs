using Kickabout.Game.Scripts.UI.Common;

namespace Kickabout.Game.Tests.UI;

/// <summary>The session's banner tells the player once, over every screen, that progress is not being saved, and why.</summary>
public sealed class SaveNoticeTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("kickabout-notice-").FullName;

    [Fact]
    public void AProgressFileThatCannotBeRead_IsToldOnce_WithItsReason_ThenTheBannerGoes()
    {
        Directory.CreateDirectory(Path.Combine(_data, "prefs.json")); // something that is not a file
        using var host = GameTestHost.Create(dataFolder: _data);
        host.LoadScene(GameSetup.BootScene);

        Assert.True(host.StepUntil(() => host.Runtime.FindFirst<SaveNotice>()?.Shown.Length > 0, 120));
        var notice = host.Runtime.FindFirst<SaveNotice>()!;
        Assert.Equal("Progress cannot be saved: prefs.json cannot be read: it is a folder, not a file.", notice.Shown);

        host.Step((int)(notice.showSeconds * 60) + 10);
        Assert.Equal("", notice.Shown);
        host.Runtime.Prefs.SetInt("LM.Level", 3); // the same reason again: not told twice
        host.Step(5);
        Assert.Equal("", notice.Shown);
    }

    [Fact]
    public void SavingThatWorks_ShowsNothing()
    {
        using var host = GameTestHost.Create(dataFolder: _data);
        host.LoadScene(GameSetup.BootScene);
        host.Step(60);
        host.Runtime.Prefs.SetInt("LM.Level", 3);
        host.Step(5);

        Assert.Equal("", host.Runtime.FindFirst<SaveNotice>()!.Shown);
    }

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }
}
