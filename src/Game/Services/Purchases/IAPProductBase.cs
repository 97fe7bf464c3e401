/*
 * Holds the id that IAPController matches exactly, turning a null id into an empty one.
 */
namespace Gravemarch.Services.Purchases;

public abstract class IAPProductBase : IAPProduct
{
    protected string id = "";

    protected IAPProductBase(string id) => this.id = id ?? "";

    public string ID => id;

    public abstract ProductType ProductType { get; }

    public abstract void Consume();
}
