namespace Kickabout.Game.Scripts.Interface;

/// <summary>What the screens ask of the session: start play, advance, retry.</summary>
public interface IUIDelegate
{
    void OnPlay();

    void OnNextLevel();

    void OnRetryLevel();
}
