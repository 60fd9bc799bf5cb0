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

    public Card CardOf(string piece) => TrayCards().First(c => c.Item!.Parent.SceneObject.Name == piece);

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

    public Wall BackWall(int region)
    {
        var list = new List<Wall>();
        World.FindComponents(list);
        return list.First(w => w._regionID == region && MathF.Abs(w.Transform.Forward.Z) > 0.9f);
    }

    /// <summary>A floor point just in front of a wall's face, near enough for a hung piece to touch it.</summary>
    public Vector3 AtWall(Wall wall, float along = 0f)
    {
        var t = wall.Transform;
        var p = t.Position + t.Right * along - t.Forward * (DecoratingSceneFace + 0.05f);
        return p with { Y = 0f };
    }

    private const float DecoratingSceneFace = 0.1f;

    /// <summary>Drags a card from the tray to a floor point, holds it there, releases, and lets the room settle.</summary>
    public void DragCard(Card card, Vector3 floorPoint, int holdFrames = 6)
    {
        var from = ScriptedUiInput.ScreenCenter(card);
        var to = Screen(floorPoint);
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
