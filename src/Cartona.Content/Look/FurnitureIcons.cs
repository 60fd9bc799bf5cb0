/*
 * Draws one icon per furniture kind and answers which icon name a card should use. All of the
 * drawings are made once, while the class is initialised: Build walks the Kinds table and runs
 * each painter twice over one IconDrawing, first grown in the rim colour and then at true size.
 * The painters therefore only list shapes from back to front through a Brush, which decides growth
 * and colour for the current pass. For merely looks up a key in Kinds and returns a name, so it
 * and Build have to form names in the same way.
 */
using System.Numerics;
using Cartona.Engine.Rendering;
using Cartona.Engine.UI;

namespace Cartona.Content.Look;

/// <summary>
/// A drawing of each furniture kind for the decorating cards, in the colours the pieces are built in and
/// with the soft dark rim of the game's other icons, seen from the front on the 256-unit icon canvas
/// (y down). A card names its drawing through <see cref="For"/>.
/// </summary>
public static class FurnitureIcons
{
    /// <summary>
    /// Shared by For and Build. "sofa" becomes "piece_sofa" in both, and a name formed differently
    /// in one of them would point to no drawing in All.
    /// </summary>
    private const string Prefix = "piece_";

    /// <summary>
    /// The palette has to stay above All in the source. Static fields are initialised in textual
    /// order and Build paints during that step, so a colour declared below All would still hold its
    /// default value when the icons are drawn.
    /// </summary>
    private static readonly Color Rim = Color.FromBytes(44, 32, 52);
    private static readonly Color Ink = Color.FromBytes(64, 69, 89);
    private static readonly Color Coral = Color.FromBytes(245, 140, 133), CoralLight = Color.FromBytes(252, 179, 163);
    private static readonly Color Teal = Color.FromBytes(92, 189, 194), TealLight = Color.FromBytes(140, 217, 214);
    private static readonly Color Wood = Color.FromBytes(219, 168, 117), WoodDark = Color.FromBytes(158, 112, 82);
    private static readonly Color Lilac = Color.FromBytes(194, 184, 240), Yellow = Color.FromBytes(255, 214, 102);
    private static readonly Color Appliance = Color.FromBytes(242, 245, 250), Metal = Color.FromBytes(140, 148, 168);
    private static readonly Color Terracotta = Color.FromBytes(224, 138, 102), Leaf = Color.FromBytes(122, 199, 128);
    private static readonly Color LeafLight = Color.FromBytes(158, 219, 143), Sky = Color.FromBytes(191, 230, 255);
    private static readonly Color Trim = Color.FromBytes(250, 247, 242), Lamp = Color.FromBytes(255, 242, 179);

    /// <summary>The icon name of a furniture kind's drawing; a kind without one shows the moving box.</summary>
    public static string For(string kind) => Kinds.ContainsKey(kind) ? Prefix + kind : GameIcons.Box;

    /// <summary>
    /// Keys are compared ordinally, so "Sofa" is not "sofa" and For would answer with the box icon
    /// for it. The sorted order is also the order of the entries in All. This table must stay above
    /// All, because Build reads it while the class is being initialised. To add a kind, one entry
    /// here is enough: it feeds For, All and DrawnKinds together.
    /// </summary>
    private static readonly SortedDictionary<string, Action<Brush>> Kinds = new(StringComparer.Ordinal)
    {
        ["armchair"] = Armchair,
        ["barrel"] = Barrel,
        ["bed"] = Bed,
        ["bicycle"] = Bicycle,
        ["bookshelf"] = Bookshelf,
        ["chair"] = Chair,
        ["clock"] = WallClock,
        ["coffee-table"] = b => Table(b, low: true),
        ["cooker"] = Cooker,
        ["desk"] = Desk,
        ["filing-cabinet"] = FilingCabinet,
        ["fridge"] = Fridge,
        ["garden-bench"] = GardenBench,
        ["lamp"] = FloorLamp,
        ["office-chair"] = OfficeChair,
        ["picture"] = Picture,
        ["plant"] = Plant,
        ["plates"] = Plates,
        ["pot"] = Pot,
        ["rug"] = Rug,
        ["shelf"] = Shelf,
        ["shop-counter"] = ShopCounter,
        ["sofa"] = Sofa,
        ["surfboard"] = Surfboard,
        ["table"] = b => Table(b, low: false),
        ["tree"] = Tree,
        ["tube"] = Tube,
        ["tv"] = Tv,
        ["wardrobe"] = Wardrobe,
        ["washing-machine"] = WashingMachine,
        ["wheelbarrow"] = Wheelbarrow,
    };

