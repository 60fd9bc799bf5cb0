// Element geometry: an element's frame in window space and the textured quad every draw is made of.
using System.Numerics;
using Cartona.Engine.UI;
using Raylib_cs;
using EColor = Cartona.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;
using Text = Cartona.Engine.UI.Text;

namespace Cartona.Desktop.UI;

public static partial class UiRenderer
{
    /// <summary>An element's frame in window space: pivot position, pixel size, pivot fraction, rotation.</summary>
    private readonly struct Frame
    {
        public readonly Vector2 Pivot;    // window pixels, y down
        public readonly Vector2 Size;     // pixels
        public readonly Vector2 PivotOff; // from the element's top-left to the pivot, pixels
        public readonly float Rotation;   // degrees clockwise on screen
        public readonly Vector2 Stretch;  // x and y scale relative to the smaller one (a squashed flip)

        public Frame(RectTransform rt, float h)
        {
            var p = rt.ScreenPivot;
            Pivot = new Vector2(p.X, h - p.Y);
            Size = rt.ScreenSize;
            var pv = rt.Pivot;
            PivotOff = new Vector2(pv.X * Size.X, (1f - pv.Y) * Size.Y);
            Rotation = -rt.ScreenRotation;
            var local = rt.Size;
            var k = new Vector2(local.X > 0 ? Size.X / local.X : 1f, local.Y > 0 ? Size.Y / local.Y : 1f);
            float m = MathF.Max(k.X, k.Y);
            Stretch = m > 0 ? k / m : Vector2.One;
        }

        public Frame(Vector2 pivot, Vector2 size, Vector2 pivotOff, float rotation, Vector2 stretch)
        {
            Pivot = pivot; Size = size; PivotOff = pivotOff; Rotation = rotation; Stretch = stretch;
        }

        /// <summary>
        /// The largest square (before any squash from scaling) centred in this frame: icons keep their
        /// proportions in any rectangle yet still squash when the element is scaled unevenly.
        /// </summary>
        public Frame CenteredSquare()
        {
            var unsquashed = new Vector2(Stretch.X > 0 ? Size.X / Stretch.X : 0f, Stretch.Y > 0 ? Size.Y / Stretch.Y : 0f);
            float side = MathF.Min(unsquashed.X, unsquashed.Y);
            var size = new Vector2(side * Stretch.X, side * Stretch.Y);
            var centre = Size * 0.5f;
            return new Frame(Pivot, size, PivotOff - centre + size * 0.5f, Rotation, Stretch);
        }

        public Frame Inflate(float d) => new(Pivot, Size + new Vector2(2 * d), PivotOff + new Vector2(d), Rotation, Stretch);

        /// <summary>Window position of a point given relative to the element's top-left.</summary>
        public Vector2 ToWindow(Vector2 local)
        {
            var d = local - PivotOff;
            if (Rotation == 0f) return Pivot + d;
            float a = Rotation * MathF.PI / 180f;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            return Pivot + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
        }
    }

    /// <summary>Draws part of a texture into a box given relative to the element's top-left.</summary>
    private static void Quad(Texture2D tex, Rectangle src, in Frame f, float x, float y, float w, float h, RColor c)
    {
        if (w <= 0f || h <= 0f) return;
        Raylib.DrawTexturePro(tex, src, new Rectangle(f.Pivot.X, f.Pivot.Y, w, h), f.PivotOff - new Vector2(x, y), f.Rotation, c);
    }

    private static RColor ToRl(EColor c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));
}
