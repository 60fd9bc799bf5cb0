using System.Numerics;
using Cartona.Content;
using Cartona.Engine.Physics;
using Cartona.Engine.Rendering;
using Cartona.Engine.Storage;
using Cartona.Engine.UI;
using Zemko.Cartona.Decoration;

namespace Cartona.Game.Tests.Decorating;

/// <summary>
/// A real decorating level with its intro already seen, so play starts at once; helpers that drive it
/// through the scripted pointer as a player would.
/// </summary>
internal sealed class DecoRoom : IDisposable
{
    public GameRun Run { get; }
    public GameManager Gm { get; }
    public CardManager Cards { get; }
    public UI_DecoratingCanvas Hud { get; }
    public Camera Camera { get; }

    public DecoRoom(string level = "Decorating Level 1")
    {
        Run = new GameRun(new MemoryKeyValueStore(), new GameLaunchSettings { Level = level, OverrideCutscene = true });
        Gm = Run.World.FindComponent<GameManager>()!;
        Cards = Run.World.FindComponent<CardManager>()!;
        Hud = Run.World.FindComponent<UI_DecoratingCanvas>()!;
        Camera = Gm._mainCamera!;
        Settle();
    }

    public Cartona.Engine.World World => Run.World;

    /// <summary>Lets blends, layouts and waits finish.</summary>
    public void Settle(float seconds = 1.5f) => Run.Seconds(seconds);

    public List<Card> TrayCards()
    {
        var list = new List<Card>();
        World.FindComponents(list);
        list.RemoveAll(c => !c.SceneObject.ActiveInHierarchy || c.IsDestroyRequested);
        return list;
    }

    /// <summary>The tray's card of a piece, the tray scrolled so that it shows.</summary>
    public Card CardOf(string piece)
    {
        var tray = World.FindComponent<Cartona.Content.Decorating.CardTray>()!;
        var cards = tray.GetComponentsInChildren<Card>(includeInactive: true).Where(c => !c.IsDestroyRequested).ToList();
        var card = cards.First(c => PieceName(c.Item!) == piece);
        if (!card.SceneObject.ActiveSelf)
        {
            tray.Scroll(cards.IndexOf(card) - tray.FirstVisible);
            Run.Frames(2);
        }
        return card;
    }

    /// <summary>The kind's label an item was made as ("Chair"), without the copy's mark.</summary>
    public static string PieceName(DecorateItem item) => item.Parent.SceneObject.Name.Replace("(Clone)", "").Trim();

    public Vector2 Screen(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The centre (x, z) of region <paramref name="region"/>'s floor.</summary>
    public Vector3 FloorCentre(int region)
    {
        var list = new List<Ground>();
        World.FindComponents(list);
        var g = list.First(x => x.GroundID == region);
        return g.GetComponent<Collider>()!.Bounds.Center with { Y = 0f };
    }

    /// <summary>The first wall panel of a region that a hanging piece can hang on.</summary>
    public Wall WallOf(int region)
    {
        var list = new List<Wall>();
        World.FindComponents(list);
        return list.First(w => w._regionID == region && w.GetComponent<Collider>()!.Bounds.Max.Y > 2f);
    }

    /// <summary>Into the room from a wall, along the way a piece hung on it faces.</summary>
    public static Vector3 Inward(Wall wall)
    {
        float yaw = wall.WallData.Angle.Y * MathF.PI / 180f;
        return new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
    }

    /// <summary>A floor point a few centimetres in front of a wall's face, <paramref name="along"/> metres from its middle.</summary>
    public Vector3 AtWall(Wall wall, float along = 0f)
    {
        var inward = Inward(wall);
        var side = new Vector3(inward.Z, 0f, -inward.X);
        var b = wall.GetComponent<Collider>()!.Bounds;
        float depth = MathF.Abs(inward.X) * b.Extents.X + MathF.Abs(inward.Z) * b.Extents.Z;
        return (b.Center + side * along + inward * (depth + 0.05f)) with { Y = 0f };
    }

    /// <summary>Where a wall's face is, measured into the room.</summary>
    public static float FaceAlongInward(Wall wall)
    {
        var inward = Inward(wall);
        var b = wall.GetComponent<Collider>()!.Bounds;
        return Vector3.Dot(b.Center, inward) + MathF.Abs(inward.X) * b.Extents.X + MathF.Abs(inward.Z) * b.Extents.Z;
    }

    /// <summary>Drags a card from the tray to a floor point, holds it there, releases, and lets the room settle.</summary>
    public void DragCard(Card card, Vector3 floorPoint, int holdFrames = 6) => DragCardTo(card, Screen(floorPoint), holdFrames);

    /// <summary>A point on a wall's face, <paramref name="along"/> metres from its middle, <paramref name="height"/> above the floor.</summary>
    public static Vector3 OnFace(Wall wall, float along, float height)
    {
        var inward = Inward(wall);
        var side = new Vector3(inward.Z, 0f, -inward.X);
        var b = wall.GetComponent<Collider>()!.Bounds;
        float depth = MathF.Abs(inward.X) * b.Extents.X + MathF.Abs(inward.Z) * b.Extents.Z;
        return (b.Center + side * along + inward * depth) with { Y = height };
    }

    /// <summary>Drags a card from the tray to a screen point, holds it there, releases, and lets the room settle.</summary>
    public void DragCardTo(Card card, Vector2 to, int holdFrames = 6)
    {
        var from = ScriptedUiInput.ScreenCenter(card);
        var input = Run.Host.Input;
        input.Queue(d => d.Press(from));
        for (int i = 1; i <= 12; i++)
        {
            var p = Vector2.Lerp(from, to, i / 12f);
            input.Queue(d => d.MoveTo(p));
        }
        input.QueueIdle(holdFrames);
        input.Queue(d => d.Release(to));
        Run.Frames(12 + holdFrames + 4);
        Run.Frames(10);
    }

    /// <summary>Presses on a world point, drags the pointer by a screen offset, releases.</summary>
    public void DragInRoom(Vector3 at, Vector2 by, int frames = 8)
    {
        var from = Screen(at);
        Run.Host.Input.QueueDrag(from, from + by, frames);
        Run.Frames(frames + 4);
    }

    public void Tap(Vector2 screen)
    {
        Run.Host.Input.QueueTap(screen);
        Run.Frames(3);
    }

    public void Press(Button button)
    {
        Run.Host.Input.QueueTap(button);
        Run.Frames(3);
    }

    public void Dispose() => Run.Dispose();
}
