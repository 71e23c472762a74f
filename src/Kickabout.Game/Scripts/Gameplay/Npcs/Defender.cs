using Kickabout.Engine;

namespace Kickabout.Game.Gameplay.Npcs;

/// <summary>
/// A field-player opponent. For now it only takes part in the session's start of play: it
/// registers with the session controller at its first frame and is woken (<see cref="inited"/>)
/// when the player taps Play. Chasing and tackling come with the defender's own work.
/// </summary>
public sealed class Defender : Behaviour
{
    /// <summary>Set at the start of play; lets the defender start acting.</summary>
    [Engine.Content.NotAuthored]
    public bool inited;

    public void Init() => inited = true;

    protected override void OnFirstFrame() => GameManager.Instance?.RegisteDefender(this);
}
