namespace Gravemarch.Services.Purchases;

/// <summary>A product the game sells; <see cref="Consume"/> applies its effect once.</summary>
public interface IAPProduct
{
    string ID { get; }

    ProductType ProductType { get; }

    void Consume();
}
