/*
 * Builds a blocky character as a tree of unscaled bone nodes, with coloured primitive meshes hung
 * beneath them and colours and trimmings taken from a WorkerLook. Build, which Template also goes
 * through, runs BuildTree inside the world's deferred build. BuildTree makes one Kit, which holds
 * the materials and gathers each renderer as its mesh is made, and passes it to BuildTorso and
 * BuildHead. Bones come first, then the constraints that refer to them, then the animator. The
 * handles are stored on WorkerRigParts along the way, so callers can reach joints and constraints
 * directly.
 */
using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Animation;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;

namespace Cartona.Content.Characters;

/// <summary>
/// Builds the procedural humanoid used for workers and other characters: a chunky low-poly mover in a
/// cap and overalls, about 1.65 m tall, standing on its root (feet at the root's origin, facing +z).
///
/// Bone tree (each bone's rest rotation is identity; limbs hang along -y):
/// <code>
/// Worker
///   Hips
///     Torso
///       Neck / Head / HeadModel (meshes)
///       NeckAim                          (neck constraint source)
///       UpperArmL / LowerArmL / HandL / GripL
///       UpperArmR / LowerArmR / HandR / GripR
///     UpperLegL / LowerLegL / FootL
///     UpperLegR / LowerLegR / FootR
///   HipAim                               (hip constraint source)
///   IKTargetL, IKTargetR, IKHintL, IKHintR, PostGrabL, PostGrabR, GaugeAnchor
/// </code>
/// Mesh parts hang under the bones in children named "Mesh…" so bones stay unscaled. The root gets an
/// <see cref="Animator"/> running <see cref="WorkerAnimationGraph"/>, a <see cref="Rig"/> with the hip
/// and neck multi-rotation constraints and the two arm IK constraints (in that order, all at weight 0),
/// and <see cref="WorkerRigParts"/> with handles to all of it.
/// </summary>
public static class WorkerRig
{
    /// <summary>Child paths from the worker's root.</summary>
    public static class Paths
    {
        /// <summary>
        /// These strings must match the names BuildTree gives its nodes, where the side letter is
        /// appended in a loop ("UpperArm" + "L"). The compiler can't link the two, so rename or
        /// re-parent a bone in both places.
        /// </summary>
        public const string Hips = "Hips";
        public const string Torso = "Hips/Torso";
        public const string Neck = "Hips/Torso/Neck";
        public const string Head = "Hips/Torso/Neck/Head";
        public const string NeckAim = "Hips/Torso/NeckAim";
        public const string HandL = "Hips/Torso/UpperArmL/LowerArmL/HandL";
        public const string HandR = "Hips/Torso/UpperArmR/LowerArmR/HandR";
        /// <summary>
        /// Expands to "Hips/Torso/UpperArmL/LowerArmL/HandL/GripL", so a change to the hand's path
        /// carries through.
        /// </summary>
        public const string GripL = HandL + "/GripL";
        public const string GripR = HandR + "/GripR";
        public const string HipAim = "HipAim";
        public const string IKTargetL = "IKTargetL";
        public const string IKTargetR = "IKTargetR";
        public const string PostGrabL = "PostGrabL";
        public const string PostGrabR = "PostGrabR";
        public const string GaugeAnchor = "GaugeAnchor";
    }

    // Proportions in metres.
    public const float HipHeight = 0.78f;
    /// <summary>
    /// Each limb length is used twice: as the offset of the next joint down, and to centre and
    /// scale the capsule between the joints. Changing one moves the joint and the mesh together.
    /// </summary>
    public const float UpperArmLength = 0.28f;
    public const float LowerArmLength = 0.26f;
    public const float UpperLegLength = 0.36f;
    public const float LowerLegLength = 0.34f;
    /// <summary>
    /// Shoulder and neck heights are measured from the torso bone, not the ground. The torso sits
    /// at 0.78 + 0.06 = 0.84, so the shoulders are at 1.24 and the neck at 1.30.
    /// </summary>
    private const float ShoulderHeight = 0.40f;
    /// <summary>
    /// Distance from the centre line to one shoulder, so the two are 0.46 apart.
    /// </summary>
    private const float ShoulderWidth = 0.23f;
    private const float NeckHeight = 0.46f;
    private const float HeadScale = 1.22f;

