using Gravemarch.Engine.Content;
using Gravemarch.Engine;
using Gravemarch.Engine.Animation;

namespace Gravemarch.Zombies;

/// <summary>On a state of a look's state machine: picks one of several variants each time the state is entered.</summary>
public sealed class RandomAnimation : StateBehaviour
{
    [Bound(1, 64)] public int animationsCount = 2;
    public string valueID = "";

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        => animator.SetInteger(valueID, Rng.Range(0, animationsCount));
}
