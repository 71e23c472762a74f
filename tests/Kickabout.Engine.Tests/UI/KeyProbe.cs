using Kickabout.Engine.Core;
using Kickabout.Engine.Input;

namespace Kickabout.Engine.Tests.UI;

/// <summary>Records, each frame, which of a few keys a component of play still sees go down.</summary>
public sealed class KeyProbe : Behaviour
{
    public readonly List<string> Seen = new();

    protected override void OnFrame()
    {
        foreach (var key in new[] { Key.Space, Key.Enter, Key.Down, Key.Escape, Key.S })
            if (Runtime.Input.IsKeyDown(key)) Seen.Add(key.ToString());
    }
}