    /// <summary>Every drawing by icon name (after the kinds, which it reads as it is built).</summary>
    public static IReadOnlyList<(string Name, IconDrawing Drawing)> All { get; } = Build();

    /// <summary>The kinds that have a drawing of their own (the box uses the game's box icon).</summary>
    public static IReadOnlyCollection<string> DrawnKinds => Kinds.Keys;

    /// <summary>
    /// Runs during static initialisation, so an exception thrown by any painter surfaces as a
    /// TypeInitializationException at the first use of the class, not only for the kind that
    /// failed.
    /// </summary>
    private static List<(string, IconDrawing)> Build()
    {
        var all = new List<(string, IconDrawing)>();
        foreach (var (kind, paint) in Kinds)
        {
            // Both passes share this one drawing, and later shapes cover earlier ones. Since every
            // rim shape goes in before any coloured one, the rim survives only where no coloured
            // shape covers it: round the outline and in narrow gaps, not along the joints where
            // parts overlap.
            var d = new IconDrawing();
            // Once grown in the rim colour, then in the piece's own colours on top.
            paint(new Brush(d, 8f));
            paint(new Brush(d, 0f));
            all.Add((Prefix + kind, d));
        }
        return all;
    }

    /// <summary>Paints shapes in their colours, or, on the rim pass, all of them grown in the rim colour.</summary>
    private readonly record struct Brush(IconDrawing D, float Grow)
    {
        /// <summary>
        /// The growth doubles as the pass marker. A Brush with a growth of 0 is the fill pass, so a
        /// rim of zero width cannot be asked for.
        /// </summary>
        private bool IsRim => Grow > 0f;
        private Color Pick(Color c) => IsRim ? Rim : c;

        public void Rect(float x, float y, float w, float h, float radius, Color c) => GameIcons.GrownRoundRect(D, x, y, w, h, radius, Grow, 10, Pick(c));

        public void Circle(Vector2 at, float r, Color c) => D.Circle(at, r + Grow, Pick(c));

        /// <summary>
        /// Adds the same amount to both radii instead of scaling them, which keeps the rim about
        /// equally wide all round. A plate of 100 by 26 grows to 108 by 34; scaling it to 108 wide
        /// would add only about 2 units above and below.
        /// </summary>
        public void Ellipse(Vector2 at, float rx, float ry, Color c) => D.Ellipse(at, rx + Grow, ry + Grow, Pick(c));

        public void Line(Vector2 a, Vector2 b, float thick, Color c) => GameIcons.GrownLine(D, a, b, thick, Grow, Pick(c));

        public void Tri(Vector2 a, Vector2 b, Vector2 c, Color color)
        {
            if (IsRim)
            {
                // The centre is taken before any corner moves. Working it out again between the
                // corners would shift it and grow the triangle unevenly.
                var m = (a + b + c) / 3f;
                a = Out(a, m); b = Out(b, m); c = Out(c, m);
            }
            D.Triangle(a, b, c, Pick(color));
        }

        /// <summary>
        /// Pushes a corner away from the triangle's centre. Corners must travel further than the
        /// growth for the edges to move far enough: with a growth of 8 a corner moves 12.8 units,
        /// which in an equilateral triangle moves each edge out by 6.4.
        /// </summary>
        private Vector2 Out(Vector2 q, Vector2 m)
        {
            var d = q - m;
            float len = d.Length();
            // A corner that lies on the centre, as when all three corners coincide, has no
            // direction to move in. It stays put, which avoids dividing by zero.
            return len < 1e-3f ? q : q + d / len * Grow * 1.6f;
        }

        /// <summary>Detail drawn only on the fill pass (it sits inside a shape that already has its rim).</summary>
        public void Detail(Action<IconDrawing> paint)
        {
            // Paints at once, so a detail covers what was drawn before it and is covered by what
            // follows. It goes straight to the drawing without growth or recolouring. Corner radii
            // passed to RoundedRect here lie between 0 and 0.5, while Rect is given 4 to 40, so
            // the numbers cannot be carried over from one to the other.
            if (!IsRim) paint(D);
        }
    }

    private static Vector2 V(float x, float y) => new(x, y);

    // ---------------------------------------------------------------- seats and tables

