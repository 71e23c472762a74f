using Kickabout.Engine;
using Kickabout.Engine.Physics;

namespace Kickabout.Game.Gameplay;

/// <summary>
/// A trigger the ball collects: it hides itself when created, and once shown (by authored scene
/// logic) the ball's touch removes it for the rest of the scene.
/// </summary>
public sealed class Pickup : Behaviour, ITriggerHandler
{
    private int _ballLayer = -1;

    protected override void OnCreated()
    {
        SceneObject.SetActive(false);
        _ballLayer = Runtime.Content.Layers.NameToLayer("Ball");
    }

    void ITriggerHandler.OnTriggerEntered(Collider other)
    {
        if (other.SceneObject.Layer == _ballLayer) SceneObject.Destroy();
    }
}
