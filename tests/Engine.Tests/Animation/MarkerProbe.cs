namespace Gravemarch.Engine.Tests.Animation;

/// <summary>Receives clip markers and counts them.</summary>
public sealed class MarkerProbe : Component
{
    public readonly List<string> calls = new();

    public void Step() => calls.Add("Step");

    public void Shout(string what) => calls.Add("Shout " + what);
}
