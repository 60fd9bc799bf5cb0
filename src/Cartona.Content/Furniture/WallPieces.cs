/*
 * Builds three wall decorations, a picture, a clock and a shelf, out of plain cubes, spheres and
 * cylinders. Each method makes a root through Root, adds parts in the root's local space and
 * returns the root's scene object, leaving its placement to the caller. No part casts a shadow.
 * Parts are layered along -z, so a more negative z stands nearer to the viewer.
 */
using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using static Cartona.Content.Furniture.Pieces;

namespace Cartona.Content.Furniture;

/// <summary>Pieces that hang on a wall; each is built with the middle of its back at the origin, front towards -z.</summary>
internal static class WallPieces
{
    /// <summary>A framed landscape: a green hill under a pale sky.</summary>
    public static SceneObject Picture(World w, Paints p, Transform? parent)
    {
        var t = Root(w, parent).Transform;
        // The frame fills z 0 to -0.03 and the canvas -0.025 to -0.045: they overlap slightly, yet
        // no front faces share a plane and flicker.
        Part(w, "Frame", Mesh.Cube, p.WoodDark, new Vector3(0f, 0f, -0.015f), new Vector3(1.02f, 0.77f, 0.03f), t, shadow: false);
        Part(w, "Canvas", Mesh.Cube, p.TealLight, new Vector3(0f, 0f, -0.035f), new Vector3(0.9f, 0.65f, 0.02f), t, shadow: false);
        Part(w, "Hill", Mesh.Sphere, p.Leaf, new Vector3(0f, -0.23f, -0.045f), new Vector3(0.72f, 0.26f, 0.01f), t, shadow: false);
        return t.SceneObject;
    }

    /// <summary>
    /// Shows two o'clock: the minute hand points straight up, the hour hand 30 degrees above +x.
    /// </summary>
    public static SceneObject Clock(World w, Paints p, Transform? parent)
    {
        var t = Root(w, parent).Transform;
        // Cylinders stand along y; a quarter turn about x points their flat ends along z, so
        // size.Y becomes the depth.
        var turned = new Vector3(90f, 0f, 0f);
        Part(w, "Rim", Mesh.Cylinder, p.Coral, new Vector3(0f, 0f, -0.03f), new Vector3(0.5f, 0.06f, 0.5f), t, turned, false);
        Part(w, "Face", Mesh.Cylinder, p.Trim, new Vector3(0f, 0f, -0.062f), new Vector3(0.42f, 0.01f, 0.42f), t, turned, false);
        Part(w, "HourHand", Mesh.Cube, p.Tyre, new Vector3(0.05f, 0.03f, -0.07f), new Vector3(0.14f, 0.025f, 0.01f), t, new Vector3(0f, 0f, 30f), false);
        Part(w, "MinuteHand", Mesh.Cube, p.Tyre, new Vector3(0f, 0.08f, -0.072f), new Vector3(0.02f, 0.17f, 0.01f), t, shadow: false);
        return t.SceneObject;
    }

    /// <summary>A wall shelf on two brackets, with a couple of things on it.</summary>
    public static SceneObject Shelf(World w, Paints p, Transform? parent)
    {
        var t = Root(w, parent).Transform;
        Part(w, "Board", Mesh.Cube, p.Wood, new Vector3(0f, -0.1f, -0.125f), new Vector3(1.0f, 0.05f, 0.25f), t, shadow: false);
        Part(w, "BracketL", Mesh.Cube, p.WoodDark, new Vector3(-0.35f, -0.17f, -0.06f), new Vector3(0.04f, 0.12f, 0.12f), t, shadow: false);
        Part(w, "BracketR", Mesh.Cube, p.WoodDark, new Vector3(0.35f, -0.17f, -0.06f), new Vector3(0.04f, 0.12f, 0.12f), t, shadow: false);
        // Its underside is at -0.08, just below the board's top at -0.075, so no gap shows.
        Part(w, "Vase", Mesh.Cylinder, p.Teal, new Vector3(-0.25f, 0.0f, -0.12f), new Vector3(0.12f, 0.16f, 0.12f), t, shadow: false);
        Part(w, "Books", Mesh.Cube, p.Coral, new Vector3(0.2f, -0.0f, -0.12f), new Vector3(0.26f, 0.16f, 0.16f), t, shadow: false);
        return t.SceneObject;
    }
}
