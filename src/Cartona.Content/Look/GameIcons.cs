/*
 * Builds a fixed set of named vector icons once, when the class is first used, and registers them
 * with a world's UI on request. Build gives each icon a fresh drawing and passes it to a painter
 * method, so layering follows the order of the painter's calls. Coloured icons draw straight onto
 * that drawing; single-colour ones draw through a Pen, and their painter runs twice, wide and dark
 * and then white. Such painters therefore have to send sizes through the grown-shape helpers or
 * add Grow themselves. The finished list is shared, so each world is handed the same drawing
 * objects.
 */
using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Cartona.Engine.UI;

namespace Cartona.Content.Look;

/// <summary>
/// The game's icon set, drawn from flat shapes on the 256-unit icon canvas (y down). Single-colour icons
/// are white with a soft dark rim so the image colour tints them; coin, dollar, clock, star, box and face
/// carry their own colours (leave the image colour white to see them as painted). Images name an icon
/// by one of these constants as their shape.
/// </summary>
public static class GameIcons
{
    /// <summary>
    /// A constant alone defines nothing: a new icon also needs its Paint or Mono call in Build,
    /// otherwise Install has no drawing to register under that name.
    /// </summary>
    public const string Coin = "coin";
    public const string Clock = "clock";
    public const string Worker = "worker";
    public const string Speed = "speed";
    public const string Lock = "lock";
    public const string SoundOn = "sound_on";
    public const string SoundOff = "sound_off";
    public const string Vibration = "vibration";
    public const string VibrationOff = "vibration_off";
    public const string Hand = "hand";
    public const string Star = "star";
    public const string Gear = "gear";
    public const string Arrow = "arrow";
    public const string ArrowDown = "arrow_down";
    public const string Check = "check";
    public const string Cross = "cross";
    public const string Box = "box";
    public const string Eye = "eye";
    public const string RotateLeft = "rotate_left";
    public const string RotateRight = "rotate_right";
    public const string ZoomIn = "zoom_in";
    public const string ZoomOut = "zoom_out";
    public const string Play = "play";
    public const string Dollar = "dollar";
    public const string Bubble = "bubble";
    public const string Face = "face";

    /// <summary>
    /// These three colours have to stay above All. Static initialisers run from top to bottom, and
    /// Build already paints with them while All is being set.
    /// </summary>
    private static readonly Color Rim = Color.FromBytes(44, 32, 52);
    private static readonly Color Ink = Color.FromBytes(43, 45, 66);
    private static readonly Color White = Color.FromBytes(255, 255, 255);

    /// <summary>Every icon by name, in the order they are painted.</summary>
    public static IReadOnlyList<(string Name, IconDrawing Drawing)> All { get; } = Build();

    /// <summary>Defines the icon set in a world.</summary>
    public static void Install(World world)
    {
        foreach (var (name, drawing) in All) world.UI.Icons.Define(name, drawing);
        foreach (var (name, drawing) in FurnitureIcons.All) world.UI.Icons.Define(name, drawing);
    }

    private static List<(string, IconDrawing)> Build()
    {
        var all = new List<(string, IconDrawing)>();
        // Runs the painter at once rather than storing it, so the order of the calls below is the
        // order of the list.
        void Paint(string name, Action<IconDrawing> paint)
        {
            var d = new IconDrawing();
            paint(d);
            all.Add((name, d));
        }
        // A single-colour icon: once grown in the rim colour, then in white on top.
        void Mono(string name, Action<Pen> paint) => Paint(name, d =>
        {
            // A circle of radius 40 is painted here at 49 and below at 40, which leaves a 9-unit
            // dark edge. Since the whole rim pass lies under the whole white pass, overlapping
            // parts merge into one silhouette with no dark lines between them.
            paint(new Pen(d, Rim, 9f));
            paint(new Pen(d, White, 0f));
        });

        Paint(Coin, CoinIcon);
        Paint(Dollar, DollarIcon);
        Paint(Clock, ClockIcon);
        Paint(Star, StarIcon);
        Paint(Box, BoxIcon);
        Paint(Face, FaceIcon);
        Mono(Worker, WorkerIcon);
        Mono(Speed, SpeedIcon);
        Mono(Lock, LockIcon);
        Mono(SoundOn, p => Speaker(p, waves: true));
        // The cross stands where the sound waves would be: its strokes run from x 162 to 230,
        // clear of the speaker, which ends at 140.
        Mono(SoundOff, p => { Speaker(p, waves: false); CrossShape(p, new Vector2(196, 128), 34, 16); });
        Mono(Vibration, p => Phone(p, slashed: false));
        Mono(VibrationOff, p => Phone(p, slashed: true));
        Mono(Hand, HandIcon);
        Mono(Gear, GearIcon);
        Mono(Arrow, p => ArrowShape(p, 0f));
        Mono(ArrowDown, p => ArrowShape(p, 90f));
        Mono(Check, CheckIcon);
        Mono(Cross, p => CrossShape(p, new Vector2(128, 128), 76, 36));
        Mono(Eye, EyeIcon);
        Mono(RotateLeft, p => Rotate(p, clockwise: false));
        Mono(RotateRight, p => Rotate(p, clockwise: true));
        Mono(ZoomIn, p => Zoom(p, plus: true));
        Mono(ZoomOut, p => Zoom(p, plus: false));
        Mono(Play, PlayIcon);
        Mono(Bubble, BubbleIcon);
        return all;
    }

