using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Input;
using Cartona.Engine.Physics;
using Cartona.Engine.Scenes;
using Cartona.Engine.Testing;
using Cartona.Engine.UI;
using Zemko.Cartona;
using Zemko.Cartona.Dialogs;

namespace Cartona.Content.Bots;

/// <summary>
/// Plays a loading level through the player's own input: taps through the dialogs, nudges the stick to
/// start, then walks the player's worker to the nearest free piece, lets go of the stick so the gauge
/// fills and the worker lifts it, and steers it into the truck's delivery volume, until the crew is
/// aboard and the truck leaves. On the tutorial level it follows the tutorial as a new player would: the
/// chair first, on until the first pass runs out, through the time-out dialog, then the upgrade the
/// pointing hand shows each time, and the start control once the lesson hands it back. A session that
/// spans a restart goes on in the reloaded scene. How well it plays is its <see cref="BotProfile"/>: the
/// expert steers the stick at once along the shortest way; the novice presses the movement keys a
/// reaction time late, overshoots its stops, walks a longer way and buys the cheapest upgrade it can
/// afford before each retry.
/// </summary>
public static class LoadingBot
{
    /// <summary>Seconds a level may take from its load to the truck leaving.</summary>
    public const float LevelTimeout = 600f;

    /// <summary>What the last bot was doing when last asked, for a failure's message.</summary>
    public static string LastState { get; private set; } = "";

    public static void Play(PlaySession session) => Play(session, BotProfile.Expert);

    public static void Play(PlaySession session, BotProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        var brain = new Brain(profile);
        session.Drive("play the level to the truck's departure", brain.Tick, LevelTimeout, brain.State);
    }

    /// <summary>
    /// The live component of a kind, kept between frames: the world is searched again only when the one found
    /// is gone or hidden, and then at most every few frames, so the bot's looking costs nothing while it plays.
    /// </summary>
    private sealed class Lookup<T> where T : Component
    {
        private const int RescanFrames = 6;
        private T? _found;
        private int _wait;

        public T? Get(World world)
        {
            if (_found != null && !_found.IsDestroyRequested && _found.SceneObject.ActiveInHierarchy) return _found;
            if (_wait-- > 0) return null;
            _wait = RescanFrames - 1;
            return _found = world.FindComponent<T>();
        }
    }

    private sealed class Brain(BotProfile profile)
    {
        private readonly BotHands _hands = new(profile);
        private readonly Detour _detour = new(profile.WayFactor);
        private readonly List<Zemko.Cartona.Upgrades.Upgrades> _upgrades = new();
        private bool _bought;
        private float _dialogFor;
        private float _dt;
        private bool _pressed;
        private Vector3 _lastPosition;
        private float _stillFor;
        private float _dodgeFor;
        private float _dodgeSide = 1f;
        private float _closeFor;
        private float _backOffFor;
        private PickUpItems? _target, _skipped;
        private float _targetFor, _skipFor;
        private readonly GridGuide _guide = new();
        private CutSceneManager? _scene;
        private TutorialManager? _tutorial;
        private Vector2 _tapPoint;
        private float _tapSettled;

        /// <summary>Seconds a control must stand still under the pointer before the tap, so a sliding panel is not missed.</summary>
        private const float TapSettle = 0.3f;
        private static readonly ScreenTarget WorkerButton = ScreenTarget.Ui("HUD/Upgrade Panel/Slide/Worker");
        private static readonly ScreenTarget SpeedButton = ScreenTarget.Ui("HUD/Upgrade Panel/Slide/Speed");
        private static readonly ScreenTarget TimerButton = ScreenTarget.Ui("HUD/Upgrade Panel/Slide/Timer");
        private static readonly ScreenTarget StartButton = ScreenTarget.Ui("HUD/Start");
        private readonly StateText _said = new();
        private const string StandingBy = "standing still by ", WalkingTo = "walking to ", SteppingBack = "stepping back from ";
        private static readonly string[] StatePrefixes = [StandingBy, WalkingTo, SteppingBack];
        private readonly Lookup<DialogChainManager> _dialogs = new();
        private readonly Lookup<WorkerController> _player = new();

        /// <summary>Seconds spent on one piece before trying another for a while.</summary>
        private const float GiveUpAfter = 8f;
        private string _doing = "waiting for the level";

        public string State() => LastState = _doing;