    /// <summary>A template that builds a worker with <paramref name="look"/>.</summary>
    public static Template Template(string name, WorkerLook? look = null) => new(name, w => Build(w, look, name));

    /// <summary>Builds a worker at the origin (inside the world's deferred build, so components wake on a whole tree).</summary>
    public static SceneObject Build(World world, WorkerLook? look = null, string name = "Worker") =>
        world.Build(() => BuildTree(world, look ?? WorkerLook.Player, name));

    /// <summary>
    /// Holds what a single build shares between its helper methods. Each build makes its own, so
    /// two workers never share these material objects, while parts of the same colour within one
    /// worker do.
    /// </summary>
    private sealed class Kit
    {
        public readonly World World;
        public readonly List<MeshRenderer> Renderers = new();
        public readonly Material Shirt, Overalls, Cap, Skin, Boots, Gloves, Hair, Eyes, Cheeks;

        public Kit(World world, WorkerLook look)
        {
            World = world;
            // Colours are read from the look once, here. Assigning another look to the finished
            // worker's parts would not recolour it.
            Shirt = new Material("WorkerShirt", look.Shirt);
            Overalls = new Material("WorkerOveralls", look.Overalls);
            Cap = new Material("WorkerCap", look.Cap);
            Skin = new Material("WorkerSkin", look.Skin);
            Boots = new Material("WorkerBoots", look.Boots);
            Gloves = new Material("WorkerGloves", look.Gloves);
            Hair = new Material("WorkerHair", look.Hair);
            Eyes = new Material("WorkerEyes", look.Eyes);
            Cheeks = new Material("WorkerCheeks", look.Cheeks);
        }

        /// <summary>
        /// Sets only the position, in the parent's space. Rotation and scale stay as created, which
        /// the unscaled, identity-rest bones depend on.
        /// </summary>
        public Transform Node(Transform parent, string name, Vector3 localPosition)
        {
            var t = World.CreateObject(name, parent).Transform;
            t.LocalPosition = localPosition;
            return t;
        }

        /// <summary>
        /// Position and scale are in the bone's space. Go through this method for every mesh,
        /// because it also records the renderer; a shape made directly would be missing from
        /// WorkerRigParts.Renderers.
        /// </summary>
        public void Part(Transform bone, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3? euler = null)
        {
            var obj = Scenes.SceneKit.Shape(World, name, mesh, material, position, scale, bone, euler);
            Renderers.Add(obj.GetComponent<MeshRenderer>()!);
        }
    }

