using System.Numerics;
using Kickabout.Engine.Animation;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.Tests.Animation;

/// <summary>A runtime over in-memory clips and graphs, and a small rig: Character / Bone / Tip.</summary>
internal sealed class AnimationFixture : IDisposable
{
    /// <summary>Bone's local x runs from 0 to 1 over the clip's one second: x reads as the clip time.</summary>
    public const string RampClip = """{ "length": 1, "curves": [ { "path": "Bone", "property": "position", "keys": [[0, [0, 0, 0]], [1, [1, 0, 0]]] } ] }""";

    public AnimationFixture(Action<ContentTypes>? types = null)
    {
        Content = new MemoryContentSource();
        var contentTypes = new ContentTypes();
        contentTypes.Add(typeof(EventCounter)).Add(typeof(CountingHook));
        types?.Invoke(contentTypes);
        Runtime = new GameRuntime(new GameRuntimeOptions { Content = Content, Types = contentTypes, LogToStandardError = false, Seed = 1 });
    }

    public MemoryContentSource Content { get; }

    public GameRuntime Runtime { get; }

    public AnimationFixture Clip(string name, string json)
    {
        Content.Add($"animation/clips/{name}.json", json);
        return this;
    }

    public AnimationFixture Graph(string name, string json)
    {
        Content.Add($"animation/graphs/{name}.json", json);
        return this;
    }

    /// <summary>A constant pose clip: Bone at local x = <paramref name="x"/>, turned <paramref name="yaw"/> degrees about y.</summary>
    public AnimationFixture PoseClip(string name, float x, float yaw = 0f, bool loop = true) => Clip(name, $$"""
        { "length": 1, "loop": {{(loop ? "true" : "false")}}, "curves": [
            { "path": "Bone", "property": "position", "keys": [[0, [{{x}}, 0, 0]]] },
            { "path": "Bone", "property": "rotation", "keys": [[0, [0, {{yaw}}, 0]]] } ] }
        """);

    public SceneObject? Character { get; private set; }

    public Transform Bone => Character!.Transform.Find("Bone")!;

    public SceneObject MakeRig()
    {
        Character = Runtime.CreateObject("Character");
        var bone = Runtime.CreateObject("Bone", Character.Transform);
        Runtime.CreateObject("Tip", bone.Transform).Transform.LocalPosition = new Vector3(0, 1, 0);
        return Character;
    }

    public Animator AddAnimator(string graph)
    {
        var animator = (Character ?? MakeRig()).AddComponent<Animator>();
        animator.graph = AnimationContent.GetGraph(Runtime.Content, graph);
        return animator;
    }

    public ClipPlayer AddPlayer(bool playAutomatically, params string[] clipNames)
    {
        var character = Character ?? MakeRig();
        // Fields are set before the player is enabled, as content loading does.
        character.SetActive(false);
        var player = character.AddComponent<ClipPlayer>();
        player.playAutomatically = playAutomatically;
        player.clips = clipNames.Select(n => AnimationContent.GetClip(Runtime.Content, n)).ToArray();
        player.clip = player.clips.FirstOrDefault();
        character.SetActive(true);
        return player;
    }

    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(dt);
    }

    public void Dispose() => Runtime.Dispose();
}

/// <summary>Counts the clip events that call its (non-public) methods.</summary>
internal sealed class EventCounter : Behaviour
{
    public int Footsteps;
    public int Lands;
    public readonly List<string> Entered = new();

    private void Footstep() => Footsteps++;

    private void Land() => Lands++;
}

/// <summary>Notes each entry into its state in the <see cref="EventCounter"/> beside the animator.</summary>
internal sealed class CountingHook : StateHook
{
    public string label = "";

    protected override void OnStateEntered(Animator animator, AnimatorState state) =>
        animator.GetComponent<EventCounter>()?.Entered.Add(label + state.Name);
}
