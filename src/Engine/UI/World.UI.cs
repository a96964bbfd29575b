using Glowline.Engine.UI;

namespace Glowline.Engine;

public sealed partial class World
{
    private UiSystem? _ui;

    /// <summary>Canvases, pointer dispatch to widgets, input focus and the UI draw list.</summary>
    public UiSystem Ui => _ui ??= new UiSystem(this);

    partial void AfterInput() => _ui?.Dispatch();

    /// <summary>Runs a widget handler the way hooks run: logged (or thrown in strict worlds) on failure.</summary>
    internal void GuardUi(Component c, Action<Component> handler) => Guard(c, handler);
}
