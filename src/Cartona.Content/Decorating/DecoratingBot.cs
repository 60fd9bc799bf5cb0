using Cartona.Content.Look;
using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Input;
using Cartona.Engine.Physics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.Testing;
using Cartona.Engine.UI;
using Zemko.Cartona.Decoration;

namespace Cartona.Content.Decorating;

/// <summary>
/// Plays a decorating level through the real pointer path: taps through the dialogs, drags each card
/// of the tray to a free spot of its region's floor (or against one of its walls for a hanging piece),
/// presses Next and Done, and taps through the review. It plans one gesture at a time and plays it on
/// a scripted input device, one step a frame; it acts again once that gesture has run and the scene has
/// settled. The gesture's steps sit in a fixed array and the state lines are made once per card, so the
/// bot allocates nothing while it plays. A card it
/// cannot place (no free spot for any card for a while, or one card dragged again and again and always
/// back in the tray) fails the session with the card and its region named, instead of trying forever.
/// </summary>
public sealed class DecoratingBot
{
    /// <summary>Frames to wait after a gesture before looking again.</summary>
    public const int SettleFrames = 8;
    /// <summary>Clearance kept around a piece from walls and other pieces, metres.</summary>
    public const float Clearance = 0.15f;
    /// <summary>Frames a hanging piece is held against its wall before the release, so its contact registers.</summary>
    public const int HoldFrames = 6;

    private readonly List<Collider> _hits = new();
    private readonly List<Ground> _grounds = new();
    private readonly List<Wall> _walls = new();
    private readonly List<Card> _cards = new();
    private int _wait;
    private int _trayFrames;
    private int _fruitlessSearches;
    private Card? _lastDragged;
    private int _sameCardDrags;

    /// <summary>Searches in a row (each <see cref="SettleFrames"/> × 4 frames apart) that found no spot for any card before the bot gives up.</summary>
    public const int SearchesBeforeGivingUp = 6;
    /// <summary>Drags in a row of one card that kept coming back to the tray before the bot gives up.</summary>
    public const int DragsBeforeGivingUp = 4;

    /// <summary>Gestures planned so far; for reports.</summary>
    public int Gestures { get; private set; }

    /// <summary>Seconds a decorating level may take the bot, intro and review included.</summary>
    public const float Timeout = 600f;

    /// <summary>The autoplay bot of a decorating scene: one step that plays the level until it hands over to the next.</summary>
    public static void Play(PlaySession session)
    {
        var bot = new DecoratingBot();
        session.Drive("furnish the room and hear the review", s => bot.Tick(s.World, s.Input), Timeout, () => bot.State);
    }

    /// <summary>What the bot last did, for a failure's message.</summary>
    public string State { get; private set; } = "waiting";