    /// <summary>Paints in one colour, every shape grown outward by <see cref="Grow"/> units (the rim pass).</summary>
    private readonly record struct Pen(IconDrawing D, Color Color, float Grow);

    private static Color C(byte r, byte g, byte b, byte a = 255) => Color.FromBytes(r, g, b, a);

    // ---------------------------------------------------------------- grown shapes

    private static void Circle(Pen p, Vector2 c, float r) => p.D.Circle(c, r + p.Grow, p.Color);

    private static void Line(Pen p, Vector2 a, Vector2 b, float thick, bool roundEnds = true) =>
        GrownLine(p.D, a, b, thick, p.Grow, p.Color, roundEnds);

    private static void RoundRect(Pen p, float x, float y, float w, float h, float radius) =>
        GrownRoundRect(p.D, x, y, w, h, radius, p.Grow, 12, p.Color);

    /// <summary>A line <paramref name="grow"/> units thicker on either side, its ends rounded unless told otherwise.</summary>
    internal static void GrownLine(IconDrawing d, Vector2 a, Vector2 b, float thick, float grow, Color color, bool roundEnds = true)
    {
        // Grow counts on both sides, so a 14-unit line with grow 9 becomes 32 wide and its end
        // circles get radius 16. Without round ends the end points stay put and only the sides
        // gain a rim.
        d.Line(a, b, thick + 2 * grow, color);
        if (roundEnds)
        {
            d.Circle(a, thick * 0.5f + grow, color);
            d.Circle(b, thick * 0.5f + grow, color);
        }
    }

    /// <summary>A rounded rectangle grown outward by <paramref name="grow"/> units on every side, its corners with it.</summary>
    internal static void GrownRoundRect(IconDrawing d, float x, float y, float w, float h, float radius, float grow, int segments, Color color)
    {
        float rx = x - grow, ry = y - grow, rw = w + 2 * grow, rh = h + 2 * grow;
        // RoundedRect takes its corner as a fraction of half the shorter side, so the radius in
        // units is converted here. An 88 by 184 box with radius 20 gives 20/44 = 0.45, and with
        // grow 9 it gives 29/53 = 0.55. The clamp catches radii beyond a half circle, such as the
        // worker's body: 52/48 becomes 1.
        float r = (radius + grow) / (MathF.Min(rw, rh) * 0.5f);
        d.RoundedRect(rx, ry, rw, rh, Math.Clamp(r, 0f, 1f), segments, color);
    }

    private static void Poly(Pen p, params Vector2[] pts)
    {
        // Convex polygon as a fan from its centroid; grown by pushing points out from the centroid.
        var c = Vector2.Zero;
        foreach (var q in pts) c += q;
        // This is the plain average of the corners, not weighted by area. It is the hub of each
        // triangle, and it stays fixed while the corners move outward, so the rim and white passes
        // share it.
        c /= pts.Length;
        for (int i = 0; i < pts.Length; i++)
        {
            var a = GrowFrom(pts[i], c, p.Grow);
            var b = GrowFrom(pts[(i + 1) % pts.Length], c, p.Grow);
            p.D.Triangle(c, a, b, p.Color);
        }
    }

