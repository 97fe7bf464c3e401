/*
 * Tells whether a purchase was consumed, with numbers fixed against reordering.
 */
namespace Gravemarch.Services.Publisher;

public enum ConsumeState
{
    Unconsumed = 0,
    Consumed = 1,
}
