/*
 * Chooses the screen edge for the banner that ITandemixSdk.ShowBanner displays.
 */
namespace Gravemarch.Services.Publisher;

public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}