    /// <summary>
    /// Called once per frame while a decorating scene runs; queues the next gesture when idle. True once
    /// the level has asked for the next one.
    /// </summary>
    public bool Tick(World world, ScriptedInputDevice device)
    {
        if (Zemko.Cartona.LevelManager.instance is { IsChangingLevel: true }) return true;
        if (PlayStep(device)) return false;
        if (_wait > 0) { _wait--; return false; }
        Scenery(world); // made once, before the first search, so the searches allocate nothing

        var dialog = world.FindComponent<DecoratingDialogCanvas>();
        if (dialog != null && dialog._continueButton != null && dialog._continueButton.ActiveInHierarchy)
        {
            if (dialog.IsClickable)
            {
                State = "tapping through a dialog";
                Tap(device, ScriptedUiInput.ScreenCenter(dialog._continueButton.GetComponent<RectTransform>()!));
            }
            return false;
        }

        var hud = world.FindComponent<UI_DecoratingCanvas>();
        if (hud == null) return false;
        if (Press(device, hud._nextButton, "pressing Next") || Press(device, hud._doneButton, "pressing Done")) return false;

        if (hud._itemsPanel == null || !hud._itemsPanel.ActiveInHierarchy)
        {
            _trayFrames = 0;
            return false;
        }
        // A tray that has just appeared lays its cards out over its first frames.
        if (++_trayFrames < SettleFrames) return false;
        var camera = world.FindComponent<Zemko.Cartona.Decoration.GameManager>()?._mainCamera;
        if (camera == null || world.Rendering.IsBlending) return false;
        _cards.Clear();
        world.FindComponents(_cards);
        Card? unplaced = null;
        foreach (var card in _cards)
        {
            if (!card.SceneObject.ActiveInHierarchy || card.Item == null) continue;
            unplaced ??= card;
            if (TryPlan(world, camera, card.Item, out var target, out bool hanging))
            {
                var from = ScriptedUiInput.ScreenCenter(card);
                // The press must land on this very card (the tray may not have laid it out yet).
                if (world.UI.EventSystem.RaycastTop(from)?.GetComponentInParent<Card>() != card) continue;
                _fruitlessSearches = 0;
                _sameCardDrags = card == _lastDragged ? _sameCardDrags + 1 : 1;
                _lastDragged = card;
                if (_sameCardDrags > DragsBeforeGivingUp)
                    throw new PlaySessionFailedException(CannotPlace(world, card, $"dropped {DragsBeforeGivingUp} times and each time back in the tray"));
                State = "dragging a card";
                Drag(device, from, target, hanging);
                return false;
            }
        }
        State = "no free spot for the cards left";
        // Pieces may still be settling, so a few searches are made before the bot gives up.
        if (unplaced != null && ++_fruitlessSearches >= SearchesBeforeGivingUp)
            throw new PlaySessionFailedException(CannotPlace(world, unplaced, "no free spot on its region's floor or walls"));
        _wait = SettleFrames * 4; // the search is not cheap; look again a little later
        return false;
    }

    private const string CloneSuffix = "(Clone)";

    /// <summary>The failure's words: which card, which region of which room, and why.</summary>
    private static string CannotPlace(World world, Card card, string why)
    {
        var item = card.Item!;
        var level = world.FindComponent<Cartona.Content.LevelFormat.AssembledDecoratingLevel>()?.Level;
        int region = item.GetRegionID();
        string where = level == null
            ? $"region {region + 1}"
            : $"region {region + 1} of {level.Regions.Count} of \"{level.Room.Name}\" ({level.File})";
        string name = item.Parent.SceneObject.Name;
        if (name.EndsWith(CloneSuffix, StringComparison.Ordinal)) name = name[..^CloneSuffix.Length];
        return $"cannot place the \"{name}\" card in {where}: {why}";
    }

    private bool Press(ScriptedInputDevice device, Button? button, string doing)
    {
        if (button == null || !button.SceneObject.ActiveInHierarchy || !button.IsInteractable) return false;
        State = doing;
        Tap(device, ScriptedUiInput.ScreenCenter(button));
        return true;
    }

    private enum StepKind : byte { Press, Move, Idle, Release }

    /// <summary>The gesture being played: one step a frame, the first on the frame it is planned.</summary>
    private readonly (StepKind Kind, Vector2 At)[] _steps = new (StepKind, Vector2)[32];
    private int _stepCount, _stepAt;

    private void Step(StepKind kind, Vector2 at) => _steps[_stepCount++] = (kind, at);

    /// <summary>Plays the gesture's next step; false when none is left.</summary>
    private bool PlayStep(ScriptedInputDevice device)
    {
        if (_stepAt >= _stepCount) return false;
        var (kind, at) = _steps[_stepAt++];
        switch (kind)
        {
            case StepKind.Press: device.Press(at); break;
            case StepKind.Move: device.MoveTo(at); break;
            case StepKind.Release: device.Release(at); break;
        }
        return true;
    }

    /// <summary>Starts a gesture: its first step plays at once, on this frame.</summary>
    private void Begin(ScriptedInputDevice device)
    {
        _stepAt = 0;
        PlayStep(device);
        _wait = SettleFrames;
        Gestures++;
    }

    private void Tap(ScriptedInputDevice device, Vector2 at)
    {
        _stepCount = 0;
        Step(StepKind.Press, at);
        Step(StepKind.Release, at);
        Begin(device);
    }