    private static SceneObject BuildTree(World world, WorkerLook look, string name)
    {
        var kit = new Kit(world, look);
        var root = world.CreateObject(name);
        var rt = root.Transform;

        var hips = kit.Node(rt, "Hips", new Vector3(0, HipHeight, 0));
        var lower = kit.Overalls; // trousers share the overalls colour
        kit.Part(hips, "MeshPelvis", Mesh.Cylinder, lower, new Vector3(0, 0.0f, 0), new Vector3(0.36f, 0.16f, 0.26f));

        // The 0.06 offset appears again in handRest below; change both together, or the hand
        // targets no longer start at the hands.
        var torso = kit.Node(hips, "Torso", new Vector3(0, 0.06f, 0));
        BuildTorso(kit, torso, look);

        var neck = kit.Node(torso, "Neck", new Vector3(0, NeckHeight, 0));
        kit.Part(neck, "MeshNeck", Mesh.Cylinder, kit.Skin, new Vector3(0, 0.03f, 0), new Vector3(0.11f, 0.08f, 0.11f));
        var head = kit.Node(neck, "Head", new Vector3(0, 0.07f, 0));
        // A big friendly head: the meshes sit under a scaled node so the bone itself stays unscaled.
        var headModel = kit.Node(head, "HeadModel", Vector3.Zero);
        // The scale applies to offsets as well as sizes: the skull, placed at 0.14, ends up 0.14 ×
        // 1.22 ≈ 0.17 above the head bone.
        headModel.LocalScale = new Vector3(HeadScale, HeadScale, HeadScale);
        BuildHead(kit, headModel, look);
        // A sibling of the neck at the same spot, so it follows the torso but is not moved by the
        // neck it steers.
        var neckAim = kit.Node(torso, "NeckAim", new Vector3(0, NeckHeight, 0));

        // Added while most handles are still null. That works because the deferred build holds
        // back waking until the tree is complete.
        var parts = root.AddComponent<WorkerRigParts>();
        parts.Look = look;
        parts.Hips = hips; parts.Torso = torso; parts.Neck = neck; parts.Head = head; parts.NeckSource = neckAim;

        for (int side = 0; side < 2; side++)
        {
            // Mirrors x offsets: side 0 is left at negative x, side 1 is right at positive x. The
            // same index is used for every two-element array in WorkerRigParts.
            float s = side == 0 ? -1f : 1f;
            string tag = side == 0 ? "L" : "R";
            var upper = kit.Node(torso, "UpperArm" + tag, new Vector3(s * ShoulderWidth, ShoulderHeight, 0));
            kit.Part(upper, "MeshShoulder", Mesh.Sphere, kit.Shirt, Vector3.Zero, new Vector3(0.13f, 0.13f, 0.13f));
            kit.Part(upper, "MeshUpperArm", Mesh.Capsule, kit.Shirt, new Vector3(0, -UpperArmLength / 2f, 0), new Vector3(0.105f, UpperArmLength / 2f, 0.105f));
            var fore = kit.Node(upper, "LowerArm" + tag, new Vector3(0, -UpperArmLength, 0));
            kit.Part(fore, "MeshLowerArm", Mesh.Capsule, kit.Skin, new Vector3(0, -LowerArmLength / 2f, 0), new Vector3(0.09f, LowerArmLength / 2f, 0.09f));
            kit.Part(fore, "MeshCuff", Mesh.Cylinder, kit.Shirt, new Vector3(0, -0.03f, 0), new Vector3(0.11f, 0.06f, 0.11f));
            var hand = kit.Node(fore, "Hand" + tag, new Vector3(0, -LowerArmLength, 0));
            kit.Part(hand, "MeshHand", Mesh.Sphere, kit.Gloves, new Vector3(0, -0.05f, 0.005f), new Vector3(0.11f, 0.12f, 0.095f));
            // The sign is flipped so that each thumb sits on the inner side of its hand, towards
            // the body.
            kit.Part(hand, "MeshThumb", Mesh.Sphere, kit.Gloves, new Vector3(-s * 0.045f, -0.035f, 0.035f), new Vector3(0.045f, 0.06f, 0.045f));
            // Created directly rather than through Node because HandGrips stores the SceneObject,
            // not its Transform.
            var grip = world.CreateObject("Grip" + tag, hand);
            grip.Transform.LocalPosition = new Vector3(0, -0.06f, 0);

            // The leg chain ends just above the root's origin: 0.78 - 0.05 - 0.36 - 0.34 = 0.03.
            // Changing HipHeight or a leg length alone lifts or sinks the feet.
            var thigh = kit.Node(hips, "UpperLeg" + tag, new Vector3(s * 0.095f, -0.05f, 0));
            kit.Part(thigh, "MeshUpperLeg", Mesh.Capsule, lower, new Vector3(0, -UpperLegLength / 2f, 0), new Vector3(0.14f, UpperLegLength / 2f, 0.14f));
            var shin = kit.Node(thigh, "LowerLeg" + tag, new Vector3(0, -UpperLegLength, 0));
            kit.Part(shin, "MeshLowerLeg", Mesh.Capsule, lower, new Vector3(0, -LowerLegLength / 2f, 0), new Vector3(0.125f, LowerLegLength / 2f, 0.125f));
            var foot = kit.Node(shin, "Foot" + tag, new Vector3(0, -LowerLegLength, 0));
            kit.Part(foot, "MeshBoot", Mesh.Cube, kit.Boots, new Vector3(0, -0.015f, 0.04f), new Vector3(0.13f, 0.085f, 0.22f));
            kit.Part(foot, "MeshToe", Mesh.Sphere, kit.Boots, new Vector3(0, -0.01f, 0.13f), new Vector3(0.13f, 0.09f, 0.09f));

            parts.UpperArms[side] = upper; parts.LowerArms[side] = fore; parts.Hands[side] = hand; parts.HandGrips[side] = grip;
            parts.UpperLegs[side] = thigh; parts.LowerLegs[side] = shin; parts.Feet[side] = foot;

            // Targets start where the hands hang, so raising a weight from 0 never yanks the arm.
            var handRest = new Vector3(s * ShoulderWidth, HipHeight + 0.06f + ShoulderHeight - UpperArmLength - LowerArmLength, 0);
            // A child of the root, so arm animation doesn't carry it along. Its height is 0.78 +
            // 0.06 + 0.40 - 0.28 - 0.26 = 0.70, level with the resting hand.
            parts.IKTargets[side] = kit.Node(rt, "IKTarget" + tag, handRest);
            // The resting elbow is at x ±0.23, height 0.96, z 0. The hint lies well outside and
            // behind it, which gives the elbow a clear direction to bend.
            parts.IKHints[side] = kit.Node(rt, "IKHint" + tag, new Vector3(s * 0.55f, 1.0f, -0.45f));
            // A default pose in front of the chest, with the hands 0.36 apart.
            parts.PostGrabHandPos[side] = kit.Node(rt, "PostGrab" + tag, new Vector3(s * 0.18f, 1.05f, 0.35f));
        }

        // Under the root rather than the hips, so animating the hips doesn't turn it.
        parts.HipSource = kit.Node(rt, "HipAim", new Vector3(0, HipHeight, 0));
        // Clears the cap's button, the highest piece, which is centred at 0.78 + 0.06 + 0.46 +
        // 0.07 + 0.36 × 1.22 ≈ 1.81.
        parts.GaugeAnchor = kit.Node(rt, "GaugeAnchor", new Vector3(0, 2.1f, 0));
        // A snapshot, so it must come after the last Part call.
        parts.Renderers = kit.Renderers.ToArray();

        var rig = root.AddComponent<Rig>();
        // Drives the torso bone, not the hips, so the upper body can turn while the legs keep
        // their animation.
        parts.HipConstraint = rig.Add(new MultiRotationConstraint(torso, parts.HipSource, weight: 0f));
        parts.NeckConstraint = rig.Add(new MultiRotationConstraint(neck, neckAim, weight: 0f));
        // A second loop, so that the arms are added after the hip and neck constraints. The torso
        // carries the shoulders, while the hand targets stay with the root. It also needs the
        // joint and target arrays filled by the first loop.
        for (int side = 0; side < 2; side++)
        {
            parts.ArmConstraints[side] = rig.Add(new TwoBoneIKConstraint
            {
                Root = parts.UpperArms[side],
                Mid = parts.LowerArms[side],
                Tip = parts.Hands[side],
                Target = parts.IKTargets[side],
                Hint = parts.IKHints[side],
                Weight = 0f,
            });
        }
        parts.Rig = rig;

        var animator = root.AddComponent<Animator>();
        animator.Graph = new WorkerAnimationGraph();
        parts.Animator = animator;
        return root;
    }

