using Glowline.Engine;

namespace Glowline.Desktop.Hosting;

/// <summary>Plugs the desktop's services (sound, drawing, links) into a world.</summary>
internal static class ServiceSetup
{
    public static void Configure(World world, Options options)
    {
    }

    public static void Shutdown(World world)
    {
    }

    public static IFrameDrawer CreateDrawer() => new BlankDrawer();

    private sealed class BlankDrawer : IFrameDrawer
    {
        public void Init(int width, int height) { }
        public void Draw(World world)
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(250, 220, 230, 255));
            Raylib_cs.Raylib.EndDrawing();
        }
        public bool Screenshot(string path) => false;
        public void Shutdown() { }
    }
}
