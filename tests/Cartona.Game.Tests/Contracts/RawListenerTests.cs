using System.Reflection;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;

namespace Cartona.Game.Tests.Contracts;

/// <summary>Components hear events only through their declared list, never by adding a listener themselves.</summary>
public sealed class RawListenerTests
{
    /// <summary>The few components that may call an AddListener themselves, each with its reason.</summary>
    private static readonly Dictionary<string, string> Allowed = new()
    {
        ["Cartona.Engine.Audio.AudioListener.OnEnable"] = "registers the component itself with the mixer; no event is subscribed",
    };

    [Fact]
    public void No_component_in_the_shipped_assemblies_adds_a_listener_itself()
    {
        var assemblies = new[]
        {
            typeof(Component).Assembly,                          // engine
            typeof(Zemko.Cartona.CustomEvent).Assembly,          // game
            typeof(Cartona.Content.GameContent).Assembly,        // content
        };
        var found = new SortedSet<string>(StringComparer.Ordinal);
        var allowedSeen = new HashSet<string>();
        foreach (var asm in assemblies)
        {
            foreach (var type in asm.GetTypes())
            {
                if (type.IsNested || !typeof(Component).IsAssignableFrom(type) || type == typeof(Component)) continue;
                foreach (var body in CallSites.BodiesOf(type))
                {
                    foreach (var callee in CallSites.CalledBy(body))
                    {
                        if (callee.Name != "AddListener") continue;
                        if (callee.DeclaringType == typeof(UiEvent) && FromStaticBuilder(type, body)) continue;
                        string site = $"{type.FullName}.{OwnMethodName(body)}";
                        if (Allowed.ContainsKey(site)) { allowedSeen.Add(site); continue; }
                        found.Add($"{site} calls {callee.DeclaringType?.Name}.AddListener");
                    }
                }
            }
        }
        Assert.True(found.Count == 0,
            "Components that add listeners by hand (declare them with Listen in OnCreate instead):\n  " + string.Join("\n  ", found));
        // An allowance nobody needs any longer goes, so the list stays the list of real exceptions.
        Assert.Equal(Allowed.Keys.Order(), allowedSeen.Order());
    }

    [Fact]
    public void The_check_sees_a_raw_listener_in_a_component_and_in_its_lambdas()
    {
        var sites = CallSites.BodiesOf(typeof(HandWired))
            .Where(body => !FromStaticBuilder(typeof(HandWired), body))
            .SelectMany(CallSites.CalledBy).Count(m => m.Name == "AddListener");
        Assert.Equal(2, sites); // the enable callback's own and its lambda's
    }

    [Fact]
    public void A_static_builder_wiring_a_child_button_is_scene_wiring_but_an_instance_method_is_not()
    {
        var build = typeof(HandWired).GetMethod(nameof(HandWired.Build), BindingFlags.NonPublic | BindingFlags.Static)!;
        var enable = typeof(HandWired).GetMethod("OnEnable", BindingFlags.NonPublic | BindingFlags.Instance)!;
        Assert.True(FromStaticBuilder(typeof(HandWired), build));
        Assert.False(FromStaticBuilder(typeof(HandWired), enable));
        var lambdaOfBuild = CallSites.BodiesOf(typeof(HandWired)).First(m => m.DeclaringType != typeof(HandWired) && OwnMethodName(m) == "Build");
        Assert.True(FromStaticBuilder(typeof(HandWired), lambdaOfBuild));
    }

    private sealed class HandWired : Component
    {
        internal static void Build(Button button, int[] counter) => button.OnClick.AddListener(() => counter[0]++);

        private readonly UiEvent _click = new();
        protected override void OnEnable()
        {
            _click.AddListener(OnClick);
            Action later = () => Zemko.Cartona.EventManager.OnTimeOut.AddListener(OnClick);
            later();
        }
        private void OnClick() { }
    }

    // A static builder that wires a child's button while it makes the tree is scene wiring, as in the
    // builders that are not components: the binding is made once and goes with the tree.
    private static bool FromStaticBuilder(Type component, MethodBase body)
    {
        if (body.DeclaringType == component) return body.IsStatic;
        string origin = OwnMethodName(body);
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var named = component.GetMethods(all).Where(m => m.Name == origin).ToList();
        return named.Count > 0 && named.All(m => m.IsStatic);
    }

    // A lambda or iterator body lives in a compiler-made nested type; name the method it came from.
    private static string OwnMethodName(MethodBase body)
    {
        string name = body.Name;
        int open = name.IndexOf('<'), close = name.IndexOf('>');
        if (open >= 0 && close > open + 1) return name[(open + 1)..close];
        if (body.DeclaringType is { } t && t.Name.StartsWith('<'))
        {
            int c = t.Name.IndexOf('>');
            if (c > 1) return t.Name[1..c];
        }
        return name;
    }
}
