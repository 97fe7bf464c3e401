using Gravemarch.Engine.Animation;

namespace Gravemarch.Engine.Tests.Animation;

/// <summary>A state behaviour that notes entries and exits, and sets an integer parameter on entry.</summary>
public sealed class EnterRecorder : StateBehaviour
{
    private sealed class Recorded
    {
        public readonly List<string> Lines = new();
    }

    // Kept by the run, so tests running side by side never write into each other's list.
    public static List<string> log => Runtime.Current.Service<Recorded>().Lines;

    public string label = "";
    public string valueID = "";
    public int value;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        log.Add("enter " + label);
        if (valueID.Length > 0) animator.SetInteger(valueID, value);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => log.Add("exit " + label);
}