    private static void Chair(Brush b)
    {
        b.Rect(70, 36, 116, 104, 14, WoodDark);     // back
        b.Rect(78, 44, 100, 32, 8, Wood);
        b.Rect(62, 136, 132, 30, 10, Yellow);        // seat cushion
        // The legs start at 160, above the cushion's lower edge at 166, so that no gap opens
        // between them.
        b.Rect(70, 160, 18, 72, 6, WoodDark);        // legs
        b.Rect(168, 160, 18, 72, 6, WoodDark);
    }

    private static void Armchair(Brush b)
    {
        b.Rect(54, 48, 148, 110, 34, Teal);          // back
        b.Rect(20, 104, 52, 110, 22, Teal);          // arms
        b.Rect(184, 104, 52, 110, 22, Teal);
        b.Rect(62, 138, 132, 52, 16, TealLight);     // seat
        b.Rect(46, 186, 164, 30, 10, Teal);
        b.Rect(40, 212, 18, 24, 4, WoodDark);        // feet
        b.Rect(198, 212, 18, 24, 4, WoodDark);
    }

    private static void Sofa(Brush b)
    {
        b.Rect(30, 74, 196, 84, 28, Coral);          // back
        b.Rect(10, 118, 42, 90, 18, Coral);          // arms
        b.Rect(204, 118, 42, 90, 18, Coral);
        // The cushions end at 126 and start again at 130. In that slit the back shows down to 158,
        // and below it the rim colour left by the first pass forms a dark seam.
        b.Rect(44, 140, 82, 44, 14, CoralLight);     // two seat cushions
        b.Rect(130, 140, 82, 44, 14, CoralLight);
        b.Rect(32, 180, 192, 30, 10, Coral);
        b.Rect(30, 206, 16, 22, 4, WoodDark);
        b.Rect(210, 206, 16, 22, 4, WoodDark);
    }

    private static void Table(Brush b, bool low)
    {
        // Only the top's height differs between the two tables. The legs take up the rest so that
        // both stand at 226: the low one has legs from 136, 90 long, and the high one from 96, 130
        // long.
        float top = low ? 110 : 70;
        b.Rect(14, top, 228, 30, 10, Wood);
        b.Detail(d => d.RoundedRect(22, top + 20, 212, 8, 0.5f, 6, WoodDark));
        b.Rect(34, top + 26, 20, 226 - top - 26, 6, WoodDark);
        b.Rect(202, top + 26, 20, 226 - top - 26, 6, WoodDark);
    }

    private static void Bed(Brush b)
    {
        b.Rect(20, 64, 40, 168, 12, WoodDark);       // head board
        b.Rect(196, 120, 40, 112, 12, WoodDark);     // foot board
        b.Rect(36, 140, 184, 56, 12, Trim);          // mattress
        b.Rect(64, 108, 56, 36, 14, Appliance);      // pillow
        // Drawn after the pillow, whose right end at 120 it covers from 112 on.
        b.Rect(112, 126, 108, 56, 14, Lilac);        // blanket
    }

    // ---------------------------------------------------------------- storage and appliances

    private static void Bookshelf(Brush b)
    {
        b.Rect(28, 40, 200, 184, 10, Wood);
        b.Detail(d =>
        {
            d.RoundedRect(40, 52, 176, 70, 0.1f, 6, WoodDark);
            d.RoundedRect(40, 140, 176, 70, 0.1f, 6, WoodDark);
            var books = new[] { Coral, Teal, Yellow, Lilac, Leaf, Coral, Sky };
            // Each book loses in height what it gains in y, so all stand on their shelf's lower
            // edge: 62 + 60, 68 + 54 and 74 + 48 all give 122. The loop count must match the seven
            // colours in the array, which the lower row uses in reverse.
            for (int i = 0; i < 7; i++)
            {
                d.RoundedRect(48 + i * 22, 62 + (i % 3) * 6, 16, 60 - (i % 3) * 6, 0.2f, 4, books[i]);
                d.RoundedRect(50 + i * 24, 150 + ((i + 1) % 3) * 6, 18, 60 - ((i + 1) % 3) * 6, 0.2f, 4, books[6 - i]);
            }
        });
    }

    private static void Fridge(Brush b)
    {
        b.Rect(62, 14, 132, 228, 18, Appliance);
        b.Detail(d =>
        {
            d.RoundedRect(70, 92, 116, 6, 0.5f, 6, Metal);
            d.RoundedRect(162, 40, 10, 36, 0.5f, 6, Metal);
            d.RoundedRect(162, 112, 10, 56, 0.5f, 6, Metal);
        });
    }

