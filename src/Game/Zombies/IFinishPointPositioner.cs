namespace Gravemarch.Zombies;

/// <summary>
/// Carried by a zombie while it walks to its standing slot at the finish; the zombie then ignores the stop
/// order. The finish point's positioner implements it.
/// </summary>
public interface IFinishPointPositioner
{
}