    private static Vector2 GrowFrom(Vector2 q, Vector2 c, float g)
    {
        var d = q - c;
        float len = d.Length();
        // A point on the centre has no direction to move in and would divide by zero, so it is
        // returned unchanged. The factor 1.4 is close to the square root of 2: with g = 9 a
        // square's corner moves 12.6 along the diagonal, which shifts its sides out by about 8.9.
        return len < 1e-3f ? q : q + d / len * g * 1.4f;
    }

    /// <summary>
    /// Only the radii grow, not the angles, so an open arc gets no rim across its two ends. The
    /// inner radius has to stay above Grow; the smallest one used here is 40, which becomes 31.
    /// </summary>
    private static void Arc(Pen p, Vector2 c, float inner, float outer, float startDeg, float endDeg) =>
        p.D.Ring(c, inner - p.Grow, outer + p.Grow, startDeg, endDeg, 48, p.Color);

    // ---------------------------------------------------------------- coloured icons

    private static void CoinIcon(IconDrawing d)
    {
        var c = new Vector2(128, 128);
        // The darker disc sits 8 units lower and is covered by the next one except for a crescent
        // at the bottom, which reads as the coin's thickness.
        d.Circle(c + new Vector2(0, 8), 112, C(150, 90, 10));
        d.Circle(c, 112, C(232, 163, 23));
        d.Circle(c, 96, C(255, 201, 60));
        d.Ring(c, 74, 82, 0, 360, 64, C(232, 163, 23));
        // A full turn makes this sector a plain disc; its alpha of 140 lets the gold show through
        // as a gleam. The sign is painted afterwards so that the gleam does not veil it.
        d.Sector(c + new Vector2(-30, -34), 26, 0, 360, 24, C(255, 235, 160, 140));
        d.Text("$", 128, c + new Vector2(0, 4), C(205, 128, 18));
    }

    private static void DollarIcon(IconDrawing d)
    {
        d.RoundedRect(16, 60, 224, 144, 0.25f, 10, C(40, 130, 60));
        d.RoundedRect(16, 52, 224, 144, 0.25f, 10, C(76, 196, 90));
        // Inset by 16 units on all four sides of the note above it (16 to 32, 52 to 68), so it has
        // to move with that rectangle.
        d.RoundedRectOutline(32, 68, 192, 112, 0.25f, 10, 6, C(200, 255, 200, 200));
        d.Circle(new Vector2(128, 124), 42, C(40, 150, 60));
        d.Text("$", 84, new Vector2(128, 126), White);
    }

    private static void ClockIcon(IconDrawing d)
    {
        var c = new Vector2(128, 136);
        // The button and the side knob come before the case, which then hides their inner ends.
        // The centre is at y 136 to make room for them: the case spans 24 to 248 and the button
        // starts at 4.
        d.RoundedRect(104, 4, 48, 30, 0.5f, 6, Ink);
        d.Line(new Vector2(204, 48), new Vector2(222, 30), 22, Ink);
        d.Circle(c, 112, Ink);
        d.Circle(c, 94, White);
        ClockTicks(d, c, 84, 18, 10, Ink);
        d.Line(c, c + new Vector2(0, -62), 14, Ink);
        d.Line(c, c + new Vector2(48, 22), 11, C(242, 84, 91));
        // Comes last to cover the point where the two hands meet.
        d.Circle(c, 13, Ink);
    }

