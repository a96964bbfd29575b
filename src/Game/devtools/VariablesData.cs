using Glowline.Engine;
using Glowline.Game.Framework;

namespace Glowline.Game.DevTools;

/// <summary>The data assets the developer page lists, in display order (wired in the scene).</summary>
public sealed class VariablesData : Component
{
    public List<TunableAsset> Variables = new();
}