    private static void WashingMachine(Brush b)
    {
        b.Rect(40, 28, 176, 204, 18, Appliance);
        b.Detail(d =>
        {
            d.RoundedRect(52, 40, 152, 30, 0.3f, 6, Metal);
            d.Circle(V(180, 55), 8, Coral);
            d.Circle(V(128, 148), 58, Metal);
            // Smaller than the disc below it by 14, which leaves that much metal showing as the
            // door's ring.
            d.Circle(V(128, 148), 44, Sky);
            d.Circle(V(110, 132), 12, Appliance);
        });
    }

    private static void Tv(Brush b)
    {
        b.Rect(14, 40, 228, 150, 16, Ink);
        b.Detail(d =>
        {
            d.RoundedRect(28, 54, 200, 122, 0.12f, 6, Color.FromBytes(88, 120, 160));
            d.Triangle(V(44, 70), V(44, 110), V(84, 70), Color.FromBytes(150, 190, 225));
        });
        b.Rect(112, 186, 32, 26, 4, Metal);
        b.Rect(68, 206, 120, 20, 8, Metal);
    }

    private static void Barrel(Brush b)
    {
        b.Ellipse(V(128, 128), 86, 104, WoodDark);
        b.Rect(52, 34, 152, 188, 40, Wood);
        b.Detail(d =>
        {
            // The hoops run from 44 to 212, 8 units past the body on either side, which is as far
            // as the rim is grown. They cross the dark outline instead of stopping inside it.
            d.RoundedRect(44, 66, 168, 16, 0.5f, 6, Metal);
            d.RoundedRect(44, 174, 168, 16, 0.5f, 6, Metal);
            d.RoundedRect(92, 40, 8, 176, 0.5f, 4, WoodDark);
            d.RoundedRect(156, 40, 8, 176, 0.5f, 4, WoodDark);
        });
    }

    // ---------------------------------------------------------------- lights and green

    private static void FloorLamp(Brush b)
    {
        b.Rect(120, 90, 16, 130, 6, Metal);          // pole
        b.Ellipse(V(128, 224), 56, 16, Metal);       // foot
        // There is no four-sided shape in Brush, so the shade is two triangles sharing the
        // diagonal from (70, 104) to (150, 24). Move a shared corner in both calls, or a gap or
        // step appears.
        b.Tri(V(70, 104), V(186, 104), V(150, 24), Yellow); // shade
        b.Tri(V(70, 104), V(150, 24), V(106, 24), Yellow);
        b.Detail(d => d.Ellipse(V(128, 108), 42, 10, Lamp));
    }

    private static void Plant(Brush b)
    {
        b.Ellipse(V(128, 78), 62, 56, Leaf);
        b.Ellipse(V(86, 112), 44, 38, Leaf);
        b.Ellipse(V(170, 112), 44, 38, Leaf);
        b.Detail(d =>
        {
            d.Ellipse(V(112, 66), 26, 20, LeafLight);
            d.Ellipse(V(170, 104), 20, 14, LeafLight);
        });
        // Two triangles share the diagonal from (72, 146) to (158, 234) to make the tapering pot.
        // It comes after the leaves, so its edge covers their lower ends.
        b.Tri(V(72, 146), V(98, 234), V(158, 234), Terracotta);
        b.Tri(V(72, 146), V(158, 234), V(184, 146), Terracotta);
        b.Rect(64, 140, 128, 24, 8, Terracotta);
    }

    private static void Tree(Brush b)
    {
        b.Rect(112, 150, 32, 90, 8, WoodDark);
        // The crown reaches down to 156 and the trunk starts at 150, so drawing it second hides
        // the trunk's top.
        b.Circle(V(128, 86), 70, Leaf);
        b.Circle(V(78, 130), 44, Leaf);
        b.Circle(V(178, 130), 44, Leaf);
        b.Detail(d => d.Circle(V(104, 70), 26, LeafLight));
    }

    // ---------------------------------------------------------------- on the wall

    private static void Picture(Brush b)
    {
        b.Rect(20, 46, 216, 164, 10, WoodDark);
        b.Detail(d =>
        {
            d.RoundedRect(36, 62, 184, 132, 0.05f, 4, TealLight);
            d.Circle(V(186, 92), 16, Yellow);
            d.Ellipse(V(112, 194), 96, 52, Leaf);
            d.RoundedRect(36, 186, 184, 8, 0f, 4, Leaf);
        });
    }

