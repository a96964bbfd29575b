using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Rendering;
using Glowline.Game.Framework;
using Glowline.Game.Runner;

namespace Glowline.Game.Salon;

/// <summary>
/// The money pieces that rise from a tool at work and pay when they have risen. A piece that has paid
/// is hidden and shown again for the next payout instead of a copy of the prefab being made and
/// destroyed for each one; copies are made when the level is built. Copies go with their scene.
/// </summary>
public sealed class RisingMoney
{
    public const float RiseSeconds = 0.6f;

    private readonly List<Piece> _waiting = new();

    /// <summary>Makes hidden pieces of <paramref name="prefab"/> until <paramref name="count"/> wait.</summary>
    public static void Prepare(World world, SceneObject prefab, int count)
    {
        var self = world.Service<RisingMoney>();
        int waiting = 0;
        for (int i = 0; i < self._waiting.Count; i++)
            if (self._waiting[i].Prefab == prefab && self._waiting[i].Object.IsAlive) waiting++;
        for (; waiting < count; waiting++)
        {
            var piece = new Piece(self, prefab, world.Instantiate(prefab));
            piece.Object.SetActive(false);
            self._waiting.Add(piece);
        }
    }

    /// <summary>A piece worth <paramref name="amount"/> at <paramref name="player"/>'s place, facing the camera,
    /// that rises by 1 and then pays.</summary>
    public static void Rise(World world, SceneObject prefab, Transform player, int amount)
    {
        var self = world.Service<RisingMoney>();
        var piece = self.Take(world, prefab, player);
        piece.Amount = amount;
        if (piece.Label != null) piece.Label.Text = NumberText.Of(amount);
        var t = piece.Object.Transform;
        t.LocalPosition = Vector3.Zero;
        t.SetParent(null, keepWorld: true);
        var cam = Camera.Main;
        if (cam != null) t.Rotation = cam.Transform.Rotation;
        world.Tweens.MoveY(t, t.Position.Y + 1, RiseSeconds).OnComplete(piece.Paid);
    }

    // A copy laid out as a fresh one under the player would be: the prefab's local pose, the player's orientation.
    private Piece Take(World world, SceneObject prefab, Transform player)
    {
        for (int i = _waiting.Count - 1; i >= 0; i--)
        {
            var piece = _waiting[i];
            if (!piece.Object.IsAlive) { _waiting.RemoveAt(i); continue; }
            if (piece.Prefab != prefab) continue;
            _waiting.RemoveAt(i);
            var t = piece.Object.Transform;
            t.SetParent(player, keepWorld: false);
            t.LocalRotation = Quaternion.Inverse(player.Rotation);
            t.LocalScale = prefab.Transform.LocalScale;
            piece.Object.SetActive(prefab.ActiveSelf);
            return piece;
        }
        var made = new Piece(this, prefab, world.Instantiate(prefab, player.Position, Quaternion.Identity, player.Owner));
        return made;
    }

    private sealed class Piece
    {
        public readonly SceneObject Prefab;
        public readonly SceneObject Object;
        public readonly Label3D? Label;
        public readonly Action Paid;
        public int Amount;

        public Piece(RisingMoney owner, SceneObject prefab, SceneObject obj)
        {
            Prefab = prefab;
            Object = obj;
            Label = obj.GetComponentInChildren<Label3D>(includeInactive: true);
            Paid = () =>
            {
                GameController.Live?.Money(Object, Amount, true, true);
                if (!Object.IsAlive) return;
                Object.SetActive(false);
                owner._waiting.Add(this);
            };
        }
    }
}
