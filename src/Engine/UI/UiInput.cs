namespace Glowline.Engine.UI;

/// <summary>
/// The UI input of the current world, for game code and for the window backend. Game code asks
/// <see cref="PointerOverWidget"/> to ignore taps that land on the UI; the backend feeds typed text.
/// </summary>
public static class UiInput
{
    /// <summary>True when the pointer is over a raycastable UI element (image, label or widget) this frame.</summary>
    public static bool PointerOverWidget => World.HasCurrent && World.Current.Ui.PointerOverWidget;

    /// <summary>Types into the focused input field; a line break in the text is Enter.</summary>
    public static void TypeText(string text) => World.Current.Ui.TypeText(text);

    public static void Backspace() => World.Current.Ui.Backspace();

    /// <summary>Mouse wheel: scrolls the scroll area under the pointer (positive: further down the content).</summary>
    public static void Scroll(float notches) => World.Current.Ui.Scroll(notches);

    /// <summary>Ends the edit of the focused input field.</summary>
    public static void Enter() => World.Current.Ui.Enter();
}
