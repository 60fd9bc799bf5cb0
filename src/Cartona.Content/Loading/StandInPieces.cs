/*
 * Turns a piece kind into a scene object made of primitive shapes. Build is the way in: some kinds
 * go to the private builders below, the others to PlaceholderProps. Each private builder first
 * calls Root for a placed and turned empty object, then hangs its shapes under that object's
 * transform, so their offsets are in the piece's own frame, and returns the root. No state is kept
 * between calls; the results live in the world and under the given parent.
 */
using System.Numerics;
using Cartona.Content.Scenes;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Kit = Cartona.Content.Gallery.SceneKit;

namespace Cartona.Content.Loading;

/// <summary>The kinds of carriable furniture the loading levels place.</summary>
public enum PieceKind { Tube, SurfBoard, Chair, Barrel, Plates, Pot, Box, Table, Armchair, Fridge, Plant, Lamp, Sofa, Bookshelf }

/// <summary>Low-poly furniture built from primitives, each standing on its origin with its front towards -z.</summary>
internal static class StandInPieces
{
    /// <summary>
    /// The last arm serves Box and also catches a kind with no arm of its own, so a new PieceKind
    /// appears as a cardboard-sized box of 0.6 x 0.5 x 0.6 until it is given an arm here. Plant and
    /// Lamp are built without the yaw, so a facing set for them has no effect.
    /// </summary>
    public static SceneObject Build(World world, PlaceholderProps.Paints p, PieceKind kind, Vector3 at, float yaw, Transform parent) => kind switch
    {
        PieceKind.Tube => Tube(world, p, at, yaw, parent),
        PieceKind.SurfBoard => SurfBoard(world, p, at, yaw, parent),
        PieceKind.Chair => Chair(world, p, at, yaw, parent),
        PieceKind.Barrel => Barrel(world, p, at, yaw, parent),
        PieceKind.Plates => Plates(world, p, at, yaw, parent),
        PieceKind.Pot => Pot(world, p, at, yaw, parent),
        PieceKind.Table => PlaceholderProps.Table(world, p, at, yaw, new Vector3(1.1f, 0.7f, 0.7f), parent),
        PieceKind.Armchair => PlaceholderProps.Armchair(world, p, at, yaw, parent),
        PieceKind.Fridge => PlaceholderProps.Fridge(world, p, at, yaw, parent),
        PieceKind.Plant => PlaceholderProps.Plant(world, p, at, 0.9f, parent),
        PieceKind.Lamp => PlaceholderProps.FloorLamp(world, p, at, parent),
        PieceKind.Sofa => PlaceholderProps.Sofa(world, p, at, yaw, parent),
        PieceKind.Bookshelf => PlaceholderProps.Bookshelf(world, p, at, yaw, parent),
        _ => PlaceholderProps.Box(world, p, at, yaw, new Vector3(0.6f, 0.5f, 0.6f), parent),
    };

