/*
 * Lets a component's active-and-enabled state be read as enabled().
 */
namespace Gravemarch.Engine.UI;

internal static class ComponentExtensions
{
    public static bool enabled(this Component c) => c.IsActiveAndEnabled;
}