        public bool Tick(PlaySession s)
        {
            LastState = _doing;
            var world = s.World;
            var input = s.Input;
            _dt = world.Time.DeltaTime;
            input.SetGamepadConnected(!profile.KeysOnly);
            if (_pressed) { input.Release(); _pressed = false; }

            var cut = CutSceneManager.instance;
            if (cut == null || cut.IsDestroyRequested) { Stick(input, Vector2.Zero); return false; }
            if (cut != _scene) NewScene(world, cut);
            if (cut.HasTruckLeft) { Stick(input, Vector2.Zero); _doing = "the truck is leaving"; return true; }

            var dialogs = _dialogs.Get(world);
            if (dialogs != null && dialogs.IsClickable)
            {
                // A dialog that has just become tappable is noticed a reaction time later.
                _dialogFor += _dt;
                _doing = "tapping through the dialog";
                Stick(input, Vector2.Zero);
                if (_dialogFor < profile.ReactionSeconds) return false;
                input.Press(input.ScreenSize * 0.5f);
                _pressed = true;
                return false;
            }
            _dialogFor = 0f;

            var player = _player.Get(world);
            if (player != null) { _seenAt = _at; _at = player.Transform.Position; }
            if (!cut.IsGameStarted)
            {
                bool ready = cut.cutSceneStatus == Enums.CutSceneStatus.None && player != null;
                if (_tutorial != null && Lesson(s, ready)) { Stick(input, Vector2.Zero); return false; }
                if (ready && BuyCheapest(s)) { Stick(input, Vector2.Zero); return false; }
                _doing = "waiting to start";
                // A nudge of the stick starts play once the crew stands ready.
                Stick(input, ready ? new Vector2(0.5f, 0f) : Vector2.Zero);
                return false;
            }
            if (player == null || player.ControllerState == Enums.PlayerControllerState.NavMesh)
            {
                _doing = "walking on its own";
                Stick(input, Vector2.Zero);
                return false;
            }

            Vector3? goal;
            bool straight = false;
            if (player.IsCarrying)
            {
                _doing = "carrying to the truck";
                goal = cut.itemTrigger != null && cut.itemTrigger.ActiveInHierarchy ? IntoDelivery(cut.itemTrigger, player.Transform.Position) : null;
            }
            else if (player.TrackedItem != null && player.ActionState == Enums.PlayerActionState.Idel && StopsFor(player.TrackedItem, player.Transform.Position))
            {
                _doing = _said.About(StandingBy, player.TrackedItem.Name);
                Stick(input, Vector2.Zero);
                _stillFor = 0f;
                return false;
            }
            else
            {
                float dt = world.Time.DeltaTime;
                var at = player.Transform.Position;
                if (_target == null || !Fetchable(_target) || _targetFor > GiveUpAfter)
                {
                    if (_target != null && _targetFor > GiveUpAfter) { _skipped = _target; _skipFor = 5f; }
                    _target = FirstPassChair() ?? Nearest(PlanFrom(cut, at), _skipFor > 0f ? _skipped : null);
                    _targetFor = 0f;
                }
                _skipFor -= dt;
                _targetFor += dt;
                var item = _target;
                _doing = item != null ? _said.About(WalkingTo, item.Name) : "nothing left to fetch";
                goal = item == null ? null : Approach(item, at, SpotReach, out straight);
                // A piece already in reach when the hands came free is only noticed once it leaves the
                // reach and enters again: right by it and still unnoticed, step back and come again.
                if (item != null && player.TrackedItem != item && Vector3.Distance(Flat(item.Transform.Position), Flat(at)) < 0.9f) _closeFor += dt;
                else _closeFor = 0f;
                if (_closeFor > 0.4f) { _backOffFor = 0.5f; _closeFor = 0f; }
                if (_backOffFor > 0f && item != null)
                {
                    _backOffFor -= dt;
                    _doing = _said.About(SteppingBack, item.Name);
                    goal = at * 2f - item.Transform.Position;
                }
            }
            if (goal == null) { Stick(input, Vector2.Zero); return false; }
            goal = _detour.Apply(world.Navigation.Grid, player.Transform.Position, goal.Value);
            Steer(world, input, player, goal.Value, straight);
            return false;
        }

