using Cartona.Engine.Animation;
using Cartona.Engine.Scenes;

namespace Zemko.Cartona;

/// <summary>
/// Furniture with an animation of its own while carried: a fixed pose, or one that follows the carrier's speed.
/// No shipped piece carries it yet; it is kept as the carried animation a furniture template may add.
/// </summary>
public sealed class ItemAnimaiton : Component
{
    public const string PickedParameter = "Picked", ValueParameter = "Value";

    public Animator? animator;
    public PickUpItems? items;
    public Enums.AnimationType animationType;

    // Looked up once: the carried item forwards its carrier's speed every frame.
    private int _value = -1, _picked = -1;

    protected override void OnStart()
    {
        animator ??= GetComponent<Animator>();
        items = GetComponent<PickUpItems>();
        if (animator != null)
        {
            _value = Parameter(animator, ValueParameter, AnimatorParameterType.Float);
            _picked = Parameter(animator, PickedParameter, AnimatorParameterType.Bool);
        }
        if (items != null) items.OnAnimaitonPlay += Play;
    }

    /// <summary>The parameter's index, declared when the controller has no graph that names its own; -1 when unusable.</summary>
    private int Parameter(Animator a, string name, AnimatorParameterType type)
    {
        int i = a.IndexOf(name);
        if (i < 0 && a.Graph == null)
            return type == AnimatorParameterType.Float ? a.DeclareFloat(name) : a.DeclareBool(name);
        if (i >= 0 && a.GetParameterType(i) == type) return i;
        World.Log.Warning($"{Name}: the carry animation needs a {type} parameter \"{name}\".");
        return -1;
    }

    private void Play(float value)
    {
        if (animator == null) return;
        if (animationType == Enums.AnimationType.Blend)
        {
            if (_value >= 0) animator.SetFloat(_value, value);
        }
        else if (_picked >= 0) animator.SetBool(_picked, true);
    }
}
