using Cartona.Engine.Animation;
using Cartona.Engine.Scenes;

namespace Zemko.Cartona;

/// <summary>Furniture with an animation of its own while carried: a fixed pose, or one that follows the carrier's speed.</summary>
public sealed class ItemAnimaiton : Component
{
    public Animator? animator;
    public PickUpItems? items;
    public Enums.AnimationType animationType;

    protected override void OnStart()
    {
        animator ??= GetComponent<Animator>();
        items = GetComponent<PickUpItems>();
        if (items != null) items.OnAnimaitonPlay += Play;
    }

    private void Play(float value)
    {
        if (animator == null) return;
        if (animationType == Enums.AnimationType.Blend) animator.SetFloat("Value", value);
        else animator.SetBool("Picked", true);
    }
}
