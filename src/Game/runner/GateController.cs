using System.Numerics;
using System.Text;
using Glowline.Engine;
using Glowline.Engine.Physics;
using Glowline.Engine.Rendering;
using Glowline.Game.Framework;
using KestrelSDK;

namespace Glowline.Game.Runner;

/// <summary>
/// A gate across the track: one stat and a signed amount, shown as "+5" above "Fire Rate". Passing it
/// buffs the player; shooting it raises its amount. A gate in a pair switches its partner off when taken.
/// </summary>
/// <remarks>
/// The amount grows with the level once per assignment: once at creation for the scene's value, and
/// once more whenever code assigns <see cref="BuffAmount"/> and refreshes the text. Projectile hits
/// never grow it. So the text always shows the amount the player receives.
/// </remarks>
public sealed class GateController : Component
{
    [ThreadStatic] private static StringBuilder? _text;
    private static readonly string[] DisplayNames = BuildDisplayNames();

    public GateBuffType currentGateBuffType;
    private float buffAmount;
    private bool growthPending = true;
    public bool shouldIncreaseAmountPerLevel;
    public int numOfIncreasePerLevel = 4;
    public float increasePerLevelMultiplier = 1;
    public Label3D? GateText;
    public Material? GatePositiveMaterial, GateNegativeMaterial;
    public Material? GatePositiveGradientMaterial, GateNegativeGradientMaterial;
    public SceneObject? PositiveModel, NegativeModel;
    public Renderer? GradientMeshRenderer;
    public SceneObject? GateParticle;
    private bool isDoubleGate;
    private DoubleGateManager? doubleGateManager;
    private bool isDeactivated;
    private Vector3 startScale;

    /// <summary>The signed amount; 0 counts as positive. Assigning it marks it for one level growth at the next refresh.</summary>
    public float BuffAmount
    {
        get => buffAmount;
        set { buffAmount = value; growthPending = true; }
    }

    public bool IsDeactivated => isDeactivated;

    public float GetBuffAmount() => buffAmount;
    public GateBuffType GetGateBuffType() => currentGateBuffType;
    public void SetGateBuffType(GateBuffType buffType) => currentGateBuffType = buffType;

    protected override void OnCreate()
    {
        var parent = Owner.Parent;
        doubleGateManager = parent?.GetComponent<DoubleGateManager>();
        isDoubleGate = doubleGateManager != null;
        startScale = Transform.LocalScale;
        AssignGateText();
        // A burst lasts 2 s and gates can come closer than that, so two may show at once.
        if (GateParticle != null) Fx.ShortEffects.Prepare(World, GateParticle, 2);
    }

    /// <summary>Refreshes the text and the model; a newly assigned amount first grows with the level.</summary>
    public void AssignGateText()
    {
        if (growthPending)
        {
            growthPending = false;
            if (shouldIncreaseAmountPerLevel)
                buffAmount = StatRules.GrowWithLevel(buffAmount, Data.Store.GetInt(Data.Level, 0), numOfIncreasePerLevel, increasePerLevelMultiplier);
        }
        Refresh();
    }

    private void Refresh()
    {
        if (GateText != null) GateText.Text = TextFor(buffAmount, currentGateBuffType);
        bool positive = buffAmount >= 0;
        NegativeModel?.SetActive(!positive);
        PositiveModel?.SetActive(positive);
        var model = positive ? PositiveModel : NegativeModel;
        var material = positive ? GatePositiveMaterial : GateNegativeMaterial;
        var modelRenderer = model?.GetComponent<Renderer>();
        if (modelRenderer != null && material != null) modelRenderer.SharedMaterial = material;
        var gradient = positive ? GatePositiveGradientMaterial : GateNegativeGradientMaterial;
        if (GradientMeshRenderer != null && gradient != null) GradientMeshRenderer.SharedMaterial = gradient;
    }

    /// <summary>"+5" (or "-3") above the stat's display name.</summary>
    public static string TextFor(float amount, GateBuffType type)
    {
        var sb = _text ??= new StringBuilder(32);
        sb.Clear();
        if (amount >= 0) sb.Append('+');
        sb.Append(Kestrel.ConvertNumberToString(amount, false)).Append('\n').Append(DisplayName(type));
        return sb.ToString();
    }

    /// <summary>The stat's name with a space before every capital: "Fire Rate".</summary>
    public static string DisplayName(GateBuffType type)
    {
        int i = (int)type;
        return i >= 0 && i < DisplayNames.Length ? DisplayNames[i] : SpaceOut(type.ToString());
    }

    private static string[] BuildDisplayNames()
    {
        var values = Enum.GetValues<GateBuffType>();
        var names = new string[values.Length];
        foreach (var v in values) if ((int)v >= 0 && (int)v < names.Length) names[(int)v] = SpaceOut(v.ToString());
        return names;
    }

    private static string SpaceOut(string name)
    {
        var sb = new StringBuilder(name.Length + 4);
        foreach (char c in name)
        {
            if (char.IsUpper(c)) sb.Append(' ');
            sb.Append(c);
        }
        return sb.ToString().TrimStart(' ');
    }

    /// <summary>A projectile hit: the amount rises by the Amount stat, and the gate bounces.</summary>
    public void BuffGateAmount(float amount)
    {
        buffAmount += amount;
        Refresh();
        Kestrel.ObjectBounce(Transform, startScale, 0.2f, 1.1f);
    }

    /// <summary>The player takes the gate (with effects) or its partner was taken (without). One way.</summary>
    public void DeactivateGate(bool shouldShowEffects)
    {
        if (isDeactivated) return;
        isDeactivated = true;
        var collider = Owner.GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;
        if (shouldShowEffects)
        {
            Kestrel.ObjectScaleToZero(Transform, 0.4f, false, false);
            if (GateParticle != null)
            {
                Fx.ShortEffects.Show(World, GateParticle, Transform.Position + Axes.Up, GateParticle.Transform.Rotation, 2f);
            }
            Kestrel.VibrateMedium();
        }
        if (isDoubleGate && doubleGateManager != null) doubleGateManager.DeactivateGates(Owner);
    }
}
