using Kickabout.Engine.Content;

namespace Kickabout.Game.Scripts.Config;

/// <summary>Reserved for per-pitch look settings; nothing reads it yet, but authored assets may name the type.</summary>
public sealed class BiomeConfig : ConfigAsset
{
}