    /// <summary>Up out of the tray first (past the card's turning distance), then over to the target, held a moment, released.</summary>
    private void Drag(ScriptedInputDevice device, Vector2 from, Vector2 to, bool hanging)
    {
        var lift = from + new Vector2(0f, (to.Y - from.Y) * 0.5f + 40f);
        _stepCount = 0;
        Step(StepKind.Press, from);
        for (int i = 1; i <= 6; i++) Step(StepKind.Move, Vector2.Lerp(from, lift, i / 6f));
        for (int i = 1; i <= 10; i++) Step(StepKind.Move, Vector2.Lerp(lift, to, i / 10f));
        for (int i = 0; i < (hanging ? HoldFrames : 2); i++) Step(StepKind.Idle, to);
        Step(StepKind.Release, to);
        Begin(device);
    }

    private bool TryPlan(World world, Camera camera, DecorateItem item, out Vector2 screen, out bool hanging)
    {
        screen = default;
        hanging = item.GetItemType() == Zemko.Cartona.DecoratingItemType.Hanging;
        if (item.ItemCollider is not BoxCollider box) return false;
        int region = item.GetRegionID();
        var size = box.Size;
        return hanging ? PlanOnWall(world, camera, item, region, size, out screen) : PlanOnFloor(world, camera, item, region, size, out screen);
    }

    private bool PlanOnFloor(World world, Camera camera, DecorateItem item, int region, Vector3 size, out Vector2 screen)
    {
        screen = default;
        _grounds.Clear();
        world.FindComponents(_grounds);
        var half = new Vector3(size.X, size.Y, size.Z) * 0.5f + new Vector3(Clearance);
        foreach (var ground in _grounds)
        {
            if (ground.GroundID != region) continue;
            var collider = ground.GetComponent<Collider>();
            if (collider == null) continue;
            var b = collider.Bounds;
            // From the back of the floor forwards, from the middle outwards: pieces line the back first.
            for (float z = b.Max.Z - half.Z; z >= b.Min.Z + half.Z; z -= 0.25f)
            {
                for (int k = 0; k < 40; k++)
                {
                    float dx = (k % 2 == 0 ? 1 : -1) * (k + 1) / 2 * 0.25f;
                    float x = b.Center.X + dx;
                    if (x - half.X < b.Min.X || x + half.X > b.Max.X) continue;
                    var centre = new Vector3(x, size.Y * 0.5f + 0.03f, z);
                    if (!IsFree(world, item, centre, half)) continue;
                    if (!OnScreen(world, camera, new Vector3(x, 0f, z), out screen)) continue;
                    return true;
                }
            }
        }
        return false;
    }

    private bool PlanOnWall(World world, Camera camera, DecorateItem item, int region, Vector3 size, out Vector2 screen)
    {
        screen = default;
        _walls.Clear();
        world.FindComponents(_walls);
        float hang = item.Transform.LocalPosition.Y;
        foreach (var wall in _walls)
        {
            if (wall._regionID != region) continue;
            var collider = wall.GetComponent<Collider>();
            if (collider == null || !collider.Enabled || !collider.IsInWorld) continue;
            // A hung piece faces along the wall's hang angle, which points into the room.
            float yaw = wall.WallData.Angle.Y * MathF.PI / 180f;
            var inward = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
            var along = new Vector3(inward.Z, 0f, -inward.X);
            var b = collider.Bounds;
            var e = b.Extents;
            float depth = MathF.Abs(inward.X) * e.X + MathF.Abs(inward.Z) * e.Z;
            float span = MathF.Abs(along.X) * e.X + MathF.Abs(along.Z) * e.Z;
            if (b.Max.Y < hang + size.Y * 0.5f || b.Min.Y > hang - size.Y * 0.5f) continue; // a low panel, or a lintel over a door
            for (float s = 0f; s <= span - size.X * 0.5f - 0.3f; s += 0.3f)
            {
                foreach (float sign in Signs)
                {
                    // A few centimetres in front of the wall's face: near enough for the piece to touch it.
                    var spot = b.Center + along * (s * sign) + inward * (depth + 0.05f);
                    var centre = new Vector3(spot.X, hang, spot.Z) + inward * (DecoratingItems.HangDepth * 0.5f);
                    // Little room above and below: a picture may hang just over a sofa.
                    var half = new Vector3(size.X * 0.5f + Clearance, size.Y * 0.5f + 0.03f, DecoratingItems.HangDepth * 0.5f);
                    var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
                    if (!IsFree(world, item, centre, half, turn)) continue;
                    if (!OnScreen(world, camera, new Vector3(spot.X, 0f, spot.Z), out screen)) continue;
                    return true;
                }
            }
        }
        return false;
    }

