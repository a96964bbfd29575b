/*
 * Takes the player's hand through one treatment station in steps started by triggers and carried
 * on by coroutines and tween callbacks. EnterStation starts ChangeHandToTool, which finds the
 * machine, picks its tool and parents it to the hand. The first face trigger puts the tool to work
 * and the second grades the result, with inFace telling the two apart. LeaveStation lowers the
 * hand, then OnMiniGameCompletelyEnded drops the tool and restores running. The steps share
 * machineController, tool and _toolController, which entry sets, so entry has to come first.
 */
using System.Collections;
using System.Numerics;
using Glowline.Engine;
using Glowline.Engine.Animation;
using Glowline.Engine.Effects;
using Glowline.Engine.Physics;
using Glowline.Engine.Rendering;
using Glowline.Engine.Tweens;
using Glowline.Game.Framework;
using Glowline.Game.Runner;

namespace Glowline.Game.Salon;

/// <summary>
/// The hand at a treatment station, beside the runner's <see cref="PlayerController"/> on the player:
/// it turns into the station's tool, treats the face while the treatment camera looks on, is graded
/// when the tool leaves the face and comes back as a hand.
/// </summary>
public sealed class TreatmentHand : Component, IStationVisitor, IWired
{
    public const string ReverseParameter = "Reverse";
    public const float ChangeSpeed = 3;
    public const float FaceSpeed = 1;
    public const float PaintFaceSpeed = 0.5f;
    public const float ToolHeight = 4;
    /// <summary>Highest the held tool may rise over the face.</summary>
    public const float MaxToolHeight = 7;
    public const int TreatmentCameraPriority = 15;
    public const int TreatmentCameraIdle = 1;
    public static readonly Vector3 TreatmentCameraOffset = new(0, 10.5f, -5);
    public static readonly Vector3 RunCameraAsideOffset = new(0, 10, -10);
    /// <summary>
    /// The run camera takes the view back only once its place behind the hand has passed this far
    /// beyond the face just treated: handing over earlier sweeps the view through the customer's head.
    /// </summary>
    public const float RunCameraFaceClearance = 3;
    /// <summary>Longest the treatment camera waits for that, so a stalled hand cannot keep it.</summary>
    public const float RunCameraWaitLimit = 2;
    /// <summary>Seconds between two scraps peeled by the mask scraper.</summary>
    public const float ScrapPulse = 0.8f;

    public required PlayerController player;
    public VirtualCamera? miniGameCamera;
    public List<SceneObject> miniGameTexts = new();
    public SceneObject? miniGameEndedParticle;
    /// <summary>
    /// Set at entry and not cleared when the tool is dropped, so it still names the last tool until
    /// the next station replaces it.
    /// </summary>
    public SceneObject? tool;
    /// <summary>Lowest height of the held tool; 0 while it sets no floor.</summary>
    public float toolPosY;
    // Countdown of the mask scraper's pulse.
    internal float timeLeft = 0.3f;
    /// <summary>
    /// True between the first face trigger and the second; PlayerOnMiniGame flips it to know which
    /// of the two it is handling.
    /// </summary>
    private bool inFace;
    public MachineController? machineController;
    private ToolController? _toolController;
    private Transform? _runCameraFollow;
    private Vector3 _runCameraOffset;
    /// <summary>
    /// Set at the first station and not reset, so later entries keep the first saved view instead
    /// of saving one that an earlier station has already changed.
    /// </summary>
    private bool _runCameraSaved;

    /// <summary>The tool in the hand (or last held), as its controller.</summary>
    public ToolController? HeldTool => _toolController;
    public bool InFace { get => inFace; set => inFace = value; }

    public void CheckWiring(Wiring check)
    {
        check.Require(player, nameof(player));
        check.Require(miniGameCamera, nameof(miniGameCamera));
    }

    /// <summary>How long the closing confetti takes: thrown for 2.5 s, its last paper lives 2.5 s more.</summary>
    public const float EndedParticleSeconds = 5;