        /// <summary>
        /// Whether to stop for the piece in reach. The expert takes whatever comes in reach. A bot that
        /// overshoots its stops would walk off a piece it only passes and come back again and again, so it
        /// stops for the one it walks to once it heads into it from its front (the overshoot then only
        /// pushes against the piece), or for any piece it is stuck against.
        /// </summary>
        private bool StopsFor(PickUpItems tracked, Vector3 at)
        {
            if (profile.OvershootSeconds <= 0f || tracked == _stoppedFor) return true;
            bool walkedTo = _target == null || (tracked == _target && AtFront(tracked, at) && HeadingInto(tracked, at));
            if (!walkedTo && _stillFor <= 0.3f) return false;
            _stoppedFor = tracked;
            return true;
        }

        private PickUpItems? _stoppedFor;
        private int _retry;

        /// <summary>
        /// Where the next piece is chosen from: the worker, the nearest first. A novice also changes his plan
        /// from one attempt to the next (every other one he clears the pieces nearest the truck first), as a
        /// player does who lost: the same plan again would meet the same snag again, attempt after attempt.
        /// </summary>
        private Vector3 PlanFrom(CutSceneManager cut, Vector3 at) =>
            profile.ReactionSeconds > 0f && _retry % 2 == 1 && cut.itemTrigger != null ? cut.itemTrigger.Transform.Position : at;
        private Vector3 _at, _seenAt;

        private void NewScene(World world, CutSceneManager cut)
        {
            _scene = cut;
            _tutorial = world.FindComponent<TutorialManager>();
            _target = _skipped = null;
            _targetFor = _skipFor = _stillFor = _dodgeFor = _closeFor = _backOffFor = _tapSettled = _dialogFor = 0f;
            _bought = false;
            _stoppedFor = null;
            _retry = Zemko.Cartona.Platform.GameServices.For(world).LevelsFailed;
            _hands.Reset();
            _detour.Reset();
            _guide.Prepare(world.Navigation.Grid);
            _detour.Prepare(world.Navigation.Grid);
            // The state lines about the pieces are made now, so the level's play allocates none.
            if (ItemsManager.instance is { } registry)
                for (int i = 0; i < registry.FreeItems.Count; i++)
                    if (registry.FreeItems[i] is { } item)
                        foreach (var prefix in StatePrefixes) _said.About(prefix, item.Name);
        }

        /// <summary>
        /// Before a retry, the novice's one purchase: the cheapest upgrade whose button takes the cash there
        /// is (the worker, speed, timer order breaks a tie). True while that tap is still to come.
        /// </summary>
        private bool BuyCheapest(PlaySession s)
        {
            if (!profile.BuysCheapestUpgrade || _bought) return false;
            _upgrades.Clear();
            s.World.FindComponents(_upgrades);
            int cash = StoredProgress.For(s.World).Get(StoredKeys.Cash);
            Zemko.Cartona.Upgrades.Upgrades? cheapest = null;
            foreach (var u in _upgrades)
            {
                if (u.ReachedMax || u.Cost > cash || u._buttonData.button is not { IsInteractable: true }) continue;
                if (cheapest == null || u.Cost < cheapest.Cost || (u.Cost == cheapest.Cost && Order(u) < Order(cheapest))) cheapest = u;
            }
            if (cheapest == null) { _bought = true; return false; }
            var target = Target(cheapest._buttonData.button, cheapest switch
            {
                Zemko.Cartona.Upgrades.UpgradeWorker => WorkerButton,
                Zemko.Cartona.Upgrades.UpgradeSpeed => SpeedButton,
                _ => TimerButton,
            });
            _doing = "buying the cheapest upgrade";
            TapWhenSettled(s, target);
            if (_pressed) _bought = true;
            return true;
        }

        private static int Order(Zemko.Cartona.Upgrades.Upgrades u) => u switch
        {
            Zemko.Cartona.Upgrades.UpgradeWorker => 0,
            Zemko.Cartona.Upgrades.UpgradeSpeed => 1,
            _ => 2,
        };

