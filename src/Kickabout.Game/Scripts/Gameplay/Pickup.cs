using Kickabout.Engine.Audio;
using Kickabout.Engine.Core;
using Kickabout.Engine.Physics;

namespace Kickabout.Game.Scripts.Gameplay;

/// <summary>
/// A trigger the ball collects: it hides itself when created, and once shown (by authored scene
/// logic) the ball's touch removes it for the rest of the scene, with a sparkle where it was
/// and a chime.
/// </summary>
public sealed class Pickup : Behaviour, ITriggerHandler
{
    /// <summary>The template of the sparkle left where the pickup was taken; none when empty.</summary>
    public string sparkle = "PickupSparkle";

    /// <summary>The chime of a pickup taken; silent when not set.</summary>
    public SoundClip? takenSound = new("sounds/pickup.wav");

    private int _ballLayer = -1;
    private SceneObject? _sparkle;

    protected override void OnCreated()
    {
        // The sparkle is made now, with the pitch, and waits hidden under the pickup: taking a
        // pickup in the middle of play then builds nothing.
        if (sparkle.Length > 0 && Runtime.Content.HasTemplate(sparkle))
        {
            _sparkle = Runtime.Instantiate(sparkle, Transform);
            _sparkle.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            _sparkle.SetActive(false);
            Transform.Parent?.ReserveChildren(1); // where the sparkle goes when the pickup is taken
        }
        SceneObject.SetActive(false);
        _ballLayer = Runtime.Content.Layers.NameToLayer("Ball");
    }

    void ITriggerHandler.OnTriggerEntered(Collider other)
    {
        if (other.SceneObject.Layer != _ballLayer) return;
        Celebrate();
        SceneObject.Destroy();
    }

    private void Celebrate()
    {
        if (takenSound is not null) Runtime.GetService<IAudioOutput>()?.Play(takenSound, 0.8f, 1f, loop: false, AudioBus.Effects);
        if (_sparkle is not { IsDestroyed: false } burst) return;
        // The sparkle belongs to the scene from now on, not to the pickup that is going.
        burst.Transform.SetParent(Transform.Parent, keepWorldPose: true);
        burst.SetActive(true);
        _sparkle = null;
    }
}