    /// <summary>A clock face's twelve marks inside <paramref name="radius"/>, the quarters <paramref name="quarter"/> long and thick, the others half that.</summary>
    internal static void ClockTicks(IconDrawing d, Vector2 c, float radius, float quarter, float thick, Color ink)
    {
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f;
            // Sine for x and minus cosine for y make angle 0 point up and run clockwise with y
            // down, so i = 3 gives (1, 0), three o'clock.
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            float len = i % 3 == 0 ? quarter : quarter * 0.5f;
            // Marks grow inward from the radius. With the clock icon's 84, 18 and 10, a quarter
            // mark runs from 66 to 84 and is 10 thick, while the others run from 75 to 84 and are
            // 6 thick.
            d.Line(c + dir * (radius - len), c + dir * radius, i % 3 == 0 ? thick : thick * 0.6f, ink);
        }
    }

    private static Vector2[] StarPoints(Vector2 c, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up and steps 36 degrees, so even points are the five tips and odd
            // ones the notches between them.
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    private static void StarFan(IconDrawing d, Vector2 c, Vector2[] pts, Color color)
    {
        // A star is not convex, but each of its edges can be seen from the middle, so a fan works
        // as long as c lies well inside the points. The modulo joins the last point to the first.
        for (int i = 0; i < pts.Length; i++) d.Triangle(c, pts[i], pts[(i + 1) % pts.Length], color);
    }

    private static void StarIcon(IconDrawing d)
    {
        var c = new Vector2(128, 136);
        // Only the points are lowered by 6, not the hub, which still lies inside the outline; the
        // part left showing below the next star is its shadow.
        StarFan(d, c, StarPoints(c + new Vector2(0, 6), 124, 58), C(200, 120, 10));
        StarFan(d, c, StarPoints(c, 124, 58), C(232, 163, 23));
        StarFan(d, c, StarPoints(c, 104, 48), C(255, 210, 63));
        StarFan(d, c + new Vector2(-18, -22), StarPoints(c + new Vector2(-18, -22), 22, 10), C(255, 240, 180, 200));
    }

    private static void BoxIcon(IconDrawing d)
    {
        var side = C(176, 112, 56);
        var front = C(214, 150, 86);
        var top = C(236, 182, 120);
        // The six triangles are three faces in pairs, meeting at the near corner (128, 120).
        // Neighbouring faces repeat the same corner values, so moving a corner means changing it
        // in each triangle that uses it, or a gap opens.
        d.Triangle(new Vector2(24, 88), new Vector2(128, 120), new Vector2(128, 40), top);
        d.Triangle(new Vector2(128, 40), new Vector2(128, 120), new Vector2(232, 88), top);
        d.Triangle(new Vector2(24, 88), new Vector2(24, 196), new Vector2(128, 236), side);
        d.Triangle(new Vector2(24, 88), new Vector2(128, 236), new Vector2(128, 120), side);
        d.Triangle(new Vector2(128, 120), new Vector2(128, 236), new Vector2(232, 196), front);
        d.Triangle(new Vector2(128, 120), new Vector2(232, 196), new Vector2(232, 88), front);
        // The tape runs between the midpoints of two opposite top edges: (76, 64) lies halfway
        // from (24, 88) to (128, 40), and (180, 104) halfway from (128, 120) to (232, 88). The
        // next line folds it down over the front.
        d.Line(new Vector2(76, 64), new Vector2(180, 104), 16, C(250, 220, 160));
        d.Line(new Vector2(180, 104), new Vector2(180, 150), 16, C(250, 220, 160));
    }

    private static void FaceIcon(IconDrawing d)
    {
        var c = new Vector2(128, 128);
        d.Circle(c + new Vector2(0, 6), 112, C(200, 130, 20));
        d.Circle(c, 112, C(255, 210, 63));
        d.Circle(c + new Vector2(-40, -28), 16, Ink);
        d.Circle(c + new Vector2(40, -28), 16, Ink);
        // With y down, 90 degrees points to the bottom, so an arc from 20 to 160 curves as a
        // smile.
        d.Ring(c + new Vector2(0, 4), 52, 64, 20, 160, 32, Ink);
    }

    // ---------------------------------------------------------------- single-colour icons

    private static void WorkerIcon(Pen p)
    {
        RoundRect(p, 40, 150, 176, 96, 52);          // shoulders and body
        Circle(p, new Vector2(128, 102), 40);         // head
        // Drawn without a helper, so Grow is added by hand. The angles 180 to 360 are the upper
        // half, and the flat lower edge, which does not grow, is hidden by the brim spanning y 80
        // to 98.
        p.D.Sector(new Vector2(128, 88), 50 + p.Grow, 180, 360, 24, p.Color); // hard hat dome
        RoundRect(p, 66, 80, 124, 18, 9);             // hat brim
    }

    private static void SpeedIcon(Pen p)
    {
        // The two pieces of the bolt share the slanted edge from (150, 12) to (110, 244), so those
        // two points have to change in both calls.
        Poly(p, new Vector2(150, 12), new Vector2(70, 140), new Vector2(124, 140), new Vector2(110, 244));
        Poly(p, new Vector2(110, 244), new Vector2(190, 112), new Vector2(136, 112), new Vector2(150, 12));
        Line(p, new Vector2(24, 92), new Vector2(60, 92), 14);
        Line(p, new Vector2(12, 132), new Vector2(48, 132), 14);
        Line(p, new Vector2(28, 172), new Vector2(64, 172), 14);
    }

    private static void LockIcon(Pen p)
    {
        Arc(p, new Vector2(128, 112), 44, 66, 180, 360);
        RoundRect(p, 44, 108, 22, 24, 4);
        RoundRect(p, 190, 108, 22, 24, 4);
        RoundRect(p, 40, 116, 176, 124, 28);
        // The keyhole belongs to the white pass only and has to follow the body. Painted in the
        // rim pass, it would be buried under the white.
        if (p.Grow == 0)
        {
            p.D.Circle(new Vector2(128, 166), 18, Ink);
            p.D.RoundedRect(120, 170, 16, 40, 0.5f, 6, Ink);
        }
    }

    private static void Speaker(Pen p, bool waves)
    {
        RoundRect(p, 26, 92, 56, 72, 10);
        Poly(p, new Vector2(70, 96), new Vector2(140, 40), new Vector2(140, 216), new Vector2(70, 160));
        if (waves)
        {
            // The waves are 20 units apart (56 to 76). The rim takes 9 from each side and leaves
            // 2, so a rim of 10 or more would fuse them.
            Arc(p, new Vector2(140, 128), 40, 56, -50, 50);
            Arc(p, new Vector2(140, 128), 76, 92, -50, 50);
        }
    }

    private static void CrossShape(Pen p, Vector2 c, float half, float thick)
    {
        // Half measures the centre line only; the round ends add half the thickness. The large
        // cross, with 76 and 36, reaches 94 units from its centre each way.
        Line(p, c + new Vector2(-half, -half), c + new Vector2(half, half), thick);
        Line(p, c + new Vector2(-half, half), c + new Vector2(half, -half), thick);
    }

    private static void Phone(Pen p, bool slashed)
    {
        RoundRect(p, 84, 36, 88, 184, 20);
        if (p.Grow == 0) p.D.RoundedRect(98, 58, 60, 130, 0.2f, 6, Ink);
        for (int side = -1; side <= 1; side += 2)
        {
            // Side is -1 and then 1, giving x 58 and 198. Multiplying the 14-unit swing by it too
            // makes both zigzags bulge away from the phone.
            float x0 = 128 + side * 70;
            Line(p, new Vector2(x0, 70), new Vector2(x0 + side * 14, 98), 10);
            Line(p, new Vector2(x0 + side * 14, 98), new Vector2(x0, 126), 10);
            Line(p, new Vector2(x0, 126), new Vector2(x0 + side * 14, 154), 10);
            Line(p, new Vector2(x0 + side * 14, 154), new Vector2(x0, 182), 10);
        }
        // Has to come after the screen, or the dark screen would cut the white slash in two.
        if (slashed) Line(p, new Vector2(40, 40), new Vector2(216, 216), 20);
    }

    private static void HandIcon(Pen p)
    {
        // A radius of half the width gives a fully rounded fingertip; the lower end disappears
        // into the palm, which starts at y 126.
        RoundRect(p, 62, 8, 46, 150, 23);            // pointing finger, on the thumb side
        RoundRect(p, 104, 100, 40, 60, 20);          // folded fingers, lower than the pointing one
        RoundRect(p, 140, 108, 38, 54, 19);
        RoundRect(p, 174, 118, 34, 46, 17);
        RoundRect(p, 58, 126, 152, 104, 40);          // palm
        Poly(p, new Vector2(26, 150), new Vector2(64, 132), new Vector2(98, 192), new Vector2(66, 210)); // thumb
        RoundRect(p, 76, 206, 120, 44, 14);           // cuff
    }

    private static void GearIcon(Pen p)
    {
        var c = new Vector2(128, 128);
        // Each bar passes through the centre and so makes two opposite teeth: four bars at
        // 45-degree steps give eight. They reach 120 units out, 34 beyond the disc. The size is a
        // full width and height, hence twice Grow.
        for (int i = 0; i < 4; i++) p.D.TurnedRect(c, new Vector2(56 + 2 * p.Grow, 240 + 2 * p.Grow), i * 45f, p.Color);
        Circle(p, c, 86);
        if (p.Grow == 0) p.D.Circle(c, 36, Ink);
    }

    private static void ArrowShape(Pen p, float angleDeg)
    {
        float a = angleDeg * MathF.PI / 180f;
        // Turns a point given relative to the canvas centre, clockwise on screen. At 90 degrees
        // the tip (112, 0) lands at (128, 240), pointing down.
        Vector2 R(float x, float y) => new Vector2(128 + x * MathF.Cos(a) - y * MathF.Sin(a), 128 + x * MathF.Sin(a) + y * MathF.Cos(a));
        // The shaft runs to x 10 while the head starts at 0, and this overlap keeps a seam from
        // showing between them.
        Poly(p, R(-110, -30), R(10, -30), R(10, 30), R(-110, 30));
        Poly(p, R(0, -96), R(112, 0), R(0, 96));
    }

    private static void CheckIcon(Pen p)
    {
        Line(p, new Vector2(52, 136), new Vector2(104, 190), 40);
        // Starts exactly where the first stroke ends, so their round ends form the joint.
        Line(p, new Vector2(104, 190), new Vector2(206, 70), 40);
    }

    private static void EyeIcon(Pen p)
    {
        p.D.Ellipse(new Vector2(128, 128), 116 + p.Grow, 70 + p.Grow, p.Color);
        if (p.Grow == 0)
        {
            p.D.Circle(new Vector2(128, 128), 46, Ink);
            p.D.Circle(new Vector2(112, 112), 14, White);
        }
    }

    private static void Rotate(Pen p, bool clockwise)
    {
        // Drawn as the clockwise arrow, mirrored for the other way. Ring angles run clockwise on
        // screen (y down) from +x.
        var c = new Vector2(128, 140);
        float mirror = clockwise ? 1f : -1f;
        // Reflects x about 128, the ring's own centre line, so the centre needs no mirroring: x
        // 100 becomes 156.
        Vector2 M(Vector2 v) => new(128 + (v.X - 128) * mirror, v.Y);
        const float inner = 60, outer = 88, endDeg = -25f;
        // Mirroring turns an angle t into 180 - t and swaps start and end. So 130 to 335 here
        // becomes 205 to 410 in the other branch, a sweep of 205 degrees in both.
        if (clockwise) Arc(p, c, inner, outer, 130f, 360f + endDeg);
        else Arc(p, c, inner, outer, 180f - endDeg, 50f + 360f);
        float a = endDeg * MathF.PI / 180f;
        var radial = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // The radial turned a quarter clockwise, which is the way the ring runs at its end, so the
        // arrowhead's tip points onward along the circle.
        var tangent = new Vector2(-radial.Y, radial.X);
        var at = c + radial * ((inner + outer) * 0.5f);
        // The base is 92 units across the 28-unit band, centred at radius 74, and the tip lies 50
        // ahead. The mirror is applied to finished points, so the geometry above it is worked out
        // for the clockwise case alone.
        Poly(p, M(at + radial * 46), M(at + tangent * 50), M(at - radial * 46));
    }

    private static void Zoom(Pen p, bool plus)
    {
        var c = new Vector2(104, 104);
        // The handle starts about 79 units from the lens centre, within the ring's band of 62 to
        // 86, so the two join without poking far into the glass.
        Line(p, new Vector2(160, 160), new Vector2(222, 222), 36);
        Arc(p, c, 62, 86, 0, 360);
        // With its round ends the stroke reaches 39 units and its rim 48, just short of the ring's
        // rim at 53. A longer stroke would run into it.
        Line(p, c + new Vector2(-30, 0), c + new Vector2(30, 0), 18);
        if (plus) Line(p, c + new Vector2(0, -30), c + new Vector2(0, 30), 18);
    }

    private static void PlayIcon(Pen p) => Poly(p, new Vector2(70, 30), new Vector2(220, 128), new Vector2(70, 226));

    private static void BubbleIcon(Pen p)
    {
        RoundRect(p, 12, 24, 232, 160, 48);
        // The tail's top edge at y 170 lies inside the body, which ends at 184, so the two merge.
        Poly(p, new Vector2(60, 170), new Vector2(120, 170), new Vector2(44, 236));
    }
}