    private static void WallClock(Brush b)
    {
        var c = V(128, 128);
        b.Circle(c, 104, Coral);
        b.Detail(d =>
        {
            d.Circle(c, 84, Trim);
            GameIcons.ClockTicks(d, c, 74, 16, 9, Ink);
            // With y pointing down, a negative y is up, so the long hand points to twelve. The
            // short one, 38 right and 22 down, lies 120 degrees clockwise from it: four o'clock.
            d.Line(c, c + V(0, -56), 11, Ink);
            d.Line(c, c + V(38, 22), 13, Ink);
            d.Circle(c, 11, Ink);
        });
    }

    private static void Shelf(Brush b)
    {
        b.Rect(70, 70, 40, 72, 14, Teal);            // vase
        b.Rect(140, 98, 70, 44, 8, Coral);           // books lying down
        b.Rect(146, 76, 58, 24, 8, Yellow);
        // Laid over the vase and books, which end at 142, so they rest on the board's top edge at
        // 140 without a gap.
        b.Rect(18, 140, 220, 26, 8, Wood);           // board
        b.Rect(54, 160, 18, 52, 4, WoodDark);        // brackets
        b.Rect(184, 160, 18, 52, 4, WoodDark);
    }

    // ---------------------------------------------------------------- smaller things

    private static void Rug(Brush b)
    {
        b.Ellipse(V(128, 140), 116, 72, Lilac);
        b.Detail(d =>
        {
            d.Ellipse(V(128, 140), 84, 48, Color.FromBytes(170, 158, 226));
            d.Ellipse(V(128, 140), 52, 26, Lilac);
        });
    }

    private static void Plates(Brush b)
    {
        // Stacked from the bottom plate at 178 up to the top one at 106, so each covers the back
        // of the one below. The pale centre drawn next uses the same 106 and has to follow if the
        // count or spacing changes.
        for (int i = 0; i < 4; i++) b.Ellipse(V(128, 178 - i * 24), 100, 26, i % 2 == 0 ? Appliance : Sky);
        b.Detail(d => d.Ellipse(V(128, 106), 62, 14, Trim));
    }

    private static void Pot(Brush b)
    {
        b.Line(V(10, 110), V(48, 110), 16, Ink);     // handle
        b.Rect(44, 96, 168, 124, 26, Metal);
        b.Rect(36, 84, 184, 28, 12, Ink);            // lid's rim
        b.Rect(112, 60, 32, 28, 10, Ink);            // knob
    }

    private static void Tube(Brush b)
    {
        b.Ellipse(V(128, 134), 112, 78, Coral);
        b.Detail(d =>
        {
            // The hole is painted, not cut out, so the card's background does not show through it.
            d.Ellipse(V(128, 134), 56, 32, Trim);
            d.Ellipse(V(62, 104), 18, 12, CoralLight);
        });
    }

    private static void Surfboard(Brush b)
    {
        b.Tri(V(128, 10), V(84, 120), V(172, 120), Sky);
        b.Ellipse(V(128, 150), 44, 96, Sky);
        // Ends at 244, just inside the tail of the ellipse at 246.
        b.Detail(d => d.RoundedRect(122, 24, 12, 220, 0.5f, 4, Coral));
    }

    // ---------------------------------------------------------------- the office and the shop

    private static void Desk(Brush b)
    {
        b.Rect(14, 84, 228, 26, 8, Wood);            // top
        b.Rect(28, 104, 20, 122, 6, WoodDark);       // left leg
        b.Rect(136, 104, 96, 122, 10, WoodDark);     // drawers
        b.Detail(d =>
        {
            for (int i = 0; i < 3; i++) d.RoundedRect(164, 124 + i * 36, 40, 8, 0.5f, 4, Metal);
        });
    }

    private static void OfficeChair(Brush b)
    {
        b.Rect(74, 18, 108, 100, 22, Teal);          // back
        b.Rect(118, 114, 20, 44, 4, Metal);          // back post
        b.Rect(56, 136, 144, 32, 12, TealLight);     // seat
        b.Rect(120, 166, 16, 40, 4, Metal);          // column
        b.Line(V(60, 212), V(196, 212), 14, Ink);    // feet
        b.Circle(V(60, 226), 12, Ink);
        b.Circle(V(128, 226), 12, Ink);
        b.Circle(V(196, 226), 12, Ink);
    }

    private static void FilingCabinet(Brush b)
    {
        b.Rect(66, 14, 124, 228, 10, Metal);
        b.Detail(d =>
        {
            // Drawers are 46 high and 54 apart, leaving 8 units of cabinet between them. The last
            // one ends at 232, the same 10 units from the edge as the first.
            for (int i = 0; i < 4; i++)
            {
                d.RoundedRect(76, 24 + i * 54, 104, 46, 0.15f, 6, Appliance);
                d.RoundedRect(108, 36 + i * 54, 40, 9, 0.5f, 4, Ink);
            }
        });
    }

