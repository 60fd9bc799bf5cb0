/*
 * Build constructs a furnished room from primitive shapes when the scene registered under Name is
 * built, then hands the moving pieces to a GalleryDirector. The director runs every effect from
 * one running clock: it spins the barrel, replays three particle effects, pulses the glass, ticks
 * the HUD and turns the close-up camera object on and off. The room is centred on the world origin
 * with its floor top at y = 0, and furniture parts are placed relative to a parent object. The
 * director's fields are filled in at the end of Build, once the objects they point to exist, and
 * its update skips any that are null.
 */
using System.Numerics;
using Cartona.Content.Look;
using Cartona.Content.Scenes;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;

namespace Cartona.Content.Developer;

/// <summary>
/// The showcase room (<c>--level Gallery</c>): lit furniture with shadows, an outlined item, particles,
/// a glass vase, a stack of identical boxes (drawn instanced) and two camera framings the rig blends
/// between.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    public static readonly Color Background = new(0.80f, 0.86f, 0.96f);

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    private static Material M(string name, float r, float g, float b, float a = 1f) => new(name, new Color(r, g, b, a));

    private static void Build(World world)
    {
        world.Rendering.AmbientSky = new Color(0.62f, 0.62f, 0.67f);
        world.Rendering.AmbientGround = new Color(0.46f, 0.42f, 0.40f);

        // Eye, target and angle match VCamOverview below; change both together, or the main camera
        // starts from a different view than the framing.
        var cam = SceneKit.MainCamera(world, new Vector3(0f, 10.5f, -9.5f), new Vector3(0f, 0.4f, 0.5f), 42f, Background);
        var sun = SceneKit.Sun(world, new Vector3(50f, -50f, 0f), new Color(1f, 0.95f, 0.86f), 0.6f);
        sun.ShadowStrength = 0.6f;
        sun.Wrap = 0.4f;

        var floorWood = M("FloorWood", 0.86f, 0.76f, 0.62f);
        var floorStripe = M("FloorStripe", 0.82f, 0.71f, 0.58f);
        var wallPeach = M("WallPeach", 0.99f, 0.86f, 0.78f);
        var wallMint = M("WallMint", 0.78f, 0.92f, 0.86f);
        var skirting = M("Skirting", 0.98f, 0.97f, 0.95f);
        var coral = M("Coral", 0.96f, 0.55f, 0.52f);
        var coralLight = M("CoralLight", 0.99f, 0.70f, 0.64f);
        var wood = M("Wood", 0.86f, 0.66f, 0.46f);
        var woodDark = M("WoodDark", 0.62f, 0.44f, 0.32f);
        var rug = M("Rug", 0.76f, 0.72f, 0.94f);
        var lampYellow = M("LampYellow", 1f, 0.88f, 0.48f);
        var metal = M("Metal", 0.55f, 0.58f, 0.66f);
        var terracotta = M("Terracotta", 0.88f, 0.54f, 0.40f);
        var leaf = M("Leaf", 0.48f, 0.78f, 0.50f);
        var leafLight = M("LeafLight", 0.62f, 0.86f, 0.56f);
        var cardboard = M("Cardboard", 0.87f, 0.69f, 0.48f);
        var tape = M("Tape", 0.95f, 0.88f, 0.70f);
        var teal = M("Teal", 0.36f, 0.74f, 0.76f);
        var glass = M("Glass", 0.70f, 0.88f, 1f, 0.45f);

        // Room: floor boards, two walls with skirting.
        var room = world.CreateObject("Room");
        // Nine boards one unit wide, centred at x = -4 to 4, cover -4.5 to 4.5. Centring them at y
        // = -0.1 with a height of 0.2 puts the walking surface at exactly 0.
        for (int i = 0; i < 9; i++)
            SceneKit.Shape(world, $"Board{i}", Mesh.Cube, i % 2 == 0 ? floorWood : floorStripe,
                new Vector3(-4f + i, -0.1f, 0f), new Vector3(1f, 0.2f, 9f), room.Transform, castShadows: false);
        // The inner face lies at z = 4.5, where the boards end. The extra width, 9.4 against 9,
        // carries the wall to x = -4.7 and closes the corner behind the left wall.
        SceneKit.Shape(world, "BackWall", Mesh.Cube, wallPeach, new Vector3(0f, 1.5f, 4.6f), new Vector3(9.4f, 3f, 0.2f), room.Transform);
        SceneKit.Shape(world, "LeftWall", Mesh.Cube, wallMint, new Vector3(-4.6f, 1.5f, 0f), new Vector3(0.2f, 3f, 9f), room.Transform);
        SceneKit.Shape(world, "BackSkirting", Mesh.Cube, skirting, new Vector3(0f, 0.08f, 4.47f), new Vector3(9f, 0.16f, 0.06f), room.Transform, castShadows: false);
        SceneKit.Shape(world, "LeftSkirting", Mesh.Cube, skirting, new Vector3(-4.47f, 0.08f, 0f), new Vector3(0.06f, 0.16f, 9f), room.Transform, castShadows: false);
        // The pane's front is at z = 4.47 and the frame's at 4.485, so the pane shows in front of
        // the larger frame, which leaves a border of 0.1 all round. Keep that offset, or the frame
        // hides the pane.
        SceneKit.Shape(world, "Window", Mesh.Cube, new Material("Sky", new Color(0.78f, 0.9f, 1f)) { Unlit = true }, new Vector3(1.6f, 1.8f, 4.49f), new Vector3(1.8f, 1.1f, 0.04f), room.Transform, castShadows: false);
        SceneKit.Shape(world, "WindowFrame", Mesh.Cube, skirting, new Vector3(1.6f, 1.8f, 4.5f), new Vector3(2f, 1.3f, 0.03f), room.Transform, castShadows: false);

        // Rug and coffee table.
        SceneKit.Shape(world, "Rug", Mesh.Cylinder, rug, new Vector3(0.3f, 0.01f, 0.6f), new Vector3(3.6f, 0.02f, 2.6f), castShadows: false);
        var table = world.CreateObject("CoffeeTable");
        table.Transform.Position = new Vector3(0.3f, 0f, 0.6f);
        SceneKit.Shape(world, "Top", Mesh.Cube, wood, new Vector3(0f, 0.45f, 0f), new Vector3(1.6f, 0.1f, 0.9f), table.Transform);
        // The lowest bit of i picks the left or right side and i < 2 picks front or back, so the
        // four passes reach all four corners: 0 is (-0.68, -0.34) and 3 is (0.68, 0.34).
        for (int i = 0; i < 4; i++)
            SceneKit.Shape(world, $"Leg{i}", Mesh.Cylinder, woodDark,
                new Vector3(i % 2 == 0 ? -0.68f : 0.68f, 0.2f, i < 2 ? -0.34f : 0.34f), new Vector3(0.08f, 0.4f, 0.08f), table.Transform);
        SceneKit.Shape(world, "Vase", Mesh.Cylinder, glass, new Vector3(0.45f, 0.68f, 0.1f), new Vector3(0.22f, 0.36f, 0.22f), table.Transform, castShadows: false);
        SceneKit.Shape(world, "Book", Mesh.Cube, coralLight, new Vector3(-0.35f, 0.53f, -0.05f), new Vector3(0.45f, 0.06f, 0.32f), table.Transform, euler: new Vector3(0f, 12f, 0f));

        // Sofa against the back wall.
        var sofa = world.CreateObject("Sofa");
        sofa.Transform.Position = new Vector3(0.3f, 0f, 3.3f);
        SceneKit.Shape(world, "Seat", Mesh.Cube, coral, new Vector3(0f, 0.3f, 0f), new Vector3(2.8f, 0.4f, 1f), sofa.Transform);
        SceneKit.Shape(world, "Back", Mesh.Cube, coral, new Vector3(0f, 0.75f, 0.4f), new Vector3(2.8f, 0.9f, 0.25f), sofa.Transform);
        SceneKit.Shape(world, "ArmL", Mesh.Cube, coral, new Vector3(-1.5f, 0.45f, 0f), new Vector3(0.3f, 0.7f, 1f), sofa.Transform);
        SceneKit.Shape(world, "ArmR", Mesh.Cube, coral, new Vector3(1.5f, 0.45f, 0f), new Vector3(0.3f, 0.7f, 1f), sofa.Transform);
        // The cushions sink 0.01 into the seat, whose top is at 0.5, so no gap shows beneath them.
        // Each is 1.28 wide around ±0.68, which leaves 0.08 between the two and 0.03 to each arm.
        SceneKit.Shape(world, "CushionL", Mesh.Cube, coralLight, new Vector3(-0.68f, 0.56f, -0.05f), new Vector3(1.28f, 0.14f, 0.82f), sofa.Transform);
        SceneKit.Shape(world, "CushionR", Mesh.Cube, coralLight, new Vector3(0.68f, 0.56f, -0.05f), new Vector3(1.28f, 0.14f, 0.82f), sofa.Transform);
        SceneKit.Shape(world, "Pillow", Mesh.Sphere, lampYellow, new Vector3(-1.05f, 0.8f, 0.15f), new Vector3(0.45f, 0.4f, 0.2f), sofa.Transform, euler: new Vector3(0f, 0f, 15f));

        // Floor lamp in the back-left corner.
        var lamp = world.CreateObject("Lamp");
        lamp.Transform.Position = new Vector3(-3.6f, 0f, 3.6f);
        SceneKit.Shape(world, "Base", Mesh.Cylinder, metal, new Vector3(0f, 0.03f, 0f), new Vector3(0.5f, 0.06f, 0.5f), lamp.Transform);
        SceneKit.Shape(world, "Pole", Mesh.Cylinder, metal, new Vector3(0f, 0.9f, 0f), new Vector3(0.06f, 1.7f, 0.06f), lamp.Transform);
        SceneKit.Shape(world, "Shade", Mesh.Cone, lampYellow, new Vector3(0f, 1.85f, 0f), new Vector3(0.7f, 0.5f, 0.7f), lamp.Transform);

        // Potted plant.
        var plant = world.CreateObject("Plant");
        plant.Transform.Position = new Vector3(3.5f, 0f, 3.7f);
        SceneKit.Shape(world, "Pot", Mesh.Cylinder, terracotta, new Vector3(0f, 0.3f, 0f), new Vector3(0.6f, 0.6f, 0.6f), plant.Transform);
        SceneKit.Shape(world, "Bush", Mesh.Sphere, leaf, new Vector3(0f, 0.95f, 0f), new Vector3(0.9f, 0.9f, 0.9f), plant.Transform);
        SceneKit.Shape(world, "Bush2", Mesh.Sphere, leafLight, new Vector3(0.25f, 1.3f, -0.1f), new Vector3(0.55f, 0.55f, 0.55f), plant.Transform);
        SceneKit.Shape(world, "Bush3", Mesh.Sphere, leaf, new Vector3(-0.22f, 1.25f, 0.12f), new Vector3(0.5f, 0.5f, 0.5f), plant.Transform);

        // A stack of moving boxes: one mesh and material many times over.
        var stack = world.CreateObject("Boxes");
        // The HUD gauge is placed from this position during Build, but the worker's reach point
        // and the puff have fixed world positions of their own. Moving the stack means adjusting
        // those by hand.
        stack.Transform.Position = new Vector3(-3.1f, 0f, -0.6f);
        int n = 0;
        // Layers hold 6, 4 and 2 boxes, 12 in all. Each layer has one row fewer.
        for (int layer = 0; layer < 3; layer++)
            for (int i = 0; i < 3 - layer; i++)
                for (int j = 0; j < 2; j++)
                {
                    // Layers rise by 0.6 for boxes 0.58 high, leaving a gap of 0.02. The z shift
                    // of 0.36 is half the row spacing of 0.72, so each row sits over the joint
                    // between two rows below.
                    var p = new Vector3(j * 0.72f + layer * 0.05f, 0.3f + layer * 0.6f, i * 0.72f + layer * 0.36f);
                    // Arguments are evaluated left to right, so n++ in the name has already run
                    // when the yaw reads n. Box0 uses n = 1: 37 % 11 = 4, less 5 gives -1 degree.
                    // The yaw stays within -5 to 5 and is the same on each run; reordering the
                    // arguments would change it.
                    var box = SceneKit.Shape(world, $"Box{n++}", Mesh.Cube, cardboard, p, new Vector3(0.68f, 0.58f, 0.68f), stack.Transform,
                        euler: new Vector3(0f, (n * 37 % 11) - 5f, 0f));
                    // Being a child of the box, the tape is sized in fractions of it: y = 0.5 is
                    // the box's top face, and a length of 1.02 lets the strip overhang both edges
                    // slightly. It also takes on the box's yaw.
                    SceneKit.Shape(world, "Tape", Mesh.Cube, tape, new Vector3(0f, 0.5f, 0f), new Vector3(0.25f, 0.02f, 1.02f), box.Transform, castShadows: false);
                }

        // The outlined item: a barrel the player could pick up, with a sparkle effect.
        var item = world.CreateObject("Barrel");
        item.Transform.Position = new Vector3(2.4f, 0f, -0.4f);
        SceneKit.Shape(world, "Body", Mesh.Cylinder, teal, new Vector3(0f, 0.45f, 0f), new Vector3(0.7f, 0.9f, 0.7f), item.Transform);
        SceneKit.Shape(world, "RingTop", Mesh.Cylinder, woodDark, new Vector3(0f, 0.72f, 0f), new Vector3(0.74f, 0.06f, 0.74f), item.Transform);
        SceneKit.Shape(world, "RingBottom", Mesh.Cylinder, woodDark, new Vector3(0f, 0.18f, 0f), new Vector3(0.74f, 0.06f, 0.74f), item.Transform);
        // The component sits on the barrel's root, which has no shape itself; the body and rings
        // are its children.
        var outline = item.AddComponent<Outline>();
        outline.Color = new Color(1f, 0.92f, 0.25f);
        outline.Width = 4f;

        // Parented to the barrel, so the effect moves and turns with it.
        var sparkle = world.CreateObject("Sparkle", item.Transform);
        sparkle.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var sparkleFx = sparkle.AddComponent<ParticleEffect>();
        sparkleFx.Apply(ParticlePresets.Burst);

        var confetti = world.CreateObject("Confetti");
        confetti.Transform.Position = new Vector3(0.3f, 0.6f, 0.6f);
        var confettiFx = confetti.AddComponent<ParticleEffect>();
        confettiFx.Apply(ParticlePresets.Confetti);
        // Set after Apply, so that this limit stands over whatever the preset brings.
        confettiFx.MaxParticles = 160;

        var chimney = world.CreateObject("Steam");
        // Same x and z as the lamp, just above its shade. It is not parented to the lamp, so move
        // the two together.
        chimney.Transform.Position = new Vector3(-3.6f, 2.15f, 3.6f);
        var steam = chimney.AddComponent<ParticleEffect>();
        steam.Apply(ParticlePresets.Smoke);
        steam.StartSize = 0.12f; steam.EndSize = 0.45f; steam.EmissionRate = 6f;
        steam.Colors = new[] { new Color(1f, 0.97f, 0.88f, 0.55f) };
        // The director gets no reference to this effect and does not replay it, unlike the
        // sparkle, confetti and puff.
        steam.PlayOnEnable = true;

        var puffAt = world.CreateObject("Puff");
        puffAt.Transform.Position = new Vector3(-2.6f, 0.2f, -1.3f);
        var puff = puffAt.AddComponent<ParticleEffect>();
        puff.Apply(ParticlePresets.Puff);

        // A worker walking round the rug who stops at the boxes and reaches for the top one.
        var worker = Characters.WorkerRig.Build(world, Characters.WorkerLook.Player, "Worker");
        // Holds only until GalleryWorker's first update with its rig parts, which computes the
        // position from its own loop.
        worker.Transform.Position = new Vector3(2.3f, 0f, 1.3f);
        worker.AddComponent<GalleryWorker>();

        // Camera framings: the room overview, and a close look at the outlined item.
        var overview = world.CreateObject("VCamOverview");
        overview.Transform.Position = new Vector3(0f, 10.5f, -9.5f);
        overview.Transform.LookAt(new Vector3(0f, 0.4f, 0.5f));
        var overviewCam = overview.AddComponent<VirtualCamera>();
        overviewCam.FieldOfView = 42f;
        // Portrait windows narrow the view: the rig widens the angle until the room's width fits.
        overviewCam.FitWidth = 10.4f;
        // Reads the position set above, so it must come after it. The distance from the origin is
        // the distance to the middle of the floor: the square root of 10.5² + 9.5², about 14.2.
        overviewCam.FitDistance = overview.Transform.Position.Length();
        var close = world.CreateObject("VCamItem");
        var closeCam = close.AddComponent<VirtualCamera>();
        closeCam.Follow = item.Transform;
        closeCam.FollowOffset = new Vector3(-1.6f, 2.6f, -3.4f);
        closeCam.LookAt = item.Transform;
        closeCam.LookAtOffset = new Vector3(0f, 0.5f, 0f);
        closeCam.FieldOfView = 40f;
        closeCam.BlendTime = 1.4f;
        // Starts switched off so the overview framing holds first. Only this object is toggled;
        // the overview stays active and takes over again when the close-up goes off.
        close.SetActive(false);

        var director = world.CreateObject("GalleryDirector").AddComponent<GalleryDirector>();
        director.CloseUp = close;
        director.Item = item.Transform;
        director.Sparkle = sparkleFx;
        director.Confetti = confettiFx;
        director.Puff = puff;
        director.Glass = glass;
        // Must precede the listener below, which needs the button that Build returns.
        director.Hud = GalleryHud.Build(world, stack.Transform);
        director.Hud.Hint.OnClick.AddListener(director.OnHintPressed);
        _ = cam;
    }
}