    // The result texts shown, one copy per grade, made with the level and shown again at each station.
    private ResultTexts? _resultTexts;

    protected override void OnStart()
    {
        // The station's closing effect and texts are copied with the level instead of at the first station.
        if (miniGameEndedParticle != null) Fx.ShortEffects.Prepare(World, miniGameEndedParticle);
        // Asking the cache for each text makes its hidden copy now; ShowResultText later gets the
        // same copy back from the same call.
        _resultTexts ??= new ResultTexts();
        for (int i = 0; i < miniGameTexts.Count; i++)
            if (miniGameTexts[i] != null) _resultTexts.For(World, miniGameTexts[i]);
    }

    public void HeldFrame()
    {
        // From entry until the hand is back, the height is kept between toolPosY and
        // MaxToolHeight. With a floor of 4.8, a height of 4.2 becomes 4.8 and one of 7.6 becomes
        // 7.
        if (!player.isPlayerHand)
        {
            var p = Transform.Position;
            float y = p.Y < toolPosY ? toolPosY : MathF.Min(p.Y, MaxToolHeight);
            if (y != p.Y) Transform.Position = p with { Y = y };
        }
        if (!inFace || _toolController == null || _toolController.toolType != ToolController.ToolType.maskRemove) return;
        // The countdown is tested before it is lowered, so a scrap comes on the frame after it
        // drops below zero. It runs while the scraper is on the face and is not reset between
        // stations: 0.5 s left over at one face is still to wait at the next.
        if (timeLeft < 0)
        {
            timeLeft = ScrapPulse;
            _toolController.MaskScrap();
        }
        timeLeft -= World.Clock.Delta;
    }

