using Kickabout.Engine.Core;

namespace Kickabout.Game.Scripts.Global;

/// <summary>
/// The boot component: starts the platform services and replaces the boot scene with the main
/// scene.
/// </summary>
public sealed class Global : Behaviour
{
    public const string MainScene = "MainScene";

    protected override void OnCreated()
    {
        SceneObject.MarkSurviveSceneLoads();
        Init();
    }

    private void Init()
    {
        SessionCalls.FireAndForget(static () => AdPagesMgr.InitWithUserGroup(1), "starting the ad placements");
        Runtime.Scenes.Load(MainScene);
    }
}
