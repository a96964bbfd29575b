using System.Collections;
using System.Globalization;
using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Rendering;
using Glowline.Engine.Tweens;
using Glowline.Game.Framework;

namespace Glowline.Game.Modes.Idle;

/// <summary>
/// A construction site: lists what it still needs, one line per entry lying on the floor in front of
/// it, and, once its ring is full, takes matching items from the character one by one. Delivered items
/// gather on <see cref="creationZoneTarget"/>; each arrival updates the need lines and asks the
/// controller whether every site is done. What is still needed is saved with every delivery, and the
/// delivery that finishes the site pays its <see cref="reward"/> into the saved money, so neither a
/// building nor its pay is lost on quit; winning the level clears the record.
/// </summary>
public sealed class GenerateZoneController : ZoneController
{
    /// <summary>The references its builder must hand it.</summary>
    public override void CheckWiring(Wiring check)
    {
        base.CheckWiring(check);
        check.Require(creationZoneTarget, nameof(creationZoneTarget));
        check.Require(creationZoneTextField, nameof(creationZoneTextField));
    }

    /// <summary>World height of one need line (the lines stand one unit apart).</summary>
    public const float NeedLineSize = 0.6f;

    /// <summary>What a site still needs of one kind; <see cref="need"/> counts down as items arrive.</summary>
    public struct NeededResources
    {
        public ArcadeIdleResources resource;
        public int need;

        public NeededResources(ArcadeIdleResources resource, int need)
        {
            this.resource = resource;
            this.need = need;
        }
    }

    /// <summary>Where delivered items gather.</summary>
    public Transform creationZoneTarget = null!;
    /// <summary>One need line per entry of <see cref="neededResources"/>, made before the first frame.</summary>
    public Label3D[] neededResourcesTexts = Array.Empty<Label3D>();
    /// <summary>The template the need lines are cloned from.</summary>
    public Label3D creationZoneTextField = null!;
    /// <summary>Items delivered so far; index 0 is the newest.</summary>
    public List<ResourceItem> resourceBuildingZoneResources = null!;
    public NeededResources[] neededResources = Array.Empty<NeededResources>();
    /// <summary>Local position of the lowest delivered item under <see cref="creationZoneTarget"/>.</summary>
    public Vector3 initialPosition;
    /// <summary>Money paid into the saved total when the site's last need is delivered.</summary>
    public float reward;

    private Action? _arrange;
    private Action? _forget;
    private int _fullItems = -1;
    private int _inFlight;

    /// <summary>The frame the last item of this site landed, or −1 while unfinished or when it was finished in an earlier session.</summary>
    public int FinishedFrame { get; private set; } = -1;

    /// <summary>The saved key of what this site still needs.</summary>
    public string SaveKey => Owner.Name + " Needs";

    protected override void OnEnabled()
    {
        _forget ??= Forget;
        GameController.OnLevelCompleted += _forget;
    }

    protected override void OnDisabled()
    {
        if (_forget != null) GameController.OnLevelCompleted -= _forget;
    }

    protected override void OnStart()
    {
        resourceBuildingZoneResources = new List<ResourceItem>();
        EnsureRestored();
        AdjustNeededResources();
    }

    /// <summary>Items the whole site takes, as the level lays it out (before any saved delivery).</summary>
    public int FullItems
    {
        get
        {
            EnsureRestored();
            return _fullItems;
        }
    }

