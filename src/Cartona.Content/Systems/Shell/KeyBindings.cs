using Cartona.Engine;
using Cartona.Engine.Input;

namespace Cartona.Content.Systems.Shell;

/// <summary>One action of the keyboard: an id for the settings file, what the player reads, and its default key.</summary>
public sealed record KeyAction(string Id, string Label, Key Default);

/// <summary>
/// Every keyboard action and the player's bindings of them. The game reads each action's default key;
/// a binding makes another key report as that default (the input's key rebinding), so no screen has to
/// know about bindings. Two actions never share a key.
/// </summary>
public static class KeyBindings
{
    public static readonly IReadOnlyList<KeyAction> Actions =
    [
        new("moveUp", "Walk up", Key.W),
        new("moveDown", "Walk down", Key.S),
        new("moveLeft", "Walk left", Key.A),
        new("moveRight", "Walk right", Key.D),
        new("moveUpAlt", "Walk up (2nd)", Key.Up),
        new("moveDownAlt", "Walk down (2nd)", Key.Down),
        new("moveLeftAlt", "Walk left (2nd)", Key.Left),
        new("moveRightAlt", "Walk right (2nd)", Key.Right),
        new("confirm", "Press / start", Key.Enter),
        new("confirmAlt", "Press (2nd)", Key.Space),
        new("nextButton", "Next button", Key.Tab),
        new("pause", "Pause", Key.Escape),
        new("buyWorker", "Buy worker", Key.D1),
        new("buySpeed", "Buy speed", Key.D2),
        new("buyTime", "Buy time", Key.D3),
        new("hint", "Hint", Key.H),
        new("turn", "Turn piece", Key.R),
        new("turnLeft", "Turn view left", Key.Q),
        new("turnRight", "Turn view right", Key.E),
        new("takeBack", "Take back", Key.Delete),
        new("takeBackAlt", "Take back (2nd)", Key.Backspace),
        new("fullscreen", "Fullscreen", Key.F11),
        new("screenshot", "Screenshot", Key.F12),
    ];

    public static KeyAction? Find(string id)
    {
        foreach (var a in Actions) if (a.Id == id) return a;
        return null;
    }

    /// <summary>The key an action is on with these bindings.</summary>
    public static Key KeyFor(KeyAction action, IReadOnlyDictionary<string, Key> bindings) =>
        bindings.TryGetValue(action.Id, out var k) ? k : action.Default;

    /// <summary>A key two actions share with these bindings, or null.</summary>
    public static Key? FirstConflict(IReadOnlyDictionary<string, Key> bindings)
    {
        var seen = new HashSet<Key>();
        foreach (var a in Actions)
            if (!seen.Add(KeyFor(a, bindings))) return KeyFor(a, bindings);
        return null;
    }

    /// <summary>
    /// Moves an action to a key; refused, with the player's message, when another action is on it.
    /// A key back on its default leaves the bindings without it.
    /// </summary>
    public static bool TryBind(Dictionary<string, Key> bindings, KeyAction action, Key key, out string? refusal)
    {
        refusal = null;
        foreach (var other in Actions)
        {
            if (other == action || KeyFor(other, bindings) != key) continue;
            refusal = $"{KeyName(key)} is already on \"{other.Label}\"";
            return false;
        }
        if (key == action.Default) bindings.Remove(action.Id);
        else bindings[action.Id] = key;
        return true;
    }

    /// <summary>Gives the input the bindings: each moved action's key reports as its default.</summary>
    public static void Apply(World world, IReadOnlyDictionary<string, Key> bindings)
    {
        var pairs = new List<(Key, Key)>();
        foreach (var a in Actions)
        {
            var k = KeyFor(a, bindings);
            if (k != a.Default) pairs.Add((a.Default, k));
        }
        world.Input.SetKeyBindings(pairs);
    }

    /// <summary>A key as the player reads it: "1" for the digit, "Esc", "Space".</summary>
    public static string KeyName(Key key) => key switch
    {
        >= Key.D0 and <= Key.D9 => ((int)(key - Key.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= Key.Keypad0 and <= Key.Keypad9 => "Pad " + (int)(key - Key.Keypad0),
        Key.Escape => "Esc",
        Key.Backspace => "Backspace",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        _ => key.ToString(),
    };
}
