using System.Numerics;
using Cartona.Engine.Input;

namespace Cartona.Content.Bots;

/// <summary>
/// What a bot's hands make of the stick it means: at once and analogue for an expert; for a novice the
/// same wish a reaction time later, held on past each stop for the overshoot, and pressed as the movement
/// keys (eight directions). The wishes wait in a fixed ring, so the hands allocate nothing per frame.
/// </summary>
internal sealed class BotHands
{
    /// <summary>Wishes kept for the reaction time: enough for 0.3 s at several hundred frames a second.</summary>
    private const int Capacity = 256;

    private readonly BotProfile _profile;
    private readonly double[] _times = new double[Capacity];
    private readonly Vector2[] _wishes = new Vector2[Capacity];
    private int _head, _count;
    private double _clock;
    private Vector2 _seen, _moving;
    private float _overshootLeft;

    public BotHands(BotProfile profile) => _profile = profile;

    /// <summary>Forgets every wish and stop (a new scene).</summary>
    public void Reset()
    {
        _head = _count = 0;
        _seen = _moving = Vector2.Zero;
        _overshootLeft = 0f;
    }

    /// <summary>Plays this frame's wish (stick axes, x right, y up) on the device.</summary>
    public void Steer(ScriptedInputDevice input, Vector2 wish, float dt)
    {
        _clock += dt;
        if (_profile.ReactionSeconds <= 0f) _seen = wish;
        else
        {
            Push(wish);
            // The newest wish at least the reaction time old is what the hands act on now.
            double due = _clock - _profile.ReactionSeconds;
            while (_count > 0 && _times[_head] <= due)
            {
                _seen = _wishes[_head];
                _head = (_head + 1) % Capacity;
                _count--;
            }
        }

        var act = _seen;
        if (act == Vector2.Zero && _moving != Vector2.Zero && _profile.OvershootSeconds > 0f)
        {
            // Meant to stop: the keys stay down a little longer.
            if (_overshootLeft <= 0f) _overshootLeft = _profile.OvershootSeconds;
            _overshootLeft -= dt;
            if (_overshootLeft > 0f) act = _moving;
            else _moving = Vector2.Zero;
        }
        else
        {
            _overshootLeft = 0f;
            _moving = act;
        }

        if (_profile.KeysOnly) Keys(input, act);
        else input.SetAxis(GamepadAxis.LeftX, act.X).SetAxis(GamepadAxis.LeftY, act.Y);
    }

    private void Push(Vector2 wish)
    {
        if (_count == Capacity) { _head = (_head + 1) % Capacity; _count--; }
        int tail = (_head + _count) % Capacity;
        _times[tail] = _clock;
        _wishes[tail] = wish;
        _count++;
    }

    /// <summary>The wish's direction rounded to the nearest of the eight the keys give, held as keys.</summary>
    private static void Keys(ScriptedInputDevice input, Vector2 wish)
    {
        int x = 0, y = 0;
        if (wish.LengthSquared() > 0.04f)
        {
            float angle = MathF.Atan2(wish.Y, wish.X);
            int sector = (int)MathF.Round(angle / (MathF.PI / 4f));
            x = Math.Sign(MathF.Round(MathF.Cos(sector * MathF.PI / 4f)));
            y = Math.Sign(MathF.Round(MathF.Sin(sector * MathF.PI / 4f)));
        }
        Set(input, Key.D, x > 0);
        Set(input, Key.A, x < 0);
        Set(input, Key.W, y > 0);
        Set(input, Key.S, y < 0);
    }

    private static void Set(ScriptedInputDevice input, Key key, bool down)
    {
        if (down) input.HoldKey(key);
        else input.ReleaseKey(key);
    }
}