        /// <summary>
        /// The tutorial before play: the upgrade the pointing hand shows, else the start control once the
        /// crew is ready. False when neither is there to press (the stick's nudge then starts play).
        /// </summary>
        private bool Lesson(PlaySession s, bool ready)
        {
            var t = _tutorial!;
            ScreenTarget? target = null;
            if (Shown(t._workerUpgrade)) { target = Target(t._workerUpgrade.Button, WorkerButton); _doing = "buying the worker the hand points at"; }
            else if (Shown(t._speedUpgrade)) { target = Target(t._speedUpgrade.Button, SpeedButton); _doing = "buying the speed the hand points at"; }
            else if (Shown(t._timerUpgrade)) { target = Target(t._timerUpgrade.Button, TimerButton); _doing = "buying the time the hand points at"; }
            else if (ready && t._startButton is { ActiveInHierarchy: true } start) { target = Target(start.GetComponent<Button>(), StartButton); _doing = "pressing start"; }
            if (target is not { } tap) return false;
            TapWhenSettled(s, tap);
            return true;
        }

        /// <summary>The control itself when known (found without a path, so without making strings each frame), else its path.</summary>
        private static ScreenTarget Target(Component? control, ScreenTarget path) => control != null ? ScreenTarget.Ui(control) : path;

        private static bool Shown(Zemko.Cartona.Upgrades.OnBoardUpgradeButtons step) => step.Tutorial is { ActiveInHierarchy: true };

        /// <summary>Taps a control once it has stood still under the pointer for a moment; one tap per settling.</summary>
        private void TapWhenSettled(PlaySession s, ScreenTarget target)
        {
            if (!s.CanPress(target, out var point)) { _tapSettled = 0f; return; }
            if (Vector2.DistanceSquared(point, _tapPoint) > 1f) { _tapPoint = point; _tapSettled = 0f; return; }
            _tapSettled += s.World.Time.DeltaTime;
            if (_tapSettled < TapSettle) return;
            _tapSettled = 0f;
            s.Input.Press(point);
            _pressed = true;
        }

        /// <summary>In the tutorial's first pass the chair is the piece the hint asks for.</summary>
        private PickUpItems? FirstPassChair()
        {
            if (_tutorial == null || _tutorial.State != 0) return null;
            var chair = _tutorial._pickUpItems[TutorialManager.ChairIndex];
            return chair != null && Fetchable(chair) ? chair : null;
        }

        private void Steer(World world, ScriptedInputDevice input, WorkerController player, Vector3 goal, bool straight)
        {
            var at = player.Transform.Position;
            // Round walls and furniture by the walkable grid; the last stretch straight at the goal.
            if (!straight && Vector3.Distance(Flat(at), Flat(goal)) > 0.8f && !NoHeadway(at, goal, world.Time.DeltaTime))
                goal = _guide.Next(world.Navigation.Grid, at, goal, world.Time.DeltaTime);
            var d = new Vector3(goal.X - at.X, 0f, goal.Z - at.Z);
            if (d.LengthSquared() < 1e-4f) { Stick(input, Vector2.Zero); return; }
            d = Vector3.Normalize(d);

            // Stuck against a wall or a piece: side-step for a moment, alternating sides.
            float dt = world.Time.DeltaTime;
            _stillFor = Vector3.Distance(at, _lastPosition) < 0.5f * dt ? _stillFor + dt : 0f;
            _lastPosition = at;
            if (_stillFor > 0.6f) { _dodgeFor = 0.5f; _stillFor = 0f; _dodgeSide = -_dodgeSide; }
            if (_dodgeFor > 0f)
            {
                _dodgeFor -= dt;
                d = Vector3.Normalize(d + new Vector3(-d.Z, 0f, d.X) * (1.5f * _dodgeSide));
            }

            Stick(input, WorkerController.StickTowards(d));
        }

        /// <summary>
        /// True for a moment when the walker has come no nearer the goal for a while: one who answers late
        /// can sway round the field's last cells before a door or the truck's ramp for good, and then, as a
        /// player would, simply heads straight at it.
        /// </summary>
        private bool NoHeadway(Vector3 at, Vector3 goal, float dt)
        {
            if (profile.ReactionSeconds <= 0f) return false;
            float distance = Vector3.Distance(Flat(at), Flat(goal));
            if (Vector3.DistanceSquared(Flat(goal), Flat(_headwayGoal)) > 1f || distance < _nearest - 0.3f)
            {
                _headwayGoal = goal;
                _nearest = distance;
                _noHeadwayFor = 0f;
            }
            _noHeadwayFor += dt;
            if (_noHeadwayFor < 2.5f) return false;
            if (_noHeadwayFor > 3.5f) { _noHeadwayFor = 0f; _nearest = distance; }
            return true;
        }