    /// <summary>
    /// Either outfit starts from the same shirt-coloured chest; the look then adds overalls pieces
    /// or just a belt.
    /// </summary>
    private static void BuildTorso(Kit kit, Transform torso, WorkerLook look)
    {
        kit.Part(torso, "MeshChest", Mesh.Capsule, kit.Shirt, new Vector3(0, 0.25f, 0), new Vector3(0.40f, 0.2f, 0.28f));
        if (look.HasOveralls)
        {
            kit.Part(torso, "MeshBelly", Mesh.Cylinder, kit.Overalls, new Vector3(0, 0.08f, 0), new Vector3(0.41f, 0.2f, 0.295f));
            kit.Part(torso, "MeshBib", Mesh.Cube, kit.Overalls, new Vector3(0, 0.22f, 0.12f), new Vector3(0.26f, 0.2f, 0.06f));
            // Centred slightly further forward than the bib (z 0.152 against 0.12), so it shows on
            // the bib's front instead of being buried in it.
            kit.Part(torso, "MeshPocket", Mesh.Cube, kit.Overalls, new Vector3(0, 0.22f, 0.152f), new Vector3(0.1f, 0.07f, 0.01f));
            for (int side = 0; side < 2; side++)
            {
                float s = side == 0 ? -1f : 1f;
                // One box long in z serves as the whole strap, running over the shoulder from
                // front to back.
                kit.Part(torso, side == 0 ? "MeshStrapL" : "MeshStrapR", Mesh.Cube, kit.Overalls,
                    new Vector3(s * 0.1f, 0.36f, 0.0f), new Vector3(0.05f, 0.04f, 0.3f));
                // Buttons borrow the glove material, so a look's glove colour changes them too.
                kit.Part(torso, side == 0 ? "MeshButtonL" : "MeshButtonR", Mesh.Sphere, kit.Gloves,
                    new Vector3(s * 0.1f, 0.31f, 0.15f), new Vector3(0.03f, 0.03f, 0.02f));
            }
        }
        else
        {
            // Uses the overalls colour, which is the trouser colour for this outfit, so the belt
            // blends into the legs.
            kit.Part(torso, "MeshBelt", Mesh.Cylinder, kit.Overalls, new Vector3(0, 0.04f, 0), new Vector3(0.4f, 0.08f, 0.29f));
        }
    }

