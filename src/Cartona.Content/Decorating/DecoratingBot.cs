using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Input;
using Cartona.Engine.Physics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;
using Zemko.Cartona.Decoration;

namespace Cartona.Content.Decorating;

/// <summary>
/// Plays a decorating level through the real pointer path: taps through the dialogs, drags each card
/// of the tray to a free spot of its region's floor (or against one of its walls for a hanging piece),
/// presses Next and Done, and taps through the review. It plans one gesture at a time and queues it on
/// a scripted input device; it acts again once that gesture has run and the scene has settled.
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

    /// <summary>Gestures planned so far; for reports.</summary>
    public int Gestures { get; private set; }

    /// <summary>Called once per frame while a decorating scene runs; queues the next gesture when idle.</summary>
    public void Tick(World world, ScriptedInputDevice device)
    {
        if (device.PendingSteps > 0) return;
        if (_wait > 0) { _wait--; return; }

        var dialog = world.FindComponent<DecoratingDialogCanvas>();
        if (dialog != null && dialog._continueButton != null && dialog._continueButton.ActiveInHierarchy)
        {
            if (dialog.IsClickable) Tap(device, ScriptedUiInput.ScreenCenter(dialog._continueButton.GetComponent<RectTransform>()!));
            return;
        }

        var hud = world.FindComponent<UI_DecoratingCanvas>();
        if (hud == null) return;
        foreach (var button in new[] { hud._nextButton, hud._doneButton })
        {
            if (button != null && button.SceneObject.ActiveInHierarchy && button.IsInteractable)
            {
                Tap(device, ScriptedUiInput.ScreenCenter(button));
                return;
            }
        }

        if (hud._itemsPanel == null || !hud._itemsPanel.ActiveInHierarchy)
        {
            _trayFrames = 0;
            return;
        }
        // A tray that has just appeared lays its cards out over its first frames.
        if (++_trayFrames < SettleFrames) return;
        var camera = world.FindComponent<Zemko.Cartona.Decoration.GameManager>()?._mainCamera;
        if (camera == null || world.Rendering.IsBlending) return;
        world.FindComponents(_cards);
        foreach (var card in _cards)
        {
            if (!card.SceneObject.ActiveInHierarchy || card.Item == null) continue;
            if (TryPlan(world, camera, card.Item, out var target, out bool hanging))
            {
                var from = ScriptedUiInput.ScreenCenter(card);
                // The press must land on this very card (the tray may not have laid it out yet).
                if (world.UI.EventSystem.RaycastTop(from)?.GetComponentInParent<Card>() != card) continue;
                Drag(device, from, target, hanging);
                return;
            }
        }
    }

    private void Tap(ScriptedInputDevice device, Vector2 at)
    {
        device.QueueTap(at);
        _wait = SettleFrames;
        Gestures++;
    }

    /// <summary>Up out of the tray first (past the card's turning distance), then over to the target, held a moment, released.</summary>
    private void Drag(ScriptedInputDevice device, Vector2 from, Vector2 to, bool hanging)
    {
        var lift = from + new Vector2(0f, (to.Y - from.Y) * 0.5f + 40f);
        device.Queue(d => d.Press(from));
        for (int i = 1; i <= 6; i++)
        {
            var p = Vector2.Lerp(from, lift, i / 6f);
            device.Queue(d => d.MoveTo(p));
        }
        for (int i = 1; i <= 10; i++)
        {
            var p = Vector2.Lerp(lift, to, i / 10f);
            device.Queue(d => d.MoveTo(p));
        }
        device.QueueIdle(hanging ? HoldFrames : 2);
        device.Queue(d => d.Release(to));
        _wait = SettleFrames;
        Gestures++;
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
        world.FindComponents(_walls);
        float hang = item.Transform.LocalPosition.Y;
        foreach (var wall in _walls)
        {
            if (wall._regionID != region) continue;
            var collider = wall.GetComponent<BoxCollider>();
            if (collider == null || !collider.Enabled) continue;
            var t = wall.Transform;
            var inward = -t.Forward;
            var right = t.Right;
            float length = collider.Size.X;
            float face = collider.Size.Z * 0.5f;
            for (float s = 0f; s <= length * 0.5f - size.X * 0.5f - 0.3f; s += 0.3f)
            {
                foreach (float sign in new[] { 1f, -1f })
                {
                    var along = right * (s * sign);
                    // A few centimetres in front of the wall's face: near enough for the piece to touch it.
                    var spot = t.Position + along + inward * (face + 0.05f);
                    var centre = new Vector3(spot.X, hang, spot.Z) + inward * 0.2f;
                    var half = new Vector3(size.X * 0.5f + Clearance, size.Y * 0.5f + Clearance, 0.2f);
                    if (!IsFree(world, item, centre, half, Quaternion.CreateFromYawPitchRoll(MathF.Atan2(inward.X, inward.Z), 0f, 0f))) continue;
                    if (!OnScreen(world, camera, new Vector3(spot.X, 0f, spot.Z), out screen)) continue;
                    return true;
                }
            }
        }
        return false;
    }

    private bool IsFree(World world, DecorateItem item, Vector3 centre, Vector3 half, Quaternion? rotation = null)
    {
        _hits.Clear();
        world.Physics.OverlapBox(centre, half, rotation ?? Quaternion.Identity, _hits, LayerMask.GetMask("DecorationItems"));
        foreach (var hit in _hits)
            if (hit != item.ItemCollider && hit.IsInWorld) return false;
        if (item.GetItemType() == Zemko.Cartona.DecoratingItemType.Normal)
        {
            _hits.Clear();
            world.Physics.OverlapBox(centre, half, Quaternion.Identity, _hits, LayerMask.FromLayer(Layers.Walls));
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
