using System.Numerics;
using Cartona.Content.Look;
using Cartona.Engine;
using Cartona.Engine.Navigation;
using Cartona.Engine.Physics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;
using Zemko.Cartona;

namespace Cartona.Content.Characters;

/// <summary>
/// The two worker templates of a loading level, built on the procedural rig: the player's worker
/// (stick steering, a reach volume, the pick-up gauge) and an NPC worker (navigation, the rest and
/// sleepy markers). Both carry the arm rig and the worker record the truck's volumes read.
/// </summary>
public static class CrewTemplates
{
    /// <summary>Tuning of the templates; the level's upgrades change speed and lifting on top.</summary>
    public const float PlayerSpeed = 5f, PlayerPickupTime = 0.4f, PlayerTurnRate = 10f;
    public const float GrabStageSeconds = 0.35f, ReachRadius = 0.75f;
    public const float AgentStoppingDistance = 0.08f;

    /// <summary>How the player's worker, and a helper while it carries, show through what hides them.</summary>
    public static readonly Color PlayerSilhouette = Palette.Blue.WithAlpha(0.75f), HelperSilhouette = Palette.Green.WithAlpha(0.6f);

    /// <summary>Facing of a worker at its idle spot, as the player's worker parks: towards +z, the house.</summary>
    public static readonly Vector3 IdleFacing = WorkerController.ParkedFacing;

    /// <summary>Facing of the player's worker as it first appears: towards the level's camera (-z).</summary>
    public static readonly Vector3 PlayerFacing = new(0f, 180f, 0f);

    public static Template Player() => new("Main Worker", w =>
    {
        var obj = WorkerRig.Build(w, WorkerLook.Player, "Main Worker");
        // Like the crew, the player's worker appears when the opening lets it out of the truck.
        obj.SetActive(false);
        var parts = obj.GetComponent<WorkerRigParts>()!;
        var capsule = Body(obj);
        obj.AddComponent<Rigidbody>().Mass = 60f;
        var body = obj.AddComponent<CharacterBody>();
        var agent = Agent(obj, 3.6f);
        var worker = obj.AddComponent<Worker>();
        worker.PlayerControllerState = Enums.PlayerControllerState.CharacterController;
        worker._silhouette = obj.AddComponent(new Silhouette { Color = PlayerSilhouette });
        worker._alwaysShownThrough = true;
        var gauge = Gauge(w, parts);
        var arms = Arms(obj, parts, Enums.PlayerControllerState.CharacterController, gauge);

        var reach = w.CreateObject("Reach", obj.Transform);
        reach.Transform.LocalPosition = new Vector3(0f, 0.6f, 0.35f);
        reach.AddComponent(new SphereCollider { Radius = ReachRadius, IsTrigger = true });
        var detect = reach.AddComponent<TriggerDetectEvent>();

        var angry = Effect(w, obj.Transform, "Angry", new Vector3(0f, 2.1f, 0f), ParticlePresets.Burst, new Color(0.95f, 0.3f, 0.25f));

        var controller = obj.AddComponent<WorkerController>();
        controller._moveSpeed = PlayerSpeed;
        controller._rotateSpeed = PlayerTurnRate;
        controller._pickupTimer = PlayerPickupTime;
        controller._armsIk = arms;
        controller._worker = worker;
        controller._triggerDetect = detect;
        controller._loadingCanvas = gauge;
        controller._animator = parts.Animator;
        controller._agent = agent;
        controller._rigidbody = body;
        controller._collider = capsule;
        controller._angryParticle = angry;
        obj.Transform.EulerAngles = PlayerFacing;
        return obj;
    });

    public static Template Npc(Func<int> look) => new("Worker", w =>
    {
        var obj = WorkerRig.Build(w, WorkerLook.Npc(look()), "Worker");
        // Inside the instantiation's build, so the rig's parts never wake: the cutscene wakes the workers it places.
        obj.SetActive(false);
        var parts = obj.GetComponent<WorkerRigParts>()!;
        var capsule = Body(obj);
        obj.AddComponent<Rigidbody>().IsKinematic = true;
        // Avoidance keeps NPC workers out of each other's way, so the pieces they carry (on the layer a piece
        // moves to in an NPC's hands) need not bump the other NPCs: in a big crew those bumps were most of
        // the contact search. The player's worker still meets them.
        obj.Layer = GameLayers.Workers;
        w.Physics.IgnoreLayerCollision(GameLayers.Workers, Layers.DecorationItems);
        var agent = Agent(obj, 3.5f);
        var worker = obj.AddComponent<Worker>();
        worker.PlayerControllerState = Enums.PlayerControllerState.NavMesh;
        worker._silhouette = obj.AddComponent(new Silhouette { Color = HelperSilhouette, Enabled = false });
        var gauge = Gauge(w, parts);
        var arms = Arms(obj, parts, Enums.PlayerControllerState.NavMesh, gauge);

        var npc = obj.AddComponent<NpcNavigation>();
        npc.animator = parts.Animator;
        npc.agent = agent;
        npc.idelRotation = IdleFacing;
        npc._collider = capsule;
        npc._worker = worker;
        npc.armsIK = arms;
        npc.speedParticle = Effect(w, obj.Transform, "Speed", new Vector3(0f, 0.2f, 0f), ParticlePresets.Puff, new Color(0.55f, 0.8f, 1f));
        npc._fearParticle = Effect(w, obj.Transform, "Fear", new Vector3(0f, 2.1f, 0f), ParticlePresets.Burst, new Color(0.6f, 0.5f, 0.95f));
        npc.sleepyParticles = Marker(w, obj.Transform, "Sleepy", new Vector3(0.25f, 2.05f, 0f), new Color(0.75f, 0.85f, 1f), 0.16f);
        npc._wayPoint = Marker(w, obj.Transform, "Resting Marker", new Vector3(0f, 0.9f, 0f), Palette.Yellow, 0.3f);
        parts.Animator.AddEvent(WorkerAnimationGraph.GotUpEvent, npc.WorkerGotUp);
        obj.Transform.EulerAngles = IdleFacing;
        return obj;
    });

