namespace Kickabout.Engine.Animation;

/// <summary>Something the animation system advances once per frame: an animator or a clip player.</summary>
internal interface IAnimationDriver
{
    /// <summary>Position in the system's list, or -1 while not registered.</summary>
    int SystemSlot { get; set; }

    void Advance(float deltaTime);
}
