using Gravemarch.Engine.Content;

namespace Gravemarch.Engine.Animation;

/// <summary>
/// Code attached to a state in the state machine's file ("behaviours": [{ "type": "RandomAnimation", fields }]),
/// told when its state is entered and left, and each update in between. Each animator gets its own copy.
/// </summary>
public abstract class StateBehaviour : DataAsset
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>The copy an animator keeps; override to deep-copy fields that hold mutable objects.</summary>
    protected internal virtual StateBehaviour CloneForAnimator() => (StateBehaviour)MemberwiseClone();
}