        private Vector3 _headwayGoal;
        private float _nearest, _noHeadwayFor;

        /// <summary>How far inside the delivery volume's edge the bot aims.</summary>
        private const float DeliveryMargin = 0.5f;

        /// <summary>
        /// The point of the delivery volume nearest the worker, a little inside its edge: its middle lies on
        /// the ramp, which the walkable grid leaves out, and heading there from beside the truck only
        /// pushes the carried piece against the truck.
        /// </summary>
        private static Vector3 IntoDelivery(SceneObject trigger, Vector3 at)
        {
            var t = trigger.Transform;
            if (trigger.GetComponent<BoxCollider>() is not { } box) return t.Position;
            var turn = t.Rotation;
            var centre = t.Position + Vector3.Transform(box.Center, turn);
            var local = Vector3.Transform(at - centre, Quaternion.Inverse(turn));
            float hx = MathF.Max(0f, box.Size.X * 0.5f - DeliveryMargin), hz = MathF.Max(0f, box.Size.Z * 0.5f - DeliveryMargin);
            local = new Vector3(Math.Clamp(local.X, -hx, hx), 0f, Math.Clamp(local.Z, -hz, hz));
            return centre + Vector3.Transform(local, turn);
        }

        private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

        /// <summary>
        /// Heads for the spot in front of a piece, then straight into it (<paramref name="straight"/>), so the
        /// worker comes at it from its open side: led round by the grid from there, it could be sent off to
        /// whichever side of a table happens to be nearer the piece and swing between the two goals.
        /// </summary>
        private static Vector3 Approach(PickUpItems item, Vector3 at, float reach, out bool straight)
        {
            var stand = item.itemsData.StandingPosition;
            straight = stand != null && Vector3.Distance(Flat(stand.Position), Flat(at)) <= reach;
            return stand == null || straight ? item.Transform.Position : stand.Position;
        }

        /// <summary>
        /// How near the spot in front of a piece counts as there. One who overshoots could never hit the
        /// expert's few centimetres, so he turns into the piece from nearer a metre away.
        /// </summary>
        private float SpotReach => profile.OvershootSeconds > 0f ? 0.9f : 0.35f;

        /// <summary>True while the worker walks towards the piece (or hardly moves): the overshoot then pushes against it.</summary>
        private bool HeadingInto(PickUpItems item, Vector3 at)
        {
            var moved = Flat(at - _seenAt);
            var to = Flat(item.Transform.Position - at);
            if (moved.LengthSquared() < 1e-6f || to.LengthSquared() < 1e-6f) return true;
            return Vector3.Dot(Vector3.Normalize(moved), Vector3.Normalize(to)) > 0.6f;
        }

        /// <summary>True once the walker heads into the piece from its front (or the piece has no front).</summary>
        private bool AtFront(PickUpItems item, Vector3 at)
        {
            var stand = item.itemsData.StandingPosition;
            return stand == null || Vector3.Distance(Flat(stand.Position), Flat(at)) <= SpotReach + 0.3f;
        }

        private static bool Fetchable(PickUpItems item) =>
            !item.IsDestroyRequested && item.SceneObject.ActiveInHierarchy && item.ItemType != Enums.ItemType.BottomItem
            && item.ItemState is not (Enums.ItemState.InAIHand or Enums.ItemState.InPlayerHand)
            && ItemsManager.instance != null && Contains(ItemsManager.instance.FreeItems, item);

        private static bool Contains(IReadOnlyList<PickUpItems> items, PickUpItems item)
        {
            for (int i = 0; i < items.Count; i++) if (items[i] == item) return true;
            return false;
        }

        private static PickUpItems? Nearest(Vector3 from, PickUpItems? skip)
        {
            var registry = ItemsManager.instance;
            if (registry == null) return null;
            PickUpItems? best = null;
            float bestDistance = float.MaxValue;
            var free = registry.FreeItems;
            for (int i = 0; i < free.Count; i++)
            {
                var item = free[i];
                if (item == null || item == skip || !Fetchable(item)) continue;
                float distance = Vector3.DistanceSquared(from, item.Transform.Position);
                if (distance < bestDistance) { bestDistance = distance; best = item; }
            }
            return best;
        }

        private void Stick(ScriptedInputDevice input, Vector2 axes) => _hands.Steer(input, axes, _dt);
    }
}
