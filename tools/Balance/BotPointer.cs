using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Input;

namespace Glowline.Balance;

/// <summary>The bot's finger: whatever the bot set before the frame is what the game samples.</summary>
internal sealed class BotPointer : IPointerSource
{
    public bool Down;
    public Vector2 Position;

    public PointerSample Sample(int frame, ScreenInfo screen) => new(Down, Position);
}
