using Kickabout.Engine.Audio;
using Kickabout.Engine.Core;

namespace Kickabout.Game.Scripts.Gameplay;

/// <summary>
/// The ball's sounds: a thump on every counted kick, and the goal sound of a ball rolled in. A
/// ball that scores in the air plays the audio source on its own object instead (the ball does
/// that itself). Silent without a sound device.
/// </summary>
public sealed class BallAudio : Behaviour
{
    public AudioSource? kick;
    public AudioSource? goal;

    private Player? _player;

    protected override void OnCreated()
    {
        _player = GetComponent<Player>();
        if (_player is null) return;
        _player.Kicked += OnKicked;
        _player.Scored += OnScored;
    }

    protected override void OnDestroyed()
    {
        if (_player is null) return;
        _player.Kicked -= OnKicked;
        _player.Scored -= OnScored;
    }

    private void OnKicked() => kick?.Play();

    private void OnScored()
    {
        if (_player is { IsGrounded: true }) goal?.Play();
    }
}
