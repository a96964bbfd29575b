using Glowline.Content;
using Glowline.Engine;

namespace Glowline.Desktop.Hosting;

/// <summary>The modes a player can pick with --mode, each a scene list from the content.</summary>
internal static class GameModes
{
    public static IReadOnlyList<string> Names => ModeCatalog.Names;

    public static SceneList? Find(string mode, bool developerPage = false) => ModeCatalog.Find(mode, developerPage);
}
