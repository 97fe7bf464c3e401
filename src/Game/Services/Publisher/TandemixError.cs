namespace Gravemarch.Services.Publisher;

/// <summary>A failure reported by the publisher SDK; logged whole.</summary>
[Serializable]
public sealed class TandemixError
{
    public string errorDomain = "";
    public int domainCode;
    public string domainMessage = "";
    public int clientCode;
    public string clientMessage = "";
    public string exception = "";
}
