namespace Glowline.Desktop.Hosting;

/// <summary>Passes typed characters to the focused input field of the UI.</summary>
internal static class KeyboardText
{
    public static void Forward()
    {
        // Wired to the UI model's text entry once input fields exist.
    }
}
