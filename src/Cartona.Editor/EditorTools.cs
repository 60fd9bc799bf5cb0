/*
 * Turns one frame's input into edits of the level document and moves of the view. EditorSession
 * calls Update each frame after drawing the panels, telling it whether they want the pointer or
 * the keyboard. Discrete changes go through the session's commands, while a drag runs over many
 * frames: the press picks a thing, held frames write its position straight into the document, and
 * the release commits once. Picking tests a ray from the view camera against each thing's box,
 * with RayBox doing the geometry and Pick choosing between hits.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Cartona.Engine.Input;
using Cartona.Engine.Physics;

namespace Cartona.Editor;

/// <summary>
/// What the pointer and the keys do in the 3D view: pick, drag on the ground (snapped to 0.1 m unless
/// Shift is held), drop one piece on another to stack it, turn, duplicate, remove, undo, save, play, and
/// fly the camera.
/// </summary>
internal sealed class EditorTools
{
    public const float Grid = 0.1f;
    public const float TurnStep = 15f;

    private readonly EditorSession _s;
    /// <summary>
    /// Set by a press on a thing and cleared on release. It holds only a path into the document, so
    /// its position is read afresh each time.
    /// </summary>
    private EditorThing? _dragging;
    /// <summary>
    /// From the pointer's point on the drag plane to the thing's position, so a thing grabbed off
    /// its middle does not jump to the pointer.
    /// </summary>
    private Vector3 _grabOffset;
    /// <summary>
    /// Fixed at the press, so the whole drag is measured on one level plane.
    /// </summary>
    private float _dragPlaneY;
    private bool _moved;
    private Vector2 _lastPointer;

    public EditorTools(EditorSession session) => _s = session;

    /// <summary>
    /// Typing blocks the keys but not the pointer, and a panel under the pointer blocks new
    /// presses, orbiting and scrolling.
    /// </summary>
    public void Update(bool pointerOnPanel, bool typing)
    {
        var input = _s.World.Input;
        bool ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (!typing) Keys(input, ctrl, shift);
        Camera(input, ctrl, shift, pointerOnPanel, typing);
        Pointer(input, shift, pointerOnPanel);
        // Stored last, because Camera needs the previous frame's position to work out how far the
        // pointer moved.
        _lastPointer = input.PointerPosition;
    }

    private void Keys(InputSystem input, bool ctrl, bool shift)
    {
        // The chain runs at most one command a frame. R, T and F also check that Ctrl is up, and
        // the arrow nudge comes last.
        if (ctrl && input.GetKeyDown(Key.Z)) { if (shift) _s.Redo(); else _s.Undo(); }
        else if (ctrl && input.GetKeyDown(Key.Y)) _s.Redo();
        else if (ctrl && input.GetKeyDown(Key.S)) _s.Save();
        else if (ctrl && input.GetKeyDown(Key.D)) _s.DuplicateSelected();
        else if (input.GetKeyDown(Key.F5)) _s.RequestPlay();
        else if (input.GetKeyDown(Key.Delete) || input.GetKeyDown(Key.Backspace)) _s.DeleteSelected();
        else if (!ctrl && input.GetKeyDown(Key.R)) _s.TurnSelected(shift ? -TurnStep : TurnStep);
        else if (!ctrl && input.GetKeyDown(Key.T)) _s.Camera.TopView = !_s.Camera.TopView;
        else if (!ctrl && input.GetKeyDown(Key.F)) FrameSelection();
        else if (input.GetKeyDown(Key.Escape)) _s.Select(null);
        else if (input.GetKeyDown(Key.Tab)) Cycle(shift ? -1 : 1);
        else if (input.GetKeyDown(Key.Insert)) _s.AddKind(_s.PaletteKind);
        else if (input.GetKeyDown(Key.PageUp)) _s.CyclePaletteKind(-1);
        else if (input.GetKeyDown(Key.PageDown)) _s.CyclePaletteKind(1);
        else if (_s.SelectedThing is { } thing && Nudge(input, shift) is { } step && step != Vector3.Zero)
        {
            // Adds to the present position without snapping, so a piece at 1.23 goes to 1.33 and
            // keeps its offset from the grid. An opening takes only the part of the step that runs
            // along its wall.
            thing.MoveTo(_s.Document, thing.Position(_s.Document) + step);
            _s.Commit("Move " + thing.Label);
        }
    }

    // Keyboard moves of the selection: a grid step an arrow press, a metre with Shift.
    private static Vector3? Nudge(InputSystem input, bool shift)
    {
        float d = shift ? 1f : Grid;
        // Opposite arrows pressed in the same frame cancel out, and a zero step leaves the
        // document alone.
        var step = Vector3.Zero;
        if (input.GetKeyDown(Key.Left)) step.X -= d;
        if (input.GetKeyDown(Key.Right)) step.X += d;
        if (input.GetKeyDown(Key.Up)) step.Z += d;
        if (input.GetKeyDown(Key.Down)) step.Z -= d;
        return step;
    }

    private void Cycle(int by)
    {
        var things = _s.Things;
        if (things.Count == 0) return;
        // With nothing selected, -1 makes Tab start at the first thing.
        int at = -1;
        for (int i = 0; i < things.Count; i++) if (things[i].Path == _s.Selected) at = i;
        // C#'s % keeps the sign, so the count is added before the second one: from 0 back by 1
        // among 5 gives -1, then 4, the last thing.
        at = ((at + by) % things.Count + things.Count) % things.Count;
        _s.Select(things[at].Path);
        _s.Camera.Target = things[at].Position(_s.Document) with { Y = 0f };
    }

    private void Camera(InputSystem input, bool ctrl, bool shift, bool pointerOnPanel, bool typing)
    {
        var cam = _s.Camera;
        var delta = input.PointerPosition - _lastPointer;
        if (input.State.SecondaryDown && !pointerOnPanel)
        {
            // Scaled by distance so a drag covers a similar share of the view near or far: at
            // distance 20, 100 pixels pan by 3.
            if (shift) cam.Pan(-delta.X * cam.Distance * 0.0015f, -delta.Y * cam.Distance * 0.0015f);
            else cam.Orbit(delta.X * 0.3f, -delta.Y * 0.3f);
        }
        if (input.Scroll != 0f && !pointerOnPanel) cam.Zoom(input.Scroll);
        // Leaving on Ctrl keeps Ctrl+S and Ctrl+D from also panning the view.
        if (typing || ctrl) return;
        // The cap keeps one long frame from throwing the view far: a step is at most 0.08 of the
        // camera's distance.
        float dt = MathF.Min(_s.World.Time.UnscaledDeltaTime, 0.1f);
        float step = cam.Distance * 0.8f * dt;
        float right = 0f, forward = 0f;
        // The arrows move the selection when there is one, the view otherwise; W A S D always move the view.
        bool arrows = _s.Selected == null;
        if (input.GetKey(Key.A) || (arrows && input.GetKey(Key.Left))) right -= step;
        if (input.GetKey(Key.D) || (arrows && input.GetKey(Key.Right))) right += step;
        if (input.GetKey(Key.W) || (arrows && input.GetKey(Key.Up))) forward += step;
        if (input.GetKey(Key.S) || (arrows && input.GetKey(Key.Down))) forward -= step;
        if (right != 0f || forward != 0f) cam.Pan(right, forward);
        if (input.GetKey(Key.Q)) cam.Orbit(-90f * dt, 0f);
        if (input.GetKey(Key.E)) cam.Orbit(90f * dt, 0f);
        if (input.GetKey(Key.Equal) || input.GetKey(Key.KeypadAdd)) cam.Zoom(3f * dt);
        if (input.GetKey(Key.Minus) || input.GetKey(Key.KeypadSubtract)) cam.Zoom(-3f * dt);
    }

    private void Pointer(InputSystem input, bool free, bool pointerOnPanel)
    {
        var doc = _s.Document;
        if (input.PointerPressed && !pointerOnPanel)
        {
            var hit = Pick(input.PointerPosition, null);
            // A press on empty space clears the selection.
            _s.Select(hit?.Path);
            _dragging = hit;
            _moved = false;
            if (hit != null)
            {
                var at = hit.Position(doc);
                // Volumes and truck points are dragged at their own height; other shapes on the
                // ground, save openings, which use the height of their middle because their
                // position lies at the wall's foot.
                _dragPlaneY = hit.Shape is ThingShape.TruckPoint or ThingShape.Box or ThingShape.TruckBox ? at.Y : 0f;
                if (hit.Shape == ThingShape.Opening) _dragPlaneY = hit.Bounds(doc).Centre.Y;
                _grabOffset = Ground(input.PointerPosition, _dragPlaneY) is { } g ? at - g : Vector3.Zero;
            }
        }
        // The panel is not checked here, so a drag goes on across it. When the pointer's ray
        // misses the plane, the thing stays where it was last put.
        if (_dragging != null && input.PointerHeld && Ground(input.PointerPosition, _dragPlaneY) is { } ground)
        {
            var target = ground + _grabOffset;
            // The thing's own position is snapped, not the pointer: grabbed 0.3 to the right of
            // its middle and pulled to 3.34, it lands at 3.0.
            if (!free) target = new Vector3(Snap(target.X), target.Y, Snap(target.Z));
            var now = _dragging.Position(doc);
            target.Y = now.Y;
            if (_dragging.Shape == ThingShape.Opening) target.Y = 0f;
            // The limit is a squared distance, so differences up to 0.1 mm are taken as rounding
            // and not written.
            if (Vector3.DistanceSquared(now, target) > 1e-8f)
            {
                // Changes the document without a history step; the commit on release turns the
                // whole drag into one undo.
                _dragging.MoveTo(doc, target);
                _moved = true;
                // The thing may not go all the way (an opening stays on its wall): the picture follows the file.
                if (_s.Drawn.TryGetValue(_dragging.Path, out var drawn)) drawn.Transform.Position += _dragging.Position(doc) - now;
            }
        }
        if (_dragging != null && input.PointerReleased)
        {
            if (_moved)
            {
                string label = "Move " + _dragging.Label;
                if (_dragging.Path.StartsWith("items[", StringComparison.Ordinal) && _dragging.Shape == ThingShape.Piece) label = StackOrUnstack(input.PointerPosition, _dragging) ?? label;
                _s.Commit(label);
            }
            _dragging = null;
        }
    }

    /// <summary>
    /// A dropped item rests on the floor, or on the item under the pointer when it lands over one that
    /// stands on the floor (stacks are two high, as the level format says).
    /// </summary>
    private string? StackOrUnstack(Vector2 screen, EditorThing item)
    {
        var doc = _s.Document;
        if (item.Node(doc) is not JsonObject node) return null;
        // The dropped item lies under the pointer itself, so it is left out of the pick.
        var under = Pick(screen, item.Path, itemsOnly: true);
        var pos = item.Position(doc);
        // Keeps stacks two high from both sides: the lower item must not rest on another, and the
        // dropped one must carry nothing.
        if (under != null && under.Node(doc) is JsonObject below && below["stackedOn"] == null && !IsBelowSomething(doc, item.Path))
        {
            var (c, half, _) = under.Bounds(doc);
            // Centre plus half height is the top: a box 0.8 high on the floor has its centre at
            // 0.4 and its top at 0.8. The dropped item also takes the lower one's x and z.
            float top = c.Y + half.Y;
            var basePos = under.Position(doc);
            node["position"] = LevelDocument.Numbers(basePos.X, top, basePos.Z);
            node["stackedOn"] = StackReference(doc, under.Path, below);
            return $"Stack {item.Label} on {under.Label}";
        }
        // Not stacked, so the old link and height go. An item already on the floor with no link
        // stays as the drag left it.
        if (node["stackedOn"] != null || pos.Y != 0f)
        {
            node.Remove("stackedOn");
            node["position"] = LevelDocument.Numbers(pos.X, 0f, pos.Z);
        }
        return null;
    }

    private static bool IsBelowSomething(LevelDocument doc, string path)
    {
        if (doc.At("items") is not JsonArray items || EditorThings.Entry(path) is not { } me) return false;
        string id = doc.At(path + ".id") is JsonValue v && v.TryGetValue(out string? s) ? s : "";
        foreach (var other in items)
        {
            var on = other?["stackedOn"];
            // A stackedOn value may be an index into items or an id, so both are tried: item 2
            // with id "a" is matched by 2 or by "a". An item without an id is matched by index
            // only.
            if (on is JsonValue ov && ((ov.TryGetValue(out int i) && i == me.Index) || (ov.TryGetValue(out string? t) && t == id && id.Length > 0))) return true;
        }
        return false;
    }

    private static JsonNode StackReference(LevelDocument doc, string path, JsonObject below)
    {
        // An id is preferred because it does not depend on the item's place in the list.
        if (below["id"] is JsonValue v && v.TryGetValue(out string? id)) return JsonValue.Create(id)!;
        // Entry cannot be null here, since the path came from a pick limited to "items[".
        return JsonValue.Create(EditorThings.Entry(path)!.Value.Index);
    }

    private EditorThing? Pick(Vector2 screen, string? except, bool itemsOnly = false)
    {
        var ray = _s.ViewCamera.ScreenPointToRay(screen);
        EditorThing? best = null;
        float bestDistance = float.MaxValue;
        int bestRank = int.MaxValue;
        foreach (var thing in _s.Things)
        {
            if (thing.Path == except) continue;
            if (itemsOnly && !thing.Path.StartsWith("items[", StringComparison.Ordinal)) continue;
            var (centre, half, yaw) = thing.Bounds(_s.Document);
            if (!RayBox(ray, centre, half, yaw, out float distance)) continue;
            // Floors and volumes lie under everything else; a click on a piece in a room means the piece.
            int rank = thing.Shape is ThingShape.Floor ? 2 : thing.Shape is ThingShape.Box or ThingShape.TruckBox ? 1 : 0;
            // Rank goes before distance: a chair 9 m away beats a floor hit at 5 m. Within a rank
            // the nearest wins, and since an opening's box is thicker than its wall's, a door seen
            // from the front is hit before the wall.
            if (rank < bestRank || (rank == bestRank && distance < bestDistance))
            {
                best = thing;
                bestRank = rank;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>Where the ray through a screen point meets the level plane at <paramref name="y"/>.</summary>
    private Vector3? Ground(Vector2 screen, float y)
    {
        var ray = _s.ViewCamera.ScreenPointToRay(screen);
        // A nearly level ray would divide by almost zero and land absurdly far away.
        if (MathF.Abs(ray.Direction.Y) < 1e-4f) return null;
        float t = (y - ray.Origin.Y) / ray.Direction.Y;
        // A negative t means the plane lies behind the camera. From height 10 with a direction y
        // of -0.5, the ground is met at t = 20.
        return t > 0f ? ray.GetPoint(t) : null;
    }

    /// <summary>The middle of the view on the ground: where a new piece from the palette appears.</summary>
    public static Vector3 ViewMiddle(EditorSession s) => s.Camera.Target;

    /// <summary>
    /// Rounds to the nearest grid line: 1.26 becomes 1.3.
    /// </summary>
    private static float Snap(float v) => MathF.Round(v / Grid) * Grid;

    private void FrameSelection()
    {
        // Only the target moves for a selection, while FrameAll also fits the view to the level's
        // size.
        if (_s.SelectedThing is { } t) _s.Camera.Target = t.Position(_s.Document) with { Y = 0f };
        else _s.FrameAll();
    }

    /// <summary>Ray against a box turned by <paramref name="yaw"/> about y (slab test in the box's frame).</summary>
    internal static bool RayBox(Ray ray, Vector3 centre, Vector3 half, float yaw, out float distance)
    {
        // Turning the ray by minus the yaw lets the box be tested as if unturned. At yaw 90 a
        // wall's length runs along world -z, which becomes local +x, the axis half.X measures.
        float r = -yaw * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        Vector3 Local(Vector3 v) => new(v.X * c + v.Z * s, v.Y, -v.X * s + v.Z * c);
        var o = Local(ray.Origin - centre);
        var d = Local(ray.Direction);
        // Starting at 0 rules out boxes behind the ray's origin and gives distance 0 when the
        // origin is inside one.
        float tMin = 0f, tMax = float.MaxValue;
        distance = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            // Very thin or zero-sized boxes are widened to 0.05 each way so they can still be
            // clicked.
            float ha = MathF.Max(axis == 0 ? half.X : axis == 1 ? half.Y : half.Z, 0.05f);
            if (MathF.Abs(da) < 1e-8f)
            {
                // A ray parallel to this pair of faces never crosses them: it misses if it starts
                // outside and is not limited by this axis otherwise.
                if (oa < -ha || oa > ha) return false;
                continue;
            }
            float t1 = (-ha - oa) / da, t2 = (ha - oa) / da;
            // A ray going down the axis meets the far face's value first: from 5 with direction -1
            // and half 1, the pair is 6 and 4, swapped to 4 and 6.
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            // The ray is inside the box only while it is inside all three slabs, so an empty
            // overlap is a miss.
            if (tMin > tMax) return false;
        }
        distance = tMin;
        return true;
    }
}
