namespace Glowline.Engine.UI;

/// <summary>
/// The UI input of the current world, for game code and for the window backend. Game code asks
/// <see cref="PointerOverWidget"/> to ignore taps that land on the UI; the backend feeds typed text.
/// </summary>
public static class UiInput
{
    /// <summary>True when the pointer is over a raycastable UI element (image, label or widget) this frame.</summary>
    public static bool PointerOverWidget => World.HasCurrent && World.Current.Ui.PointerOverWidget;

    /// <summary>True while an input field is focused: key presses are text then, not game shortcuts.</summary>
    public static bool IsEditingText => World.HasCurrent && World.Current.Ui.Focused != null;

    /// <summary>Types into the focused input field; a line break in the text is Enter.</summary>
    public static void TypeText(string text) { if (World.HasCurrent) World.Current.Ui.TypeText(text); }

    public static void Backspace() { if (World.HasCurrent) World.Current.Ui.Backspace(); }

    /// <summary>Mouse wheel: scrolls the scroll area under the pointer by wheel notches, positive towards the end
    /// of the content (a wheel turned towards the user, which window libraries usually report as a negative move).</summary>
    public static void Scroll(float notches) { if (World.HasCurrent) World.Current.Ui.Scroll(notches); }

    /// <summary>Ends the edit of the focused input field.</summary>
    public static void Enter() { if (World.HasCurrent) World.Current.Ui.Enter(); }
}