/// <summary>Keeps the gallery alive: bobs the item, replays effects, switches framings and keeps the room in view.</summary>
public sealed class GalleryDirector : Component
{
    public SceneObject? CloseUp;
    public Transform? Item;
    public ParticleEffect? Sparkle, Confetti, Puff;
    /// <summary>
    /// The same material instance the vase is drawn with, so changing its colour here changes the
    /// vase.
    /// </summary>
    public Material? Glass;

    /// <summary>How often the hint button was pressed; the window tests read it back from the log.</summary>
    public int HintPresses { get; private set; }

    /// <summary>
    /// Plays the effects at once and leaves their due times alone, so the timed replays still come
    /// when they would have.
    /// </summary>
    public void OnHintPressed()
    {
        HintPresses++;
        Sparkle?.Play();
        Confetti?.Play();
        World.Log.Info($"Gallery: hint pressed {HintPresses} time(s).");
    }
    internal GalleryHud.Parts? Hud;

    private float _t;
    /// <summary>
    /// Due times on the _t clock, not countdowns; each is moved forward when it is reached.
    /// </summary>
    private float _nextConfetti = 0.5f, _nextSparkle = 0.2f, _nextPuff = 1.2f, _nextSwitch = 8f;

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        _t += dt;
        if (Item != null)
        {
            // Set from total time rather than added per frame, so it does not depend on the frame
            // rate. At 40 degrees a second a full turn takes 9 seconds.
            Item.LocalEulerAngles = new Vector3(0f, _t * 40f, 0f);
        }
        // Adding the period to the due time, not to _t, keeps late frames from shifting the
        // rhythm: 0.2, 1.8, 3.4 and so on. After a frame longer than the period, the effect plays
        // once per frame until the due time has caught up. The two lines below work the same way.
        if (_t >= _nextSparkle && Sparkle != null) { Sparkle.Play(); _nextSparkle += 1.6f; }
        if (_t >= _nextConfetti && Confetti != null) { Confetti.Play(); _nextConfetti += 5f; }
        if (_t >= _nextPuff && Puff != null) { Puff.Play(); _nextPuff += 2.5f; }
        if (Hud != null) GalleryHud.Tick(Hud, World, _t);
        // Alpha swings between 0.20 and 0.50 about every 4.2 seconds while the colour stays. The
        // 0.45 given in Build lasts only until the first update.
        if (Glass != null) Glass.Color = Glass.Color with { A = 0.35f + 0.15f * MathF.Sin(_t * 1.5f) };
        if (_t >= _nextSwitch && CloseUp != null)
        {
            // The first overview lasts 8 seconds, then the views alternate every 5: close-up on at
            // 8, off at 13, on at 18. The close-up's BlendTime of 1.4 must stay well below that
            // interval for the view to settle.
            CloseUp.SetActive(!CloseUp.ActiveSelf);
            _nextSwitch += 5f;
        }
    }
}
