using System.Text;
using Glowline.Engine.UI;
using Raylib_cs;

namespace Glowline.Desktop.Hosting;

/// <summary>Passes typed characters, Backspace, Enter and the mouse wheel to the UI.</summary>
internal static class KeyboardText
{
    private static readonly StringBuilder Typed = new();

    public static void Forward()
    {
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) UiInput.Scroll(-wheel); // the wheel turned towards the user moves further down the content
        if (!UiInput.IsEditingText)
        {
            // Drain the queue so keys pressed before a field gains focus do not land in it.
            while (Raylib.GetCharPressed() != 0) { }
            return;
        }
        Typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32) Typed.Append(char.ConvertFromUtf32(c));
        if (Typed.Length > 0) UiInput.TypeText(Typed.ToString());
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) UiInput.Backspace();
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) UiInput.Enter();
    }
}