    /// <summary>
    /// Once, before anything reads the needs: notes the layout's full count, then applies the saved
    /// needs. Run by whichever of the site, its view and the controller starts first.
    /// </summary>
    public void EnsureRestored()
    {
        if (_fullItems >= 0) return;
        _fullItems = RemainingItems();
        var text = Data.Store.GetString(SaveKey, "");
        if (text.Length == 0) return;
        var parts = text.Split(',');
        var saved = new int[parts.Length];
        bool bad = parts.Length != neededResources.Length;
        for (int i = 0; i < parts.Length && !bad; i++)
            bad = !int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out saved[i]);
        if (bad)
        {
            Log.Error($"Site '{Owner.Name}' has a saved need list '{text}' that does not fit its {neededResources.Length} needs; it starts afresh.");
            Forget();
            return;
        }
        // Never more than the layout asks for, in case the level was retuned since.
        for (int i = 0; i < saved.Length; i++) neededResources[i].need = Math.Min(neededResources[i].need, saved[i]);
    }

    private void SaveNeeds()
    {
        var counts = new int[neededResources.Length];
        for (int i = 0; i < counts.Length; i++) counts[i] = Math.Max(0, neededResources[i].need);
        Data.Store.SetString(SaveKey, string.Join(',', counts));
    }

    private void Forget() => Data.Store.DeleteKey(SaveKey);

    private void AdjustNeededResources()
    {
        neededResourcesTexts = new Label3D[neededResources.Length];
        var template = creationZoneTextField.Owner;
        for (int i = 0; i < neededResources.Length; i++)
        {
            var t = template.Transform;
            var line = World.Instantiate(template, t.Position, t.Rotation);
            line.Name = "Need " + i;
            line.Transform.SetParent(Transform, true);
            // The template's height is kept: a line on a plate lies a little above the ground.
            line.Transform.LocalPosition = new Vector3(0, template.Transform.LocalPosition.Y, -(i + 1));
            line.Transform.LocalRotation = Rotations.FromEuler(90, 0, 0);
            line.SetActive(true);
            var label = line.GetComponent<Label3D>()!;
            label.Size = NeedLineSize;
            label.Text = NeedText(neededResources[i]);
            neededResourcesTexts[i] = label;
        }
        ShowNeedLines();
    }

    // A finished site (also one restored finished from the save) asks for nothing, so its lines go,
    // once the last item has landed and its line has counted down.
    private void ShowNeedLines()
    {
        bool show = CheckNeeds() || _inFlight > 0;
        for (int i = 0; i < neededResourcesTexts.Length; i++)
        {
            var line = neededResourcesTexts[i].Owner;
            if (line.ActiveSelf != show) line.SetActive(show);
        }
    }

    private static string NeedText(in NeededResources entry) =>
        entry.resource.resourceString + " " + entry.need.ToString(CultureInfo.InvariantCulture);

    /// <summary>True while any entry still needs an item.</summary>
    public bool CheckNeeds()
    {
        for (int i = 0; i < neededResources.Length; i++)
            if (neededResources[i].need > 0) return true;
        return false;
    }

    /// <summary>How many more items of <paramref name="kind"/> this site takes. One item counts down every
    /// entry of its kind, so that is the largest need among them, not their sum.</summary>
    public int StillNeeded(ArcadeIdleResources kind)
    {
        int most = 0;
        for (int i = 0; i < neededResources.Length; i++)
            if (neededResources[i].resource == kind && neededResources[i].need > most) most = neededResources[i].need;
        return most;
    }

    /// <summary>How many more items this site takes, over all kinds.</summary>
    public int RemainingItems()
    {
        int sum = 0;
        for (int i = 0; i < neededResources.Length; i++)
        {
            bool seen = false;
            for (int k = 0; k < i && !seen; k++) seen = neededResources[k].resource == neededResources[i].resource;
            if (!seen) sum += StillNeeded(neededResources[i].resource);
        }
        return sum;
    }

    public override IEnumerator BehaviourCoroutine(SceneObject player)
    {
        var character = player.GetComponent<IdlePlayerController>();
        while (isZoneEnabled)
        {
            if (character != null && character.collectedResources.Count > 0 && CheckNeeds())
            {
                character.RequestResource(this);
                yield return Wait.Seconds(ArcadeIdleGameController.CollectTime);
            }
            yield return null;
        }
    }

    /// <summary>Takes one item from the character: the needs fall now, the lines change when it arrives.</summary>
    public void PlaceNewItem(ResourceItem resourceTuple)
    {
        resourceBuildingZoneResources.Insert(0, resourceTuple);
        _inFlight++;
        var kind = resourceTuple.Kind;
        bool wasNeeded = CheckNeeds();
        for (int i = 0; i < neededResources.Length; i++)
            if (neededResources[i].resource == kind) neededResources[i].need--;
        SaveNeeds();
        // Paid with the delivery that finishes the site, saved in the same step as the needs.
        if (wasNeeded && !CheckNeeds() && reward > 0) GameController.AddToSavedMoney(reward);
        else Data.Store.Save();

        var item = resourceTuple.Item.Transform;
        item.SetParent(creationZoneTarget, true);
        float time = ArcadeIdleGameController.CollectTime;
        var tweens = World.Tweens;
        tweens.LocalRotate(item, Quaternion.Identity, time);
        _arrange ??= ArrangePositions;
        tweens.Move(item, creationZoneTarget.Position, time)
            .OnStart(_arrange)
            .OnComplete(() => Arrived(kind));
    }

    private void Arrived(ArcadeIdleResources kind)
    {
        if (!IsAlive) return;
        _inFlight--;
        for (int i = 0; i < neededResources.Length; i++)
            if (neededResources[i].resource == kind && i < neededResourcesTexts.Length)
                neededResourcesTexts[i].Text = NeedText(neededResources[i]);
        ShowNeedLines();
        if (FinishedFrame < 0 && _inFlight == 0 && !CheckNeeds()) FinishedFrame = World.Clock.FrameCount;
        ArcadeIdleGameController.Live?.CheckBuildings();
        ArrangePositions();
    }

    /// <summary>Slides the delivered items into a column, newest lowest.</summary>
    public void ArrangePositions()
    {
        var p = initialPosition;
        float time = ArcadeIdleGameController.CollectTime;
        var tweens = World.Tweens;
        for (int i = 0; i < resourceBuildingZoneResources.Count; i++)
        {
            var pair = resourceBuildingZoneResources[i];
            if (pair.Item.IsAlive) tweens.LocalMove(pair.Item.Transform, p, time).SetEase(Ease.Linear);
            p.Y += pair.Kind.resourceHeight;
        }
    }
}