    /// <summary>
    /// Position and yaw are local to the parent, so moving or turning the parent carries the piece
    /// along. The yaw turns about the vertical axis only, which keeps the piece upright.
    /// </summary>
    private static SceneObject Root(World world, string name, Vector3 at, float yaw, Transform parent)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        return o;
    }

    private static SceneObject Tube(World world, PlaceholderProps.Paints p, Vector3 at, float yaw, Transform parent)
    {
        var o = Root(world, "Tube", at, yaw, parent);
        // The centre height is half the shape's height (0.12 of 0.24), which puts the underside on
        // the origin's ground plane. The other pieces place their lowest shape the same way.
        Kit.Shape(world, "Ring", Mesh.Cylinder, p.Coral, new Vector3(0f, 0.12f, 0f), new Vector3(0.9f, 0.24f, 0.9f), o.Transform);
        Kit.Shape(world, "Stripe", Mesh.Cylinder, p.Trim, new Vector3(0f, 0.13f, 0f), new Vector3(0.92f, 0.1f, 0.92f), o.Transform, castShadows: false);
        // The hole is only painted on: a thin disc centred at 0.25 spans 0.245 to 0.255, just
        // above the ring's top at 0.24. Lowered by 0.01 it would vanish inside the ring.
        Kit.Shape(world, "Hole", Mesh.Cylinder, p.TealLight, new Vector3(0f, 0.25f, 0f), new Vector3(0.4f, 0.01f, 0.4f), o.Transform, castShadows: false);
        return o;
    }

    private static SceneObject SurfBoard(World world, PlaceholderProps.Paints p, Vector3 at, float yaw, Transform parent)
    {
        var o = Root(world, "Surf Board", at, yaw, parent);
        Kit.Shape(world, "Board", Mesh.Capsule, p.Teal, new Vector3(0f, 0.9f, 0f), new Vector3(0.5f, 0.9f, 0.1f), o.Transform);
        // Centred on the board's front at z = -0.05 and 0.02 thick, so half of the stripe stands
        // out towards -z, the front.
        Kit.Shape(world, "Stripe", Mesh.Cube, p.Yellow, new Vector3(0f, 0.9f, -0.05f), new Vector3(0.08f, 1.4f, 0.02f), o.Transform, castShadows: false);
        Kit.Shape(world, "Stand", Mesh.Cube, p.WoodDark, new Vector3(0f, 0.05f, 0f), new Vector3(0.5f, 0.1f, 0.3f), o.Transform, castShadows: false);
        return o;
    }

    private static SceneObject Chair(World world, PlaceholderProps.Paints p, Vector3 at, float yaw, Transform parent)
    {
        var o = Root(world, "Chair", at, yaw, parent);
        Kit.Shape(world, "Seat", Mesh.Cube, p.Wood, new Vector3(0f, 0.45f, 0f), new Vector3(0.5f, 0.08f, 0.5f), o.Transform);
        Kit.Shape(world, "Back", Mesh.Cube, p.Wood, new Vector3(0f, 0.8f, 0.22f), new Vector3(0.5f, 0.6f, 0.06f), o.Transform);
        // The index picks the corner: i % 2 chooses left or right and i < 2 front or back, so 0 to
        // 3 give (-0.2, -0.2), (0.2, -0.2), (-0.2, 0.2) and (0.2, 0.2). Legs end at 0.44, inside
        // the seat that begins at 0.41, so no gap shows.
        for (int i = 0; i < 4; i++)
            Kit.Shape(world, "Leg", Mesh.Cube, p.WoodDark, new Vector3(i % 2 == 0 ? -0.2f : 0.2f, 0.22f, i < 2 ? -0.2f : 0.2f),
                new Vector3(0.06f, 0.44f, 0.06f), o.Transform, castShadows: false);
        return o;
    }

    private static SceneObject Barrel(World world, PlaceholderProps.Paints p, Vector3 at, float yaw, Transform parent)
    {
        var o = Root(world, "Barrel", at, yaw, parent);
        Kit.Shape(world, "Body", Mesh.Cylinder, p.Wood, new Vector3(0f, 0.45f, 0f), new Vector3(0.6f, 0.9f, 0.6f), o.Transform);
        // Hoops are 0.62 across against the body's 0.6, so they stand out 0.01 all round instead
        // of being hidden in the wood. Both lie 0.3 from the body's middle at 0.45.
        Kit.Shape(world, "HoopTop", Mesh.Cylinder, p.Metal, new Vector3(0f, 0.75f, 0f), new Vector3(0.62f, 0.06f, 0.62f), o.Transform, castShadows: false);
        Kit.Shape(world, "HoopLow", Mesh.Cylinder, p.Metal, new Vector3(0f, 0.15f, 0f), new Vector3(0.62f, 0.06f, 0.62f), o.Transform, castShadows: false);
        return o;
    }

    private static SceneObject Plates(World world, PlaceholderProps.Paints p, Vector3 at, float yaw, Transform parent)
    {
        var o = Root(world, "Plates", at, yaw, parent);
        Kit.Shape(world, "Crate", Mesh.Cube, p.Cardboard, new Vector3(0f, 0.2f, 0f), new Vector3(0.55f, 0.4f, 0.45f), o.Transform);
        // The 90 degree turn about x stands each disc on its edge, at x = -0.15, 0 and 0.15. With
        // a diameter of 0.4 around height 0.48 a plate reaches from 0.28 to 0.68, so its lowest
        // 0.12 is sunk in the crate, whose top is at 0.4.
        for (int i = 0; i < 3; i++)
            Kit.Shape(world, "Plate", Mesh.Cylinder, p.Appliance, new Vector3(-0.15f + i * 0.15f, 0.48f, 0f), new Vector3(0.4f, 0.03f, 0.4f), o.Transform,
                euler: new Vector3(90f, 0f, 0f), castShadows: false);
        return o;
    }

    private static SceneObject Pot(World world, PlaceholderProps.Paints p, Vector3 at, float yaw, Transform parent)
    {
        var o = Root(world, "Pot", at, yaw, parent);
        Kit.Shape(world, "Body", Mesh.Cylinder, p.Metal, new Vector3(0f, 0.2f, 0f), new Vector3(0.5f, 0.4f, 0.5f), o.Transform);
        // The parts stack without gaps: the body ends at 0.40, the lid fills 0.40 to 0.44 and the
        // knob 0.44 to 0.50. Changing one height means moving the parts above it.
        Kit.Shape(world, "Lid", Mesh.Cylinder, p.Hub, new Vector3(0f, 0.42f, 0f), new Vector3(0.52f, 0.04f, 0.52f), o.Transform, castShadows: false);
        Kit.Shape(world, "Knob", Mesh.Sphere, p.WoodDark, new Vector3(0f, 0.47f, 0f), new Vector3(0.08f, 0.06f, 0.08f), o.Transform, castShadows: false);
        return o;
    }
}