    private static readonly float[] Signs = { 1f, -1f };

    private static readonly int PieceLayers = LayerMask.GetMask("DecorationItems").Value | 1 << Layers.Default | 1 << Layers.IgnoreRaycast;

    /// <summary>Boxes (centre, half extents) around the level's scenery, which has no colliders; rugs are left out.</summary>
    private List<(Vector3 Centre, Vector3 Half)> Scenery(World world)
    {
        if (_scenery != null) return _scenery;
        _scenery = new List<(Vector3, Vector3)>();
        var level = world.FindComponent<Cartona.Content.LevelFormat.AssembledDecoratingLevel>()?.Level;
        if (level == null) return _scenery;
        var pieces = level.Room.Scenery.Concat(level.Regions.SelectMany(r => r.Scenery.Select(s => s.Placement)));
        foreach (var p in pieces)
        {
            var size = p.Size;
            if (size.Y < 0.1f) continue;
            // The footprint turned by the piece's yaw, as an upright box around it.
            float yaw = p.Yaw * MathF.PI / 180f, c = MathF.Abs(MathF.Cos(yaw)), n = MathF.Abs(MathF.Sin(yaw));
            var half = new Vector3(c * size.X + n * size.Z, size.Y, n * size.X + c * size.Z) * 0.5f;
            var centre = p.Kind.Hangs ? p.Position : p.Position + new Vector3(0f, size.Y * 0.5f, 0f);
            _scenery.Add((centre, half));
        }
        return _scenery;
    }

    private List<(Vector3 Centre, Vector3 Half)>? _scenery;

    private bool IsFree(World world, DecorateItem item, Vector3 centre, Vector3 half, Quaternion? rotation = null)
    {
        // The rotated box's footprint, as an upright box around it.
        var turned = rotation is { } r ? Vector3.Abs(Vector3.Transform(new Vector3(half.X, 0f, 0f), r)) + Vector3.Abs(Vector3.Transform(new Vector3(0f, 0f, half.Z), r)) : half;
        var reach = new Vector3(turned.X, half.Y, turned.Z);
        foreach (var (c, h) in Scenery(world))
        {
            var d = Vector3.Abs(c - centre);
            if (d.X < h.X + reach.X && d.Y < h.Y + reach.Y && d.Z < h.Z + reach.Z) return false;
        }
        _hits.Clear();
        // Other pieces, finished regions' pieces (out of the pointer's reach) and the room's fixed parts, windows included.
        world.Physics.OverlapBox(centre, half, rotation ?? Quaternion.Identity, _hits, PieceLayers);
        foreach (var hit in _hits)
            if (hit != item.ItemCollider && hit.IsInWorld) return false;
        if (item.GetItemType() == Zemko.Cartona.DecoratingItemType.Normal)
        {
            _hits.Clear();
            world.Physics.OverlapBox(centre, half, Quaternion.Identity, _hits, LayerMask.FromLayer(GameLayers.Walls));
            if (_hits.Count > 0) return false;
        }
        return true;
    }

    /// <summary>The screen point of a floor point, if it is on screen and not under the interface.</summary>
    private static bool OnScreen(World world, Camera camera, Vector3 point, out Vector2 screen)
    {
        var p = camera.WorldToScreenPoint(point);
        screen = new Vector2(p.X, p.Y);
        var size = world.Input.ScreenSize;
        if (p.Z <= 0f || screen.X < 20f || screen.Y < 20f || screen.X > size.X - 20f || screen.Y > size.Y - 20f) return false;
        return !world.UI.IsOverUI(screen);
    }
}
