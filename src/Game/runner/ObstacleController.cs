using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Physics;
using Glowline.Engine.Rendering;
using Glowline.Engine.Tweens;
using Glowline.Game.Framework;
using Glowline.Game.Fx;
using KestrelSDK;

namespace Glowline.Game.Runner;

/// <summary>
/// An obstacle with hit points. On the track the player bumps into it and is knocked back; in the end
/// wall (anything under the root named "LevelEnd") projectiles break it, each point of damage reveals
/// one more piece, and a broken one drops the two money pieces it carries.
/// </summary>
public sealed class ObstacleController : Component
{
    public const string LevelEndRootName = "LevelEnd";
    public const int MoneyPieces = 2;
    public const float MoneyPileGap = 0.06f, MoneyPileStep = 0.1f, MoneyPileZ = -0.12f;

    public bool showHealthText = true;
    public bool isObstacleImmune;
    private bool isEndGameObstacle;
    public Collider[] colliders = Array.Empty<Collider>();
    public float maxHealth = 1;
    public float currentHealth;
    public Label3D? healthText;
    public bool shouldIncreaseHealthPerLevel;
    public int numOfIncreasePerHealth = 4;
    public float increasePerLevelMultiplier = 1;
    public List<SceneObject> moneyList = new();
    private Vector3 startScale;
    private SceneObject? obstacle;
    /// <summary>Hidden pieces an end-wall obstacle shows one by one as it takes damage.</summary>
    public SceneObject? hitPieces;
    // Later hits of a broken obstacle keep it at 0 but do not shrink it or drop the money again.
    private bool broken;

    public bool IsEndGameObstacle => isEndGameObstacle;

    /// <summary>The container of the visible parts that shrinks away when an end-wall obstacle breaks.</summary>
    public SceneObject? Container => obstacle;

    public bool IsBroken => broken;

    protected override void OnCreate()
    {
        currentHealth = maxHealth;
        startScale = Transform.LocalScale;
    }

    protected override void OnStart()
    {
        var root = Owner;
        while (root.Parent != null) root = root.Parent;
        currentHealth = maxHealth;
        if (root.Name != LevelEndRootName || root == Owner)
        {
            startScale = Transform.LocalScale;
            return;
        }
        isEndGameObstacle = true;
        if (healthText != null)
        {
            var p = healthText.Transform.LocalPosition;
            healthText.Transform.LocalPosition = p with { Z = p.Z - 0.3f };
        }
        Transform.LocalScale = new Vector3(1.3f);

        var pos = Transform.Position;
        Transform.Position = pos with { X = WallRules.SpreadX(pos.X) };

        var wall = Owner.Parent?.GetComponent<EndGameManager>();
        if (wall != null) maxHealth += WallRules.SegmentBonus(wall.segmentIndex, wall.lastSegment);
        currentHealth = maxHealth;
        if (showHealthText) UpdateHealthText();

        if (shouldIncreaseHealthPerLevel)
        {
            maxHealth = StatRules.GrowWithLevel(maxHealth, Data.Store.GetInt(Data.Level, 0), numOfIncreasePerHealth, increasePerLevelMultiplier);
            currentHealth = maxHealth;
            if (showHealthText) UpdateHealthText();
        }

        BuildContainer();
        if (wall?.moneyTemplate is { } moneyTemplate) HangMoney(moneyTemplate);
        startScale = Transform.LocalScale;
    }

    // Every part the obstacle had before the container moves in, so the whole obstacle shrinks away;
    // the money pieces are added after, beside the container, so they stay when it goes.
    private void BuildContainer()
    {
        var parts = new SceneObject[Owner.ChildCount];
        for (int i = 0; i < parts.Length; i++) parts[i] = Owner.GetChild(i);
        obstacle = Owner.CreateChild("obstacle");
        obstacle.Transform.LocalPosition = Vector3.Zero;
        for (int i = 0; i < parts.Length; i++) parts[i].Transform.SetParent(obstacle.Transform, keepWorld: true);
        if (healthText != null && healthText.Owner != Owner && !IsInside(healthText.Owner, obstacle))
            healthText.Transform.SetParent(obstacle.Transform, keepWorld: true);
    }

