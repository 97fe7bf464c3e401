/*
 * Turns true into 1 and false into 0.
 */
namespace Gravemarch.Utilities;

public static class BoolExtension
{
    public static int ToInt(this bool b) => b ? 1 : 0;
}