    /// <summary>
    /// All offsets here are before HeadScale, since the node passed in is the scaled HeadModel and
    /// not the head bone.
    /// </summary>
    private static void BuildHead(Kit kit, Transform head, WorkerLook look)
    {
        kit.Part(head, "MeshHead", Mesh.Sphere, kit.Skin, new Vector3(0, 0.14f, 0), new Vector3(0.3f, 0.3f, 0.29f));
        kit.Part(head, "MeshNose", Mesh.Sphere, kit.Skin, new Vector3(0, 0.12f, 0.15f), new Vector3(0.07f, 0.06f, 0.06f));
        for (int side = 0; side < 2; side++)
        {
            float s = side == 0 ? -1f : 1f;
            string tag = side == 0 ? "L" : "R";
            kit.Part(head, "MeshEye" + tag, Mesh.Sphere, kit.Eyes, new Vector3(s * 0.055f, 0.17f, 0.135f), new Vector3(0.035f, 0.045f, 0.02f));
            kit.Part(head, "MeshCheek" + tag, Mesh.Sphere, kit.Cheeks, new Vector3(s * 0.09f, 0.11f, 0.115f), new Vector3(0.05f, 0.03f, 0.02f));
            kit.Part(head, "MeshEar" + tag, Mesh.Sphere, kit.Skin, new Vector3(s * 0.148f, 0.13f, 0f), new Vector3(0.04f, 0.07f, 0.05f));
        }
        // Takes the hair colour, so Hair matters even for a capped character. The 90 degree turn
        // about z lays the upright capsule across the face.
        if (look.HasMustache)
            kit.Part(head, "MeshMustache", Mesh.Capsule, kit.Hair, new Vector3(0, 0.085f, 0.145f), new Vector3(0.035f, 0.06f, 0.03f), new Vector3(0, 0, 90));
        // Cap and hair are alternatives: a capped head gets no hair meshes at all.
        if (look.HasCap)
        {
            kit.Part(head, "MeshCapBand", Mesh.Cylinder, kit.Cap, new Vector3(0, 0.235f, 0), new Vector3(0.31f, 0.07f, 0.3f));
            kit.Part(head, "MeshCapTop", Mesh.Sphere, kit.Cap, new Vector3(0, 0.26f, -0.005f), new Vector3(0.305f, 0.2f, 0.3f));
            kit.Part(head, "MeshCapBrim", Mesh.Cylinder, kit.Cap, new Vector3(0, 0.215f, 0.15f), new Vector3(0.22f, 0.02f, 0.18f));
            kit.Part(head, "MeshCapButton", Mesh.Sphere, kit.Gloves, new Vector3(0, 0.36f, -0.005f), new Vector3(0.035f, 0.025f, 0.035f));
        }
        else
        {
            // Shifted up and back from the skull's centre, which leaves the face uncovered; the
            // fringe then fills in the front.
            kit.Part(head, "MeshHair", Mesh.Sphere, kit.Hair, new Vector3(0, 0.2f, -0.035f), new Vector3(0.315f, 0.25f, 0.3f));
            kit.Part(head, "MeshFringe", Mesh.Capsule, kit.Hair, new Vector3(0, 0.255f, 0.1f), new Vector3(0.06f, 0.11f, 0.06f), new Vector3(0, 0, 90));
        }
    }
}
