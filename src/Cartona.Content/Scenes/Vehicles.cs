using System.Numerics;
using Cartona.Content.Furniture;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Kit = Cartona.Content.Scenes.SceneKit;

namespace Cartona.Content.Scenes;

/// <summary>The company's truck and the cars that pass in the street, facing +z before their turn.</summary>
internal static class Vehicles
{
    /// <summary>
    /// A small moving truck facing +z before the turn: a cab in front, a cargo box behind with its back
    /// doors open and a ramp down to the ground (its foot 3.6 m behind the middle).
    /// </summary>
    public static SceneObject Truck(World world, Paints p, Vector3 at, float yaw, Transform? parent = null)
    {
        var truck = Structures.Root(world, "Truck", at, yaw, parent);
        var t = truck.Transform;
        const float width = 2.2f;

        // Cargo box: a cream box on a dark chassis, an orange stripe, the open back framed in orange.
        Kit.Shape(world, "Chassis", Mesh.Cube, p.Tyre, new Vector3(0f, 0.55f, 0.9f), new Vector3(width - 0.3f, 0.25f, 5.2f), t, castShadows: false);
        Kit.Shape(world, "Cargo", Mesh.Cube, p.TruckCargo, new Vector3(0f, 1.75f, 0f), new Vector3(width, 2.2f, 3.6f), t);
        Kit.Shape(world, "Stripe", Mesh.Cube, p.TruckBody, new Vector3(0f, 1.2f, 0f), new Vector3(width + 0.02f, 0.25f, 3.62f), t, castShadows: false);
        Kit.Shape(world, "Opening", Mesh.Cube, p.WoodDark, new Vector3(0f, 1.72f, -1.805f), new Vector3(width - 0.3f, 1.95f, 0.02f), t, castShadows: false);
        Kit.Shape(world, "Bed", Mesh.Cube, p.Wood, new Vector3(0f, 0.72f, -1.55f), new Vector3(width - 0.3f, 0.06f, 0.5f), t, castShadows: false);
        // The open doors swing against the box's sides.
        Kit.Shape(world, "DoorL", Mesh.Cube, p.TruckCargo, new Vector3(-width * 0.5f - 0.05f, 1.72f, -2.3f), new Vector3(0.06f, 2f, 1f), t);
        Kit.Shape(world, "DoorR", Mesh.Cube, p.TruckCargo, new Vector3(width * 0.5f + 0.05f, 1.72f, -2.3f), new Vector3(0.06f, 2f, 1f), t);
        Kit.Shape(world, "Ramp", Mesh.Cube, p.Metal, new Vector3(0f, 0.36f, -2.55f), new Vector3(1.3f, 0.06f, 1.75f), t,
            euler: new Vector3(-24f, 0f, 0f), castShadows: false);

        // Cab: orange, with a windscreen, side windows, a bumper and headlights.
        Kit.Shape(world, "Cab", Mesh.Cube, p.TruckBody, new Vector3(0f, 1.3f, 2.65f), new Vector3(width, 1.5f, 1.5f), t);
        Kit.Shape(world, "CabRoof", Mesh.Cube, p.TruckBody, new Vector3(0f, 2.2f, 2.45f), new Vector3(width - 0.1f, 0.35f, 1.1f), t);
        Kit.Shape(world, "Windscreen", Mesh.Cube, p.Glass, new Vector3(0f, 1.75f, 3.41f), new Vector3(width - 0.4f, 0.55f, 0.02f), t, castShadows: false);
        Kit.Shape(world, "WindowL", Mesh.Cube, p.Glass, new Vector3(-width * 0.5f - 0.01f, 1.8f, 2.55f), new Vector3(0.02f, 0.5f, 0.8f), t, castShadows: false);
        Kit.Shape(world, "WindowR", Mesh.Cube, p.Glass, new Vector3(width * 0.5f + 0.01f, 1.8f, 2.55f), new Vector3(0.02f, 0.5f, 0.8f), t, castShadows: false);
        Kit.Shape(world, "Bumper", Mesh.Cube, p.Hub, new Vector3(0f, 0.6f, 3.45f), new Vector3(width + 0.1f, 0.22f, 0.15f), t, castShadows: false);
        Kit.Shape(world, "LightL", Mesh.Cube, p.Lamp, new Vector3(-0.75f, 0.95f, 3.41f), new Vector3(0.35f, 0.2f, 0.03f), t, castShadows: false);
        Kit.Shape(world, "LightR", Mesh.Cube, p.Lamp, new Vector3(0.75f, 0.95f, 3.41f), new Vector3(0.35f, 0.2f, 0.03f), t, castShadows: false);

        // Wheels: cylinders turned onto their sides, a light hub on the outer face.
        float[] axles = { -1.0f, 0.9f, 2.7f };
        for (int i = 0; i < axles.Length; i++)
            for (int side = -1; side <= 1; side += 2)
            {
                var wheel = Kit.Shape(world, "Wheel", Mesh.Cylinder, p.Tyre, new Vector3(side * (width * 0.5f - 0.05f), 0.45f, axles[i]),
                    new Vector3(0.9f, 0.32f, 0.9f), t, euler: new Vector3(0f, 0f, 90f));
                Kit.Shape(world, "Hub", Mesh.Cylinder, p.Hub, new Vector3(0f, side * -0.52f, 0f), new Vector3(0.5f, 0.08f, 0.5f), wheel.Transform, castShadows: false);
            }
        return truck;
    }

    /// <summary>A small hatchback, about 3.4 m long.</summary>
    public static SceneObject Car(World world, Paints p, Vector3 at, float yaw, Transform? parent = null)
    {
        var car = Structures.Root(world, "Car", at, yaw, parent);
        var t = car.Transform;
        Kit.Shape(world, "Body", Mesh.Cube, p.CarBlue, new Vector3(0f, 0.55f, 0f), new Vector3(1.6f, 0.6f, 3.4f), t);
        Kit.Shape(world, "Cabin", Mesh.Cube, p.CarBlue, new Vector3(0f, 1.05f, -0.25f), new Vector3(1.45f, 0.5f, 1.9f), t);
        Kit.Shape(world, "Windscreen", Mesh.Cube, p.Glass, new Vector3(0f, 1.05f, 0.71f), new Vector3(1.3f, 0.4f, 0.02f), t, castShadows: false);
        Kit.Shape(world, "WindowL", Mesh.Cube, p.Glass, new Vector3(-0.73f, 1.06f, -0.25f), new Vector3(0.02f, 0.36f, 1.6f), t, castShadows: false);
        Kit.Shape(world, "WindowR", Mesh.Cube, p.Glass, new Vector3(0.73f, 1.06f, -0.25f), new Vector3(0.02f, 0.36f, 1.6f), t, castShadows: false);
        Kit.Shape(world, "LightL", Mesh.Cube, p.Lamp, new Vector3(-0.55f, 0.62f, 1.7f), new Vector3(0.3f, 0.14f, 0.03f), t, castShadows: false);
        Kit.Shape(world, "LightR", Mesh.Cube, p.Lamp, new Vector3(0.55f, 0.62f, 1.7f), new Vector3(0.3f, 0.14f, 0.03f), t, castShadows: false);
        for (int i = 0; i < 4; i++)
            Kit.Shape(world, "Wheel", Mesh.Cylinder, p.Tyre, new Vector3(i % 2 == 0 ? -0.75f : 0.75f, 0.32f, i < 2 ? -1.1f : 1.1f),
                new Vector3(0.64f, 0.24f, 0.64f), t, euler: new Vector3(0f, 0f, 90f));
        return car;
    }
}
