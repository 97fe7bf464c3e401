namespace Gravemarch.Engine;

/// <summary>Resumes at the first frame where the condition holds (or, for a "while" wait, stops holding).</summary>
public sealed class WaitUntil(Func<bool> condition, bool whileTrue = false)
{
    internal bool Done => condition() != whileTrue;
}
