namespace Gravemarch.UI;

/// <summary>The screen's shape against the reference: <see cref="Thick"/> is narrower (taller), <see cref="Thin"/> wider.</summary>
public enum ScreenSize
{
    Normal = 0,
    Thick = 1,
    Thin = 2,
}