    private static CapsuleCollider Body(SceneObject obj) =>
        obj.AddComponent(new CapsuleCollider { Radius = WorkerController.BodyRadius, Height = 1.6f, Center = new Vector3(0f, 0.8f, 0f) });

    private static NavAgent Agent(SceneObject obj, float speed)
    {
        var agent = obj.AddComponent<NavAgent>();
        agent.Speed = speed;
        agent.Acceleration = 24f;
        agent.AngularSpeed = 720f;
        agent.StoppingDistance = AgentStoppingDistance;
        agent.Radius = 0.28f;
        return agent;
    }

    private static ArmsIK Arms(SceneObject obj, WorkerRigParts parts, Enums.PlayerControllerState kind, LoadingCanvas gauge)
    {
        var arms = obj.AddComponent<ArmsIK>();
        arms._npcState = kind;
        // Element 0 is the right hand, as the items' hand targets are ordered; the joint goes on it.
        arms.constraint[0] = parts.ArmConstraints[1];
        arms.constraint[1] = parts.ArmConstraints[0];
        arms.hipConstraint = parts.HipConstraint;
        arms.nechConstraint = parts.NeckConstraint;
        arms.handsGrip[0] = parts.HandGrips[1];
        arms.handsGrip[1] = parts.HandGrips[0];
        arms.targets[0] = parts.IKTargets[1];
        arms.targets[1] = parts.IKTargets[0];
        arms.hips = parts.HipSource;
        arms.neck = parts.NeckSource;
        arms.PostGrabHandPos[0] = parts.PostGrabHandPos[1];
        arms.PostGrabHandPos[1] = parts.PostGrabHandPos[0];
        arms.durationSpeed = GrabStageSeconds;
        arms._loadingCanvas = gauge;
        return arms;
    }

    /// <summary>A round gauge over the head: a dark ring with a sunny radial fill.</summary>
    private static LoadingCanvas Gauge(World world, WorkerRigParts parts)
    {
        var canvas = Ui.CreateWorldCanvas(world, "Gauge", new Vector2(0.5f, 0.5f), parts.GaugeAnchor);
        canvas.SortOrder = 5;
        var back = Ui.CreateImage(canvas, "Back", UiShapes.Circle, Palette.Dark.WithAlpha(0.7f));
        back.RectTransform.Fill();
        back.RaycastTarget = false;
        var fill = Ui.CreateImage(canvas, "Fill", UiShapes.Circle, Palette.Yellow);
        fill.RectTransform.Fill(6f);
        fill.RaycastTarget = false;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.RadialTop;
        fill.FillAmount = 0f;
        var gauge = canvas.SceneObject.AddComponent<LoadingCanvas>();
        gauge._canvas = canvas;
        gauge._fillImage = fill;
        // The camera swings between views while a worker walks, so the gauge keeps facing it.
        var look = canvas.SceneObject.AddComponent<CamerLookAt>();
        look._isContinous = true;
        gauge._cameraLookAt = look;
        return gauge;
    }

    private static ParticleEffect Effect(World world, Transform parent, string name, Vector3 at, ParticleSettings preset, Color color)
    {
        var obj = world.CreateObject(name, parent);
        obj.Transform.LocalPosition = at;
        var fx = obj.AddComponent<ParticleEffect>();
        fx.Apply(preset);
        fx.Colors = new[] { color, color.WithAlpha(0.6f) };
        return fx;
    }

    /// <summary>A small floating sphere: the sleepy bubble over the head, or the marker of a resting worker.</summary>
    private static SceneObject Marker(World world, Transform parent, string name, Vector3 at, Color color, float size)
    {
        var obj = Scenes.SceneKit.Shape(world, name, Mesh.Sphere, new Material(name, color), at, new Vector3(size), parent, castShadows: false);
        obj.SetActive(false);
        return obj;
    }
}
