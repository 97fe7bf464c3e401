namespace Gravemarch.UI;

/// <summary>What happens to a pop-up's object once it has closed.</summary>
public enum CloseType
{
    Destroy = 0,
    Disable = 1,
}