    private static bool IsInside(SceneObject o, SceneObject ancestor)
    {
        for (var p = o.Parent; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    // The coins lie in a low pile on the block's top, toward its front: a pile floating above the
    // block stood in front of the next row's number in the wall camera's view.
    private void HangMoney(SceneObject template)
    {
        float top = colliders.Length > 0 && colliders[0] is BoxCollider box ? box.Center.Y + box.Size.Y / 2 : 1.2f;
        for (int i = 0; i < MoneyPieces; i++)
        {
            var money = World.Instantiate(template, Transform.Position, Quaternion.Identity, Owner);
            moneyList.Add(money);
            money.Transform.LocalPosition = new Vector3(0, top + MoneyPileGap + MoneyPileStep * i, MoneyPileZ);
            money.Transform.LocalRotation = Rotations.FromEuler(90, 0, -30);
            money.SetActive(true);
        }
    }

    /// <summary>Takes <paramref name="amount"/> hit points off; at 0 the obstacle breaks for good.</summary>
    public void DecreaseHealth(float amount)
    {
        if (isObstacleImmune) return;
        currentHealth -= amount;
        if (isEndGameObstacle) Shoot((int)amount);
        if (currentHealth <= 0)
        {
            bool breaking = !broken;
            broken = true;
            currentHealth = 0;
            for (int i = 0; i < colliders.Length; i++) if (colliders[i] != null) colliders[i].Enabled = false;
            if (breaking) Break();
        }
        if (showHealthText) UpdateHealthText();
    }

    private void Break()
    {
        ScreenShake.Jolt(ScreenShake.BlockBroken);
        if (isEndGameObstacle)
        {
            if (obstacle != null) Kestrel.ObjectScaleToZero(obstacle.Transform, 0.4f, false, false);
            for (int i = 0; i < moneyList.Count; i++)
            {
                var t = moneyList[i].Transform;
                var p = t.Position;
                var to = new Vector3(p.X + World.Random.Range(-0.3f, 0.3f), 0.41f + 0.24f * i, p.Z);
                World.Tweens.Move(t, to, 0.3f).SetEase(Ease.Linear);
            }
        }
        else Kestrel.ObjectScaleToZero(Transform, 0.4f, false, false);
    }

    /// <summary>Hit feedback of an end-wall obstacle: a bounce, and one more piece shown per point of damage.</summary>
    public void Shoot(int amount)
    {
        Kestrel.ObjectBounce(Transform, startScale, 0.2f, 1.1f);
        if (hitPieces == null) return;
        for (int n = 0; n < amount; n++)
        {
            bool shown = false;
            for (int i = 0; i < hitPieces.ChildCount; i++)
            {
                var piece = hitPieces.GetChild(i);
                if (piece.ActiveSelf) continue;
                piece.SetActive(true);
                shown = true;
                break;
            }
            if (!shown) return;
        }
    }

    /// <summary>Full and current health become <paramref name="newHealth"/> (the level-end builder sets health this way).</summary>
    public void ChangeHealth(float newHealth)
    {
        maxHealth = currentHealth = newHealth;
        if (showHealthText) UpdateHealthText();
    }

    /// <summary>The merge runner ran into it: colliders off, one point off, and the obstacle sound.</summary>
    public void PlayerCrashed()
    {
        for (int i = 0; i < colliders.Length; i++) if (colliders[i] != null) colliders[i].Enabled = false;
        if (!isObstacleImmune) DecreaseHealth(1);
        var controller = RunnerGameController.Live;
        controller?.PlaySound(controller.obstacleSound);
    }

    public void UpdateHealthText()
    {
        if (healthText == null)
        {
            Log.Error("Health text of object " + Owner.Name + " is not assigned.");
            return;
        }
        healthText.Text = NumberText.Of((int)currentHealth);
    }
}