    private static void ShopCounter(Brush b)
    {
        b.Rect(158, 52, 66, 44, 8, Ink);             // till
        // Covers the lowest 4 units of the till, which therefore has to be drawn first.
        b.Rect(10, 92, 236, 24, 8, Wood);            // top
        b.Rect(20, 112, 216, 116, 10, TealLight);    // body
        b.Detail(d =>
        {
            d.RoundedRect(168, 60, 46, 14, 0.3f, 4, Color.FromBytes(88, 120, 160));
            for (int i = 0; i < 3; i++) d.RoundedRect(32 + i * 70, 126, 58, 88, 0.12f, 6, Teal);
        });
    }

    // ---------------------------------------------------------------- bedroom and kitchen

    private static void Wardrobe(Brush b)
    {
        b.Rect(44, 10, 168, 236, 10, Wood);
        b.Detail(d =>
        {
            d.RoundedRect(54, 24, 72, 200, 0.08f, 6, CoralLight);
            d.RoundedRect(130, 24, 72, 200, 0.08f, 6, CoralLight);
            d.Circle(V(116, 126), 7, Metal);
            d.Circle(V(140, 126), 7, Metal);
            d.RoundedRect(50, 230, 156, 10, 0.5f, 4, WoodDark);
        });
    }

    private static void Cooker(Brush b)
    {
        b.Rect(46, 30, 164, 210, 14, Appliance);
        b.Detail(d =>
        {
            d.RoundedRect(46, 30, 164, 22, 0.4f, 6, Ink);   // hob
            for (int i = 0; i < 4; i++) d.Circle(V(78 + i * 34, 72), 9, Ink);
            d.RoundedRect(62, 96, 132, 12, 0.5f, 6, Metal); // handle
            d.RoundedRect(66, 116, 124, 104, 0.12f, 6, Color.FromBytes(88, 120, 160));
            d.RoundedRect(80, 130, 50, 26, 0.3f, 4, Color.FromBytes(150, 190, 225));
        });
    }

    // ---------------------------------------------------------------- shed and garden

    private static void Bicycle(Brush b)
    {
        b.Circle(V(62, 170), 50, Ink);
        b.Circle(V(194, 170), 50, Ink);
        // The wheel centres are filled before the frame is drawn, because the frame's lines run to
        // the hubs and would otherwise be hidden.
        b.Detail(d =>
        {
            d.Circle(V(62, 170), 36, Sky);
            d.Circle(V(194, 170), 36, Sky);
        });
        b.Line(V(62, 170), V(110, 100), 12, Coral); // frame
        b.Line(V(110, 100), V(178, 100), 12, Coral);
        b.Line(V(110, 100), V(128, 170), 12, Coral);
        b.Line(V(128, 170), V(62, 170), 12, Coral);
        b.Line(V(178, 100), V(194, 170), 12, Coral);
        b.Line(V(128, 170), V(178, 100), 12, Coral);
        b.Rect(88, 80, 46, 14, 6, Ink);              // saddle
        b.Line(V(170, 72), V(200, 64), 10, Metal);   // handlebar
    }

    private static void Wheelbarrow(Brush b)
    {
        b.Line(V(150, 132), V(244, 176), 12, Wood);  // handles
        b.Line(V(170, 170), V(176, 226), 10, Metal); // leg
        b.Tri(V(14, 86), V(190, 86), V(150, 170), Teal); // tub
        b.Tri(V(14, 86), V(150, 170), V(62, 170), Teal);
        b.Detail(d => d.RoundedRect(22, 86, 160, 10, 0.5f, 4, WoodDark));
        b.Circle(V(84, 200), 32, Ink);               // wheel
        // A second Detail call, since the hub must come after the wheel it sits on.
        b.Detail(d => d.Circle(V(84, 200), 12, Metal));
    }

    private static void GardenBench(Brush b)
    {
        b.Rect(22, 60, 212, 26, 8, Wood);            // back slats
        b.Rect(22, 96, 212, 26, 8, Wood);
        b.Rect(10, 140, 236, 28, 8, Wood);           // seat
        // Drawn last so that the ends pass in front of the slats and the seat.
        b.Rect(30, 60, 16, 170, 5, Ink);             // ends
        b.Rect(210, 60, 16, 170, 5, Ink);
    }
}
