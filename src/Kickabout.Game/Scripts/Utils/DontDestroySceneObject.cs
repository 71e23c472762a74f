using Kickabout.Engine.Core;

namespace Kickabout.Game.Scripts.Utils;

/// <summary>Makes its object survive the loading of other scenes, from its first frame on.</summary>
public sealed class DontDestroySceneObject : Behaviour
{
    protected override void OnFirstFrame() => SceneObject.MarkSurviveSceneLoads();
}
