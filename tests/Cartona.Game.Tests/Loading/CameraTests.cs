/*
 * Checks the cameras of a level on a headless host: which virtual camera is live, the target that
 * follows the worker, dragging, steering, and two small helpers. Each test builds its objects in
 * code, runs a frame so that they start, then raises hub events or feeds input and reads the
 * transforms back. xUnit creates a new instance for each test, so no host is shared. The event hub
 * is static, however, and Dispose therefore checks that nothing is still subscribed to it.
 */
using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Zemko.Cartona;

namespace Cartona.Game.Tests.Loading;

public class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private World World => _host.World;

    public void Dispose()
    {
        // The host goes first, since the components of a world that is still alive may rightly be
        // listening.
        _host.Dispose();
        Hub.AssertNoListeners();
    }

    private Camera MainCamera(bool orthographic = false)
    {
        var cam = World.CreateObject("Main Camera").AddComponent<Camera>();
        cam.SceneObject.Tag = Tags.MainCamera;
        cam.Orthographic = orthographic;
        // This is half the visible height, so 10 metres fill a screen 1000 px high and 100 px make
        // one metre.
        cam.OrthographicSize = 5f;
        return cam;
    }

    private (CameraManager Manager, VirtualCamera Truck, VirtualCamera Eagle, VirtualCamera Follow) Rig()
    {
        MainCamera();
        VirtualCamera Set(string name, bool active)
        {
            var o = World.CreateObject(name);
            // Set before the camera is added, so that Eagle and Follow are inactive from the
            // moment they get it.
            o.SetActive(active);
            return o.AddComponent<VirtualCamera>();
        }
        var truck = Set("Truck", true);
        var eagle = Set("Eagle", false);
        var follow = Set("Follow", false);
        var target = World.CreateObject("Look At").Transform;
        follow.Follow = target;
        var manager = World.CreateObject("Cameras").AddComponent(new CameraManager
        {
            _VcamTruck = truck.SceneObject, _VcamEagleView = eagle.SceneObject, _vCamFollow = follow.SceneObject, _lookAtTarget = target,
        });
        // One frame runs before the rig is handed out, so its components have started when a test
        // raises its first event.
        _host.RunFrames(1);
        return (manager, truck, eagle, follow);
    }

    /// <summary>
    /// Joining the names exposes a wrong number of live cameras too: none gives an empty text and
    /// two give "Eagle,Follow", and neither equals a single name.
    /// </summary>
    private static string Live(params VirtualCamera[] cams) => string.Join(",", cams.Where(c => c.IsLive).Select(c => c.Name));

    [Fact]
    public void The_set_ups_follow_the_level_and_an_overview_always_returns_to_the_follow_camera()
    {
        var (_, truck, eagle, follow) = Rig();
        // The rows form one continuous story, each starting from the state the last one left, so
        // their order matters. The first raises nothing and checks the state after start-up.
        var steps = new (Action Raise, string Live)[]
        {
            (() => { }, "Truck"),
            (EventManager.OnSwitchPlayerCamera.Invoke, "Follow"),
            (EventManager.OnHighlighObjects.Invoke, "Eagle"),
            (EventManager.OnDisableHighlights.Invoke, "Follow"),
            (EventManager.OnAllItemsCollected.Invoke, "Truck"),
            (EventManager.OnHighlighObjects.Invoke, "Eagle"),
            (EventManager.OnDisableHighlights.Invoke, "Follow"), // the truck is not restored
        };
        foreach (var (raise, live) in steps)
        {
            raise();
            _host.RunFrames(1);
            Assert.Equal(live, Live(truck, eagle, follow));
        }
    }

    [Fact]
    public void The_follow_target_sits_on_the_workers_origin_and_moves_with_it()
    {
        var (manager, _, _, _) = Rig();
        var worker = World.CreateObject("Worker");
        worker.SetActive(false); // the controller's own start-up is not under test
        worker.Transform.Position = new Vector3(3, 0, 4);
        var controller = worker.AddComponent<WorkerController>();
        // The target starts far away, so a local position of zero can only come from the event.
        manager._lookAtTarget!.Position = new Vector3(-9, 9, -9);
        EventManager.OnMainWorkerAvailable.Invoke(controller);
        Assert.Equal(Vector3.Zero, manager._lookAtTarget.LocalPosition);
        worker.Transform.Position = new Vector3(5, 0, 1);
        // The worker moved without a new event, so the target must be attached to it and not just
        // placed there once.
        Assert.Equal(new Vector3(5, 0, 1), manager._lookAtTarget.Position);
    }

    [Fact]
    public void Dragging_keeps_the_grabbed_point_under_the_finger_and_stops_at_a_limit_on_that_axis_only()
    {
        World.Rendering.SetScreenSize(1000, 1000);
        var cam = MainCamera(orthographic: true);
        cam.Transform.Position = new Vector3(0, 0, -10);
        var rig = World.CreateObject("Rig").Transform;
        // The horizontal limits are tight, at 1 m to either side, while the vertical ones of 10 m
        // are never reached here.
        var drag = World.CreateObject("Drag").AddComponent(new CameraDrag
        {
            inputCam = cam, targetCam = rig, groundZ = 0f, leftClamp = -1f, rightClamp = 1f, upClamp = -10f, downClamp = 10f,
        });
        _host.RunFrames(1);
        var input = _host.Input;
        input.Press(new Vector2(500, 500));
        _host.RunFrames(3);
        Assert.Equal(Vector3.Zero, rig.Position); // held still: nothing moves

        // 100 px is one metre on this lens; dragging right and up pulls the view left and down.
        input.MoveTo(new Vector2(700, 600));
        _host.RunFrames(1);
        Assert.Equal(-1f, rig.Position.X, 3); // two metres asked, one allowed
        // The finger also went up 100 px, which asks for about one metre down. The limit reached
        // on X must not hold this back.
        Assert.True(rig.Position.Y < -0.5f, $"y {rig.Position.Y}");
        input.Release();

        // Once all items are collected dragging is switched off, so even a stroke of 800 px on
        // both axes must leave the rig where it is.
        EventManager.OnAllItemsCollected.Invoke();
        Assert.True(drag.isLevelEnding);
        var before = rig.Position;
        input.Press(new Vector2(100, 100));
        _host.RunFrames(2);
        input.MoveTo(new Vector2(900, 900));
        _host.RunFrames(2);
        Assert.Equal(before, rig.Position);
    }

    [Fact]
    public void A_held_offset_keeps_moving_the_anchor_and_a_release_stops_it_at_once()
    {
        World.Rendering.SetScreenSize(1000, 1000);
        var cam = MainCamera(orthographic: true);
        cam.Transform.Position = new Vector3(0, 10, 0);
        cam.Transform.EulerAngles = new Vector3(90, 0, 0); // looking down, screen up is world +z
        var anchor = World.CreateObject("Anchor").Transform;
        var move = World.CreateObject("Mover").AddComponent(new CameraMovement { mainCam = cam, anchorCamera = anchor, speed = 2f });
        _host.RunFrames(1);
        _host.Input.Press(new Vector2(500, 500));
        _host.RunFrames(1);
        _host.Input.MoveTo(new Vector2(800, 500)); // three metres right: clamped to one unit of steering
        _host.RunSeconds(0.5f);
        var moved = move.Transform.Position;
        // Half a second at speed 2 with a steering of 1 gives 0.5 × 2 × 1 = 1 unit, with a tenth
        // to spare for frame steps. Without the clamp it would be about 3.
        Assert.InRange(moved.X, 0.9f, 1.1f);
        _host.Input.Release();
        // The release needs one frame to be seen; the position is sampled after it and must not
        // change in the half second that follows.
        _host.RunFrames(1);
        var stopped = move.Transform.Position;
        _host.RunSeconds(0.5f);
        Assert.Equal(stopped, move.Transform.Position);
        Assert.Equal(0f, move.direction.X);
    }

    [Fact]
    public void Small_helpers_copy_the_lens_size_and_face_the_screen_like_the_camera()
    {
        var main = MainCamera(orthographic: true);
        main.Transform.EulerAngles = new Vector3(40, 30, 0);
        var second = World.CreateObject("Second").AddComponent<Camera>();
        World.CreateObject("Copy").AddComponent(new CameraSizeConverter { _cameraToCopy = main, _cameraToPaste = second });
        var once = World.CreateObject("Once").AddComponent<CamerLookAt>();
        var always = World.CreateObject("Always").AddComponent(new CamerLookAt { _isContinous = true });
        _host.RunFrames(1);
        // Size and angles change only after the first frame, so the next one shows which values
        // are copied continuously: the lens size and the second CamerLookAt follow, while the
        // first keeps its old rotation.
        main.OrthographicSize = 7.5f;
        var before = main.Transform.Rotation;
        main.Transform.EulerAngles = new Vector3(10, -20, 0);
        _host.RunFrames(1);
        Assert.Equal(7.5f, second.OrthographicSize);
        // For unit quaternions a dot product close to 1 means the same orientation.
        Assert.True(Quaternion.Dot(before, once.Transform.Rotation) > 0.9999f);
        Assert.True(Quaternion.Dot(main.Transform.Rotation, always.Transform.Rotation) > 0.9999f);
    }
}
