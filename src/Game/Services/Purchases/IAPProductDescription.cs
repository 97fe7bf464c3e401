/*
 * Gives a product a short text; coin and gem packs return their amount.
 */
namespace Gravemarch.Services.Purchases;

public interface IAPProductDescription
{
    string Description();
}
