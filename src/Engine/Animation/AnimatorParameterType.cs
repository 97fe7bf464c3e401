/*
 * Sorts state machine parameters by value kind, which decides the conditions they allow.
 */
namespace Gravemarch.Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}
