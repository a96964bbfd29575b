using Glowline.Engine;

namespace Glowline.Desktop.Hosting;

/// <summary>The modes a player can pick with --mode, each a scene list from the content.</summary>
internal static class GameModes
{
    public static readonly string[] Names = { "salon" };

    public static SceneList? Find(string mode) => mode switch
    {
        "salon" => DemoScenes(),
        _ => null,
    };

    private static SceneList DemoScenes() => new SceneList().Add("Startup", w => w.Create("Empty"));
}
