using Kickabout.Engine;
using Kickabout.Engine.Audio;
using Kickabout.Engine.Physics;

namespace Kickabout.Game.Gameplay;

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

    protected override void OnCreated()
    {
        SceneObject.SetActive(false);
        _ballLayer = Runtime.Content.Layers.NameToLayer("Ball");
    }

    void ITriggerHandler.OnTriggerEntered(Collider other)
    {
        if (other.SceneObject.Layer != _ballLayer) return;
        SceneObject.Destroy();
        Celebrate();
    }

    private void Celebrate()
    {
        if (takenSound is not null) Runtime.GetService<IAudioOutput>()?.Play(takenSound, 0.8f, 1f, loop: false);
        if (sparkle.Length == 0 || !Runtime.Content.HasTemplate(sparkle)) return;
        // The sparkle belongs to the scene, not to the pickup that is going.
        var burst = Runtime.Instantiate(sparkle, Transform.Parent);
        burst.Transform.Position = Transform.Position;
    }
}
