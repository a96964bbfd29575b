using Glowline.Engine;
using Glowline.Engine.UI;

namespace Glowline.Game.DevTools;

/// <summary>One input row of the form, as its template hands it over: the field that is typed into and the row's label.</summary>
public sealed class VariableRow : Component
{
    public InputField? field;
    public Label? label;
}