    public void HeldSteer(float drag)
    {
        if (_toolController == null || _toolController.toolType != ToolController.ToolType.oilApply || _toolController.roller is not { } roller) return;
        // The sign of the drag sets the direction and its size is ignored: 0.2 and 5 both turn the
        // roller 10 degrees about its own X axis, per call and not per second.
        roller.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, (drag > 0 ? 10 : -10) * MathF.PI / 180);
    }

    public void EnterStation(SceneObject change) => StartSequence(ChangeHandToTool(change));

    /// <summary>
    /// The trigger passed in is not needed: the exit works on the machine and tool stored at entry.
    /// </summary>
    public void LeaveStation(SceneObject change) => ChangeToolToHand();

    public void FaceReached(SceneObject face)
    {
        // PlayerOnMiniGame disables the collider of a face trigger it has handled, so a repeated
        // contact with that trigger ends here. A face object without a collider is let through.
        var c = face.GetComponent<Collider>();
        if (c != null && !c.Enabled) return;
        StartSequence(PlayerOnMiniGame(face));
    }

    private void SetSpeed(float speed) => player.SetRunSpeed(speed);

    private void SetFollowing(bool on) => player.SetFollowing(on);

    private void ShowHand(bool on) => player.ShowHand(on);

    private static void TweenOffset(VirtualCamera cam, Vector3 to, float d, Ease ease = Ease.OutQuad)
    {
        // A zero duration writes the offset at once, which places a camera before it is given the
        // view.
        if (d <= 0)
        {
            cam.FollowOffset = to;
            return;
        }
        cam.Owner.World!.Tweens.Vector3(() => cam.FollowOffset, v => cam.FollowOffset = v, to, d).SetEase(ease).SetTarget(cam);
    }

    // ---------------------------------------------------------------- hand to tool

    /// <summary>At a station's entry: the hand flies onto the station's tool and the treatment camera takes over.</summary>
    public IEnumerator ChangeHandToTool(SceneObject other)
    {
        // The treatment camera is put in place behind the hand here but gets its priority much
        // later, so it is already following when the view changes to it.
        if (miniGameCamera != null)
        {
            miniGameCamera.Follow = Transform;
            TweenOffset(miniGameCamera, TreatmentCameraOffset, 0);
        }
        // Clearing isPlayerHand also switches on the height limits in HeldFrame. ReturnToHandState
        // or OnMiniGameCompletelyEnded has to set these flags back, or the player stays unable to
        // shoot.
        player.isPlayerChanging = true;
        player.isPlayerHand = false;
        player.CanShoot = false;
        player.EndShoot();
        // Following stays off while tweens move the hand to the tool, and comes back when the
        // final lift completes.
        SetFollowing(false);
        SetSpeed(ChangeSpeed);

        // The trigger has to be a direct child of the object that carries the MachineController; a
        // deeper one ends in the error below.
        var machineObject = other.Parent;
        machineController = machineObject?.GetComponent<MachineController>();
        if (machineObject == null || machineController == null)
        {
            Log.Error($"Change trigger '{other.Name}' is not under a treatment machine; the hand stays a hand.");
            ReturnToHandState();
            yield break;
        }
        var machine = machineController;
        machine.levelUI?.SetActive(false);
        player.MiniGameSlideMultiplier = SalonRules.SlideMultiplier(machine.toolIndex);
        PlayerController.RaiseMiniGame(machineObject);

        if (Exists(player.gameCamera))
        {
            // The view must be saved before the two lines below detach the camera and move its
            // offset, since ChangeToolToHand restores from these fields.
            if (!_runCameraSaved)
            {
                _runCameraSaved = true;
                _runCameraFollow = player.gameCamera.Follow;
                _runCameraOffset = player.gameCamera.FollowOffset;
            }
            player.gameCamera.Follow = null;
            TweenOffset(player.gameCamera, RunCameraAsideOffset, 1);
        }

        tool = PickTool(machine.tools);
        _toolController = tool?.GetComponent<ToolController>();
        if (tool == null)
        {
            Log.Error($"Machine '{machineObject.Name}' has no active tool to take; the hand stays a hand.");
            ReturnToHandState();
            yield break;
        }
        // The roller waits for its serum. By the tween times in OilDropRun the third drop is let
        // go after 0.95 s, so the 1 s wait covers all three, while the dropper is still on its way
        // back as the hand sets off.
        if (_toolController != null && _toolController.toolType == ToolController.ToolType.oilApply)
        {
            OilDropRun(machine);
            yield return Wait.Seconds(1);
        }
        machine.CleaningPercentage(false);
        machine.percentageUI?.SetActive(true);

        // The callbacks below run later, so they hold on to this tool through a local instead of
        // reading the field again.
        var held = tool;
        var tweens = World.Tweens;
        // The hand first draws level in depth, is hidden at 0.3 s and reaches the tool at 0.6 s,
        // where AttachTool runs. Hiding it between the two moves keeps the hand from being seen
        // sliding into the tool.
        tweens.MoveZ(Transform, held.Transform.Position.Z, 0.3f).OnComplete(() =>
        {
            ShowHand(false);
            tweens.Move(Transform, held.Transform.Position, 0.3f).OnComplete(() => AttachTool(held, machine));
        });
        // The view changes 0.55 s after the moves start, just before the hand arrives. The lift
        // then takes 0.5 s, so following returns about 1.05 s after the moves began.
        yield return Wait.Seconds(0.55f);
        if (miniGameCamera != null) miniGameCamera.Priority = TreatmentCameraPriority;
        tweens.MoveY(Transform, ToolHeight, 0.5f).OnComplete(() => SetFollowing(true));
    }

    // A station without a machine or a tool: play goes on as a hand rather than stopping.
    private void ReturnToHandState()
    {
        // Undoes the player flags, slide multiplier and speed that ChangeHandToTool had set before
        // it found nothing to hold.
        player.isPlayerChanging = false;
        player.isPlayerHand = true;
        player.CanShoot = true;
        player.MiniGameSlideMultiplier = 1;
        SetFollowing(true);
        SetSpeed(PlayerController.RunSpeed);
    }

    /// <summary>The last active tool of the last active tool group.</summary>
    public static SceneObject? PickTool(SceneObject? tools)
    {
        if (tools == null) return null;
        SceneObject? group = null;
        // A later active child replaces an earlier one: with groups 0 and 2 active, group 2 is
        // taken. If that group has no active tool the result is null, with no return to group 0.
        for (int i = 0; i < tools.ChildCount; i++)
            if (tools.GetChild(i).ActiveSelf) group = tools.GetChild(i);
        if (group == null) return null;
        SceneObject? pick = null;
        for (int i = 0; i < group.ChildCount; i++)
            if (group.GetChild(i).ActiveSelf) pick = group.GetChild(i);
        return pick;
    }

    /// <summary>
    /// Runs when the hand's second move completes. It turns and shifts the tool into the grip for
    /// its kind and sets the floor that HeldFrame enforces.
    /// </summary>
    private void AttachTool(SceneObject held, MachineController machine)
    {
        var tweens = World.Tweens;
        tweens.Scale(held.Transform, Vector3.One, 0.6f);
        // Keeping the world pose stops the tool from jumping when it changes parent; the local
        // tweens below then bring it into the grip.
        held.Transform.SetParent(Transform, keepWorld: true);
        // A tool without a controller is held like a razor.
        var kind = held.GetComponent<ToolController>()?.toolType ?? ToolController.ToolType.razor;
        switch (kind)
        {
            // The razor sets no floor, so toolPosY stays at the 0 that the last exit left.
            case ToolController.ToolType.razor:
                tweens.Rotate(held.Transform, new Vector3(-6, -5, -90), 0.5f);
                tweens.LocalMove(held.Transform, new Vector3(-1.5f, -0.5f, 0), 0.5f);
                break;
            case ToolController.ToolType.acneCleaning:
                tweens.LocalRotate(held.Transform, new Vector3(-98, -180, 0), 0.5f);
                tweens.LocalMove(held.Transform, new Vector3(0, -0.45f, -1.4f), 0.5f);
                // A floor above ToolHeight wins over the lift: the lift aims at 4, but HeldFrame
                // holds this tool at 4.8.
                toolPosY = 4.8f;
                break;
            case ToolController.ToolType.maskApply:
                tweens.LocalRotate(held.Transform, new Vector3(165, -180, 0), 0.5f);
                tweens.LocalMove(held.Transform, new Vector3(0, -1.1f, 0), 0.5f);
                toolPosY = 4;
                break;
            case ToolController.ToolType.maskRemove:
                tweens.LocalRotate(held.Transform, new Vector3(-232, 0, 360), 0.5f);
                tweens.LocalMove(held.Transform, new Vector3(0, 0.6f, -1.34f), 0.5f);
                toolPosY = ScraperFloor(machine.currentCustomer);
                break;
            case ToolController.ToolType.oilApply:
                tweens.LocalRotate(held.Transform, new Vector3(43, -180, -180), 0.3f);
                tweens.LocalMove(held.Transform, new Vector3(0, 1, -1.7f), 0.3f);
                toolPosY = 4.4f;
                break;
        }
    }

    /// <summary>The scraper's lowest height: 4 over the third customer of its group, else 4.5.</summary>
    public static float ScraperFloor(SceneObject? customer) =>
        customer != null && customer.Transform.SiblingIndex == 2 ? 4 : 4.5f;

    // The face roller's serum: the dropper rises, lets three drops fall over the face and goes back.
    private void OilDropRun(MachineController machine)
    {
        // Without a dropper the run is skipped, though the caller still waits its second.
        if (machine.oilDropper is not { } dropper) return;
        var drops = machine.oilDrops;
        var t = dropper.Transform;
        var tw = World.Tweens;
        // Each move starts in the completion callback of the one before, so they play strictly in
        // turn: 1.5 s in all, with drops at 0.55, 0.75 and 0.95 s.
        tw.LocalRotate(t, new Vector3(0, 90, 0), 0.15f).OnComplete(() =>
        tw.LocalMoveY(t, 7, 0.2f).OnComplete(() =>
        tw.LocalMove(t, new Vector3(5.5f, 7, 1.25f), 0.2f).OnComplete(() =>
        {
            Drop(drops);
            tw.LocalMove(t, new Vector3(7.5f, 7, 3), 0.2f).OnComplete(() =>
            {
                Drop(drops);
                tw.LocalMove(t, new Vector3(7.5f, 7, 0), 0.2f).OnComplete(() =>
                {
                    Drop(drops);
                    tw.LocalMove(t, new Vector3(0, 7, 0), 0.2f).OnComplete(() =>
                    tw.LocalMove(t, new Vector3(0, 2.4f, 0), 0.2f).OnComplete(() =>
                    tw.LocalRotate(t, new Vector3(0, -90, 0), 0.15f)));
                });
            });
        })));
    }

    private void Drop(List<SceneObject> drops)
    {
        // Each call takes the last drop off the list so that the next call gets another one. With
        // fewer than three drops the remaining calls do nothing.
        if (drops.Count == 0) return;
        var drop = drops[^1];
        drops.RemoveAt(drops.Count - 1);
        drop.SetActive(true);
        // Once detached, the drop falls straight down from where it was released instead of moving
        // on with its parent.
        drop.Transform.SetParent(null, keepWorld: true);
        World.Tweens.MoveY(drop.Transform, 4.8f, 0.15f).OnComplete(() =>
        {
            // The landed drop is hidden through its renderer; the object itself stays active.
            var r = drop.GetComponent<Renderer>();
            if (r != null) r.Visible = false;
        });
    }

    // ---------------------------------------------------------------- in and out of the face

    /// <summary>A "Face" trigger: the first one puts the tool to work, the next one grades the result.</summary>
    public IEnumerator PlayerOnMiniGame(SceneObject other)
    {
        var c = other.GetComponent<Collider>();
        // Each trigger counts once. A second hit on the same one would flip inFace and grade the
        // treatment too early.
        if (c != null) c.Enabled = false;
        var machine = machineController;
        var kind = _toolController?.toolType;
        if (!inFace)
        {
            inFace = true;
            if (machine != null) machine.isPaintStart = true;
            SetSpeed(FaceSpeed);
            if (player.Rb != null)
            {
                player.Rb.Constraints = 0;
                // Height is the one axis left free, so on the face the body can move up and down
                // but physics cannot push it sideways, along the track or into a turn.
                player.Rb.Constraints = BodyConstraints.FreezeRotationX | BodyConstraints.FreezeRotationY | BodyConstraints.FreezeRotationZ
                    | BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ;
            }
            // Replaces the FaceSpeed set above: brush and roller cross the face at 0.5 instead of
            // 1.
            if (kind is ToolController.ToolType.maskApply or ToolController.ToolType.oilApply) SetSpeed(PaintFaceSpeed);
            if (kind == ToolController.ToolType.maskApply && tool != null) BrushWorking(tool, true);
            yield break;
        }

        // Without a machine the result is graded as 0 percent on a beard, so the sequence can
        // still finish.
        float v = machine != null ? machine.percentageValue : 0;
        int grade = SalonRules.Grade(v, machine?.type ?? MachineController.Type.beard);
        // The grade is the index of its text; a grade past the end of the list, or an empty slot,
        // shows none.
        if (grade < miniGameTexts.Count && miniGameTexts[grade] != null) ShowResultText(miniGameTexts[grade], other.Transform.Position.Z);
        inFace = false;
        if (machine != null) machine.isPaintStart = false;
        if (player.Rb != null) player.Rb.Constraints = BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionY | BodyConstraints.FreezePositionZ
            | BodyConstraints.FreezeRotationX | BodyConstraints.FreezeRotationY | BodyConstraints.FreezeRotationZ;
        SetSpeed(ChangeSpeed);
        // The camera follows the hand, so an X offset of minus the hand's X brings it to the
        // middle of the track: at X 1.5 the offset is -1.5 and the camera heads for 0.
        if (miniGameCamera != null) TweenOffset(miniGameCamera, new Vector3(-Transform.Position.X, 15, -10), 0.7f, Ease.Linear);
        yield return Wait.Seconds(0.5f);
        if (miniGameCamera != null)
        {
            // The view is detached after 0.5 s, while the offset tween still has 0.2 s to run, so
            // the move to X 0 below finishes the centring.
            miniGameCamera.Follow = null;
            World.Tweens.MoveX(miniGameCamera.Transform, 0, 0.3f);
        }
        if (miniGameEndedParticle != null && machine?.currentCustomer != null)
            Fx.ShortEffects.Show(World, miniGameEndedParticle, new Vector3(0, 6, machine.currentCustomer.Transform.Position.Z), Quaternion.Identity, EndedParticleSeconds);
        if (kind == ToolController.ToolType.maskApply && tool != null) BrushWorking(tool, false);
    }

    private void BrushWorking(SceneObject brush, bool on)
    {
        // The animator and the particles are switched both on and off here, while the bristle
        // blend is set on the way in and left as it is on the way out.
        brush.GetComponent<Animator>()?.SetBool(ReverseParameter, on);
        // On the face each head's bristles keep to the stroke at the ferrule and trail at the tip.
        if (on && _toolController != null)
        {
            var heads = _toolController.brushHeads;
            for (int i = 0; i < heads.Count; i++) heads[i].GetComponent<SpringBone>()?.SetBlend(1, 0);
        }
        _toolController?.brushParticle?.SetActive(on);
    }

    private void ShowResultText(SceneObject template, float faceZ)
    {
        _resultTexts ??= new ResultTexts();
        var shown = _resultTexts.For(World, template);
        var text = shown.Object;
        var tweens = World.Tweens;
        // The copy is reused, so tweens from its last showing may still be running. Left alive,
        // the old move would fight the new one and its completion would hide the text early.
        tweens.KillAll(text);
        if (shown.Label != null)
        {
            // The fade is registered on the label and not on the object, so it needs its own kill.
            // The colour is then put back because the last fade took its alpha towards 0.
            tweens.KillAll(shown.Label);
            shown.Label.Color = shown.StartColor;
        }
        var cam = Camera.Main;
        text.Transform.Rotation = cam != null ? cam.Transform.Rotation : Quaternion.Identity;
        text.Transform.Position = new Vector3(0, 0.5f, faceZ + 3);
        text.SetActive(true);
        // The text hides after 1.5 s although the fade lasts 2 s, so it goes before it is fully
        // clear. For a face at Z 20 it travels from (0, 0.5, 23) to (0, 2.5, 28.5).
        tweens.Move(text.Transform, text.Transform.Position + new Vector3(0, 2, 5.5f), 1.5f).OnComplete(shown.Hide);
        if (shown.Label != null) tweens.Color(shown.GetColor, shown.SetColor, shown.StartColor.WithAlpha(0), 2).SetTarget(shown.Label);
    }

    /// <summary>One hidden copy of each result text, made once; its tween callbacks are made with it.</summary>
    private sealed class ResultTexts
    {
        private readonly List<Shown> _copies = new();

        public Shown For(World world, SceneObject template)
        {
            // A copy is matched by its template and must still be alive; if it has been destroyed,
            // a new one is made below.
            for (int i = 0; i < _copies.Count; i++)
                if (_copies[i].Template == template && _copies[i].Object.IsAlive) return _copies[i];
            var copy = new Shown(template, world.Instantiate(template, template.Transform.Position, Quaternion.Identity));
            copy.Object.SetActive(false);
            _copies.Add(copy);
            return copy;
        }
    }

    private sealed class Shown
    {
        public readonly SceneObject Template;
        public readonly SceneObject Object;
        public readonly Label3D? Label;
        public readonly Color StartColor;
        public readonly Action Hide;
        public readonly Func<Color> GetColor;
        public readonly Action<Color> SetColor;

        public Shown(SceneObject template, SceneObject copy)
        {
            Template = template;
            Object = copy;
            Label = copy.GetComponentInChildren<Label3D>(includeInactive: true);
            // Read while the copy is new, before any fade has touched it, so it is the colour each
            // showing starts from.
            StartColor = Label?.Color ?? Color.White;
            Hide = () => Object.SetActive(false);
            // The two colour callbacks need a label; ShowResultText checks for one before it uses
            // them.
            GetColor = () => Label!.Color;
            SetColor = c => Label!.Color = c;
        }
    }

    // ---------------------------------------------------------------- tool to hand

    /// <summary>At a station's exit: the tool is dropped, the run camera takes over and the hand comes back.</summary>
    public void ChangeToolToHand()
    {
        SetFollowing(false);
        if (Exists(player.gameCamera))
        {
            // The saved view goes back at once, without a tween. If none was saved, the camera
            // keeps its offset and follows the hand's parent.
            player.gameCamera.FollowOffset = _runCameraSaved ? _runCameraOffset : player.gameCamera.FollowOffset;
            player.gameCamera.Follow = _runCameraSaved ? _runCameraFollow : Owner.Parent?.Transform;
        }
        player.MiniGameSlideMultiplier = 1;
        player.isPlayerChanging = false;
        // The floor has to go before the hand is lowered to 2 below: isPlayerHand is still false,
        // so a floor of 4.8 would make HeldFrame lift it back up.
        toolPosY = 0;
        var machine = machineController;
        machine?.percentageUI?.SetActive(false);
        if (machine != null) PlayerController.RaiseMiniGameEnded(machine.Owner);
        var held = tool;
        var kind = _toolController?.toolType;
        if (held != null && kind == ToolController.ToolType.maskApply) World.Tweens.LocalMoveY(held.Transform, 0.5f, 0.2f);
        if (held != null && kind == ToolController.ToolType.acneCleaning) World.Tweens.LocalMoveZ(held.Transform, 0, 0.2f);
        World.Tweens.MoveY(Transform, 2, 0.4f).SetEase(Ease.Linear).OnComplete(() =>
        {
            // The hand may have been destroyed during the 0.4 s descent; then no sequence is
            // started on it.
            if (IsAlive) StartSequence(OnMiniGameCompletelyEnded());
        });
    }

    private IEnumerator HandViewBackPastFace(MachineController? machine)
    {
        float waited = 0;
        // With the face at Z 50 and a camera offset of -10, the wait ends once the followed target
        // reaches Z 63, as 63 - 10 = 50 + 3. It also ends early if the customer, the run camera or
        // its target is missing.
        while (waited < RunCameraWaitLimit && machine?.currentCustomer is { } face && Exists(player.gameCamera)
            && player.gameCamera.Follow is { } target && target.Position.Z + player.gameCamera.FollowOffset.Z < face.Transform.Position.Z + RunCameraFaceClearance)
        {
            waited += World.Clock.Delta;
            yield return null;
        }
        // Reached however the wait ended, so the treatment camera gives up the view in each case.
        if (miniGameCamera != null) miniGameCamera.Priority = TreatmentCameraIdle;
    }

    public IEnumerator OnMiniGameCompletelyEnded()
    {
        if (tool != null)
        {
            // The tool is detached before it is hidden, so it stays at the station instead of
            // running on with the hand.
            tool.Transform.SetParent(null, keepWorld: true);
            tool.SetActive(false);
        }
        SetFollowing(true);
        // Runs beside this sequence, so the hand returns without waiting for the camera.
        StartSequence(HandViewBackPastFace(machineController));
        // The hand has no gravity to fall back by: it settles at its running place over the track.
        var local = Transform.LocalPosition;
        World.Tweens.LocalMove(Transform, new Vector3(local.X, 0, 0), 0.2f);
        // As long as the settling move, so the hand model appears when it is back in place and
        // shooting and full speed return together with it.
        yield return Wait.Seconds(0.2f);
        ShowHand(true);
        player.CanShoot = true;
        player.isPlayerHand = true;
        SetSpeed(PlayerController.RunSpeed);
        SetFollowing(true);
    }
}
